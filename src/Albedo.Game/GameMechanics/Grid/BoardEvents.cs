using GameMechanics.Events;

namespace GameMechanics.Grid;

/// <summary>Where the board and the level's game state raise their events: the run's event bus.</summary>
public static class BoardEvents
{
    /// <summary>The bus of the run; set at boot (and by tests). Events raised while it is unset go nowhere.</summary>
    public static GameEventsManager? Bus { get; set; }

    public static void Fire(GameEventType type, object? payload = null) => Bus?.FireEvent(type, payload);
}
