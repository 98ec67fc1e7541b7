using Albedo.Engine.Diagnostics;

namespace GameResources;

/// <summary>
/// The sections of the main levels: which section holds a level, how many stars the sections before a section
/// can give, and the stars each section needs to open (a share of those, rounded half to even).
/// </summary>
public sealed class LevelSectionsData
{
    public SectionData[] m_sectionsData = [];

    private readonly Dictionary<int, SectionData> _levelsInfoDict = [];
    private readonly Dictionary<int, int> _totalStarsBeforeSectionDict = [];
    private IReadOnlyList<float> _unlockMultipliers = [];

    /// <summary>The running session's sections: the ones the static section helpers answer from.</summary>
    public static LevelSectionsData? Active => GameScenes.GameSession.Current?.Sections;

    public int SectionCount => m_sectionsData.Length;

    /// <summary>
    /// Derives every section from the main levels, maps each level to its section, sums the stars before each
    /// section and keeps the unlock shares. The resources publish it as the <see cref="Active"/> sections data.
    /// </summary>
    public void Initialize(IReadOnlyList<Level> mainLevels, GSheetVars gSheetVars)
    {
        _levelsInfoDict.Clear();
        for (int i = 0; i < m_sectionsData.Length; i++)
        {
            var section = m_sectionsData[i];
            section.m_visualProperties ??= new VisualProperties();
            section.Initialize(i, mainLevels, this);
            section.m_visualProperties.Initialize();
            if (section.Levels.Count != section.m_lastLevelNumber - section.m_firstLevelNumber + 1)
            {
                var present = section.Levels.Select(l => l.FileNumber).ToHashSet();
                var missing = Enumerable.Range(section.m_firstLevelNumber, Math.Max(0, section.m_lastLevelNumber - section.m_firstLevelNumber + 1))
                    .Where(n => !present.Contains(n));
                Log.Error("LevelSectionsData.Initialize", $"Section {i + 1} names levels {section.m_firstLevelNumber} to {section.m_lastLevelNumber}, but only {section.Levels.Count} of them exist; missing: {string.Join(", ", missing)}.");
            }
            foreach (var level in section.Levels)
            {
                if (!_levelsInfoDict.TryAdd(level.GuidHash, section))
                    Log.Error("LevelSectionsData.Initialize", $"Level of GUID hash {level.GuidHash} is in two sections; it stays in section {_levelsInfoDict[level.GuidHash].GetSectionNumber()}.");
            }

            m_sectionsData[i] = section;
        }

        _totalStarsBeforeSectionDict.Clear();
        int sum = 0;
        for (int n = 1; n <= m_sectionsData.Length + 1; n++)
        {
            _totalStarsBeforeSectionDict[n] = sum;
            if (n <= m_sectionsData.Length)
                sum += m_sectionsData[n - 1].GetTotalStars();
        }

        _unlockMultipliers = gSheetVars.m_previouslyNeededStarsSectionUnlockMultiplier;
        if (_unlockMultipliers.Count < m_sectionsData.Length)
            Log.Error("LevelSectionsData.Initialize", $"There are {m_sectionsData.Length} sections but only {_unlockMultipliers.Count} unlock shares; the missing ones count as 0.");
    }

    /// <summary>The section of a level; an all-zero section (logged) when no section lists it.</summary>
    public SectionData GetSection(int levelGuidHash)
    {
        if (_levelsInfoDict.TryGetValue(levelGuidHash, out var section))
            return section;
        Log.Error("LevelSectionsData.GetSection", $"Level of GUID hash {levelGuidHash} has not been found in LevelSectionsData");
        return default;
    }

    public SectionData GetSectionFromNumber(int sectionNumber) => m_sectionsData[sectionNumber - 1];

    public SectionData GetNextSection(SectionData section) => m_sectionsData[section.GetSectionIndex() + 1];

    public bool IsFirstSection(SectionData section) => section.GetSectionIndex() == 0;

    public bool IsLastSection(SectionData section) => section.GetSectionIndex() == m_sectionsData.Length - 1;

    /// <summary>All stars the sections before section <paramref name="sectionNumber"/> can give (valid for 1 to count + 1).</summary>
    public int GetTotalStarsBeforeSection(int sectionNumber) =>
        _totalStarsBeforeSectionDict.TryGetValue(sectionNumber, out int stars) ? stars : 0;

    /// <summary>The unlock share of the section times the stars before it, in 32-bit float, rounded half to even.</summary>
    public int GetStarsToUnlock(int sectionIndex)
    {
        float multiplier = (uint)sectionIndex < (uint)_unlockMultipliers.Count ? _unlockMultipliers[sectionIndex] : 0f;
        float product = multiplier * GetTotalStarsBeforeSection(sectionIndex + 1);
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }
}
