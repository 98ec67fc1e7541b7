using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using GameMechanics.Grid;

namespace GameMechanics;

public sealed partial class GameController
{
    // The board takes the pointer in its own update; the controller takes the keys.
    protected override void Update() => HandleDesktopKeys(World.Current.Input);

    /// <summary>The keyboard's stand-ins for the bar buttons: Ctrl+Z undoes, R restarts the level, Esc goes back.</summary>
    private void HandleDesktopKeys(InputState input)
    {
        if (input.Control && input.GetKeyDown(KeyCode.Z))
            RequestUndoFromPlayer();
        else if (input.GetKeyDown(KeyCode.R) && !input.Control)
            RequestReloadFromPlayer();
        else if (input.GetKeyDown(KeyCode.Escape))
            LoadMainMenu();
    }

    /// <summary>The undo button: only while the level is played and no move or replay runs.</summary>
    public void RequestUndoFromPlayer()
    {
        if (m_solutionManager.IsCurrentlyDisplayingSolution || CurrentCubesGrid is not { } grid || grid.GridMovementManager.Moving)
            return;
        if (m_gameStateManager.UndoingMove)
            return;
        m_gameStateManager.RequestUndoMove();
    }

    /// <summary>The reload button: the level starts again, entering from the left.</summary>
    public void RequestReloadFromPlayer()
    {
        if (m_solutionManager.IsCurrentlyDisplayingSolution || m_gameStateManager.CurrentState != GameStateManager.State.InGame)
            return;
        if (CurrentCubesGrid is { } grid && grid.GridMovementManager.Moving)
            return;
        ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: false, instantly: false);
    }
}
