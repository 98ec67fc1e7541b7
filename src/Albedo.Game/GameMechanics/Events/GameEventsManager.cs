namespace GameMechanics.Events;

/// <summary>The game's event bus over <see cref="GameEventType"/>; one instance lives for the whole run.</summary>
public sealed class GameEventsManager : TarnwickEngine.Events.GameEventsManager<GameEventType>
{
}
