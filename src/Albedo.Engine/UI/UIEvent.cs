/*
 * Both event types keep their listeners in an array that is replaced, not edited, on each add or
 * remove. Invoke walks the array it picked up at the start, so listeners may change the list while
 * it fires.
 */
using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.UI;

/// <summary>A list of listeners called in order. Listeners added or removed while it fires take effect next time.</summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int Count => _listeners.Length;

    public void AddListener(Action a) => _listeners = [.. _listeners, a];

    public void RemoveListener(Action a)
    {
        // The latest match goes first, so a listener added twice needs two removals.
        int i = Array.LastIndexOf(_listeners, a);
        if (i < 0)
            return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        // Closes the gap: removing index 1 of A, B, C copies A, then moves C to index 1.
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var snapshot = _listeners;
        foreach (var a in snapshot)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                // A throwing listener is logged and the rest still run.
                Log.Error("UIEvent.Invoke", e.ToString());
            }
        }
    }
}

/// <summary>A list of listeners taking a value (slider value, toggle state).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int Count => _listeners.Length;

    public void AddListener(Action<T> a) => _listeners = [.. _listeners, a];

    public void RemoveListener(Action<T> a)
    {
        int i = Array.LastIndexOf(_listeners, a);
        if (i < 0)
            return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        // Holds the old array even if a listener replaces the field.
        var snapshot = _listeners;
        foreach (var a in snapshot)
        {
            try
            {
                a(value);
            }
            catch (Exception e)
            {
                Log.Error("UIEvent.Invoke", e.ToString());
            }
        }
    }
}
