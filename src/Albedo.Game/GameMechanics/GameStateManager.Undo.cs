using Albedo.Engine.Diagnostics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;

namespace GameMechanics;

public sealed partial class GameStateManager
{
    /// <summary>
    /// Starts the board's undo of a move (the board's undo routine installs itself here); false when no undo
    /// could start, in which case the request changes nothing.
    /// </summary>
    public static Func<GameController?, GridMovementManager.MoveInfo, bool>? UndoStarter { get; set; }

    /// <summary>The undo button: takes the last move of the attempt back.</summary>
    public void RequestUndoMove()
    {
        if (CurrentState != State.InGame)
        {
            Log.Error("GameStateManager.RequestUndoMove", "Current game state is " + CurrentState + ", can't undo move");
            return;
        }
        if (m_movesSinceLastReload.Count == 0)
        {
            Log.Error("GameStateManager.RequestUndoMove", "No more remaining move to undo");
            return;
        }
        if (UndoStarter is not { } start)
        {
            Log.Error("GameStateManager.RequestUndoMove", "The board has no undo to run.");
            return;
        }
        UndoingMove = true;
        if (!start(_gameController, LastMoveSinceLastReload))
        {
            UndoingMove = false;
            return;
        }
        BoardEvents.Fire(GameEventType.OnUndoingMoveStart);
    }
}
