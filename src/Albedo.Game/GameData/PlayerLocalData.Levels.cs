using Albedo.Engine.Diagnostics;
using GameResources;

namespace GameData;

public sealed partial class PlayerLocalData
{
    /// <summary>
    /// Rebuilds the star total and arms the save tick so it runs at once. A save from another version of the
    /// levels is made usable here: entries of levels that are no longer shipped stay in the file but are ignored,
    /// a current level that no longer exists falls back to the last unlocked level that does (else the first
    /// level), and levels without an entry count as a score of 0.
    /// </summary>
    public void InitRuntimeValues()
    {
        var services = Services;
        int currentIndex = services.GetMainLevelIndex(m_currentLevelGuidHash);
        if (currentIndex < 0 && services.MainLevelCount > 0)
        {
            currentIndex = FindLastUnlockedMainLevelIndex();
            if (currentIndex < 0)
            {
                currentIndex = 0;
                int first = services.GetMainLevelAt(0)!.GuidHash;
                m_levelsData.TryAdd(first, new LevelData());
                Log.Warning("PlayerLocalData.InitRuntimeValues", "The save names none of the shipped levels; the first level is unlocked again.");
            }

            int fallback = services.GetMainLevelAt(currentIndex)!.GuidHash;
            Log.Warning("PlayerLocalData.InitRuntimeValues",
                $"The current level {m_currentLevelGuidHash} is not shipped any more; the current level is now {fallback} (number {currentIndex + 1}).");
            m_currentLevelGuidHash = fallback;
        }

        m_totalStars = 0;
        for (int i = 0; i <= currentIndex; i++)
        {
            var level = services.GetMainLevelAt(i)!;
            if (m_levelsData.TryGetValue(level.GuidHash, out var entry))
                m_totalStars += (int)level.GetStarsFromScore(entry.m_highScore);
        }

        m_lastSaveTickInSeconds = float.MinValue;
    }

    private int FindLastUnlockedMainLevelIndex()
    {
        for (int i = Services.MainLevelCount - 1; i >= 0; i--)
        {
            if (m_levelsData.ContainsKey(Services.GetMainLevelAt(i)!.GuidHash))
                return i;
        }

        return -1;
    }

    /// <summary>The current level, or null when the shipped levels do not have it.</summary>
    public Level? GetCurrentLevel() => Services.GetMainLevelAt(Services.GetMainLevelIndex(m_currentLevelGuidHash));

    /// <summary>1-based number of the current level in the main levels (0 when it is not shipped).</summary>
    public int GetCurrentLevelNumber() => Services.GetMainLevelIndex(m_currentLevelGuidHash) + 1;

    public int GetCurrentLevelGuidHash() => m_currentLevelGuidHash;

    public void SetCurrentLevelGuidHash(int levelGuidHash)
    {
        if (m_currentLevelGuidHash == levelGuidHash)
            return;
        m_currentLevelGuidHash = levelGuidHash;
        RequestSave();
    }

    public bool IsLevelUnlocked(int levelGuidHash) => m_levelsData.ContainsKey(levelGuidHash);

    public bool IsLevelLocked(int levelGuidHash) => !IsLevelUnlocked(levelGuidHash);

    /// <summary>Unlocks a level and makes it current; pays the unlock reward unless it is the first level.</summary>
    public void UnlockLevel(int levelGuidHash, bool firstLevel, bool logAnalytics)
    {
        if (IsLevelUnlocked(levelGuidHash))
            return;

        m_levelsData.Add(levelGuidHash, new LevelData());
        m_currentLevelGuidHash = levelGuidHash;
        RequestSave();
        if (!firstLevel)
            Services.GiveLevelUnlockRewards();
        OnLevelUnlocked?.Invoke(levelGuidHash);
        if (logAnalytics)
            Services.LogLevelUnlocked(Services.GetMainLevelIndex(levelGuidHash), GetAllLevelsTotalPlayTime());
    }

    /// <summary>
    /// Stores a finished attempt's score when it beats the best one (lower is better; 0 means never finished),
    /// keeps the star total up to date, and opens the next section when the new stars reach its threshold.
    /// </summary>
    public bool TrySetHighScore(int levelGuidHash, int newHighScore, out bool sectionUnlocked, out bool firstLevelOfNewSectionUnlocked, bool logAnalytics)
    {
        sectionUnlocked = false;
        firstLevelOfNewSectionUnlocked = false;
        if (!m_levelsData.TryGetValue(levelGuidHash, out var entry))
        {
            Log.Error("PlayerLocalData.TrySetHighScore", $"Level of GUID hash {levelGuidHash} is not unlocked; its score is not stored.");
            return false;
        }

        int oldScore = entry.m_highScore;
        if (oldScore != 0 && newHighScore >= oldScore)
            return false;

        var level = Services.GetMainLevelAt(Services.GetMainLevelIndex(levelGuidHash));
        int newStars = level is null ? 0 : (int)level.GetStarsFromScore(newHighScore);
        if (newStars == 0)
        {
            entry.m_highScore = newHighScore;
        }
        else
        {
            var sections = Services.LevelSections;
            var before = GetLastlyUnlockedSection();
            entry.m_highScore = newHighScore;
            int oldStars = (int)level!.GetStarsFromScore(oldScore);
            if (newStars != oldStars)
                m_totalStars += newStars - oldStars;

            if (sections is not null && sections.SectionCount > 0 && !sections.IsLastSection(before))
            {
                var after = GetLastlyUnlockedSection();
                if (after.GetSectionIndex() != before.GetSectionIndex())
                {
                    sectionUnlocked = true;
                    Services.GiveSectionUnlockRewards();
                    firstLevelOfNewSectionUnlocked = UnlockFirstLevelOfSection(after, logAnalytics);
                    OnLevelSectionUnlock?.Invoke();
                }
            }
        }

        OnNewHighScore?.Invoke(levelGuidHash);
        RequestSave();
        return true;
    }

    // The new section's first level opens only once the level before it has been finished with a star.
    private bool UnlockFirstLevelOfSection(SectionData section, bool logAnalytics)
    {
        var lastBefore = Services.GetMainLevelAt(section.m_firstLevelNumber - 2);
        if (lastBefore is null || !m_levelsData.TryGetValue(lastBefore.GuidHash, out var lastEntry))
            return false;
        if (lastBefore.GetStarsFromScore(lastEntry.m_highScore) < Stars.OneStar)
            return false;
        if (Services.GetMainLevelAt(section.m_firstLevelNumber - 1) is not { } next)
            return false;

        UnlockLevel(next.GuidHash, firstLevel: logAnalytics, logAnalytics: true);
        return true;
    }

    /// <summary>Best score of an unlocked level (0 when it was never finished, or when it is locked).</summary>
    public int GetLevelHighScore(int levelGuidHash) =>
        m_levelsData.TryGetValue(levelGuidHash, out var entry) ? entry.m_highScore : 0;

    public int GetTotalStars() => m_totalStars;

    public float GetTotalPlayedTime(int levelGuidHash) =>
        m_levelsData.TryGetValue(levelGuidHash, out var entry) ? entry.m_totalPlayTime : 0f;

    public void AddPlayTimeToTotal(int levelGuidHash, float playTime)
    {
        if (!float.IsFinite(playTime) || playTime < 0f)
        {
            Log.Warning("PlayerLocalData.AddPlayTimeToTotal", $"Ignored an invalid play time: {playTime}");
            return;
        }

        if (!m_levelsData.TryGetValue(levelGuidHash, out var entry))
            return;
        entry.m_totalPlayTime += playTime;
        RequestSave();
    }

    /// <summary>Play time summed over the main levels in order, up to the first locked one.</summary>
    public float GetAllLevelsTotalPlayTime()
    {
        float total = 0f;
        for (int i = 0; i < Services.MainLevelCount; i++)
        {
            if (!m_levelsData.TryGetValue(Services.GetMainLevelAt(i)!.GuidHash, out var entry))
                break;
            total += entry.m_totalPlayTime;
        }

        return total;
    }

    public int GetLevelAttemptsCount(int levelGuidHash) =>
        m_levelsData.TryGetValue(levelGuidHash, out var entry) ? entry.m_attemptsCount : 0;

    public void IncrementLevelAttemptsCount(int levelGuidHash)
    {
        if (!m_levelsData.TryGetValue(levelGuidHash, out var entry))
            return;
        entry.m_attemptsCount++;
        RequestSave();
    }

    /// <summary>The section before the first one that still needs stars; the last section when all are open.</summary>
    public SectionData GetLastlyUnlockedSection()
    {
        var sections = Services.LevelSections;
        if (sections is null || sections.SectionCount == 0)
            return default;
        var all = sections.m_sectionsData;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].GetRemainingStarsToUnlock(m_totalStars) >= 1)
                return all[Math.Max(0, i - 1)];
        }

        return all[^1];
    }

    public SectionData GetCurrentLevelSection() => Services.LevelSections?.GetSection(m_currentLevelGuidHash) ?? default;

    public bool IsSectionLocked(int sectionNumber) => GetLastlyUnlockedSection().GetSectionNumber() < sectionNumber;

    public bool IsTutorialDone() => m_tutorialMarkedAsDone;

    public void SetTutorialDone()
    {
        if (m_tutorialMarkedAsDone)
            Log.Info("PlayerLocalData.SetTutorialDone", "Tutorial already marked as done");
        m_tutorialMarkedAsDone = true;
        RequestSave();
    }
}
