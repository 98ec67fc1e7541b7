using System.Text;
using Albedo.Engine.Diagnostics;

namespace GameResources;

/// <summary>One ordered list of levels the game can be played in (the progression, the tutorial's levels, ...).</summary>
public sealed class GameMode
{
    public enum Mode
    {
        Gym = 0,
        Main = 1,
        FirstLevelLoad = 2,
        Tutorial = 3,
    }

    public Mode m_mode;
    public string m_description = string.Empty;

    /// <summary>Name of the sprite shown for the mode.</summary>
    public string m_previewSprite = string.Empty;

    public GameLevels m_levelsInfo = new();

    /// <summary>Only part of the state hash; the win check does not read it.</summary>
    public bool m_disableConditionalGameOver;

    /// <summary>A mode with this set is registered but its levels are never parsed.</summary>
    public bool m_ignoreInRelease;

    private readonly Dictionary<int, int> _levelsIndexesByGuidHashDict = [];

    /// <summary>
    /// Parses the levels and builds the lookup by GUID hash. The Main mode refuses levels without a stored
    /// solution; a level whose GUID hash is already taken is refused too. Returns false when any level was refused.
    /// </summary>
    public bool Initialize(GSheetVars gSheetVars, GameSettings.GameGridInfo gridInfo)
    {
        bool allRead = m_levelsInfo.Initialize(gSheetVars, gridInfo, requireSolution: m_mode == Mode.Main);
        _levelsIndexesByGuidHashDict.Clear();
        var levels = m_levelsInfo.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            if (_levelsIndexesByGuidHashDict.TryAdd(levels[i].GuidHash, i))
                continue;
            var first = levels[_levelsIndexesByGuidHashDict[levels[i].GuidHash]];
            Log.Error("GameMode.Initialize",
                $"Mode {m_mode}: level {levels[i].Guid} at index {i} has the same GUID hash as level {first.Guid}; it is left out.");
            m_levelsInfo.RemoveAt(i);
            i--;
            allRead = false;
        }
        return allRead;
    }

    /// <summary>Index of the level with that GUID hash, or -1 (and an error) when the mode has none.</summary>
    public int GetLevelIndex(int levelGuidHash)
    {
        if (_levelsIndexesByGuidHashDict.TryGetValue(levelGuidHash, out int index))
            return index;
        Log.Error("GameMode.GetLevelIndex", $"Mode {m_mode} has no level with GUID hash {levelGuidHash}.");
        return -1;
    }

    public bool IsLastLevel(int levelGuidHash)
    {
        var levels = m_levelsInfo.Levels;
        return levels.Count > 0 && levels[^1].GuidHash == levelGuidHash;
    }

    public Level? GetLevel(int levelGuidHash)
    {
        int index = GetLevelIndex(levelGuidHash);
        return index < 0 ? null : m_levelsInfo.Levels[index];
    }

    public Level? GetNextLevel(int levelGuidHash)
    {
        if (IsLastLevel(levelGuidHash))
            return null;
        int index = GetLevelIndex(levelGuidHash);
        return index < 0 || index + 1 >= m_levelsInfo.Levels.Count ? null : m_levelsInfo.Levels[index + 1];
    }

    /// <summary>Content hash of the mode (name, description, every level text, the game-over flag) for authoring tools.</summary>
    public int GetStateHashCode()
    {
        var text = new StringBuilder(64 + m_levelsInfo.Count * 12);
        text.Append(m_mode.ToString()).Append(m_description);
        for (int i = 0; i < m_levelsInfo.Count; i++)
            text.Append(StringHash.Compute(m_levelsInfo[i]).ToString(System.Globalization.CultureInfo.InvariantCulture));
        text.Append(m_disableConditionalGameOver ? "True" : "False");
        return StringHash.Compute(text.ToString());
    }
}
