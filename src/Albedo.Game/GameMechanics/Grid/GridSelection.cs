using Albedo.Engine.Diagnostics;
using TarnwickEngine.Pooling;
using Utilities;

namespace GameMechanics.Grid;

/// <summary>
/// The board's selection: the selected line of white cubes (origin first), the white cubes lined up with the
/// origin that it may grow to, and the cubes of that context per axis. A press starts it; holding grows it to an
/// accessible cube or shrinks it back; hint replay and undo set it directly.
/// </summary>
public sealed class GridSelection
{
    private readonly CubesGrid _grid;
    private readonly List<Cube> _selectedCubes = new(10);
    private readonly List<Cube> _accessibleNonSelectedCubes = new(10);
    public GridAxisCubesLists m_allAccessibleCubes;

    private readonly Func<Cube, bool, Utils.ExitState> _findAccessibleAction;
    private readonly Func<Cube?, Utils.ExitState> _selectTowardAction;
    private Cube? _browseOrigin;
    private List<Cube>? _browseBox;

    public GridSelection(CubesGrid grid)
    {
        _grid = grid;
        m_allAccessibleCubes.InitData();
        _findAccessibleAction = FindAccessibleStep;
        _selectTowardAction = SelectTowardStep;
    }

    public List<Cube> SelectedCubes => _selectedCubes;

    public List<Cube> AccessibleNonSelectedCubes => _accessibleNonSelectedCubes;

    /// <summary>
    /// The first feedback of a selection of one cube: the cubes it may grow to, which of their lines could move,
    /// then the dots and lines.
    /// </summary>
    public void ShowFirstFeedback()
    {
        var origin = _selectedCubes[0];
        m_allAccessibleCubes.Clear();
        FindAccessibleNonSelectedLinedCubes(origin);
        if (_accessibleNonSelectedCubes.Count > 0)
            _grid.GridMovementManager.InitializeFeedbacksOnAccessibleNonSelectedCubes(origin, _accessibleNonSelectedCubes);
        _grid.Feedback.RefreshFeedbacks(_selectedCubes, initialize: true);
    }

    /// <summary>Marks the white cubes lined up with the origin, through white cubes only, as accessible.</summary>
    public void FindAccessibleNonSelectedLinedCubes(Cube selectedOriginCube)
    {
        _browseOrigin = selectedOriginCube;
        _grid.Cells.BrowseGridLinedElementsFromOriginWithAction(selectedOriginCube.m_positionInGrid, _findAccessibleAction);
        _browseOrigin = null;
        m_allAccessibleCubes.Add(selectedOriginCube);
        m_allAccessibleCubes.SortInAscendingOrder();
        m_allAccessibleCubes.SetExtremas();
        for (int i = 0; i < _accessibleNonSelectedCubes.Count; i++)
            _accessibleNonSelectedCubes[i].CurrentSubType = Cube.SubType.AccessibleNonSelected;
    }

    private Utils.ExitState FindAccessibleStep(Cube cube, bool positiveSide)
    {
        if (cube.CurrentType != Cube.Type.Base)
            return Utils.ExitState.Break;
        _accessibleNonSelectedCubes.Add(cube);
        m_allAccessibleCubes.Add(Utils.GetAxis(cube.m_positionInGrid - _browseOrigin!.m_positionInGrid), cube);
        return Utils.ExitState.None;
    }

    /// <summary>Starts a new selection with <paramref name="cube"/> as its origin.</summary>
    public void ResetAndSelectCube(Cube cube)
    {
        _grid.Pointer.OnSelectionStarted();
        _grid.Shake.Stop();
        ResetSelection();
        cube.SetFirstSelectedMouseHeldState(true);
        _grid.ConnectionLinesAnimator.m_unMovableScaleInterpolationVars.SetNewTarget(1f);
        _selectedCubes.Add(cube);
        // Starting a selection suspends the player's board rotation.
        _grid.RotationalController?.InterruptPlayerRotation();
        _grid.m_viewMode = CubesGrid.ViewMode.LinearSlide;
    }

    /// <summary>Extends or re-aims the selection so that it ends at an accessible cube.</summary>
    public void SelectAccessibleNonSelected(Cube accessibleNonSelectedCubeToSelect)
    {
        if (_selectedCubes.Count == 0)
        {
            Log.Error("CubesGrid.SelectAccessibleNonSelected", "There is no selection to extend.");
            return;
        }
        var origin = _selectedCubes[0];
        var previousEnd = _selectedCubes[^1];
        var axisBefore = Utils.GetAxis(previousEnd.m_positionInGrid - origin.m_positionInGrid);
        var targetAxis = Utils.GetAxis(accessibleNonSelectedCubeToSelect.m_positionInGrid - origin.m_positionInGrid);
        int previousOffset = Utils.GetVectorValue(previousEnd.m_positionInGrid - origin.m_positionInGrid, axisBefore);

        var pool = PoolManager.GetPool<List<Cube>>();
        var box = pool?.FetchFromPool() ?? new List<Cube>();
        _browseBox = box;
        _grid.Cells.BrowseGridLinedElementsFromOriginToDestinationWithAction(origin.m_positionInGrid, accessibleNonSelectedCubeToSelect.m_positionInGrid,
            _selectTowardAction);
        _browseBox = null;

        for (int i = _selectedCubes.Count - 1; i >= 0; i--)
        {
            var cube = _selectedCubes[i];
            if (box.Contains(cube))
                continue;
            cube.CurrentSubType = Cube.SubType.AccessibleNonSelected;
            _accessibleNonSelectedCubes.Add(cube);
            cube.HideMovementDots();
            _selectedCubes.RemoveAt(i);
        }
        if (pool is not null)
            pool.ReturnToPool(box);

        var newLast = _selectedCubes[^1];
        float initial = 0f;
        if (axisBefore == targetAxis)
        {
            int newOffset = Utils.GetVectorValue(newLast.m_positionInGrid - origin.m_positionInGrid, targetAxis);
            initial = newOffset == 0 ? 0f : (float)previousOffset / newOffset;
        }
        _grid.ConnectionLinesAnimator.m_movableScaleInterpolationVars.Reset(1f, initial);
        _grid.Feedback.RefreshFeedbacks(_selectedCubes, initialize: false);
    }

    private Utils.ExitState SelectTowardStep(Cube? cube)
    {
        if (cube is null)
            return Utils.ExitState.None;
        _browseBox!.Add(cube);
        if (_selectedCubes.Contains(cube))
            return Utils.ExitState.None;
        var last = _selectedCubes[^1];
        if (!ReferenceEquals(last, _selectedCubes[0]) && last.CurrentSubType == Cube.SubType.SelectedMovable)
        {
            last.SetMovementState(last.m_movesPossibleIfSelected
                ? Cube.MovementState.MovableUnselectedWithMovePossible
                : Cube.MovementState.MovableBetweenCubesWithNoMovePossible);
        }
        _selectedCubes.Add(cube);
        _accessibleNonSelectedCubes.Remove(cube);
        return Utils.ExitState.None;
    }

    /// <summary>Shrinks the selection back to the selected cube under the pointer, one cube at a time from the end.</summary>
    public void UnSelectUnwantedCubes(Cube selectedCubeHoldingMouseOn)
    {
        while (_selectedCubes.Count >= 2)
        {
            var last = _selectedCubes[^1];
            if (ReferenceEquals(last, selectedCubeHoldingMouseOn))
                break;
            last.CurrentSubType = Cube.SubType.AccessibleNonSelected;
            _accessibleNonSelectedCubes.Add(last);
            last.HideMovementDots();
            _selectedCubes.RemoveAt(_selectedCubes.Count - 1);
            var newLast = _selectedCubes[^1];
            if (newLast.CurrentSubType == Cube.SubType.SelectedMovable)
            {
                newLast.SetMovementState(newLast.m_movesPossibleIfSelected
                    ? Cube.MovementState.MovableUnselectedWithMovePossible
                    : Cube.MovementState.MovableSelectedWithMovePossibleNonOrigin);
            }
        }
        _grid.Feedback.RefreshFeedbacks(_selectedCubes, initialize: false);
    }

    /// <summary>Takes an unselected cube out of the list it was in (called by <see cref="Cube.UnSelect"/>).</summary>
    public void OnSingleCubeUnselected(Cube unselectedSingleCube, int listIndex)
    {
        switch (unselectedSingleCube.CurrentSubType)
        {
            case Cube.SubType.AccessibleNonSelected:
                RemoveFrom(_accessibleNonSelectedCubes, unselectedSingleCube, listIndex);
                break;
            case Cube.SubType.SelectedUnmovable:
            case Cube.SubType.SelectedMovable:
                RemoveFrom(_selectedCubes, unselectedSingleCube, listIndex);
                unselectedSingleCube.HideMovementDots();
                break;
        }
    }

    private static void RemoveFrom(List<Cube> list, Cube cube, int index)
    {
        if (index >= 0 && index < list.Count && ReferenceEquals(list[index], cube))
            list.RemoveAt(index);
        else
            list.Remove(cube);
    }

    public void UnSelectAccessibleNonSelected()
    {
        for (int i = _accessibleNonSelectedCubes.Count - 1; i >= 0; i--)
        {
            if (i < _accessibleNonSelectedCubes.Count)
                _accessibleNonSelectedCubes[i].UnSelect(_grid, i);
        }
    }

    public void UnSelectSelected()
    {
        for (int i = _selectedCubes.Count - 1; i >= 0; i--)
        {
            if (i < _selectedCubes.Count)
                _selectedCubes[i].UnSelect(_grid, i);
        }
        _grid.m_viewMode = CubesGrid.ViewMode.AllUnselected;
    }

    public void UnSelectAll()
    {
        UnSelectAccessibleNonSelected();
        UnSelectSelected();
    }

    public void ResetSelection()
    {
        UnSelectAccessibleNonSelected();
        UnSelectSelected();
        _grid.Feedback.DisableConnectionLines(keepSelectedCubesConnections: false);
    }

    /// <summary>Forgets the selection without touching the cubes (the board is going back to its pool).</summary>
    public void Clear()
    {
        _selectedCubes.Clear();
        _accessibleNonSelectedCubes.Clear();
        m_allAccessibleCubes.Clear();
    }

    /// <summary>Selects the cubes on the given cells directly (hint replay and undo), sorted along the move axis.</summary>
    public void SelectCubes(GridPosition moveUnit, List<GridPosition> positionsToSelect, bool clearSelectedCubes)
    {
        _grid.Shake.Stop();
        if (clearSelectedCubes)
            _selectedCubes.Clear();
        for (int i = 0; i < positionsToSelect.Count; i++)
        {
            var cube = _grid.GetGridElement(positionsToSelect[i]);
            if (cube is null)
            {
                Log.Error("CubesGrid.SelectCubes", "No cube at " + positionsToSelect[i] + ".");
                continue;
            }
            _selectedCubes.Add(cube);
        }
        var axis = Utils.GetAxis(moveUnit);
        Sort(_selectedCubes, axis, ascending: true);
        m_allAccessibleCubes.Clear();
        var list = m_allAccessibleCubes.Get(axis)!;
        for (int i = 0; i < _selectedCubes.Count; i++)
            list.Add(_selectedCubes[i]);
    }

    /// <summary>Whether a selected cube stands on the cell.</summary>
    public bool IsSelectedCell(GridPosition cell)
    {
        for (int i = 0; i < _selectedCubes.Count; i++)
        {
            if (_selectedCubes[i].m_positionInGrid == cell)
                return true;
        }
        return false;
    }

    /// <summary>Whether a selected cube has a move from it (the selection can move, so a release locks it).</summary>
    public bool AnySelectedCanMoveFromOrigin()
    {
        for (int i = 0; i < _selectedCubes.Count; i++)
        {
            if (_selectedCubes[i].m_movementState == Cube.MovementState.MovableSelectedWithMovePossibleOrigin)
                return true;
        }
        return false;
    }

    /// <summary>Stable sort by one coordinate: passes over adjacent pairs until a pass swaps nothing.</summary>
    public static void Sort(List<Cube> cubesList, Utils.GridAxis axis, bool ascending)
    {
        bool swapped = true;
        while (swapped)
        {
            swapped = false;
            for (int i = 0; i + 1 < cubesList.Count; i++)
            {
                int a = cubesList[i].GetAxisPositionInGrid(axis);
                int b = cubesList[i + 1].GetAxisPositionInGrid(axis);
                if (ascending ? b < a : b > a)
                {
                    (cubesList[i], cubesList[i + 1]) = (cubesList[i + 1], cubesList[i]);
                    swapped = true;
                }
            }
        }
    }
}
