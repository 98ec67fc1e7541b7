using System.Globalization;
using GameData;

namespace GameResources;

/// <summary>
/// One section of the main levels: an authored level range and look, and what <see cref="Initialize"/>
/// derives from it (index, name key, levels, star total). Two sections are equal when their indices are.
/// </summary>
public struct SectionData : IEquatable<SectionData>
{
    public VisualProperties m_visualProperties;
    public int m_firstLevelNumber;
    public int m_lastLevelNumber;

    /// <summary>A filler entry of the sections list; never treated as a section.</summary>
    public bool m_ignored;

    public int _index;
    public string? _nameLocalizationKey;
    public int _totalStarsInSection;
    public List<Level>? _levels;
    private LevelSectionsData? _owner;

    public readonly IReadOnlyList<Level> Levels => _levels ?? (IReadOnlyList<Level>)[];

    /// <summary>Derives the index, the name key, the levels (from the main levels) and the star total.</summary>
    public void Initialize(int index, IReadOnlyList<Level> mainLevels, LevelSectionsData? owner = null)
    {
        _index = index;
        _owner = owner;
        _nameLocalizationKey = GameConstants.SECTION_NAME_PREFIX_LOCALIZATION_KEY + (index + 1).ToString(CultureInfo.InvariantCulture);
        _levels = [];
        // By the levels' own numbers, so a missing level leaves a hole in its section and moves no other level.
        for (int i = 0; i < mainLevels.Count; i++)
        {
            int number = Level.NumberAt(mainLevels, i);
            if (number >= m_firstLevelNumber && number <= m_lastLevelNumber)
                _levels.Add(mainLevels[i]);
        }

        _totalStarsInSection = GameConstants.STARS_PER_LEVEL * _levels.Count;
    }

    public readonly int GetSectionNumber() => _index + 1;

    public readonly int GetSectionIndex() => _index;

    public readonly string GetNameLocalizationKey() => _nameLocalizationKey ?? string.Empty;

    public readonly int GetTotalStars() => _totalStarsInSection;

    public readonly bool IsFirstSection() => (_owner ?? LevelSectionsData.Active)?.IsFirstSection(this) ?? _index == 0;

    public readonly bool IsLastSection() => (_owner ?? LevelSectionsData.Active)?.IsLastSection(this) ?? false;

    /// <summary>Stars of the player's best scores over the section's unlocked levels.</summary>
    public readonly int GetPlayerStars()
    {
        var player = PlayerLocalData.Current;
        if (player is null || _levels is null)
            return 0;
        int sum = 0;
        foreach (var level in _levels)
        {
            if (player.IsLevelUnlocked(level.GuidHash))
                sum += (int)level.GetStarsFromScore(player.GetLevelHighScore(level.GuidHash));
        }

        return sum;
    }

    public readonly bool IsLocked() => PlayerLocalData.Current?.IsSectionLocked(GetSectionNumber()) ?? true;

    /// <summary>Stars still missing to open this section; -1 means the current player's total. Never negative.</summary>
    public readonly int GetRemainingStarsToUnlock(int playerTotalStars)
    {
        if (playerTotalStars == -1)
            playerTotalStars = PlayerLocalData.Current?.GetTotalStars() ?? 0;
        int needed = _owner?.GetStarsToUnlock(_index) ?? GetTotalSectionsStarsBeforeSectionUnlock(_index);
        return Math.Max(0, needed - playerTotalStars);
    }

    /// <summary>The stars needed to open the section with that index, in the active sections data.</summary>
    public static int GetTotalSectionsStarsBeforeSectionUnlock(int sectionIndex) =>
        LevelSectionsData.Active?.GetStarsToUnlock(sectionIndex) ?? 0;

    public readonly bool Equals(SectionData other) => _index == other._index;

    public override readonly bool Equals(object? obj) => obj is SectionData other && Equals(other);

    public override readonly int GetHashCode() => _index;

    public static bool operator ==(SectionData left, SectionData right) => left.Equals(right);

    public static bool operator !=(SectionData left, SectionData right) => !left.Equals(right);
}
