namespace GameResources;

/// <summary>One row of the level selection list: a section header, a level, or a filler.</summary>
public sealed class LevelSelectorRowData
{
    public bool m_ignored;
    public bool m_isFirstOfSection;
    public int m_sectionNumber;

    /// <summary>The level shown (1-based); 0 or less for a row without a level.</summary>
    public int m_levelNumber;
}
