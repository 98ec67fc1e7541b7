/*
 * Collects child states in parallel arrays: index i means the same child in each, and its key
 * fills a fixed run of ints in one shared array. A caller appends a child, writes its key into the
 * returned span, then sets its hash; clearing lets the arrays serve again.
 */
namespace LevelSolver;

/// <summary>The successors of a batch of states, written by one worker and merged by the search.</summary>
internal sealed class ChildBuffer
{
    private readonly int _keyLength;

    public ChildBuffer(int keyLength, int capacity = 1024)
    {
        _keyLength = keyLength;
        Keys = new int[keyLength * capacity];
        Moves = new int[capacity];
        Parents = new int[capacity];
        Hashes = new ulong[capacity];
        Wins = new bool[capacity];
    }

    public int Count { get; private set; }
    public int[] Keys { get; private set; }
    public int[] Moves { get; private set; }
    public int[] Parents { get; private set; }
    public ulong[] Hashes { get; private set; }
    public bool[] Wins { get; private set; }

    /// <summary>
    /// Old values stay in the arrays, so Append can hand out a span holding a stale key: write all
    /// of it.
    /// </summary>
    public void Clear() => Count = 0;

    /// <summary>
    /// Fill the span before the next Append, which may move the keys to a larger array.
    /// </summary>
    public Span<int> Append(int parent, int move, bool win)
    {
        if (Count == Moves.Length)
        {
            int capacity = Moves.Length * 2;
            Keys = Resize(Keys, capacity * _keyLength);
            Moves = Resize(Moves, capacity);
            Parents = Resize(Parents, capacity);
            Hashes = Resize(Hashes, capacity);
            Wins = Resize(Wins, capacity);
        }
        Moves[Count] = move;
        Parents[Count] = parent;
        Wins[Count] = win;
        // With key length 5 and Count 2, the child gets ints 10 to 14 and Count becomes 3.
        return Keys.AsSpan(Count++ * _keyLength, _keyLength);
    }

    /// <summary>
    /// Needs an Append since the last Clear; at Count 0 the index is -1 and throws.
    /// </summary>
    public void SetLastHash(ulong hash) => Hashes[Count - 1] = hash;

    public ReadOnlySpan<int> Key(int i) => Keys.AsSpan(i * _keyLength, _keyLength);

    private static T[] Resize<T>(T[] array, int length)
    {
        Array.Resize(ref array, length);
        return array;
    }
}
