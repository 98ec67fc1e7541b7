namespace LevelSolver;

/// <summary>
/// Every distinct state the search has met, in the order met (so each search layer is one index range),
/// with its parent, the move that reached it and an open-addressing index for duplicate detection.
/// Keys are stored whole, so duplicates are detected exactly, never by hash alone; each table slot
/// carries the hash too, so most probes never touch the key array.
/// </summary>
internal sealed class NodeStore
{
    private readonly int _keyLength;
    private int[] _keys;
    private uint[] _hashes;
    private int[] _parents;
    private int[] _moves;
    private long[] _paths;
    private ulong[] _table;
    private int _tableMask;

    public NodeStore(int keyLength, int capacity = 1 << 12)
    {
        _keyLength = keyLength;
        _keys = new int[keyLength * capacity];
        _hashes = new uint[capacity];
        _parents = new int[capacity];
        _moves = new int[capacity];
        _paths = new long[capacity];
        _table = new ulong[capacity * 2];
        _tableMask = _table.Length - 1;
    }

    public int Count { get; private set; }

    public ReadOnlySpan<int> Key(int node) => _keys.AsSpan(node * _keyLength, _keyLength);
    public int Parent(int node) => _parents[node];
    public int Move(int node) => _moves[node];
    public long Paths(int node) => _paths[node];

    public void AddPaths(int node, long paths)
    {
        long sum = _paths[node] + paths;
        _paths[node] = sum < 0 ? long.MaxValue : sum;
    }

    /// <summary>Finds the node with this key, or adds it; returns its index and whether it was added.</summary>
    public int FindOrAdd(ReadOnlySpan<int> key, ulong hash, int parent, int move, out bool added)
    {
        uint h = (uint)(hash >> 32);
        int slot = (int)(h & (uint)_tableMask);
        while (true)
        {
            ulong entry = _table[slot];
            if (entry == 0)
            {
                break;
            }
            int node = (int)(uint)entry - 1;
            if ((uint)(entry >> 32) == h && Key(node).SequenceEqual(key))
            {
                added = false;
                return node;
            }
            slot = (slot + 1) & _tableMask;
        }

        int index = Count;
        if (index == _hashes.Length)
        {
            Grow();
            slot = (int)(h & (uint)_tableMask);
            while (_table[slot] != 0)
            {
                slot = (slot + 1) & _tableMask;
            }
        }
        key.CopyTo(_keys.AsSpan(index * _keyLength, _keyLength));
        _hashes[index] = h;
        _parents[index] = parent;
        _moves[index] = move;
        _paths[index] = 0;
        _table[slot] = ((ulong)h << 32) | (uint)(index + 1);
        Count = index + 1;
        added = true;
        return index;
    }

    private void Grow()
    {
        int capacity = checked(_hashes.Length * 2);
        Array.Resize(ref _keys, checked(capacity * _keyLength));
        Array.Resize(ref _hashes, capacity);
        Array.Resize(ref _parents, capacity);
        Array.Resize(ref _moves, capacity);
        Array.Resize(ref _paths, capacity);
        _table = new ulong[checked(capacity * 2)];
        _tableMask = _table.Length - 1;
        for (int node = 0; node < Count; node++)
        {
            int slot = (int)(_hashes[node] & (uint)_tableMask);
            while (_table[slot] != 0)
            {
                slot = (slot + 1) & _tableMask;
            }
            _table[slot] = ((ulong)_hashes[node] << 32) | (uint)(node + 1);
        }
    }
}
