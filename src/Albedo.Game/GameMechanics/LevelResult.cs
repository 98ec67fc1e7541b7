using Albedo.Engine.Diagnostics;
using GameData;
using GameResources;

namespace GameMechanics;

/// <summary>
/// What a won level leaves in the save record, worked out and recorded in one call: the play time, the best
/// score and the unlocks it brings, and the run's history. Whoever shows the result calls <see cref="Record"/>
/// once, when the result is shown.
/// </summary>
public readonly record struct LevelResult
{
    public Stars Stars { get; init; }

    /// <summary>Moves made, the score the stars come from.</summary>
    public int Score { get; init; }

    public bool NewHighScore { get; init; }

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

    public static LevelResult Record(GameController controller) => Record(controller, controller.m_gameStateManager.MovesSinceLastReload);

    /// <summary>Records the controller's current level as won with <paramref name="score"/> moves.</summary>
    public static LevelResult Record(GameController controller, int score)
    {
        var level = controller.CurrentLevel;
        var data = PlayerLocalData.Current;
        if (level is null || data is null)
        {
            Log.Error("LevelResult.Record", "There is no level or no save record to record the result in.");
            return default;
        }
        var stars = level.GetStarsFromScore(score);
        controller.AddUnaccountedPlayTime();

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
        GameStateManager.SinceAppLaunch.AddLevelDoneSinceStart(new GameStateManager.SinceAppLaunch.LevelDone(level.GetNumber(), (int)stars));
        return new LevelResult
        {
            Stars = stars,
            Score = score,
            NewHighScore = newHighScore,
            NextLevelUnlocked = nextUnlocked,
            FirstLevelOfNewSectionUnlocked = firstOfSection,
            SectionJustUnlocked = sectionUnlocked,
            HasNextLevel = next is not null,
            NextSection = nextSection,
            NextSectionLocked = next is not null && data.IsSectionLocked((nextSection ?? default).GetSectionNumber()),
            NextLevelPlayable = next is not null && data.IsLevelUnlocked(next.GuidHash),
        };
    }
}
