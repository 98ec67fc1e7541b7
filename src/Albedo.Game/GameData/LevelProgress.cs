/*
 * Applies the level rules to the save record it is given and keeps no state of its own. Progress
 * lives in the record as entries keyed by level hash, the current level's hash and a running star
 * total, while play order comes from the services. Reconcile must have rebuilt the star total
 * before scores are set, because TrySetHighScore only adjusts it by differences. A better score
 * can raise that total past a section's threshold, which pays the section reward and may lead on
 * to UnlockLevel.
 */
using Albedo.Engine.Diagnostics;
using GameResources;

namespace GameData;

/// <summary>
/// The rules of a record's level progress: which levels are open and which one is current, best scores and
/// the star total they add up to, the sections those stars open, and the attempts and play time per level.
/// </summary>
internal sealed class LevelProgress(PlayerLocalData data)
{
    private static PlayerDataServices Services => PlayerLocalData.Services;

    /// <summary>
    /// Makes a save from another version of the levels usable and rebuilds the star total. Entries of levels
    /// that are no longer shipped stay in the file but are ignored, a current level that no longer exists falls
    /// back to the last unlocked level that does (else the first level), and levels without an entry count as a
    /// score of 0.
    /// </summary>
    public void Reconcile()
    {
        var services = Services;
        // The index is -1 when the saved hash is not among the shipped levels. With no levels set
        // at all, the saved hash is kept, the loop below does not run and the star total ends at
        // 0.
        int currentIndex = services.GetMainLevelIndex(data.m_currentLevelGuidHash);
        if (currentIndex < 0 && services.MainLevelCount > 0)
        {
            currentIndex = FindLastUnlockedMainLevelIndex();
            if (currentIndex < 0)
            {
                currentIndex = 0;
                int first = services.GetMainLevelAt(0)!.GuidHash;
                data.m_levelsData.TryAdd(first, new PlayerLocalData.LevelData());
                Log.Warning("PlayerLocalData.InitRuntimeValues", "The save names none of the shipped levels; the first level is unlocked again.");
            }

            int fallback = services.GetMainLevelAt(currentIndex)!.GuidHash;
            Log.Warning("PlayerLocalData.InitRuntimeValues",
                $"The current level {data.m_currentLevelGuidHash} is not shipped any more; the current level is now {fallback} (number {currentIndex + 1}).");
            data.m_currentLevelGuidHash = fallback;
        }

        data.m_totalStars = 0;
        // Levels after the current one add nothing to the total, even if they have an entry.
        for (int i = 0; i <= currentIndex; i++)
        {
            var level = services.GetMainLevelAt(i)!;
            if (data.m_levelsData.TryGetValue(level.GuidHash, out var entry))
                data.m_totalStars += (int)level.GetStarsFromScore(entry.m_highScore);
        }
    }

    private int FindLastUnlockedMainLevelIndex()
    {
        // Searches from the end so the furthest unlocked level in play order wins, whatever order
        // the entries were added in.
        for (int i = Services.MainLevelCount - 1; i >= 0; i--)
        {
            if (data.m_levelsData.ContainsKey(Services.GetMainLevelAt(i)!.GuidHash))
                return i;
        }

        return -1;
    }

    /// <summary>
    /// Null when the current level is not shipped, as GetMainLevelAt turns the index -1 into null.
    /// </summary>
    public Level? GetCurrentLevel() => Services.GetMainLevelAt(Services.GetMainLevelIndex(data.m_currentLevelGuidHash));

    /// <summary>
    /// Counts from 1, so index 0 gives 1; a level that is not shipped gives 0.
    /// </summary>
    public int GetCurrentLevelNumber() => Services.GetMainLevelIndex(data.m_currentLevelGuidHash) + 1;

    public void SetCurrentLevelGuidHash(int levelGuidHash)
    {
        if (data.m_currentLevelGuidHash == levelGuidHash)
            return;
        data.m_currentLevelGuidHash = levelGuidHash;
        data.RequestSave();
    }

    public void UnlockLevel(int levelGuidHash, bool firstLevel, bool logAnalytics)
    {
        // An open level ends the call here, so its reward is not paid twice and Add below does not
        // throw on a duplicate key.
        if (data.IsLevelUnlocked(levelGuidHash))
            return;

        data.m_levelsData.Add(levelGuidHash, new PlayerLocalData.LevelData());
        data.m_currentLevelGuidHash = levelGuidHash;
        data.RequestSave();
        if (!firstLevel)
            Services.GiveLevelUnlockRewards();
        // Raised after the entry and the current level are stored, so listeners read the new
        // state. The cloud copy appends one entry per unlock and finds scores by level index, so
        // levels have to open in play order.
        data.RaiseLevelUnlocked(levelGuidHash);
        if (logAnalytics)
            Services.LogLevelUnlocked(Services.GetMainLevelIndex(levelGuidHash), GetAllLevelsTotalPlayTime());
    }

    /// <summary>
    /// Lower scores are better, and a stored 0 means no score yet. With 50 stored, 50 and 60 are
    /// refused and 40 is taken; with 0 stored, any score is taken. True means the score was stored,
    /// even if it earned no star.
    /// </summary>
    public bool TrySetHighScore(int levelGuidHash, int newHighScore, out bool sectionUnlocked, out bool firstLevelOfNewSectionUnlocked, bool logAnalytics)
    {
        sectionUnlocked = false;
        firstLevelOfNewSectionUnlocked = false;
        if (!data.m_levelsData.TryGetValue(levelGuidHash, out var entry))
        {
            Log.Error("PlayerLocalData.TrySetHighScore", $"Level of GUID hash {levelGuidHash} is not unlocked; its score is not stored.");
            return false;
        }

        int oldScore = entry.m_highScore;
        if (oldScore != 0 && newHighScore >= oldScore)
            return false;

        // A level that is unlocked but not shipped has no star thresholds, so it counts as 0
        // stars: its score is kept and the total stays as it is.
        var level = Services.GetMainLevelAt(Services.GetMainLevelIndex(levelGuidHash));
        int newStars = level is null ? 0 : (int)level.GetStarsFromScore(newHighScore);
        if (newStars == 0)
        {
            entry.m_highScore = newHighScore;
        }
        else
        {
            var sections = Services.LevelSections;
            // Has to be read before the total changes, since the section is worked out from the
            // star total; the comparison below would otherwise find no difference.
            var before = GetLastlyUnlockedSection();
            entry.m_highScore = newHighScore;
            int oldStars = (int)level!.GetStarsFromScore(oldScore);
            // Only the difference is added, because the old stars are already in the total: going
            // from 1 star to 3 adds 2.
            if (newStars != oldStars)
                data.m_totalStars += newStars - oldStars;

            if (sections is not null && sections.SectionCount > 0 && !sections.IsLastSection(before))
            {
                var after = GetLastlyUnlockedSection();
                if (after.GetSectionIndex() != before.GetSectionIndex())
                {
                    sectionUnlocked = true;
                    Services.GiveSectionUnlockRewards();
                    firstLevelOfNewSectionUnlocked = UnlockFirstLevelOfSection(after, logAnalytics);
                    data.RaiseLevelSectionUnlock();
                }
            }
        }

        // Comes after the score is stored, because the cloud copy reads it back from the record
        // when notified.
        data.RaiseNewHighScore(levelGuidHash);
        data.RequestSave();
        return true;
    }

    // The new section's first level opens only once the level before it has been finished with a star.
    private bool UnlockFirstLevelOfSection(SectionData section, bool logAnalytics)
    {
        // Section level numbers count from 1 and indexes from 0. For a section starting at level
        // 11, its first level is index 10 and the one before it index 9. A section starting at
        // level 1 gives index -1, hence null and no unlock.
        var lastBefore = Services.GetMainLevelAt(section.m_firstLevelNumber - 2);
        if (lastBefore is null || !data.m_levelsData.TryGetValue(lastBefore.GuidHash, out var lastEntry))
            return false;
        if (lastBefore.GetStarsFromScore(lastEntry.m_highScore) < Stars.OneStar)
            return false;
        if (Services.GetMainLevelAt(section.m_firstLevelNumber - 1) is not { } next)
            return false;

        UnlockLevel(next.GuidHash, firstLevel: logAnalytics, logAnalytics: true);
        return true;
    }

    public void AddPlayTimeToTotal(int levelGuidHash, float playTime)
    {
        // A single NaN or infinity would stay in the level's sum for good, and a negative time
        // would shrink it.
        if (!float.IsFinite(playTime) || playTime < 0f)
        {
            Log.Warning("PlayerLocalData.AddPlayTimeToTotal", $"Ignored an invalid play time: {playTime}");
            return;
        }

        if (!data.m_levelsData.TryGetValue(levelGuidHash, out var entry))
            return;
        entry.m_totalPlayTime += playTime;
        data.RequestSave();
    }

    public float GetAllLevelsTotalPlayTime()
    {
        float total = 0f;
        for (int i = 0; i < Services.MainLevelCount; i++)
        {
            // Stops at the first level without an entry, relying on levels being opened in play
            // order.
            if (!data.m_levelsData.TryGetValue(Services.GetMainLevelAt(i)!.GuidHash, out var entry))
                break;
            total += entry.m_totalPlayTime;
        }

        return total;
    }

    public void IncrementLevelAttemptsCount(int levelGuidHash)
    {
        if (!data.m_levelsData.TryGetValue(levelGuidHash, out var entry))
            return;
        entry.m_attemptsCount++;
        data.RequestSave();
    }

    public SectionData GetLastlyUnlockedSection()
    {
        var sections = Services.LevelSections;
        if (sections is null || sections.SectionCount == 0)
            return default;
        var all = sections.m_sectionsData;
        for (int i = 0; i < all.Length; i++)
        {
            // The first section still short of stars ends the search and the one before it is the
            // answer. If three sections lack 0, 0 and 13 stars, the loop stops at index 2 and
            // returns index 1. Math.Max returns the first section even when that one is still
            // short.
            if (all[i].GetRemainingStarsToUnlock(data.m_totalStars) >= 1)
                return all[Math.Max(0, i - 1)];
        }

        // No section lacks stars, so the last one is open.
        return all[^1];
    }

    public SectionData GetCurrentLevelSection() => Services.LevelSections?.GetSection(data.m_currentLevelGuidHash) ?? default;

    /// <summary>
    /// A repeated call is only logged; the flag is set and a save requested again.
    /// </summary>
    public void SetTutorialDone()
    {
        if (data.m_tutorialMarkedAsDone)
            Log.Info("PlayerLocalData.SetTutorialDone", "Tutorial already marked as done");
        data.m_tutorialMarkedAsDone = true;
        data.RequestSave();
    }
}
