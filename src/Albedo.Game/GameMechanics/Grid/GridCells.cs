using Albedo.Engine.Diagnostics;
using GameResources;
using TarnwickEngine.Pooling;
using Utilities;

namespace GameMechanics.Grid;

/// <summary>
/// The board's cubes on the integer grid: the cubes in the order of the level's list, the cell map that finds a
/// cube by its cell, the model move of one cube, the box around them, and the walks the rules browse them with.
/// </summary>
public sealed class GridCells
{
    /// <summary>The neighbour offsets of each <see cref="CubesGrid.NeighborType"/>, dx outermost then dy then dz, each from -1 to 1.</summary>
    private static readonly GridPosition[][] NeighborOffsets =
        [Offsets(CubesGrid.NeighborType.Direct), Offsets(CubesGrid.NeighborType.Diagonal), Offsets(CubesGrid.NeighborType.All)];

    private readonly CubesGrid _grid;
    private readonly CellMap _cubesDict = new();
    private Cube?[] _cubes = [];
    private Bounds _bounds;
    private bool _boundsInitialized;

    public GameSettings.GameGridInfo m_gameGridInfo = new() { m_length = 7, m_height = 7, m_width = 7 };

    public GridCells(CubesGrid grid) => _grid = grid;

    public int Count => _cubes.Length;

    /// <summary>The cubes in the order of the level's cube list (empty slots only while a build failed).</summary>
    public ReadOnlySpan<Cube?> Cubes => _cubes;

    /// <summary>The cell map, for the walks that step through it by flat index.</summary>
    internal CellMap Map => _cubesDict;

    /// <summary>Places the level's cubes; a level that cannot be built is refused whole and logged.</summary>
    public bool GenerateGrid(Level level)
    {
        if (!LevelBoardCheck.IsBuildable(level, GetGridReferenceLocalPosition()))
            return false;
        _cubes = level.m_cubes;
        var defs = level.CubesDef;
        var pool = PoolManager.GetPool<Cube>();
        int count = defs?.Length ?? 0;
        for (int i = 0; i < count; i++)
        {
            var cube = pool?.FetchFromPool();
            if (cube is null)
            {
                Log.Error("CubesGrid.GenerateGrid", "The cube pool gave no cube, level " + level.Guid + " is not built.");
                ReturnCubes();
                return false;
            }
            var def = defs![i];
            cube.InitializeFromGrid(_grid, def.LocalPosition, def.Type, _grid.m_cubesAnchor);
            _cubes[i] = cube;
        }
        if (count == 0)
        {
            Log.Plain(LogLevel.Error, "No cubes found in the grid, generation aborted. Level " + level.Guid + ".");
            return false;
        }
        var reference = GetGridReferenceLocalPosition();
        var min = new GridPosition(int.MaxValue, int.MaxValue, int.MaxValue);
        var max = new GridPosition(int.MinValue, int.MinValue, int.MinValue);
        for (int i = 0; i < _cubes.Length; i++)
        {
            var cube = _cubes[i]!;
            var p = cube.GetPositionInGrid(reference);
            cube.m_positionInGrid = p;
            min = new GridPosition(Math.Min(min.X, p.X), Math.Min(min.Y, p.Y), Math.Min(min.Z, p.Z));
            max = new GridPosition(Math.Max(max.X, p.X), Math.Max(max.Y, p.Y), Math.Max(max.Z, p.Z));
        }
        _cubesDict.Reset(min, max);
        for (int i = 0; i < _cubes.Length; i++)
            _cubesDict.Set(_cubes[i]!.m_positionInGrid, i);
        _boundsInitialized = false;
        return true;
    }

    /// <summary>Hands every cube back to its pool and empties the slots.</summary>
    public void ReturnCubes()
    {
        var pool = PoolManager.GetPool<Cube>();
        for (int i = 0; i < _cubes.Length; i++)
        {
            if (_cubes[i] is { } cube)
                pool?.ReturnToPool(cube);
            _cubes[i] = null;
        }
    }

    /// <summary>Forgets the board: no cells, no cubes.</summary>
    public void Clear()
    {
        _cubesDict.Clear();
        _cubes = [];
    }

    public GridPosition GetGridReferenceLocalPosition() =>
        new((1 - m_gameGridInfo.m_length) / 2, (1 - m_gameGridInfo.m_height) / 2, (1 - m_gameGridInfo.m_width) / 2);

    public GridPosition GridPositionFromCenter(GridPosition positionInGrid) => positionInGrid + GetGridReferenceLocalPosition();

    public Cube? GetGridElement(GridPosition v) => GetGridElement(v.X, v.Y, v.Z);

    public Cube? GetGridElement(int x, int y, int z)
    {
        int i = _cubesDict.Get(x, y, z);
        return i >= 0 ? _cubes[i] : null;
    }

    /// <summary>The model move of one cube: its key in the cell map moves with it. The transform is the animation's.</summary>
    public void MoveCube(Cube cube, GridPosition movement)
    {
        if (!_cubesDict.Remove(cube.m_positionInGrid, out int index))
        {
            Log.Error("CubesGrid.MoveCube", "Cube at " + cube.m_positionInGrid + " is not in the cell map.");
            return;
        }
        cube.m_positionInGrid += movement;
        _cubesDict.Set(cube.m_positionInGrid, index);
    }

    /// <summary>The world-space box around every cube's hit box; the zero box for an empty board.</summary>
    public Bounds GetEncapsulatedBounds()
    {
        if (_cubes.Length == 0 || _cubes[0] is null)
            return default;
        _boundsInitialized = false;
        for (int i = 0; i < _cubes.Length; i++)
        {
            var cube = _cubes[i];
            if (cube is null)
                continue;
            var b = Bounds.Of(cube.VisualBoxCollider);
            if (!_boundsInitialized)
            {
                _bounds = b;
                _boundsInitialized = true;
            }
            else
            {
                _bounds.Encapsulate(b);
            }
        }
        return _bounds;
    }

    private static GridPosition[] Offsets(CubesGrid.NeighborType neighborType)
    {
        var list = new List<GridPosition>(26);
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    int nonZero = (dx != 0 ? 1 : 0) + (dy != 0 ? 1 : 0) + (dz != 0 ? 1 : 0);
                    if (nonZero == 0)
                        continue;
                    if (neighborType == CubesGrid.NeighborType.Direct && nonZero != 1)
                        continue;
                    if (neighborType == CubesGrid.NeighborType.Diagonal && nonZero < 2)
                        continue;
                    list.Add(new GridPosition(dx, dy, dz));
                }
            }
        }
        return [.. list];
    }

    private static GridPosition[] OffsetsOf(CubesGrid.NeighborType neighborType) =>
        (uint)neighborType < (uint)NeighborOffsets.Length ? NeighborOffsets[(int)neighborType] : NeighborOffsets[(int)CubesGrid.NeighborType.All];

    /// <summary>Calls the action for every cube in board order; stops after <c>Return</c>.</summary>
    public void BrowseGridWithAction(Func<Cube, Utils.ExitState> action)
    {
        for (int i = 0; i < _cubes.Length; i++)
        {
            var cube = _cubes[i];
            if (cube is not null && action(cube) == Utils.ExitState.Return)
                return;
        }
    }

    /// <summary>
    /// <see cref="BrowseGridWithAction"/> limited to the coloured cubes (<c>Color1</c> to <c>Color3</c>), still in board
    /// order; stops after <c>Return</c>. A capture pass looks at nothing else, so it need not be called for the rest.
    /// </summary>
    public void BrowseColoredCubesWithAction(Func<Cube, Utils.ExitState> action)
    {
        for (int i = 0; i < _cubes.Length; i++)
        {
            var cube = _cubes[i];
            if (cube is null || cube.CurrentType is not (Cube.Type.Color1 or Cube.Type.Color2 or Cube.Type.Color3))
                continue;
            if (action(cube) == Utils.ExitState.Return)
                return;
        }
    }

    /// <summary>
    /// The neighbour cells of a position, dx outermost then dy then dz, each from -1 to 1: <c>Direct</c> keeps the
    /// six face cells, <c>Diagonal</c> the twenty others, <c>All</c> all 26. Stops after <c>Return</c>.
    /// </summary>
    public static void BrowseNeighborPositionsWithAction(GridPosition position, CubesGrid.NeighborType neighborType, Func<int, int, int, Utils.ExitState> action)
    {
        var offsets = OffsetsOf(neighborType);
        for (int i = 0; i < offsets.Length; i++)
        {
            var o = offsets[i];
            if (action(position.X + o.X, position.Y + o.Y, position.Z + o.Z) == Utils.ExitState.Return)
                return;
        }
    }

    /// <summary>The cubes on the neighbour cells of a position (empty cells skipped); stops after <c>Return</c>.</summary>
    public void BrowseNeighborsOfPositionWithAction(GridPosition position, CubesGrid.NeighborType neighborType, Func<Cube, Utils.ExitState> action)
    {
        if (neighborType == CubesGrid.NeighborType.Direct && _cubesDict.Get(position) >= 0)
        {
            // An occupied cell has all six face cells inside the cell map: read them by offset.
            int flat = _cubesDict.FlatIndex(position);
            var stride = _cubesDict.Stride;
            for (int k = 0; k < stride.Length; k++)
            {
                int index = _cubesDict.AtFlat(flat + stride[k]);
                if (index >= 0 && _cubes[index] is { } neighbor && action(neighbor) == Utils.ExitState.Return)
                    return;
            }
            return;
        }
        var offsets = OffsetsOf(neighborType);
        for (int i = 0; i < offsets.Length; i++)
        {
            var o = offsets[i];
            var cube = GetGridElement(position.X + o.X, position.Y + o.Y, position.Z + o.Z);
            if (cube is not null && action(cube) == Utils.ExitState.Return)
                return;
        }
    }

    public void BrowseNeighborsOfElementWithAction(Cube cube, CubesGrid.NeighborType neighborType, Func<Cube, Utils.ExitState> action) =>
        BrowseNeighborsOfPositionWithAction(cube.m_positionInGrid, neighborType, action);

    /// <summary>
    /// Depth-first walk from a cube through neighbours of the given type. Every cube reached gets one action call
    /// when first reached (never the start); <c>Return</c> stops walking the current cube's neighbours.
    /// </summary>
    public void BrowseNeighborsOfElementRecursivelyWithAction(Cube cube, HashSet<Cube> alreadyBrowsedCubes, CubesGrid.NeighborType neighborType,
        Func<Cube, Utils.ExitState> action)
    {
        alreadyBrowsedCubes.Add(cube);
        var p = cube.m_positionInGrid;
        var offsets = OffsetsOf(neighborType);
        for (int i = 0; i < offsets.Length; i++)
        {
            var o = offsets[i];
            var neighbor = GetGridElement(p.X + o.X, p.Y + o.Y, p.Z + o.Z);
            if (neighbor is null || alreadyBrowsedCubes.Contains(neighbor))
                continue;
            if (action(neighbor) == Utils.ExitState.Return)
                return;
            BrowseNeighborsOfElementRecursivelyWithAction(neighbor, alreadyBrowsedCubes, neighborType, action);
        }
    }

    /// <summary>
    /// The cubes lined up with a cell along one axis, positive side first; a gap ends a side. The flag tells the
    /// action which side it is on. <c>Break</c> ends a side; <c>Return</c> or <c>ReturnMaster</c> on the positive
    /// side end the whole browse. Returns the last result the action gave.
    /// </summary>
    public Utils.ExitState BrowseGridLinedElementsFromOriginWithAction(GridPosition origin, Utils.GridAxis axis, Func<Cube, bool, Utils.ExitState> action)
    {
        var last = Utils.ExitState.None;
        int start = Utils.GetVectorValue(origin, axis);
        for (int c = start + 1; ; c++)
        {
            var cube = GetGridElement(Utils.SetVectorValue(origin, axis, c));
            if (cube is null)
                break;
            last = action(cube, true);
            if (last is Utils.ExitState.Return or Utils.ExitState.ReturnMaster)
                return last;
            if (last == Utils.ExitState.Break)
                break;
        }
        for (int c = start - 1; ; c--)
        {
            var cube = GetGridElement(Utils.SetVectorValue(origin, axis, c));
            if (cube is null)
                break;
            last = action(cube, false);
            if (last is Utils.ExitState.Break or Utils.ExitState.Return or Utils.ExitState.ReturnMaster)
                break;
        }
        return last;
    }

    public Utils.ExitState BrowseGridLinedElementsFromOriginWithAction(Cube origin, Utils.GridAxis axis, Func<Cube, bool, Utils.ExitState> action) =>
        BrowseGridLinedElementsFromOriginWithAction(origin.m_positionInGrid, axis, action);

    /// <summary>The lined browse on X, then Y, then Z; a last result of <c>ReturnMaster</c> skips the remaining axes.</summary>
    public void BrowseGridLinedElementsFromOriginWithAction(GridPosition origin, Func<Cube, bool, Utils.ExitState> action)
    {
        for (int a = 0; a < 3; a++)
        {
            if (BrowseGridLinedElementsFromOriginWithAction(origin, (Utils.GridAxis)a, action) == Utils.ExitState.ReturnMaster)
                return;
        }
    }

    public void BrowseGridLinedElementsFromOriginWithAction(Cube origin, Func<Cube, bool, Utils.ExitState> action) =>
        BrowseGridLinedElementsFromOriginWithAction(origin.m_positionInGrid, action);

    /// <summary>Every cell from origin to destination inclusive along their axis (null for gaps); stops after <c>Break</c> or <c>Return</c>.</summary>
    public void BrowseGridLinedElementsFromOriginToDestinationWithAction(GridPosition origin, GridPosition destination, Func<Cube?, Utils.ExitState> action)
    {
        var axis = Utils.GetAxis(destination - origin);
        int from = Utils.GetVectorValue(origin, axis);
        int to = Utils.GetVectorValue(destination, axis);
        int step = to >= from ? 1 : -1;
        for (int c = from; ; c += step)
        {
            var state = action(GetGridElement(Utils.SetVectorValue(origin, axis, c)));
            if (state is Utils.ExitState.Break or Utils.ExitState.Return)
                return;
            if (c == to)
                return;
        }
    }

    public void BrowseGridLinedElementsFromOriginToDestinationWithAction(Cube origin, Cube destination, Func<Cube?, Utils.ExitState> action) =>
        BrowseGridLinedElementsFromOriginToDestinationWithAction(origin.m_positionInGrid, destination.m_positionInGrid, action);
}
