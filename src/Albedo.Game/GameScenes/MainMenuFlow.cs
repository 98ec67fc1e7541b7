using Albedo.Engine.Diagnostics;
using GameMechanics;
using GameResources;

namespace GameScenes;

/// <summary>The doors of the main menu's screens into the scene flow.</summary>
public static class MainMenuFlow
{
    /// <summary>
    /// Plays a main level from the menu: listeners of the session's level selection hear it, the level becomes the
    /// level to load and the change to the game scene starts. A level that is not unlocked, or a press while a
    /// change runs, does nothing.
    /// </summary>
    public static bool PlayLevel(int levelNumber)
    {
        var session = GameSession.Current;
        var levels = ServicesManager.ResourcesManager?.MainGameMode?.m_levelsInfo.Levels;
        if (session is null || levels is null || levelNumber < 1 || levelNumber > levels.Count)
        {
            Log.Error("MainMenuFlow.PlayLevel", $"There is no main level {levelNumber} to play.");
            return false;
        }
        if (session.PlayerData is { } data && !data.IsLevelUnlocked(levels[levelNumber - 1].GuidHash))
            return false;
        session.LevelSelection.RaisePlayRequested(levelNumber);
        if (MainMenuManager.Instance is not { } menu || GameUI.CanvasBackground.Instance is not { IsLoading: false })
            return false;
        session.LevelNumberToLoad = levelNumber;
        session.ExtraLevelToPlay = null;
        menu.LoadGameScene();
        return true;
    }

    /// <summary>
    /// Plays a level from outside the main list: at once when a level is on screen, else through the change to
    /// the game scene. A press while a scene change runs does nothing.
    /// </summary>
    public static bool PlayExtraLevel(ExtraLevel extra)
    {
        var session = GameSession.Current;
        if (session is null || GameUI.CanvasBackground.Instance is { IsLoading: true })
            return false;
        if (GameController.Instance is { IsDestroyed: false } controller && controller.Enabled)
        {
            controller.PlayExtraLevel(extra);
            return true;
        }
        if (MainMenuManager.Instance is not { } menu)
            return false;
        session.ExtraLevelToPlay = extra;
        menu.LoadGameScene();
        return true;
    }

    /// <summary>Tells the running game that a locked level was pressed.</summary>
    public static void LockedLevelPressed(int levelNumber) => GameSession.Current?.LevelSelection.RaiseLockedLevelPressed(levelNumber);
}
