namespace GameScenes;

/// <summary>The main menu's door to the scene flow: the requests go to the running session's listeners.</summary>
public static class MainMenuFlow
{
    /// <summary>Asks the running game to play a level (1-based). Without a running session it does nothing.</summary>
    public static void PlayLevel(int levelNumber) => GameSession.Current?.LevelSelection.RaisePlayRequested(levelNumber);

    /// <summary>Tells the running game that a locked level was pressed.</summary>
    public static void LockedLevelPressed(int levelNumber) => GameSession.Current?.LevelSelection.RaiseLockedLevelPressed(levelNumber);
}
