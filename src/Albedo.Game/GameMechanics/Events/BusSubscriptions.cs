namespace GameMechanics.Events;

/// <summary>
/// A screen's set of event-bus callbacks, registered together on the run's bus and taken off together.
/// Registering again on the same bus does nothing; registering on another bus first leaves the old one.
/// </summary>
public sealed class BusSubscriptions
{
    private readonly List<(GameEventType Type, GameEventsManager.Event Callback)> _entries = [];
    private GameEventsManager? _bus;

    public BusSubscriptions Add(GameEventType type, GameEventsManager.Event callback)
    {
        _entries.Add((type, callback));
        return this;
    }

    public void RegisterOn(GameEventsManager? bus)
    {
        if (bus is null || ReferenceEquals(bus, _bus))
            return;
        Unregister();
        _bus = bus;
        foreach (var (type, callback) in _entries)
            bus.RegisterEvent(type, callback);
    }

    public void Unregister()
    {
        if (_bus is not { } bus)
            return;
        _bus = null;
        foreach (var (type, callback) in _entries)
            bus.UnRegisterEvent(type, callback);
    }
}
