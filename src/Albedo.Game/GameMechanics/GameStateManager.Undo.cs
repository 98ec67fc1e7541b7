using Albedo.Engine.Diagnostics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;

namespace GameMechanics;

public sealed partial class GameStateManager
{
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
        UndoingMove = true;
        // The board runs the undo; false when none could start, in which case the request changes nothing.
        if (!CubesGrid.StartUndo(_gameController, LastMoveSinceLastReload))
        {
            UndoingMove = false;
            return;
        }
        BoardEvents.Fire(GameEventType.OnUndoingMoveStart);
    }
}
