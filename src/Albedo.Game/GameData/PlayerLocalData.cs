using GameResources;
using GameScenes;

namespace GameData;

/// <summary>
/// The player's whole progress: unlocked levels and their best scores, the current level, Lumite, skins,
/// tutorial, gift and rating bookkeeping, cloud-sync settings and the chosen language. One record is live,
/// <see cref="Current"/>; every part of the game changes progress through its operations, which raise the
/// notifications below and request a save that the save tick writes at most once a second.
/// </summary>
public sealed partial class PlayerLocalData
{
    public const float SAVE_TICK_TIME_SECONDS = 1f;

    /// <summary>The skin every player owns from the start, and the one shown when a save names an unknown skin.</summary>
    public static readonly SkinsData.SerializableData DefaultSkin = new(SkinsData.Type.Premium, 2);

    // Persisted, in file order.
    public string? m_appVersion;
    public CloudSync.LocalData m_cloudSyncData = new();
    public bool m_restored;
    public bool m_tutorialMarkedAsDone;
    public OrderedDictionary<int, LevelData> m_levelsData = [];
    public int m_currentLevelGuidHash;
    public int m_currencyAmount;
    public bool m_hcPurchaseMade;
    public bool m_ignoreRatingPopup;
    public long m_showRatingLastTime = long.MinValue;
    public int m_newGameoversRemainingBeforeShowGift;
    public List<SkinsData.SerializableData> m_skinsData = [];
    public SkinsData.SerializableData m_currentSkinData;
    public bool m_customLanguageSet;
    public int m_language;

    // Runtime only.
    public int m_totalStars;
    public bool m_localSaveRequested;
    public bool m_cloudSaveDispatchRequested;
    public float m_lastSaveTickInSeconds;

    private bool _unknownSkinLogged;

    /// <summary>The live record of the running session; null until boot loads or creates it.</summary>
    public static PlayerLocalData? Current => GameSession.Current?.PlayerData;

    /// <summary>True only while a cloud copy replaces the local progress.</summary>
    public static bool Restoring => GameSession.Current?.Restoring ?? false;

    /// <summary>Levels, tuning, rewards and hooks the record works with (boot fills them in).</summary>
    public static PlayerDataServices Services => GameSession.Require("PlayerLocalData.Services").PlayerDataServices;

    public event Action<int>? OnLevelUnlocked;
    public event Action<int>? OnNewHighScore;
    public event Action? OnLevelSectionUnlock;
    public event Action? OnCurrentSkinDataChanged;
    public event Action<bool>? OnCurrencyChanged;
    public event Action? OnRestore;
    public event Action? OnHCPurchaseMade;
    public event Action<SkinsData.Type, int>? OnSkinDataPurchaseMade;
    public event Action? OnNewGameOversRemainingBeforeShowGiftValueUpdated;
    public event Action? OnDisableCloudSync;

    /// <summary>Progress of one unlocked level.</summary>
    public sealed class LevelData
    {
        /// <summary>Moves of the best finished attempt; 0 until the level is finished. Lower is better.</summary>
        public int m_highScore;
        public int m_attemptsCount;
        public float m_totalPlayTime;
    }

    /// <summary>
    /// A fresh record as a new player gets it: the first main level unlocked and current, the default skin
    /// owned and in use, and a save requested so the file is written within a second.
    /// </summary>
    public static PlayerLocalData CreateFresh(string? appVersion)
    {
        var data = new PlayerLocalData { m_appVersion = appVersion };
        if (Services.GetMainLevelAt(0) is { } first)
            data.UnlockLevel(first.GuidHash, firstLevel: true, logAnalytics: true);
        else
            Albedo.Engine.Diagnostics.Log.Error("PlayerLocalData.CreateFresh", "The main game mode has no level; the record starts with none unlocked.");
        data.m_skinsData.Add(DefaultSkin);
        data.m_currentSkinData = DefaultSkin;
        data.RequestSave();
        return data;
    }

    /// <summary>Asks the save tick to write the file.</summary>
    public void RequestSave() => m_localSaveRequested = true;

    /// <summary>Asks the save tick to hand the cloud copy to the uploader.</summary>
    public void RequestCloudSaveDispatch() => m_cloudSaveDispatchRequested = true;

    /// <summary>
    /// Raised by the cloud restore once it has copied the cloud progress in: the balance, the current level,
    /// the skin and the restore itself, in that order.
    /// </summary>
    public void NotifyRestored()
    {
        OnCurrencyChanged?.Invoke(true);
        OnLevelUnlocked?.Invoke(m_currentLevelGuidHash);
        OnCurrentSkinDataChanged?.Invoke();
        OnRestore?.Invoke();
    }
}
