namespace GameResources;

/// <summary>
/// Board-wide settings: which game mode is in use and the board's extent.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The settings the running game uses; the resources initialisation publishes them at boot.</summary>
    public static GameSettings? Active => GameScenes.GameSession.Current?.Settings;

    /// <summary>The mode in use: the resources initialisation sets the Main mode and nothing changes it.</summary>
    public GameMode? m_currentGameMode;

    /// <summary>Extent of the board along X (length), Y (height) and Z (width).</summary>
    public record struct GameGridInfo
    {
        public int m_length;
        public int m_height;
        public int m_width;

        public GameGridInfo(int length, int height, int width)
        {
            m_length = length;
            m_height = height;
            m_width = width;
        }

        /// <summary>The board every shipped level is authored for.</summary>
        public static GameGridInfo Default => new(7, 7, 7);

        /// <summary>Local position of grid cell (0, 0, 0); each half-extent truncates toward zero.</summary>
        public readonly GameMechanics.Grid.GridPosition GetReferenceLocalPosition() =>
            new((1 - m_length) / 2, (1 - m_height) / 2, (1 - m_width) / 2);
    }
}
