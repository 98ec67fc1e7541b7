/*
 * Turns level data, the player's progress and the current language into ready-made strings and
 * numbers, held in parallel arrays. Level arrays are indexed by level number and section arrays by
 * section number, both counted from 1, so slot 0 is only a blank. Build replaces every array in
 * one pass. LevelSelectionScrollList calls it after resetting its rows and again on a language
 * change, each time before Refresh, so that refreshed rows find current texts. Progress made later
 * shows only after another Build.
 */
using GameData;
using GameResources;

namespace GameUI;

/// <summary>
/// What the level list's rows show, made once per build of the list and per language: the level numbers,
/// attempts and stars, the section names and star counts. A reused row only picks its strings from here.
/// </summary>
internal sealed class LevelSelectionTexts
{
    public string[] LevelNumber = [];
    public string[] Attempts = [];
    public int[] Stars = [];
    public bool[] Unlocked = [];

    public string[] SectionNumber = [];
    public string[] SectionName = [];
    public string[] SectionStars = [];
    public string[] SectionStarsMissing = [];
    public float[] SectionFill = [];
    public bool[] SectionLocked = [];
    public bool[] SectionComplete = [];

    /// <summary>
    /// Leaves out the blank slot 0; before the first Build the array is empty and this gives -1.
    /// </summary>
    public int LevelCount => LevelNumber.Length - 1;

    public int SectionCount => SectionNumber.Length - 1;

    public void Build(LevelSelectionScrollList list)
    {
        _ = list;
        var levels = ServicesManager.ResourcesManager?.MainGameMode?.m_levelsInfo.Levels ?? [];
        var player = PlayerLocalData.Current;
        int n = levels.Count;
        LevelNumber = new string[n + 1];
        Attempts = new string[n + 1];
        Stars = new int[n + 1];
        Unlocked = new bool[n + 1];
        // New string arrays hold nulls, so slot 0 is filled to keep it readable as text.
        LevelNumber[0] = Attempts[0] = string.Empty;
        for (int i = 0; i < n; i++)
        {
            var level = levels[i];
            int number = i + 1;
            LevelNumber[number] = UITexts.Number(number);
            // Without player data every level counts as locked, so the player! reads below run
            // only when a player exists.
            bool unlocked = player?.IsLevelUnlocked(level.GuidHash) ?? false;
            Unlocked[number] = unlocked;
            Stars[number] = unlocked ? (int)level.GetStarsFromScore(player!.GetLevelHighScore(level.GuidHash)) : 0;
            Attempts[number] = unlocked ? UITexts.Get(UITexts.LEVEL_SELECTION_ATTEMPTS, player!.GetLevelAttemptsCount(level.GuidHash)) : string.Empty;
        }

        var sections = LevelSectionsData.Active;
        int s = sections?.SectionCount ?? 0;
        SectionNumber = new string[s + 1];
        SectionName = new string[s + 1];
        SectionStars = new string[s + 1];
        SectionStarsMissing = new string[s + 1];
        SectionFill = new float[s + 1];
        SectionLocked = new bool[s + 1];
        SectionComplete = new bool[s + 1];
        SectionNumber[0] = SectionName[0] = SectionStars[0] = SectionStarsMissing[0] = string.Empty;
        int totalStars = player?.GetTotalStars() ?? 0;
        for (int number = 1; number <= s; number++)
        {
            var section = sections!.GetSectionFromNumber(number);
            SectionNumber[number] = UITexts.Get(UITexts.SECTION_NUMBER, number);
            SectionName[number] = UITexts.Get(section.GetNameLocalizationKey());
            // Without player data only section 1 is open.
            bool locked = player?.IsSectionLocked(number) ?? number > 1;
            SectionLocked[number] = locked;
            if (locked)
            {
                // A locked section measures the player's stars from all sections against its
                // unlock price: 30 of 40 gives "30/40" and a fill of 0.75. A price of zero gives a
                // full bar instead of a division by zero.
                int needed = SectionData.GetTotalSectionsStarsBeforeSectionUnlock(section.GetSectionIndex());
                SectionStars[number] = UITexts.Number(totalStars) + "/" + UITexts.Number(needed);
                SectionFill[number] = needed <= 0 ? 1f : Math.Clamp(totalStars / (float)needed, 0f, 1f);
                SectionStarsMissing[number] = UITexts.Get(UITexts.SECTION_STARS_MISSING, section.GetRemainingStarsToUnlock(totalStars));
            }
            else
            {
                int got = section.GetPlayerStars();
                int all = section.GetTotalStars();
                SectionStars[number] = UITexts.Number(got) + "/" + UITexts.Number(all);
                // An open section measures its own stars: 29 of 30 gives about 0.967, not
                // complete. One with no stars to win counts as complete.
                float share = all <= 0 ? 1f : got / (float)all;
                SectionComplete[number] = MathF.Abs(share - 1f) < 0.0001f;
                SectionFill[number] = Math.Clamp(share, 0f, 1f);
                SectionStarsMissing[number] = string.Empty;
            }
        }
    }
}
