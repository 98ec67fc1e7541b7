using Albedo.Engine.Diagnostics;
using GameData;
using GameResources;

namespace GameMechanics;

/// <summary>
/// What a won level leaves in the save record, worked out and recorded in one call: the play time, the best
/// score and the unlocks it brings, and the run's history. A won attempt is recorded once: by whoever shows the
/// result, or earlier by the quit and background paths when the game may end before the result shows; asked
/// again, <see cref="Record(GameController)"/> gives back what was recorded.
/// </summary>
public readonly record struct LevelResult
{
    /// <summary>
    /// An attempt just won, from its winning move to the next level load: its level and score, and its result
    /// once recorded.
    /// </summary>
    public sealed class WonAttempt(Level level, int score)
    {
        public Level Level { get; } = level;

        public int Score { get; } = score;

        /// <summary>The result, once recorded.</summary>
        public LevelResult? Result { get; internal set; }
    }


    public Stars Stars { get; init; }

    /// <summary>Moves made, the score the stars come from.</summary>
    public int Score { get; init; }

    public bool NewHighScore { get; init; }

    /// <summary>The best score stored before this result.</summary>
    public int PreviousHighScore { get; init; }

    /// <summary>The next level was locked and this result opened it.</summary>
    public bool NextLevelUnlocked { get; init; }

    /// <summary>This result opened a section, and the first level of the newest open section with it.</summary>
    public bool FirstLevelOfNewSectionUnlocked { get; init; }

    public bool SectionJustUnlocked { get; init; }

    /// <summary>There is a level after this one in the mode.</summary>
    public bool HasNextLevel { get; init; }

    /// <summary>The section of the next level, when there is a next level.</summary>
    public SectionData? NextSection { get; init; }

    /// <summary>The next level's section is still locked.</summary>
    public bool NextSectionLocked { get; init; }

    /// <summary>The next level can be played now.</summary>
    public bool NextLevelPlayable { get; init; }

    /// <summary>
    /// Records the controller's won attempt, once: the first call records it, the later ones return the same
    /// result. Without a won attempt, records the current level as won with the moves made.
    /// </summary>
    public static LevelResult Record(GameController controller)
    {
        if (controller.Won is not { } won)
            return Record(controller, controller.m_gameStateManager.MovesSinceLastReload);
        if (won.Result is { } recorded)
            return recorded;
        var result = Record(controller, won.Level, won.Score);
        won.Result = result;
        return result;
    }

    /// <summary>Records the controller's current level as won with <paramref name="score"/> moves.</summary>
    public static LevelResult Record(GameController controller, int score) => Record(controller, controller.CurrentLevel, score);

    private static LevelResult Record(GameController controller, Level? level, int score)
    {
        var data = PlayerLocalData.Current;
        if (level is null || data is null)
        {
            Log.Error("LevelResult.Record", "There is no level or no save record to record the result in.");
            return default;
        }
        var stars = level.GetStarsFromScore(score);
        if (level.IsExtra)
            return RecordExtra(level, score, stars);
        int previousHighScore = data.GetLevelHighScore(level.GuidHash);
        // The completion reports the play time as it stood before this attempt's time is booked.
        int attempts = data.GetLevelAttemptsCount(level.GuidHash);
        float playTimeBefore = data.GetTotalPlayedTime(level.GuidHash);
        controller.AddUnaccountedPlayTime(level);

        var next = GameSettings.Active?.m_currentGameMode?.GetNextLevel(level.GuidHash);
        SectionData? nextSection = next is not null ? PlayerLocalData.Services.LevelSections?.GetSection(next.GuidHash) : null;
        bool newHighScore = false, nextUnlocked = false, firstOfSection = false, sectionUnlocked = false;
        if (data.TrySetHighScore(level.GuidHash, score, out sectionUnlocked, out firstOfSection, logAnalytics: true))
        {
            newHighScore = true;
            if (!firstOfSection && stars >= Stars.OneStar && next is not null && data.IsLevelLocked(next.GuidHash)
                && !data.IsSectionLocked((nextSection ?? default).GetSectionNumber()))
            {
                data.UnlockLevel(next.GuidHash, firstLevel: false, logAnalytics: true);
                nextUnlocked = true;
            }
        }
        if (stars >= Stars.OneStar)
            GameNetworking.AnalyticsManager.LogEvent(new GameNetworking.AnalyticsManager.LevelCompleteEventLog(level.GetNumber() - 1, attempts,
                playTimeBefore, (int)stars));
        GameStateManager.SinceAppLaunch.AddLevelDoneSinceStart(new GameStateManager.SinceAppLaunch.LevelDone(level.GetNumber(), (int)stars));
        return new LevelResult
        {
            Stars = stars,
            Score = score,
            NewHighScore = newHighScore,
            PreviousHighScore = previousHighScore,
            NextLevelUnlocked = nextUnlocked,
            FirstLevelOfNewSectionUnlocked = firstOfSection,
            SectionJustUnlocked = sectionUnlocked,
            HasNextLevel = next is not null,
            NextSection = nextSection,
            NextSectionLocked = next is not null && data.IsSectionLocked((nextSection ?? default).GetSectionNumber()),
            NextLevelPlayable = next is not null && data.IsLevelUnlocked(next.GuidHash),
        };
    }

    // A level from outside the main list unlocks nothing and leaves the main progress alone; a day's puzzle
    // keeps its best result in the daily results.
    private static LevelResult RecordExtra(Level level, int score, Stars stars)
    {
        int previous = 0;
        bool newBest = false;
        if (level.DailyDate is { } date && GameScenes.GameSession.Current is { } session)
        {
            var results = session.DailyResults;
            previous = results.Get(date)?.Moves ?? 0;
            newBest = results.Record(date, score, (int)stars);
        }
        return new LevelResult
        {
            Stars = stars,
            Score = score,
            NewHighScore = newBest,
            PreviousHighScore = previous,
        };
    }
}
