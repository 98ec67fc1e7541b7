using System.Text;
using Albedo.Engine.Diagnostics;
using Utilities;

namespace GameMechanics.Grid.Movements;

/// <summary>
/// The move rules of one board: which moves are possible, which leave orphans, and the model move of the cubes.
/// The move of the selection itself (the slide and its landing) is <see cref="Slide"/>.
/// </summary>
public sealed class GridMovementManager
{
    /// <summary>One registered move: its unit, the cells of the moved cubes before it, and what it captured.</summary>
    public readonly record struct MoveInfo
    {
        public GridPosition m_moveUnit { get; init; }

        public List<GridPosition> m_selectedCubesPositions { get; init; }

        public List<Cube.CaptureInfo> m_capturedCubesList { get; init; }

        public MoveInfo(GridPosition moveUnit, List<Cube> cubes)
        {
            m_moveUnit = moveUnit;
            m_selectedCubesPositions = new List<GridPosition>(cubes.Count);
            for (int i = 0; i < cubes.Count; i++)
                m_selectedCubesPositions.Add(cubes[i].m_positionInGrid);
            m_capturedCubesList = [];
        }

        public override string ToString()
        {
            var sb = new StringBuilder();
            sb.Append(m_moveUnit.ToString()).Append(':');
            if (m_selectedCubesPositions is not null)
            {
                foreach (var p in m_selectedCubesPositions)
                    sb.Append(p.ToString()).Append(';');
            }
            return sb.ToString();
        }
    }

    private static readonly GridPosition[] OrphanListUnits =
    [
        new(0, 1, 0), new(0, -1, 0), new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1),
    ];

    private static readonly GridPosition[] MoveUnits =
    [
        new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
    ];

    private readonly Dictionary<GridPosition, List<Cube>> _orphansAfterMove = new(6);
    private readonly SelectionSlide _slide;
    private CubesGrid _cubesGrid = null!;

    private Func<Cube?, Utils.ExitState> _fillBoxAction = null!;
    private List<Cube>? _boxTarget;
    private readonly List<Cube> _singleCube = new(1);

    public GridMovementManager() => _slide = new SelectionSlide(this);

    /// <summary>The move of the selection by one cell, from the slide to the level controller's completion.</summary>
    public SelectionSlide Slide => _slide;

    public bool Moving => _slide.Moving;

    public void InitData(CubesGrid cubesGrid)
    {
        _cubesGrid = cubesGrid;
        _fillBoxAction = FillBox;
        _slide.InitData(cubesGrid);
        InitPossibleOrphansAfterMove();
    }

    /// <summary>Starts the move of the board's selection by one cell.</summary>
    public void MoveSelectedCubes(GridPosition moveUnit, bool checkOrphansAfterMove) => _slide.MoveSelectedCubes(moveUnit, checkOrphansAfterMove);

    private void InitPossibleOrphansAfterMove()
    {
        foreach (var unit in OrphanListUnits)
            _orphansAfterMove[unit] = new List<Cube>(16);
    }

    /// <summary>The orphans the last test of a unit move found (empty for a unit that is not one of the six).</summary>
    public IReadOnlyList<Cube> GetOrphansAfterMove(GridPosition unit) =>
        _orphansAfterMove.TryGetValue(unit, out var list) ? list : [];

    public void ClearAfterMoveOrphans()
    {
        foreach (var list in _orphansAfterMove.Values)
            list.Clear();
    }

    /// <summary>The unit moves in order (+X, -X, +Y, -Y, +Z, -Z), or the two of one axis; stops after <c>Return</c>.</summary>
    public static void BrowseMoveUnits(Func<GridPosition, Utils.ExitState> action, Utils.GridAxis? gridAxis = null)
    {
        for (int i = 0; i < MoveUnits.Length; i++)
        {
            var unit = MoveUnits[i];
            if (gridAxis is { } axis && Utils.GetAxis(unit) != axis)
                continue;
            if (action(unit) == Utils.ExitState.Return)
                return;
        }
    }

    public void MoveCubeInGrid(Cube cube, GridPosition movement) => _cubesGrid.Cells.MoveCube(cube, movement);

    /// <summary>Moves the cubes in the model, leading cube first, so no cube lands on a key another still holds.</summary>
    public void MoveCubesInGrid(List<Cube> cubes, GridPosition moveUnit)
    {
        if (cubes.Count == 0)
            return;
        if (cubes.Count == 1)
        {
            MoveCubeInGrid(cubes[0], moveUnit);
            return;
        }
        var axis = Utils.GetAxis(moveUnit);
        int d = cubes[1].GetAxisPositionInGrid(axis) - cubes[0].GetAxisPositionInGrid(axis);
        int u = Utils.GetVectorValue(moveUnit, axis);
        if ((d <= 0) == (u <= 0))
        {
            for (int i = cubes.Count - 1; i >= 0; i--)
                MoveCubeInGrid(cubes[i], moveUnit);
        }
        else
        {
            for (int i = 0; i < cubes.Count; i++)
                MoveCubeInGrid(cubes[i], moveUnit);
        }
    }

    /// <summary>
    /// Whether the cubes can slide by the unit (the cells they enter are free) and whether the board would then
    /// leave cubes disconnected from them. The model is moved, tested and moved back.
    /// </summary>
    public bool TryMoveAndFindPossibleOrphans(List<Cube> cubes, GridPosition moveUnit, out bool orphansFound)
    {
        orphansFound = false;
        if (!_orphansAfterMove.TryGetValue(moveUnit, out var orphans))
        {
            Log.Error("GridMovementManager.TryMoveAndFindPossibleOrphans", "Not a unit move: " + moveUnit + ".");
            return false;
        }
        orphans.Clear();
        if (cubes.Count == 0)
            return false;
        if (cubes.Count == 1)
        {
            if (_cubesGrid.GetGridElement(cubes[0].m_positionInGrid + moveUnit) is not null)
                return false;
        }
        else
        {
            var atFirst = _cubesGrid.GetGridElement(cubes[0].m_positionInGrid + moveUnit);
            if (atFirst is not null && !cubes.Contains(atFirst))
                return false;
            var atLast = _cubesGrid.GetGridElement(cubes[^1].m_positionInGrid + moveUnit);
            if (atLast is not null && !cubes.Contains(atLast))
                return false;
        }

        MoveCubesInGrid(cubes, moveUnit);
        _cubesGrid.Connectivity.CollectCubesCutOffFrom(cubes[0], orphans);
        orphansFound = orphans.Count > 0;
        MoveCubesInGrid(cubes, -moveUnit);
        return true;
    }

    /// <summary>Marks the accessible cubes whose box (origin up to them) could slide one way or the other along its line.</summary>
    public void InitializeFeedbacksOnAccessibleNonSelectedCubes(Cube selectedOriginCube, List<Cube> accessibleNonSelectedCubes)
    {
        var pool = TarnwickEngine.Pooling.PoolManager.GetPool<List<Cube>>();
        var box = pool?.FetchFromPool() ?? new List<Cube>();
        for (int i = 0; i < accessibleNonSelectedCubes.Count; i++)
        {
            var cube = accessibleNonSelectedCubes[i];
            if (ReferenceEquals(cube, selectedOriginCube))
            {
                Log.Error("GridMovementManager.InitializeFeedbacksOnAccessibleNonSelectedCubes", "selectedOriginCube == currentAccessibleNonSelectedCube");
                continue;
            }
            box.Clear();
            _boxTarget = box;
            _cubesGrid.Cells.BrowseGridLinedElementsFromOriginToDestinationWithAction(selectedOriginCube.m_positionInGrid, cube.m_positionInGrid, _fillBoxAction);
            _boxTarget = null;
            if (box.Count < 2)
                continue;
            var unit = box[1].m_positionInGrid - box[0].m_positionInGrid;
            bool possible = TryMoveAndFindPossibleOrphans(box, unit, out bool orphans) && !orphans;
            if (!possible)
                possible = TryMoveAndFindPossibleOrphans(box, -unit, out orphans) && !orphans;
            if (possible)
            {
                cube.SetMovementState(Cube.MovementState.MovableUnselectedWithMovePossible);
                cube.m_movesPossibleIfSelected = true;
            }
        }
        box.Clear();
        pool?.ReturnToPool(box);
    }

    private Utils.ExitState FillBox(Cube? cube)
    {
        if (cube is not null)
            _boxTarget!.Add(cube);
        return Utils.ExitState.None;
    }

    internal List<Cube> SingleCubeList(Cube cube)
    {
        _singleCube.Clear();
        _singleCube.Add(cube);
        return _singleCube;
    }
}
