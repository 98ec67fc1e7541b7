using Albedo.Engine.Diagnostics;

namespace TarnwickEngine.Events;

/// <summary>
/// The event bus: a raiser names an event type and passes an optional payload; every callback registered for
/// that type runs at once, persistent ones first (in registration order), then the one-delivery ones.
/// The callbacks of a delivery are fixed when it starts: registering or unregistering from inside a callback
/// takes effect from the next delivery. Firing allocates nothing: a list that changes during its own delivery
/// is copied once, otherwise lists are edited in place.
/// </summary>
public class GameEventsManager<T> where T : struct, Enum
{
    /// <summary>A listener. The payload is one of the game's payload records or null; do not keep it after the call.</summary>
    public delegate void Event(object? data);

    private readonly Dictionary<T, CallbackList> _events = [];
    private readonly Dictionary<T, CallbackList> _eventsOnce = [];
    private readonly Stack<CallbackList> _spareLists = new();

    public void RegisterEvent(T eventType, Event eventToRegister) => GetOrAdd(_events, eventType).Add(eventToRegister);

    /// <summary>Removes the last registration of an equal callback (same method on the same object), if any.</summary>
    public void UnRegisterEvent(T eventType, Event eventToRegister)
    {
        if (_events.TryGetValue(eventType, out var list))
            list.RemoveLast(eventToRegister);
    }

    /// <summary>Registers a callback for the next delivery of the type only.</summary>
    public void RegisterEventOnce(T eventType, Event eventToRegister) => GetOrAdd(_eventsOnce, eventType).Add(eventToRegister);

    public void UnRegisterEventOnce(T eventType, Event eventToRegister)
    {
        if (_eventsOnce.TryGetValue(eventType, out var list))
            list.RemoveLast(eventToRegister);
    }

    public void FireEvent(T eventType, object? data = null)
    {
        if (_events.TryGetValue(eventType, out var persistent) && persistent.Count > 0)
            Deliver(eventType, persistent, data);

        if (_eventsOnce.TryGetValue(eventType, out var once))
        {
            if (once.Count > 0)
                Deliver(eventType, once, data);
            // A registration made during this delivery went into this list and goes away with it, unheard.
            if (_eventsOnce.TryGetValue(eventType, out var current) && _eventsOnce.Remove(eventType) && !current.InDelivery)
            {
                current.Clear();
                _spareLists.Push(current);
            }
        }
    }

    /// <summary>Whether anything is registered for the type (persistent or once).</summary>
    public bool HasListeners(T eventType) =>
        (_events.TryGetValue(eventType, out var a) && a.Count > 0) || (_eventsOnce.TryGetValue(eventType, out var b) && b.Count > 0);

    private static void Deliver(T eventType, CallbackList list, object? data)
    {
        // The array and count are the snapshot: an edit during this delivery copies the array first.
        var items = list.BeginDelivery(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                // One failing listener must not keep the rest (bars, audio, save) from hearing the event.
                try
                {
                    items[i](data);
                }
                catch (Exception e)
                {
                    Log.Error("GameEventsManager.FireEvent", $"A listener of {eventType} failed: {e}");
                }
            }
        }
        finally
        {
            list.EndDelivery();
        }
    }

    private CallbackList GetOrAdd(Dictionary<T, CallbackList> map, T eventType)
    {
        if (!map.TryGetValue(eventType, out var list))
        {
            list = _spareLists.Count > 0 ? _spareLists.Pop() : new CallbackList();
            map[eventType] = list;
        }
        return list;
    }

    /// <summary>A callback array that is copied on write while a delivery walks it.</summary>
    private sealed class CallbackList
    {
        private Event[] _items = new Event[4];
        private int _count;
        private int _deliveries;
        private bool _shared;

        public int Count => _count;

        public bool InDelivery => _deliveries > 0;

        public Event[] BeginDelivery(out int count)
        {
            _deliveries++;
            _shared = true;
            count = _count;
            return _items;
        }

        public void EndDelivery()
        {
            if (--_deliveries == 0)
                _shared = false;
        }

        public void Add(Event callback)
        {
            if (_shared || _count == _items.Length)
                Reallocate(Math.Max(4, _count == _items.Length ? _count * 2 : _items.Length));
            _items[_count++] = callback;
        }

        public void RemoveLast(Event callback)
        {
            for (int i = _count - 1; i >= 0; i--)
            {
                if (!_items[i].Equals(callback))
                    continue;
                if (_shared)
                    Reallocate(_items.Length);
                Array.Copy(_items, i + 1, _items, i, _count - i - 1);
                _items[--_count] = null!;
                return;
            }
        }

        public void Clear()
        {
            if (_shared)
            {
                _items = new Event[_items.Length];
                _shared = false;
            }
            else
            {
                Array.Clear(_items, 0, _count);
            }
            _count = 0;
        }

        // Running deliveries keep the old array; this list moves on with a private copy.
        private void Reallocate(int capacity)
        {
            var next = new Event[capacity];
            Array.Copy(_items, next, _count);
            _items = next;
            _shared = false;
        }
    }
}
