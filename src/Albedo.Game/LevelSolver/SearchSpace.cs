namespace LevelSolver;

/// <summary>
/// The fixed geometry of one search: a box of cells around the level, wide enough that no reachable cube
/// ever touches its border, the cells of the coloured and locked cubes (which never move), and the layout
/// of a state key.
/// </summary>
/// <remarks>
/// Every cube stays face-connected to a coloured or locked cube once the first move is made, and those
/// never move, so a margin of the cube count on each side holds every cell a move can reach.
/// A state key is [mask of coloured cubes still coloured, white cells ascending, -1 padding].
/// </remarks>
internal sealed class SearchSpace
{
    public const byte Empty = 0;
    public const byte White = 1;
    public const byte LockedCode = 5;

    public SearchSpace(Puzzle puzzle)
    {
        var cubes = puzzle.Cubes;
        CubeCount = cubes.Count;
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue;
        int maxX = int.MinValue, maxY = int.MinValue, maxZ = int.MinValue;
        foreach (var cube in cubes)
        {
            minX = Math.Min(minX, cube.Position.X); maxX = Math.Max(maxX, cube.Position.X);
            minY = Math.Min(minY, cube.Position.Y); maxY = Math.Max(maxY, cube.Position.Y);
            minZ = Math.Min(minZ, cube.Position.Z); maxZ = Math.Max(maxZ, cube.Position.Z);
        }
        int margin = CubeCount + 1;
        Origin = new Cell3(minX - margin, minY - margin, minZ - margin);
        SizeX = maxX - minX + 1 + 2 * margin;
        SizeY = maxY - minY + 1 + 2 * margin;
        SizeZ = maxZ - minZ + 1 + 2 * margin;
        StrideY = SizeX;
        StrideZ = SizeX * SizeY;
        CellCount = checked(StrideZ * SizeZ);
        for (int d = 0; d < 6; d++)
        {
            var u = Cell3.Units[d];
            DirOffsets[d] = u.X + u.Y * StrideY + u.Z * StrideZ;
        }

        var coloured = new List<int>();
        var colouredCodes = new List<byte>();
        var locked = new List<int>();
        var whites = new List<int>();
        foreach (var cube in cubes)
        {
            int cell = IndexOf(cube.Position);
            switch (cube.Type)
            {
                case PuzzleCube.Base: whites.Add(cell); break;
                case PuzzleCube.Locked: locked.Add(cell); break;
                default: coloured.Add(cell); colouredCodes.Add((byte)(cube.Type + 1)); break;
            }
        }
        if (coloured.Count > 30)
        {
            throw new ArgumentException("at most 30 coloured cubes are supported", nameof(puzzle));
        }
        whites.Sort();
        ColouredCells = [.. coloured];
        ColouredCodes = [.. colouredCodes];
        LockedCells = [.. locked];
        KeyLength = 1 + CubeCount - locked.Count;
        InitialKey = new int[KeyLength];
        InitialKey.AsSpan().Fill(-1);
        InitialKey[0] = coloured.Count == 0 ? 0 : (int)((1u << coloured.Count) - 1);
        for (int i = 0; i < whites.Count; i++)
        {
            InitialKey[1 + i] = whites[i];
        }
    }

    public int CubeCount { get; }
    public Cell3 Origin { get; }
    public int SizeX { get; }
    public int SizeY { get; }
    public int SizeZ { get; }
    public int StrideY { get; }
    public int StrideZ { get; }
    public int CellCount { get; }
    public int[] DirOffsets { get; } = new int[6];
    public int[] ColouredCells { get; }
    /// <summary>Occupancy code per coloured cube: its colour + 1, which is also the white neighbours it needs.</summary>
    public byte[] ColouredCodes { get; }
    public int[] LockedCells { get; }
    public int KeyLength { get; }
    public int[] InitialKey { get; }

    public int IndexOf(Cell3 cell) =>
        (cell.X - Origin.X) + (cell.Y - Origin.Y) * StrideY + (cell.Z - Origin.Z) * StrideZ;

    public Cell3 CellOf(int index) =>
        new(Origin.X + index % SizeX, Origin.Y + index / StrideY % SizeY, Origin.Z + index / StrideZ);

    /// <summary>Move code: leading cell, direction and line length packed in one integer.</summary>
    public static int EncodeMove(int leadCell, int dir, int length) => (leadCell << 8) | (dir << 5) | length;

    public PuzzleMove DecodeMove(int code)
    {
        int lead = code >>> 8;
        int dir = (code >> 5) & 7;
        int length = code & 31;
        var unit = Cell3.Units[dir];
        var cells = new Cell3[length];
        var leadCell = CellOf(lead);
        // Ascending along the axis: for a positive unit the trailing cube comes first.
        bool positive = unit.X + unit.Y + unit.Z > 0;
        for (int k = 0; k < length; k++)
        {
            int back = positive ? length - 1 - k : k;
            cells[k] = new Cell3(leadCell.X - unit.X * back, leadCell.Y - unit.Y * back, leadCell.Z - unit.Z * back);
        }
        return new PuzzleMove(unit, cells);
    }
}
