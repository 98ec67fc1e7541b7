using Albedo.Engine.Timing;
using GameMechanics.Grid.Movements;
using TarnwickEngine.Pooling;
using TarnwickEngine.UI;
using Utilities;

namespace GameMechanics.Grid;

/// <summary>The board's undo of a registered move, run as a frame task (see <see cref="CubesGrid.StartUndo"/>).</summary>
public sealed class GridUndo
{
    public const string UNDO_TAG = "CubesGrid.UndoMove";

    private readonly CubesGrid _grid;

    public GridUndo(CubesGrid grid) => _grid = grid;

    /// <summary>
    /// Takes a move back: the moved cubes become the selection again, the cubes it captured get their colours
    /// back, and the selection slides back through the normal move path, which drops the move from the history.
    /// </summary>
    public IEnumerator<float> UndoMove(GridMovementManager.MoveInfo moveInfo)
    {
        var grid = _grid;
        var selection = grid.Selection;
        var selected = selection.SelectedCubes;
        grid.m_raycastUpdateEnabled = false;
        grid.RotationalController?.SetPlayable(false);
        EventSystemManager.SetActive(false, 0);

        // The dots on screen leave first; each cube reports when its last one is back in the pool.
        var listPool = PoolManager.GetPool<List<Cube>>();
        var withDots = listPool?.FetchFromPool() ?? [];
        withDots.Clear();
        for (int i = 0; i < selected.Count; i++)
        {
            if (selected[i].LinkedMovementDots.Count > 0)
                withDots.Add(selected[i]);
        }
        for (int i = 0; i < withDots.Count; i++)
        {
            var cube = withDots[i];
            cube.MovementDots.OnLastReturnedToPoolOnce.Add(() => withDots.Remove(cube));
        }
        for (int i = withDots.Count - 1; i >= 0; i--)
        {
            if (i < withDots.Count)
                withDots[i].HideMovementDots();
        }
        while (withDots.Count > 0)
            yield return FrameTasks.NextFrame;
        listPool?.ReturnToPool(withDots);

        var unit = moveInfo.m_moveUnit;
        var moved = moveInfo.m_selectedCubesPositions;
        for (int i = selected.Count - 1; i >= 0; i--)
        {
            if (i < selected.Count && !IsMovedCell(moved, unit, selected[i].m_positionInGrid))
                selected[i].UnSelect(grid, i);
        }

        var positionPool = PoolManager.GetPool<List<GridPosition>>();
        var toSelect = positionPool?.FetchFromPool() ?? [];
        toSelect.Clear();
        for (int i = 0; i < moved.Count; i++)
        {
            var p = moved[i] + unit;
            if (!selection.IsSelectedCell(p))
                toSelect.Add(p);
        }
        selection.SelectCubes(unit, toSelect, clearSelectedCubes: false);
        positionPool?.ReturnToPool(toSelect);

        int last = selected.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            var cube = selected[i];
            cube.CurrentSubType = Cube.SubType.SelectedMovable;
            cube.SetMovementState(i == 0 || i == last
                ? Cube.MovementState.MovableSelectedWithMovePossibleNonOrigin
                : Cube.MovementState.MovableBetweenCubesWithNoMovePossible);
        }

        var feedback = grid.Feedback;
        feedback.DisableConnectionLines(keepSelectedCubesConnections: false);
        if (selected.Count >= 2)
            feedback.EnableConnectionLine(selected[0], selected[last], Utils.GetAxis(unit), CubeMaterials.ConnectionLineMovableMaterial);

        grid.CaptureRules.UnCaptureCubes(moveInfo.m_capturedCubesList);
        grid.GridMovementManager.MoveSelectedCubes(-unit, checkOrphansAfterMove: false);
        grid.m_viewMode = CubesGrid.ViewMode.LockedSelected;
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
}
