namespace GameMechanics.Grid;

/// <summary>
/// The board's cell map: for each cell, the index of its cube in the board's cube array, or -1. A flat box
/// of indices rather than a hash map, because the move rules look cells up thousands of times per press.
/// The box covers every occupied cell with at least one free cell of margin on every side, so a cube's six
/// face neighbours are always inside it and can be reached by a fixed offset (<see cref="Stride"/>). A cube
/// that leaves the box makes it grow; that is the only time the map allocates after it was first sized.
/// </summary>
internal sealed class CellMap
{
    public const int Empty = -1;
    private const int GrowMargin = 3;

    private int[] _cells = [];
    private int _minX;
    private int _minY;
    private int _minZ;
    private int _sizeX;
    private int _sizeY;
    private int _sizeZ;
    private int _count;

    /// <summary>Occupied cells.</summary>
    public int Count => _count;

    /// <summary>Flat offsets of the six face neighbours in the board's neighbour order: -X, -Y, -Z, +Z, +Y, +X.</summary>
    public readonly int[] Stride = new int[6];

    /// <summary>Empties the map and sizes it for cells within [min, max] (plus the margin).</summary>
    public void Reset(GridPosition min, GridPosition max)
    {
        Resize(min, max, copy: false);
        _count = 0;
    }

    public void Clear()
    {
        if (_count > 0)
            Array.Fill(_cells, Empty);
        _count = 0;
    }

    public int Get(int x, int y, int z)
    {
        uint dx = (uint)(x - _minX);
        uint dy = (uint)(y - _minY);
        uint dz = (uint)(z - _minZ);
        if (dx >= (uint)_sizeX || dy >= (uint)_sizeY || dz >= (uint)_sizeZ)
            return Empty;
        return _cells[(int)dx + _sizeX * ((int)dy + _sizeY * (int)dz)];
    }

    public int Get(GridPosition p) => Get(p.X, p.Y, p.Z);

    /// <summary>The flat index of an occupied cell (inside the box by construction).</summary>
    public int FlatIndex(GridPosition p) => (p.X - _minX) + _sizeX * ((p.Y - _minY) + _sizeY * (p.Z - _minZ));

    /// <summary>The cube index at a flat index (see <see cref="FlatIndex"/> and <see cref="Stride"/>).</summary>
    public int AtFlat(int flat) => _cells[flat];

    public void Set(GridPosition p, int index)
    {
        if (!HasMargin(p))
            Resize(new GridPosition(Math.Min(p.X, _minX + 1), Math.Min(p.Y, _minY + 1), Math.Min(p.Z, _minZ + 1)),
                new GridPosition(Math.Max(p.X, _minX + _sizeX - 2), Math.Max(p.Y, _minY + _sizeY - 2), Math.Max(p.Z, _minZ + _sizeZ - 2)), copy: true);
        int flat = FlatIndex(p);
        if (_cells[flat] == Empty)
            _count++;
        _cells[flat] = index;
    }

    public bool Remove(GridPosition p, out int index)
    {
        index = Get(p);
        if (index == Empty)
            return false;
        _cells[FlatIndex(p)] = Empty;
        _count--;
        return true;
    }

    /// <summary>Inside the box with a free ring around it, so every face neighbour has a slot.</summary>
    private bool HasMargin(GridPosition p) =>
        p.X > _minX && p.X < _minX + _sizeX - 1 && p.Y > _minY && p.Y < _minY + _sizeY - 1 && p.Z > _minZ && p.Z < _minZ + _sizeZ - 1;

    private void Resize(GridPosition min, GridPosition max, bool copy)
    {
        int minX = min.X - GrowMargin, minY = min.Y - GrowMargin, minZ = min.Z - GrowMargin;
        int sizeX = max.X - min.X + 1 + 2 * GrowMargin;
        int sizeY = max.Y - min.Y + 1 + 2 * GrowMargin;
        int sizeZ = max.Z - min.Z + 1 + 2 * GrowMargin;
        int length = sizeX * sizeY * sizeZ;
        var old = _cells;
        int oldMinX = _minX, oldMinY = _minY, oldMinZ = _minZ, oldX = _sizeX, oldY = _sizeY, oldZ = _sizeZ;
        _cells = copy || _cells.Length < length ? new int[length] : _cells;
        Array.Fill(_cells, Empty);
        _minX = minX;
        _minY = minY;
        _minZ = minZ;
        _sizeX = sizeX;
        _sizeY = sizeY;
        _sizeZ = sizeZ;
        Stride[0] = -1;
        Stride[1] = -sizeX;
        Stride[2] = -sizeX * sizeY;
        Stride[3] = sizeX * sizeY;
        Stride[4] = sizeX;
        Stride[5] = 1;
        if (!copy)
            return;
        for (int z = 0; z < oldZ; z++)
        {
            for (int y = 0; y < oldY; y++)
            {
                for (int x = 0; x < oldX; x++)
                {
                    int index = old[x + oldX * (y + oldY * z)];
                    if (index != Empty)
                        _cells[FlatIndex(new GridPosition(x + oldMinX, y + oldMinY, z + oldMinZ))] = index;
                }
            }
        }
    }
}
