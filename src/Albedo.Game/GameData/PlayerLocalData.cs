using GameResources;
using Albedo.Engine.Diagnostics;
using GameScenes;

namespace GameData;

/// <summary>
/// The player's whole progress: unlocked levels and their best scores, the current level, Lumite, skins,
/// tutorial, gift and rating bookkeeping, cloud-sync settings and the chosen language. One record is live,
/// <see cref="Current"/>; every part of the game changes progress through its operations, which raise the
/// notifications below and request a save that the save tick writes at most once a second.
/// The record holds the data; the rules live in its parts (<see cref="LevelProgress"/>, <see cref="Wallet"/>,
/// <see cref="SkinCollection"/>, <see cref="PopupSchedule"/>, <see cref="PlayerSettings"/>), and the session's
/// <see cref="SaveFile"/> and the <see cref="SaveSchedule"/> take it to the disk.
/// </summary>
public sealed class PlayerLocalData
{
    public const float SAVE_TICK_TIME_SECONDS = 1f;
    public const string SAVE_FILE_NAME = SaveFile.FileName;
    public const int GAME_OVER_GIFT_MIN_LEVEL_NUMBER = 10;
    public const int GAME_OVER_GIFT_MIN_COUNTDOWN = 3;
    public const int GAME_OVER_GIFT_MAX_COUNTDOWN = 15;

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

    private readonly LevelProgress _levels;
    private readonly Wallet _wallet;
    private readonly SkinCollection _skins;
    private readonly PopupSchedule _popups;
    private readonly PlayerSettings _settings;

    public PlayerLocalData()
    {
        _levels = new LevelProgress(this);
        _wallet = new Wallet(this);
        _skins = new SkinCollection(this);
        _popups = new PopupSchedule(this);
        _settings = new PlayerSettings(this);
    }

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

    // The parts raise the record's notifications through these.
    internal void RaiseLevelUnlocked(int levelGuidHash) => OnLevelUnlocked?.Invoke(levelGuidHash);
    internal void RaiseNewHighScore(int levelGuidHash) => OnNewHighScore?.Invoke(levelGuidHash);
    internal void RaiseLevelSectionUnlock() => OnLevelSectionUnlock?.Invoke();
    internal void RaiseCurrentSkinDataChanged() => OnCurrentSkinDataChanged?.Invoke();
    internal void RaiseCurrencyChanged(bool refreshUI) => OnCurrencyChanged?.Invoke(refreshUI);
    internal void RaiseHCPurchaseMade() => OnHCPurchaseMade?.Invoke();
    internal void RaiseSkinDataPurchaseMade(SkinsData.Type type, int number) => OnSkinDataPurchaseMade?.Invoke(type, number);
    internal void RaiseNewGameOversRemainingBeforeShowGiftValueUpdated() => OnNewGameOversRemainingBeforeShowGiftValueUpdated?.Invoke();
    internal void RaiseDisableCloudSync() => OnDisableCloudSync?.Invoke();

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

    /// <summary>
    /// Replaces the local progress by a cloud record the player chose to keep: balance, levels with their best
    /// scores (the last one current), the ad-free purchase, skins and gift countdown. The tutorial flag, the
    /// rating and language settings and the cloud-sync settings stay. The record is checked first: one that
    /// cannot be used changes nothing, is logged and returns false. The caller asks for a local save.
    /// </summary>
    public static bool Restore(PlayerCloudData cloudData)
    {
        var session = GameSession.Require("PlayerLocalData.Restore");
        if (session.PlayerData is not { } data)
            return false;
        var services = Services;
        if (cloudData.Problem(services) is { } problem)
        {
            Log.Error("PlayerLocalData.Restore", $"The cloud copy is not restored: {problem}. The progress on this computer is kept.");
            return false;
        }

        // Everything is built aside first, so a failure half-way leaves the record as it was.
        var levels = new OrderedDictionary<int, LevelData>();
        for (int i = 0; i < cloudData.b.Count; i++)
            levels[services.GetMainLevelAt(i)!.GuidHash] = new LevelData { m_highScore = cloudData.b[i].a };
        int current = services.GetMainLevelAt(cloudData.b.Count - 1)!.GuidHash;
        var skins = new List<SkinsData.SerializableData>(cloudData.d);

        session.Restoring = true;
        try
        {
            PlayerCloudData.Restore(cloudData);
            data.m_currencyAmount = cloudData.a;
            data.m_levelsData = levels;
            data.m_currentLevelGuidHash = current;
            data.m_hcPurchaseMade = cloudData.c;
            data.m_skinsData = skins;
            data.m_currentSkinData = skins[0];
            data.m_newGameoversRemainingBeforeShowGift = cloudData.e;
            data.m_appVersion = session.Boot.ApplicationVersion;
            data.m_restored = true;
            data.InitRuntimeValues();
            data.NotifyRestored();
        }
        finally
        {
            session.Restoring = false;
        }
        return true;
    }

    // ----- The save file -----

    /// <summary>"data.dat" in the session's data folder unless <see cref="Configure"/> moved it.</summary>
    public static string SavePath => SaveFile.Current.Path;

    /// <summary>Points the session's save file at a data folder and, for tests, swaps the file writer.</summary>
    public static void Configure(string dataFolderPath, ISaveFileWriter? writer = null) => SaveFile.Current.Configure(dataFolderPath, writer);

    public static bool SaveExists() => SaveFile.Current.Exists();

    /// <summary>
    /// Reads, deciphers and parses the save file. On any failure <paramref name="data"/> is null, and the
    /// file (when it holds anything) is moved aside so the fresh record that follows cannot destroy it.
    /// </summary>
    public static void GetSaveFromPath(out PlayerLocalData? data) => data = SaveFile.Current.Read();

    public static void DeleteSave() => SaveFile.Current.Delete();

    /// <inheritdoc cref="SaveFile.HandleFirstLaunchAfterInstall"/>
    public static bool HandleFirstLaunchAfterInstall() => SaveFile.Current.HandleFirstLaunchAfterInstall();

    /// <summary>Writes the given text as the whole save file, through a temporary file. False when it failed.</summary>
    public bool WriteSaveToPath(string data) => SaveFile.Current.WriteText(data);

    /// <summary>
    /// Runs once per frame after all other per-frame work, with the engine time in seconds. Writes the file
    /// at most once per <see cref="SAVE_TICK_TIME_SECONDS"/> when a save was requested, and hands the cloud
    /// copy over when an upload was requested.
    /// </summary>
    public void SaveTick(float engineTimeSeconds) => SaveSchedule.Tick(this, engineTimeSeconds);

    /// <summary>
    /// Writes at once when a save is requested, whatever the tick says. Called when the game quits or goes to
    /// the background, so the last changes are not lost. Returns false only when a write was tried and failed.
    /// </summary>
    public bool SaveNowIfRequested() => SaveSchedule.WriteIfRequested(this);

    /// <summary>The compact JSON text of this record, as the save file holds it before the cipher.</summary>
    public string ToJson() => PlayerLocalDataJson.ToText(this);

    /// <summary>Parses a save record's JSON text; null (and logged) when it is not one.</summary>
    public static PlayerLocalData? FromJson(string json) => PlayerLocalDataJson.TryRead(json);

    // ----- Levels -----

    /// <summary>
    /// Rebuilds the star total and arms the save tick so it runs at once. A save from another version of the
    /// levels is made usable here (see <see cref="LevelProgress.Reconcile"/>).
    /// </summary>
    public void InitRuntimeValues()
    {
        _levels.Reconcile();
        SaveSchedule.RunAtNextTick(this);
    }

    /// <summary>The current level, or null when the shipped levels do not have it.</summary>
    public Level? GetCurrentLevel() => _levels.GetCurrentLevel();

    /// <summary>1-based number of the current level in the main levels (0 when it is not shipped).</summary>
    public int GetCurrentLevelNumber() => _levels.GetCurrentLevelNumber();

    public int GetCurrentLevelGuidHash() => m_currentLevelGuidHash;

    public void SetCurrentLevelGuidHash(int levelGuidHash) => _levels.SetCurrentLevelGuidHash(levelGuidHash);

    public bool IsLevelUnlocked(int levelGuidHash) => m_levelsData.ContainsKey(levelGuidHash);

    public bool IsLevelLocked(int levelGuidHash) => !IsLevelUnlocked(levelGuidHash);

    /// <summary>Unlocks a level and makes it current; pays the unlock reward unless it is the first level.</summary>
    public void UnlockLevel(int levelGuidHash, bool firstLevel, bool logAnalytics) => _levels.UnlockLevel(levelGuidHash, firstLevel, logAnalytics);

    /// <summary>
    /// Stores a finished attempt's score when it beats the best one (lower is better; 0 means never finished),
    /// keeps the star total up to date, and opens the next section when the new stars reach its threshold.
    /// </summary>
    public bool TrySetHighScore(int levelGuidHash, int newHighScore, out bool sectionUnlocked, out bool firstLevelOfNewSectionUnlocked, bool logAnalytics) =>
        _levels.TrySetHighScore(levelGuidHash, newHighScore, out sectionUnlocked, out firstLevelOfNewSectionUnlocked, logAnalytics);

    /// <summary>Best score of an unlocked level (0 when it was never finished, or when it is locked).</summary>
    public int GetLevelHighScore(int levelGuidHash) =>
        m_levelsData.TryGetValue(levelGuidHash, out var entry) ? entry.m_highScore : 0;

    public int GetTotalStars() => m_totalStars;

    public float GetTotalPlayedTime(int levelGuidHash) =>
        m_levelsData.TryGetValue(levelGuidHash, out var entry) ? entry.m_totalPlayTime : 0f;

    public void AddPlayTimeToTotal(int levelGuidHash, float playTime) => _levels.AddPlayTimeToTotal(levelGuidHash, playTime);

    /// <summary>Play time summed over the main levels in order, up to the first locked one.</summary>
    public float GetAllLevelsTotalPlayTime() => _levels.GetAllLevelsTotalPlayTime();

    public int GetLevelAttemptsCount(int levelGuidHash) =>
        m_levelsData.TryGetValue(levelGuidHash, out var entry) ? entry.m_attemptsCount : 0;

    public void IncrementLevelAttemptsCount(int levelGuidHash) => _levels.IncrementLevelAttemptsCount(levelGuidHash);

    /// <summary>The section before the first one that still needs stars; the last section when all are open.</summary>
    public SectionData GetLastlyUnlockedSection() => _levels.GetLastlyUnlockedSection();

    public SectionData GetCurrentLevelSection() => _levels.GetCurrentLevelSection();

    public bool IsSectionLocked(int sectionNumber) => GetLastlyUnlockedSection().GetSectionNumber() < sectionNumber;

    public bool IsTutorialDone() => m_tutorialMarkedAsDone;

    public void SetTutorialDone() => _levels.SetTutorialDone();

    // ----- Lumite and the ad-free purchase -----

    public int GetCurrency() => m_currencyAmount;

    public bool HasCurrency(int amount) => _wallet.HasCurrency(amount);

    public void AddCurrency(int amount, bool refreshUI) => _wallet.AddCurrency(amount, refreshUI);

    public void SpendCurrency(int amount) => _wallet.SpendCurrency(amount);

    public void SetCurrency(int amount, bool refreshUI) => _wallet.SetCurrency(amount, refreshUI);

    public bool AreAdsActive() => !m_hcPurchaseMade;

    public void SetPurchaseMade() => _wallet.SetPurchaseMade();

    public bool HCPurchaseMade() => m_hcPurchaseMade;

    // ----- Skins -----

    public bool IsSkinDataUnlocked(SkinsData.Type type, int number) => m_skinsData.Contains(new SkinsData.SerializableData(type, number));

    public bool IsCurrentSkinData(SkinsData.Type type, int number) => m_currentSkinData == new SkinsData.SerializableData(type, number);

    public void SetCurrentSkinData(SkinsData.Type type, int number) => _skins.SetCurrentSkinData(type, number);

    public void AddSkinData(SkinsData.Type type, int number) => _skins.AddSkinData(type, number);

    /// <summary>
    /// Buys a premium skin: spends its price and adds it. False, with nothing spent or added, when the balance
    /// does not cover the price, when the skin is owned already or when no such skin is shipped.
    /// </summary>
    public bool PurchaseSkinData(SkinsData.Type type, int number) => _skins.PurchaseSkinData(type, number);

    /// <summary>
    /// The look of the current skin. A skin this version does not ship (a save from another version) shows
    /// as the default skin, logged once.
    /// </summary>
    public VisualProperties? GetCurrentVisualProperties() => _skins.GetCurrentVisualProperties();

    // ----- Game-over gift and rating popup -----

    /// <summary>Asked each time the game-over popup opens: from level 10 on, a gift every 3 to 15 game overs.</summary>
    public bool ShouldDisplayGameOverGift() => _popups.ShouldDisplayGameOverGift();

    public int GetNewGameoversRemainingBeforeShowGift() => m_newGameoversRemainingBeforeShowGift;

    /// <summary>
    /// True when the player has not opted out, enough time has passed since it last opened, the current level
    /// is far enough, and the last two levels finished this run earned at least two and then three stars.
    /// </summary>
    public bool ShouldDisplayRatingPopup() => _popups.ShouldDisplayRatingPopup();

    public void UpdateLastShowRatingTime() => _popups.UpdateLastShowRatingTime();

    public void SetIgnoreRatingPopup() => _popups.SetIgnoreRatingPopup();

    // ----- Language and cloud sync -----

    public void SetLanguage(int systemLanguage) => _settings.SetLanguage(systemLanguage);

    public int GetLanguage() => _settings.GetLanguage();

    public bool IsCloudSaveActive() => m_cloudSyncData.m_enabled;

    public void SetCloudSaveActive(bool state) => _settings.SetCloudSaveActive(state);

    public bool CanTrySetCloudSyncActive() => _settings.CanTrySetCloudSyncActive();

    public void UpdateLastCloudSyncManualActivationTime() => _settings.UpdateLastCloudSyncManualActivationTime();

    public bool IsRestored() => m_restored;
}
