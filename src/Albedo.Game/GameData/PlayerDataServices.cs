using GameResources;

namespace GameData;

/// <summary>
/// What the save record needs from the rest of the game: the shipped levels and tuning data, the rewards and
/// analytics it triggers, the cloud mirror's hand-off, the device language and the clocks. Boot fills it in;
/// every hook has a harmless default so the record works on its own (tests, tools).
/// </summary>
public sealed class PlayerDataServices
{
    private IReadOnlyList<Level> _mainLevels = [];
    private readonly Dictionary<int, int> _mainLevelIndexByHash = [];

    /// <summary>The levels of the main game mode, in play order: the levels progress is counted over.</summary>
    public IReadOnlyList<Level> MainLevels
    {
        get => _mainLevels;
        set
        {
            _mainLevels = value;
            RebuildLevelIndex();
        }
    }

    public LevelSectionsData? LevelSections { get; set; }

    public GameVariables GameVariables { get; set; } = new();

    public IReadOnlyList<PremiumSkin> PremiumSkins { get; set; } = [];

    /// <summary>Pays the Lumite for a level unlock.</summary>
    public Action GiveLevelUnlockRewards { get; set; } = static () => { };

    /// <summary>Pays the Lumite for a section unlock.</summary>
    public Action GiveSectionUnlockRewards { get; set; } = static () => { };

    /// <summary>The level-unlocked analytics event: 0-based level index and the total play time so far.</summary>
    public Action<int, float> LogLevelUnlocked { get; set; } = static (_, _) => { };

    /// <summary>Stars of the levels finished since the application started, oldest first.</summary>
    public Func<IReadOnlyList<int>> FinishedLevelsStarsThisRun { get; set; } = static () => [];

    /// <summary>Whether the cloud mirror can take an upload now.</summary>
    public Func<bool> CloudReadyToDispatch { get; set; } = static () => false;

    /// <summary>Serialises the cloud record and hands it to the uploader; false when the uploader did not take it.</summary>
    public Func<bool> DispatchCloudSave { get; set; } = static () => false;

    /// <summary>Builds the cloud record from the local one; the flag says whether to upload it at once.</summary>
    public Action<bool> InitializeCloudFromLocalData { get; set; } = static _ => { };

    /// <summary>The device's language code.</summary>
    public Func<int> SystemLanguage { get; set; } = static () => 10;

    public TimeProvider Time { get; set; } = TimeProvider.System;

    public Random Random { get; set; } = Random.Shared;

    /// <summary>Number of levels in the main game mode (0 when none is set).</summary>
    public int MainLevelCount => _mainLevels.Count;

    public Level? GetMainLevelAt(int index) => (uint)index < (uint)_mainLevels.Count ? _mainLevels[index] : null;

    /// <summary>Index of a level in the main game mode, or -1 when the shipped levels do not have it.</summary>
    public int GetMainLevelIndex(int levelGuidHash) =>
        _mainLevelIndexByHash.TryGetValue(levelGuidHash, out int index) ? index : -1;

    /// <summary>Call after the main level list changed in place.</summary>
    public void RebuildLevelIndex()
    {
        _mainLevelIndexByHash.Clear();
        var levels = _mainLevels;
        for (int i = 0; i < levels.Count; i++)
            _mainLevelIndexByHash.TryAdd(levels[i].GuidHash, i);
    }
}
