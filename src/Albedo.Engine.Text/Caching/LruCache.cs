/*
 * Maps each key to a slot number and keeps the slots in a doubly linked list, most recently used
 * at the head and next to be evicted at the tail. TryGet moves a hit to the head, and Add evicts
 * from the tail until a slot and enough weight are free. Unused slots form a second chain through
 * the same next array. Nothing is locked, and even a lookup rewrites links, so callers must not
 * use it concurrently.
 */
namespace Albedo.Engine.Text.Caching;

/// <summary>
/// A least-recently-used cache bounded by entry count and by a total weight (bytes, for bitmaps). Entries
/// live in fixed arrays linked by index, so a hit moves nothing on the heap and allocates nothing.
/// </summary>
internal sealed class LruCache<TKey, TValue>
    where TKey : notnull
    where TValue : class
{
    private readonly Dictionary<TKey, int> _index;
    private readonly TKey[] _keys;
    private readonly TValue?[] _values;
    private readonly long[] _weights;
    private readonly int[] _prev;
    /// <summary>
    /// For a used slot, the next older entry; for an unused one, the next free slot. -1 ends either
    /// chain.
    /// </summary>
    private readonly int[] _next;
    private readonly long _maxWeight;
    private int _head = -1;
    private int _tail = -1;
    /// <summary>
    /// First unused slot, or -1 when the cache is full.
    /// </summary>
    private int _free;
    private int _count;

    public LruCache(int capacity, long maxWeight = long.MaxValue, IEqualityComparer<TKey>? comparer = null)
    {
        capacity = Math.Max(1, capacity);
        _index = new Dictionary<TKey, int>(capacity, comparer);
        _keys = new TKey[capacity];
        _values = new TValue?[capacity];
        _weights = new long[capacity];
        _prev = new int[capacity];
        _next = new int[capacity];
        _maxWeight = Math.Max(1, maxWeight);
        // Chains all slots as free: a capacity of 3 gives 1, 2, -1.
        for (var i = 0; i < capacity; i++)
            _next[i] = i + 1 < capacity ? i + 1 : -1;
        _free = 0;
    }

    public int Count => _count;

    public long Weight { get; private set; }

    /// <summary>
    /// On a miss the value is null despite its type, so check the result first.
    /// </summary>
    public bool TryGet(in TKey key, out TValue value)
    {
        if (_index.TryGetValue(key, out var slot))
        {
            MoveToFront(slot);
            value = _values[slot]!;
            return true;
        }
        value = null!;
        return false;
    }

    public void Add(in TKey key, TValue value, long weight = 1)
    {
        if (_index.TryGetValue(key, out var existing))
            Remove(existing);
        // With a limit of 100 and 90 in use, adding 30 evicts until at most 70 remains.
        while (_count > 0 && (_free < 0 || Weight + weight > _maxWeight))
            Remove(_tail);
        if (weight > _maxWeight)
            return; // larger than the whole budget: hand it out uncached
        var slot = _free;
        // Must be read before the link is overwritten below, or the rest of the free chain is
        // lost.
        _free = _next[slot];
        _keys[slot] = key;
        _values[slot] = value;
        _weights[slot] = weight;
        Weight += weight;
        _count++;
        _index[key] = slot;
        _prev[slot] = -1;
        _next[slot] = _head;
        if (_head >= 0)
            _prev[_head] = slot;
        _head = slot;
        if (_tail < 0)
            _tail = slot;
    }

    public void Clear()
    {
        while (_count > 0)
            Remove(_tail);
    }

    private void MoveToFront(int slot)
    {
        // Also protects a single entry: unlinking it would leave the head at -1, which is then
        // used as an index.
        if (slot == _head)
            return;
        Unlink(slot);
        _prev[slot] = -1;
        _next[slot] = _head;
        _prev[_head] = slot;
        _head = slot;
        if (_tail < 0)
            _tail = slot;
    }

    /// <summary>
    /// Clears key and value so the arrays keep neither alive; the value is dropped, not disposed.
    /// </summary>
    private void Remove(int slot)
    {
        Unlink(slot);
        _index.Remove(_keys[slot]);
        _keys[slot] = default!;
        _values[slot] = null;
        Weight -= _weights[slot];
        _count--;
        _next[slot] = _free;
        _free = slot;
    }

    /// <summary>
    /// Leaves the slot's own links stale, so callers set them when reusing it.
    /// </summary>
    private void Unlink(int slot)
    {
        var prev = _prev[slot];
        var next = _next[slot];
        if (prev >= 0)
            _next[prev] = next;
        else
            _head = next;
        if (next >= 0)
            _prev[next] = prev;
        else
            _tail = prev;
    }
}
