namespace LevelSolver;

/// <summary>
/// Generates the legal moves of a state and the state each one leads to, on a flat occupancy grid.
/// One per worker thread; it keeps its scratch arrays between calls so expanding allocates nothing.
/// </summary>
/// <remarks>
/// A move is named by its leading cube (the one that steps into the free cell), its direction and the
/// length of the white line behind it. A single cube may step in any of the six directions; a line of two
/// or more moves only along its own axis, into the free cell beyond one of its ends. The move is legal
/// when afterwards every cube is face-connected to the moved ones. Then coloured cubes with enough white
/// face neighbours turn white, in chains, until none qualifies.
/// </remarks>
internal sealed class Expander
{
    private readonly SearchSpace _space;
    private readonly byte[] _occupancy;
    private readonly int[] _visited;
    private readonly int[] _stack;
    private readonly int[] _captured;
    private int _visitStamp;
    private int _timer;
    private readonly int[] _discovered;
    private readonly int[] _low;
    private readonly bool[] _cut;
    private bool _stateConnected;

    public Expander(SearchSpace space)
    {
        _space = space;
        _occupancy = new byte[space.CellCount];
        _visited = new int[space.CellCount];
        _stack = new int[space.CubeCount + 1];
        _discovered = new int[space.CellCount];
        _low = new int[space.CellCount];
        _cut = new bool[space.CellCount];
        _captured = new int[Math.Max(1, space.ColouredCells.Length)];
    }

    /// <summary>Number of legal moves of the last expanded state.</summary>
    public int LastMoveCount { get; private set; }

    /// <summary>Expands one state; appends each successor to <paramref name="output"/> unless it is null.</summary>
    public int Expand(ReadOnlySpan<int> key, int parent, ChildBuffer? output)
    {
        var space = _space;
        var occ = _occupancy;
        var offsets = space.DirOffsets;
        int mask = key[0];
        int whiteCount = WhiteCount(key);
        Load(key, whiteCount);
        _stateConnected = whiteCount > 0 && AllConnectedFrom(key[1]);
        if (_stateConnected)
        {
            _timer = 0;
            FindCutCells(key[1], -1);
        }

        int moves = 0;
        for (int i = 0; i < whiteCount; i++)
        {
            int lead = key[1 + i];
            for (int d = 0; d < 6; d++)
            {
                int off = offsets[d];
                int target = lead + off;
                if (occ[target] != SearchSpace.Empty)
                {
                    continue;
                }
                int trail = lead;
                int length = 1;
                while (true)
                {
                    if (TryMove(key, whiteCount, mask, trail, target, SearchSpace.EncodeMove(lead, d, length), parent, output))
                    {
                        moves++;
                    }
                    trail -= off;
                    if (occ[trail] != SearchSpace.White)
                    {
                        break;
                    }
                    length++;
                }
            }
        }

        Unload(key, whiteCount);
        LastMoveCount = moves;
        return moves;
    }

    private bool TryMove(ReadOnlySpan<int> key, int whiteCount, int mask, int trail, int target, int move, int parent, ChildBuffer? output)
    {
        var occ = _occupancy;
        int trailDegree = Degree(trail);
        occ[trail] = SearchSpace.Empty;
        occ[target] = SearchSpace.White;
        bool legal;
        if (_space.CubeCount > 1 && Degree(target) == 0)
        {
            legal = false;
        }
        else if (_stateConnected && (trailDegree == 1 || !_cut[trail]))
        {
            // Taking a cube that holds nothing else together off a connected board leaves it connected,
            // and the moved cube touches what is left.
            legal = true;
        }
        else
        {
            legal = AllConnectedFrom(target);
        }
        if (legal && output != null)
        {
            int capturedCount = Capture(ref mask);
            bool win = mask == 0 && _space.LockedCells.Length == 0;
            var child = output.Append(parent, move, win);
            BuildKey(key, whiteCount, mask, trail, target, capturedCount, child);
            output.SetLastHash(Hash(child));
            for (int c = 0; c < capturedCount; c++)
            {
                int index = _captured[c];
                occ[_space.ColouredCells[index]] = _space.ColouredCodes[index];
            }
        }
        occ[target] = SearchSpace.Empty;
        occ[trail] = SearchSpace.White;
        return legal;
    }

    /// <summary>Marks the cells whose cube holds the board together (removing it splits the rest).</summary>
    private void FindCutCells(int cell, int parent)
    {
        var occ = _occupancy;
        var offsets = _space.DirOffsets;
        int order = ++_timer;
        _discovered[cell] = order;
        _low[cell] = order;
        int children = 0;
        for (int d = 0; d < 6; d++)
        {
            int next = cell + offsets[d];
            if (occ[next] == SearchSpace.Empty)
            {
                continue;
            }
            if (_discovered[next] == 0)
            {
                children++;
                FindCutCells(next, cell);
                _low[cell] = Math.Min(_low[cell], _low[next]);
                if (parent >= 0 && _low[next] >= order)
                {
                    _cut[cell] = true;
                }
            }
            else if (next != parent)
            {
                _low[cell] = Math.Min(_low[cell], _discovered[next]);
            }
        }
        if (parent < 0 && children > 1)
        {
            _cut[cell] = true;
        }
    }

    private void ClearCell(int cell)
    {
        _discovered[cell] = 0;
        _cut[cell] = false;
    }

    private int Degree(int cell)
    {
        var occ = _occupancy;
        var offsets = _space.DirOffsets;
        int degree = 0;
        for (int d = 0; d < 6; d++)
        {
            if (occ[cell + offsets[d]] != SearchSpace.Empty)
            {
                degree++;
            }
        }
        return degree;
    }

    private bool AllConnectedFrom(int start)
    {
        var occ = _occupancy;
        var visited = _visited;
        var stack = _stack;
        var offsets = _space.DirOffsets;
        int stamp = ++_visitStamp;
        if (stamp == int.MaxValue)
        {
            Array.Clear(visited);
            _visitStamp = stamp = 1;
        }
        visited[start] = stamp;
        int top = 0;
        stack[top++] = start;
        int reached = 1;
        while (top > 0)
        {
            int cell = stack[--top];
            for (int d = 0; d < 6; d++)
            {
                int next = cell + offsets[d];
                if (occ[next] != SearchSpace.Empty && visited[next] != stamp)
                {
                    visited[next] = stamp;
                    stack[top++] = next;
                    reached++;
                }
            }
        }
        return reached == _space.CubeCount;
    }

    /// <summary>
    /// Turns white every coloured cube that gathers enough white neighbours, round after round. The set it
    /// ends with does not depend on the order cubes are tested in, so rounds give the same board as the
    /// game's passes.
    /// </summary>
    private int Capture(ref int mask)
    {
        var occ = _occupancy;
        var cells = _space.ColouredCells;
        var offsets = _space.DirOffsets;
        int count = 0;
        while (mask != 0)
        {
            int roundStart = count;
            for (int rest = mask; rest != 0; rest &= rest - 1)
            {
                int index = System.Numerics.BitOperations.TrailingZeroCount(rest);
                int cell = cells[index];
                int need = occ[cell];
                int whites = 0;
                for (int d = 0; d < 6; d++)
                {
                    if (occ[cell + offsets[d]] == SearchSpace.White)
                    {
                        whites++;
                    }
                }
                if (whites >= need)
                {
                    _captured[count++] = index;
                }
            }
            if (count == roundStart)
            {
                break;
            }
            for (int c = roundStart; c < count; c++)
            {
                occ[cells[_captured[c]]] = SearchSpace.White;
                mask &= ~(1 << _captured[c]);
            }
        }
        return count;
    }

    private void BuildKey(ReadOnlySpan<int> key, int whiteCount, int mask, int trail, int target, int capturedCount, Span<int> child)
    {
        child.Fill(-1);
        child[0] = mask;
        int n = 0;
        var whites = child[1..];
        for (int i = 0; i < whiteCount; i++)
        {
            int cell = key[1 + i];
            if (cell != trail)
            {
                whites[n++] = cell;
            }
        }
        InsertSorted(whites, ref n, target);
        for (int c = 0; c < capturedCount; c++)
        {
            InsertSorted(whites, ref n, _space.ColouredCells[_captured[c]]);
        }
    }

    private static void InsertSorted(Span<int> cells, ref int count, int value)
    {
        int i = count;
        while (i > 0 && cells[i - 1] > value)
        {
            cells[i] = cells[i - 1];
            i--;
        }
        cells[i] = value;
        count++;
    }

    private void Load(ReadOnlySpan<int> key, int whiteCount)
    {
        var occ = _occupancy;
        for (int i = 0; i < whiteCount; i++)
        {
            occ[key[1 + i]] = SearchSpace.White;
        }
        int mask = key[0];
        for (int rest = mask; rest != 0; rest &= rest - 1)
        {
            int index = System.Numerics.BitOperations.TrailingZeroCount(rest);
            occ[_space.ColouredCells[index]] = _space.ColouredCodes[index];
        }
        foreach (int cell in _space.LockedCells)
        {
            occ[cell] = SearchSpace.LockedCode;
        }
    }

    private void Unload(ReadOnlySpan<int> key, int whiteCount)
    {
        var occ = _occupancy;
        for (int i = 0; i < whiteCount; i++)
        {
            occ[key[1 + i]] = SearchSpace.Empty;
            ClearCell(key[1 + i]);
        }
        foreach (int cell in _space.ColouredCells)
        {
            occ[cell] = SearchSpace.Empty;
            ClearCell(cell);
        }
        foreach (int cell in _space.LockedCells)
        {
            occ[cell] = SearchSpace.Empty;
            ClearCell(cell);
        }
    }

    internal static int WhiteCount(ReadOnlySpan<int> key)
    {
        int n = 0;
        for (int i = 1; i < key.Length && key[i] >= 0; i++)
        {
            n++;
        }
        return n;
    }

    internal static ulong Hash(ReadOnlySpan<int> key)
    {
        ulong h = 0x9E3779B97F4A7C15UL ^ (uint)key[0];
        for (int i = 1; i < key.Length; i++)
        {
            h = (h ^ (uint)key[i]) * 0xBF58476D1CE4E5B9UL;
            h ^= h >> 31;
        }
        h ^= h >> 29;
        h *= 0x94D049BB133111EBUL;
        h ^= h >> 32;
        return h;
    }
}
