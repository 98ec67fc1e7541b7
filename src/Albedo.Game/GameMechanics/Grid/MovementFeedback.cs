/*
 * Works out what the current selection can do and shows it on the board. RefreshFeedbacks has the
 * movement manager try each candidate unit move on the model, links a dot for each accepted one
 * and records its unit per cube. It then walks the selection to set sub types and hide dots whose
 * moves were not accepted. Connection lines come last, because their segments and materials depend
 * on the movement states written in the earlier steps. The axis walk runs through one stored
 * callback, so its progress lives in the line fields and not in parameters.
 */
using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Rendering;
using GameMechanics.Grid.Movements;
using TarnwickEngine.Pooling;
using Utilities;

namespace GameMechanics.Grid;

/// <summary>
/// What the board shows about the moves of its selection: a dot for each move that leaves no orphan, the
/// selected cubes' sub types, and the connection lines along the axes of the selection context.
/// </summary>
public sealed class MovementFeedback
{
    /// <summary>The six face directions in the board's neighbour order.</summary>
    private static readonly GridPosition[] DirectUnits =
    [
        new(-1, 0, 0), new(0, -1, 0), new(0, 0, -1), new(0, 0, 1), new(0, 1, 0), new(1, 0, 0),
    ];

    private readonly CubesGrid _grid;
    /// <summary>
    /// Filled and emptied within one RefreshFeedbacks call. A cube has an entry only if at least
    /// one of its moves was accepted, and the sets are borrowed from a pool.
    /// </summary>
    private readonly Dictionary<Cube, HashSet<GridPosition>> _cubesWithMovementDotEnabled = new(8);
    private readonly List<ConnectionLines> _activeConnectionLines = new(6);

    /// <summary>
    /// Stored once so that each axis walk reuses the same delegate instead of allocating a new one.
    /// </summary>
    private readonly Func<Cube, bool, Utils.ExitState> _connectionLineStep;
    private Utils.GridAxis _lineAxis;
    private List<Cube>? _lineAxisList;
    /// <summary>
    /// The cube where the next segment begins; it advances each time a segment is drawn.
    /// </summary>
    private Cube? _lineStart;
    private Cube.MovementState _lineStartState;
    private bool _lineSidePositiveStarted;
    private bool _lineSideNegativeStarted;

    public MovementFeedback(CubesGrid grid)
    {
        _grid = grid;
        _connectionLineStep = ConnectionLineStep;
    }

    public List<ConnectionLines> ActiveConnectionLines => _activeConnectionLines;

    /// <summary>Recomputes the move dots, the selection's sub types and the connection lines.</summary>
    public void RefreshFeedbacks(List<Cube> selectedCubes, bool initialize, GridPosition? solutionMoveUnit = null)
    {
        // An empty selection leaves the dots and lines already on show untouched.
        if (selectedCubes.Count == 0)
        {
            Log.Error("CubesGrid.RefreshFeedbacks", "No cubes to display possible movement feedbacks from");
            return;
        }
        ReturnMovementDotSets();
        int possibleMoves;
        if (selectedCubes.Count == 1)
            RefreshMovementDotsAndCirclesForSingleCube(selectedCubes, _cubesWithMovementDotEnabled, out possibleMoves, solutionMoveUnit);
        else
            RefreshMovementDotsAndCirclesForLinedBox(selectedCubes, _cubesWithMovementDotEnabled, out possibleMoves, solutionMoveUnit);

        for (int i = selectedCubes.Count - 1; i >= 0; i--)
        {
            var cube = selectedCubes[i];
            // This runs after the move tests, so a cube just given the origin state counts as
            // having possible moves.
            if (initialize)
                cube.m_movesPossibleIfSelected = cube.m_movementState != Cube.MovementState.BaseNone;
            cube.CurrentSubType = possibleMoves > 0 ? Cube.SubType.SelectedMovable : Cube.SubType.SelectedUnmovable;
            if (_cubesWithMovementDotEnabled.TryGetValue(cube, out var keep))
            {
                cube.MovementDots.Hide(keep);
            }
            else
            {
                cube.HideMovementDots();
                // An end without an accepted move is still marked while the selection can slide
                // the other way. With three cubes that can only slide toward the first, the first
                // has the origin state, the last gets this one and the middle cube keeps its
                // state.
                if ((i == 0 || i == selectedCubes.Count - 1) && cube.CurrentSubType == Cube.SubType.SelectedMovable)
                    cube.SetMovementState(Cube.MovementState.MovableSelectedWithMovePossibleNonOrigin);
            }
        }
        ReturnMovementDotSets();
        // Must follow the loop above, since the lines read the movement states it has just set.
        RefreshConnectionLines();
    }

    private void ReturnMovementDotSets()
    {
        if (_cubesWithMovementDotEnabled.Count == 0)
            return;
        var pool = PoolManager.GetPool<HashSet<GridPosition>>();
        foreach (var set in _cubesWithMovementDotEnabled.Values)
            pool?.ReturnToPool(set);
        // The sets now belong to the pool, so keeping them here would share them with their next
        // borrower.
        _cubesWithMovementDotEnabled.Clear();
    }

    private static HashSet<GridPosition> EnabledSetOf(Cube cube, Dictionary<Cube, HashSet<GridPosition>> enabled)
    {
        if (!enabled.TryGetValue(cube, out var set))
        {
            set = PoolManager.GetPool<HashSet<GridPosition>>()?.FetchFromPool() ?? [];
            // Sets are handed back without being emptied, so a fetched one may still hold units
            // from an earlier refresh.
            set.Clear();
            enabled[cube] = set;
        }
        return set;
    }

    /// <summary>Dots on the face cells of the only selected cube for each move that is possible without orphans.</summary>
    public void RefreshMovementDotsAndCirclesForSingleCube(List<Cube> cubes, Dictionary<Cube, HashSet<GridPosition>> cubesWithMovementDotEnabled,
        out int outPossibleMoves, GridPosition? solutionMoveUnit = null)
    {
        outPossibleMoves = 0;
        var origin = cubes[0];
        var moves = _grid.GridMovementManager;
        // This is the manager's own reusable list, refilled by the next SingleCubeList call, so it
        // must not be kept beyond this method.
        var single = moves.SingleCubeList(origin);
        for (int i = 0; i < DirectUnits.Length; i++)
        {
            var unit = DirectUnits[i];
            // When a solution unit is given, the other five directions are skipped and at most one
            // move is counted.
            if (solutionMoveUnit is { } solution && solution != unit)
                continue;
            // False means the target cell is occupied. The test moves the model and moves it back,
            // so the cube's position is unchanged afterwards.
            if (!moves.TryMoveAndFindPossibleOrphans(single, unit, out bool orphans) || orphans)
                continue;
            if (MovementDotAllowedFor(origin))
                MovementDot.LinkToCube(origin, unit, _grid);
            // The move is recorded and counted even when the constraint withheld its dot, so the
            // cube is still marked as movable.
            EnabledSetOf(origin, cubesWithMovementDotEnabled).Add(unit);
            outPossibleMoves++;
        }
        if (outPossibleMoves > 0)
            origin.SetMovementState(Cube.MovementState.MovableSelectedWithMovePossibleOrigin);
    }

    /// <summary>Dots beyond the two ends of a selected line, for the slides along it that leave no orphan.</summary>
    public void RefreshMovementDotsAndCirclesForLinedBox(List<Cube> cubes, Dictionary<Cube, HashSet<GridPosition>> cubesWithMovementDotEnabled,
        out int outPossibleMoves, GridPosition? solutionMoveUnit = null)
    {
        var first = cubes[0];
        var last = cubes[^1];
        // Needs at least two cubes, with the first two in neighbouring cells. For cubes at x = 2,
        // 3, 4 this gives (-1, 0, 0), the way out past the first cube, and inward is (1, 0, 0),
        // out past the last.
        var outward = first.m_positionInGrid - cubes[1].m_positionInGrid;
        var inward = -outward;
        outPossibleMoves = 0;
        // Without a solution unit both directions are tried. A solution unit that points across
        // the line matches neither, leaving zero possible moves.
        if (solutionMoveUnit is not { } solution || solution == outward)
            outPossibleMoves += EnableExtremeFeedback(cubes, outward, first, cubesWithMovementDotEnabled);
        if (solutionMoveUnit is not { } solution2 || solution2 == inward)
            outPossibleMoves += EnableExtremeFeedback(cubes, inward, last, cubesWithMovementDotEnabled);
    }

    private int EnableExtremeFeedback(List<Cube> selected, GridPosition unit, Cube cube, Dictionary<Cube, HashSet<GridPosition>> enabled)
    {
        if (!_grid.GridMovementManager.TryMoveAndFindPossibleOrphans(selected, unit, out bool orphans) || orphans)
            return 0;
        if (MovementDotAllowedFor(cube))
            MovementDot.LinkToCube(cube, unit, _grid);
        var set = EnabledSetOf(cube, enabled);
        // An end cube keeps exactly one direction, the one leading out of the line.
        set.Clear();
        set.Add(unit);
        cube.SetMovementState(Cube.MovementState.MovableSelectedWithMovePossibleOrigin);
        return 1;
    }

    /// <summary>With a dot-position constraint, dots are linked only to cubes on listed cells.</summary>
    private bool MovementDotAllowedFor(Cube cube) =>
        _grid.Pointer.RaycastConstraint?.m_onlyRefreshMovementDotsForCubesAtPosition is not { } listed
        || RaycastConstraints.IsListed(listed, cube.m_positionInGrid);

    /// <summary>Rebuilds the lines along the selection context's axes (unless the tutorial froze them).</summary>
    public void RefreshConnectionLines()
    {
        // Returns before the old lines are released, so the frozen ones stay visible.
        if (_grid.Pointer.RaycastConstraint is { m_disableConnectionLinesRefresh: true })
            return;
        DisableConnectionLines(keepSelectedCubesConnections: false);
        var selection = _grid.Selection;
        var selected = selection.SelectedCubes;
        if (selected.Count == 0)
            return;
        for (int a = 0; a < 3; a++)
        {
            var axis = (Utils.GridAxis)a;
            var list = selection.m_allAccessibleCubes.Get(axis)!;
            // A line needs two different ends, and the step below reads both ends of this list.
            if (list.Count < 2)
                continue;
            _lineAxis = axis;
            _lineAxisList = list;
            _lineStart = selected[0];
            _lineStartState = _lineStart.m_movementState;
            _lineSidePositiveStarted = false;
            _lineSideNegativeStarted = false;
            _grid.Cells.BrowseGridLinedElementsFromOriginWithAction(selected[0].m_positionInGrid, axis, _connectionLineStep);
        }
        // Drops the references so that cubes are not held between refreshes.
        _lineAxisList = null;
        _lineStart = null;
    }

    private Utils.ExitState ConnectionLineStep(Cube cube, bool positiveSide)
    {
        var selected = _grid.Selection.SelectedCubes;
        // The first step on each side starts again from the first selected cube, because the walk
        // on the other side may have moved the start away.
        if (positiveSide ? !_lineSidePositiveStarted : !_lineSideNegativeStarted)
        {
            if (positiveSide)
                _lineSidePositiveStarted = true;
            else
                _lineSideNegativeStarted = true;
            _lineStart = selected[0];
            _lineStartState = _lineStart.m_movementState;
        }
        var lastSelected = selected[^1];
        // Segments are split at the selection's movable ends. Take cubes 2 and 3 selected, both
        // with the origin state, and accessible cubes from 0 to 5: reaching 3 draws 2 to 3,
        // reaching 5 draws 3 to 5, and the other side draws 2 to 0.
        if ((_lineStartState == Cube.MovementState.MovableSelectedWithMovePossibleOrigin && ReferenceEquals(cube, lastSelected))
            || cube.m_movementState == Cube.MovementState.MovableSelectedWithMovePossibleOrigin)
        {
            EnableConnectionLine(_lineStart!, cube, _lineAxis, null);
            _lineStart = cube;
            _lineStartState = cube.m_movementState;
        }
        var list = _lineAxisList!;
        // Relies on the accessible list running from the negative end of the axis to the positive
        // end.
        var farEnd = positiveSide ? list[^1] : list[0];
        if (ReferenceEquals(cube, farEnd))
        {
            // If the far cube has just closed a segment, the start is already that cube and a
            // second line would have no length.
            if (!ReferenceEquals(_lineStart, cube))
                EnableConnectionLine(_lineStart!, cube, _lineAxis, null);
            return Utils.ExitState.Break;
        }
        return Utils.ExitState.None;
    }

    /// <summary>Shows one line from a start cube to an end cube along an axis.</summary>
    public ConnectionLines? EnableConnectionLine(Cube startCube, Cube endCube, Utils.GridAxis axis, Material? specifiedMaterial)
    {
        // With no pool, or nothing to fetch from it, no line is shown and nothing is added to the
        // active list.
        var line = PoolManager.GetPool<ConnectionLines>()?.FetchFromPool();
        if (line is null)
            return null;
        _activeConnectionLines.Add(line);
        int start = startCube.GetAxisPositionInGrid(axis);
        int end = endCube.GetAxisPositionInGrid(axis);
        // Only X carries the length, in cells: from 2 to 5 it is 3.
        var scale = new Vector3(Math.Abs(end - start), 1f, 1f);
        var material = specifiedMaterial;
        if (material is null)
        {
            material = CubeMaterials.ConnectionLineUnMovableMaterial;
            var selected = _grid.Selection.SelectedCubes;
            if (selected.Count >= 2)
            {
                var first = selected[0];
                var last = selected[^1];
                // The movable material needs a line that ends at the last selected cube, or runs
                // from the last back to the first, and an end with the origin state. A line
                // leading on from the last cube to an unselected one gets the other material.
                bool endsSelection = ReferenceEquals(endCube, last) || (ReferenceEquals(startCube, last) && ReferenceEquals(endCube, first));
                bool movable = startCube.m_movementState == Cube.MovementState.MovableSelectedWithMovePossibleOrigin
                    || endCube.m_movementState == Cube.MovementState.MovableSelectedWithMovePossibleOrigin;
                if (endsSelection && movable)
                    material = CubeMaterials.ConnectionLineMovableMaterial;
            }
        }
        line.Initialize(axis, _grid.m_cubesAnchor, startCube.Transform.LocalPosition, scale, start < end, material);
        return line;
    }

    /// <summary>Returns the active lines to their pool, newest first; with <paramref name="keepSelectedCubesConnections"/> the movable ones stay.</summary>
    public void DisableConnectionLines(bool keepSelectedCubesConnections)
    {
        var pool = PoolManager.GetPool<ConnectionLines>();
        for (int i = _activeConnectionLines.Count - 1; i >= 0; i--)
        {
            var line = _activeConnectionLines[i];
            if (keepSelectedCubesConnections && line.m_hasMovableMaterial)
                continue;
            // Going backwards keeps the indices still to be visited valid after each removal.
            _activeConnectionLines.RemoveAt(i);
            pool?.ReturnToPool(line);
        }
    }

    public void SetParentToActiveConnectionLines(Albedo.Engine.Scenes.Transform parent)
    {
        // The lines keep their place in the world and stay in the active list; Initialize puts
        // them back under the board's anchor on their next use.
        for (int i = 0; i < _activeConnectionLines.Count; i++)
            _activeConnectionLines[i].Transform.SetParent(parent, worldPositionStays: true);
    }

    public bool HasActiveConnectionLines() => _activeConnectionLines.Count > 0;

    /// <summary>Forgets the lines without returning them (the board is going back to its pool).</summary>
    public void Clear() => _activeConnectionLines.Clear();
}
