namespace GameMechanics.Events;

public static partial class GameEventData
{
    /// <summary>The payload of a game state change: the new state.</summary>
    public sealed class OnGameStateChanged
    {
        public GameStateManager.State m_state;

        public OnGameStateChanged()
        {
        }

        public OnGameStateChanged(GameStateManager.State state) => m_state = state;
    }
}
