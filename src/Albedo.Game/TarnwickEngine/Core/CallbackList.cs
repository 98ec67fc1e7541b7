namespace TarnwickEngine.Core;

/// <summary>
/// Callbacks without arguments that screens add when they are enabled and remove when they are disabled, as
/// often as a popup opens and closes: adding and removing reuse the list's room, so neither allocates once the
/// list has grown (a multicast delegate would be rebuilt each time). A callback may add or remove callbacks
/// while the list is raised; the raise runs over the callbacks as they were when it began.
/// </summary>
public sealed class CallbackList
{
    private readonly List<Action> _callbacks = [];
    private Action[] _raising = [];
    private int _depth;

    public int Count => _callbacks.Count;

    public void Add(Action callback) => _callbacks.Add(callback);

    public void Remove(Action callback)
    {
        int at = _callbacks.LastIndexOf(callback);
        if (at >= 0)
            _callbacks.RemoveAt(at);
    }

    public void Raise()
    {
        int count = _callbacks.Count;
        if (count == 0)
            return;
        // A raise from inside a callback takes its own copy; the outer one keeps the shared buffer.
        Action[] snapshot = _depth == 0 ? (_raising.Length >= count ? _raising : _raising = new Action[Math.Max(count, _raising.Length * 2)]) : new Action[count];
        _callbacks.CopyTo(snapshot);
        _depth++;
        try
        {
            for (int i = 0; i < count; i++)
                snapshot[i]();
        }
        finally
        {
            _depth--;
            if (_depth == 0)
                Array.Clear(snapshot, 0, count);
        }
    }
}
