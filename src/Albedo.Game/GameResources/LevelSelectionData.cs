/*
 * Keeps selector rows in one array per zero-based section and hands them out joined or per
 * section; row objects are shared, not copied, so edits show everywhere.
 */
namespace GameResources;

/// <summary>The rows of the level selection screen, section by section.</summary>
public sealed class LevelSelectionData
{
    public MultiDimensionalLevelSelectorRowData[] m_levelSelectorRowDataPerSection = [];

    public sealed class MultiDimensionalLevelSelectorRowData
    {
        public LevelSelectorRowData[] m_levelSelectorRowData = [];

        public LevelSelectorRowData[] GetArray() => m_levelSelectorRowData;
    }

    public void Initialize()
    {
    }

    /// <summary>A new list with the rows of sections 0 to <paramref name="sectionIndex"/>, section after section.</summary>
    public List<LevelSelectorRowData> GetLevelSelectorRowDataFromFirstSectionTo(int sectionIndex)
    {
        var rows = new List<LevelSelectorRowData>();
        // Caps an index past the end: with 3 sections, 5 becomes 2, while -1 stays -1 and yields
        // an empty list.
        int last = Math.Min(sectionIndex, m_levelSelectorRowDataPerSection.Length - 1);
        for (int i = 0; i <= last; i++)
            rows.AddRange(m_levelSelectorRowDataPerSection[i].m_levelSelectorRowData);
        return rows;
    }

    /// <summary>
    /// Returns the stored array itself; unlike the joined list, an index out of range throws.
    /// </summary>
    public LevelSelectorRowData[] GetLevelSelectorRowDataForSection(int sectionIndex) =>
        m_levelSelectorRowDataPerSection[sectionIndex].m_levelSelectorRowData;

    /// <summary>
    /// Needs at least one row in the section, otherwise indexing throws.
    /// </summary>
    public LevelSelectorRowData GetFirstLevelSelectorRowDataForSection(int sectionIndex) =>
        m_levelSelectorRowDataPerSection[sectionIndex].m_levelSelectorRowData[0];
}
