/*
 * Plays a registered move backwards as a frame task. StartUndo checks the board and starts
 * UndoMove, which shuts off input, waits until the move dots are gone, rebuilds the selection on
 * the cells the move ended on, restores the captured cubes and sends the selection back by the
 * negated move unit. The order matters: the slide acts on the selected cubes, so these must first
 * match the moved ones.
 */
using Albedo.Engine.Timing;
using GameMechanics.Grid.Movements;
using TarnwickEngine.Pooling;
using TarnwickEngine.UI;
using Utilities;

namespace GameMechanics.Grid;

public partial class CubesGrid
{
    public const string UNDO_TAG = "CubesGrid.UndoMove";

    /// <summary>Starts the board's undo of a registered move; false when there is no board to undo on.</summary>
    public static bool StartUndo(GameController? controller, GridMovementManager.MoveInfo moveInfo)
    {
        if (controller?.CurrentCubesGrid is not { Initialized: true } grid)
            return false;
        // True means the undo was started, not finished, since the routine waits over frames.
        FrameTasks.Run(grid.UndoMove(moveInfo), grid.GameObject, UNDO_TAG);
        return true;
    }

    /// <summary>
    /// Takes a move back: the moved cubes become the selection again, the cubes it captured get their colours
    /// back, and the selection slides back through the normal move path, which drops the move from the history.
    /// </summary>
    public IEnumerator<float> UndoMove(GridMovementManager.MoveInfo moveInfo)
    {
        // Pointer steps, board rotation and UI events stop before the first wait, so the player
        // cannot alter the selection meanwhile. This routine does not switch them on again.
        m_raycastUpdateEnabled = false;
        _rotationalController?.SetPlayable(false);
        EventSystemManager.SetActive(false, 0);

        // The dots on screen leave first; each cube reports when its last one is back in the pool.
        var listPool = PoolManager.GetPool<List<Cube>>();
        var withDots = listPool?.FetchFromPool() ?? [];
        withDots.Clear();
        // Cubes without dots are left out, as they have nothing to hide and the wait below would
        // depend on their callback.
        for (int i = 0; i < _selectedCubes.Count; i++)
        {
            if (_selectedCubes[i].LinkedMovementDots.Count > 0)
                withDots.Add(_selectedCubes[i]);
        }
        for (int i = 0; i < withDots.Count; i++)
        {
            var cube = withDots[i];
            // Registered before any hiding starts, so a dot that returns immediately is still
            // counted.
            cube.OnLastMovementDotReturnedToPoolOnce.Add(() => withDots.Remove(cube));
        }
        // Hiding may shrink the list at once through the callbacks, hence the backward walk and
        // the repeated bound check.
        for (int i = withDots.Count - 1; i >= 0; i--)
        {
            if (i < withDots.Count)
                withDots[i].HideMovementDots();
        }
        while (withDots.Count > 0)
            yield return FrameTasks.NextFrame;
        // Returned only once empty, when every callback has done its removal and none can touch a
        // list in someone else's hands.
        listPool?.ReturnToPool(withDots);

        var unit = moveInfo.m_moveUnit;
        var moved = moveInfo.m_selectedCubesPositions;
        // The move stores the cells before it, so a moved cube now stands at its stored cell plus
        // the unit: (0, 0, 0) with unit (1, 0, 0) means (1, 0, 0). Selected cubes elsewhere are
        // dropped.
        for (int i = _selectedCubes.Count - 1; i >= 0; i--)
        {
            if (i < _selectedCubes.Count && !IsMovedCell(moved, unit, _selectedCubes[i].m_positionInGrid))
                _selectedCubes[i].UnSelect(this, i);
        }

        var positionPool = PoolManager.GetPool<List<GridPosition>>();
        var toSelect = positionPool?.FetchFromPool() ?? [];
        toSelect.Clear();
        // Cells already selected are skipped, because the selection is extended rather than
        // cleared and would otherwise hold a cube twice.
        for (int i = 0; i < moved.Count; i++)
        {
            var p = moved[i] + unit;
            if (!IsSelectedCell(p))
                toSelect.Add(p);
        }
        SelectCubes(unit, toSelect, clearSelectedCubes: false);
        positionPool?.ReturnToPool(toSelect);

        int last = _selectedCubes.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            var cube = _selectedCubes[i];
            cube.CurrentSubType = Cube.SubType.SelectedMovable;
            // The first and last cubes count as ends, a lone cube as both; with three, only index
            // 1 is in between.
            cube.SetMovementState(i == 0 || i == last
                ? Cube.MovementState.MovableSelectedWithMovePossibleNonOrigin
                : Cube.MovementState.MovableBetweenCubesWithNoMovePossible);
        }

        // Old lines go first, then a single line spans the whole selection from first to last
        // cube.
        DisableConnectionLines(keepSelectedCubesConnections: false);
        if (_selectedCubes.Count >= 2)
            EnableConnectionLine(_selectedCubes[0], _selectedCubes[last], Utils.GetAxis(unit), CubeMaterials.ConnectionLineMovableMaterial);

        UnCaptureCubes(moveInfo.m_capturedCubesList);
        // The orphan check is off here, unlike for a move made by the player.
        _gridMovementManager.MoveSelectedCubes(-unit, checkOrphansAfterMove: false);
        m_viewMode = ViewMode.LockedSelected;
    }

    private static bool IsMovedCell(List<GridPosition> moved, GridPosition unit, GridPosition cell)
    {
        for (int i = 0; i < moved.Count; i++)
        {
            if (moved[i] + unit == cell)
                return true;
        }
        return false;
    }

    private bool IsSelectedCell(GridPosition cell)
    {
        for (int i = 0; i < _selectedCubes.Count; i++)
        {
            if (_selectedCubes[i].m_positionInGrid == cell)
                return true;
        }
        return false;
    }
}
