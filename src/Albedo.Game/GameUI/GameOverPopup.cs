using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using GameData;
using GameMechanics;
using GameMechanics.Events;
using GameResources;
using TarnwickEngine.UI;

namespace GameUI;

/// <summary>
/// The result of a won level. This piece records the result (best score, the next level's unlock, the play
/// time) when it opens and then goes on by itself: to the next level when it is open, else the level again.
/// </summary>
public static class GameOverPopup
{
    /// <summary>How long the result stays before the game goes on.</summary>
    public const float CONTINUE_DELAY = 1f;

    public static int OpenedCount { get; private set; }

    /// <summary>Stars of the last result shown.</summary>
    public static Stars LastStars { get; private set; }

    public static bool NextLevelIsAvailable { get; private set; }

    public static void RequestOpen(GameController controller)
    {
        OpenedCount++;
        OnOpening(controller);
        FrameTasks.CallDelayed(CONTINUE_DELAY, () =>
        {
            // The win froze the UI input at a raised priority; the popup's way out gives it back.
            EventSystemManager.SetActive(true, 1);
            EventSystemManager.ResetCurrentPriority();
            if (NextLevelIsAvailable)
                OnNextLevelBtnClicked(controller);
            else
                OnReloadBtnClicked(controller);
        }, controller.GameObject, "GameOverPopup.Continue");
    }

    private static void OnOpening(GameController controller)
    {
        NextLevelIsAvailable = false;
        var level = controller.CurrentLevel;
        var data = PlayerLocalData.Current;
        if (level is null || data is null)
        {
            Log.Error("GameOverPopup.OnOpening", "There is no level or no save record to record the result in.");
            return;
        }
        int score = controller.m_gameStateManager.MovesSinceLastReload;
        LastStars = level.GetStarsFromScore(score);
        controller.AddUnaccountedPlayTime();

        var mode = GameSettings.Active?.m_currentGameMode;
        var next = mode?.GetNextLevel(level.GuidHash);
        if (data.TrySetHighScore(level.GuidHash, score, out _, out bool firstLevelOfNewSectionUnlocked, logAnalytics: true)
            && !firstLevelOfNewSectionUnlocked && LastStars >= Stars.OneStar && next is not null && data.IsLevelLocked(next.GuidHash))
        {
            var section = PlayerLocalData.Services.LevelSections?.GetSection(next.GuidHash) ?? default;
            if (!data.IsSectionLocked(section.GetSectionNumber()))
                data.UnlockLevel(next.GuidHash, firstLevel: false, logAnalytics: true);
        }
        GameStateManager.SinceAppLaunch.AddLevelDoneSinceStart(new GameStateManager.SinceAppLaunch.LevelDone(level.GetNumber(), (int)LastStars));
        NextLevelIsAvailable = next is not null && data.IsLevelUnlocked(next.GuidHash);
    }

    public static void OnNextLevelBtnClicked(GameController controller)
    {
        controller.m_gameLevelIndex++;
        controller.LoadNewLevel(GameEventData.OnNewLevelLoad.Source.GameOverMenu);
    }

    public static void OnReloadBtnClicked(GameController controller) =>
        controller.ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: true, instantly: false);
}
