using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using Utilities;

namespace GameMechanics.Grid.Movements;

/// <summary>
/// The move rules of one board: which moves are possible, which leave orphans, the slide of the selection and
/// what happens when it lands (captures, then the level controller).
/// </summary>
public sealed partial class GridMovementManager
{
    private static readonly GridPosition[] OrphanListUnits =
    [
        new(0, 1, 0), new(0, -1, 0), new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1),
    ];

    private static readonly GridPosition[] MoveUnits =
    [
        new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
    ];

    private readonly Dictionary<GridPosition, List<Cube>> _orphansAfterMove = new(6);
    private bool _moving;
    private CubesGrid _cubesGrid = null!;

    private Func<Cube?, Utils.ExitState> _fillBoxAction = null!;
    private List<Cube>? _boxTarget;
    private readonly List<Cube> _singleCube = new(1);

    public bool Moving => _moving;

    public void InitData(CubesGrid cubesGrid)
    {
        _cubesGrid = cubesGrid;
        _fillBoxAction = FillBox;
        _onCubesCaptured = OnCubesCaptured;
        _onSlideCompleted = OnSlideCompleted;
        InitPossibleOrphansAfterMove();
    }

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

    public void MoveCubeInGrid(Cube cube, GridPosition movement) => _cubesGrid.MoveCube(cube, movement);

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
        // Every cube joined to the moved ones is marked; when that is the whole board there is nothing to
        // collect, otherwise the unmarked cubes are the orphans, in board order.
        if (_cubesGrid.MarkConnectedCubes(cubes[0]) < _cubesGrid.PlacedCubesCount)
        {
            var all = _cubesGrid.Cubes;
            for (int i = 0; i < all.Length; i++)
            {
                if (all[i] is { } cube && !_cubesGrid.IsMarkedConnected(i))
                    orphans.Add(cube);
            }
        }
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
            _cubesGrid.BrowseGridLinedElementsFromOriginToDestinationWithAction(selectedOriginCube.m_positionInGrid, cube.m_positionInGrid, _fillBoxAction);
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

    internal static Vector3 ToVector(GridPosition p) => new(p.X, p.Y, p.Z);
}
