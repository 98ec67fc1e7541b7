using GameMechanics.Events;
using GameScenes;

namespace GameMechanics.Grid;

/// <summary>Where the board and the level's game state raise their events: the running session's event bus.</summary>
public static class BoardEvents
{
    /// <summary>The bus of the running session. Events raised while no session runs go nowhere.</summary>
    public static GameEventsManager? Bus => GameSession.Current?.Events;

    public static void Fire(GameEventType type, object? payload = null) => Bus?.FireEvent(type, payload);
}
