using System.Diagnostics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Platform;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using GameData;
using GameResources;
using GameScenes;

namespace GameMechanics;

/// <summary>
/// The one component of the boot scene: its frame task prepares the shared services, the pools, the save
/// record and its cipher, then loads the first scene of the game.
/// </summary>
public sealed class BootManager : Component
{
    public const string BOOT_SCENE_NAME = "BootScene";
    public const string GAME_SCENE_NAME = "GameScene";

    /// <summary>The depth of a scene's name in the UI context.</summary>
    public const int MAIN_CONTEXT_DEPTH = 1;
    public const string MAIN_MENU_SCENE_NAME = "MainMenu";

    public ResourcesManager resourcesManager = null!;
    public ServicesManager servicesManager = null!;
    public GameObject[] activateOnBootSceneInitialized = [];

    /// <summary>The device the save cipher is keyed from; the data folder's identity when not given.</summary>
    public DeviceInfo? deviceInfo;

    /// <summary>What one session's boot keeps: its waits, its clock and when it handed over.</summary>
    public sealed class State
    {
        /// <summary>Whether the first sign-in attempt has answered.</summary>
        public Func<bool> FirstPartySignInTentativeDone { get; set; } = static () => GameNetworking.AuthenticationManager.Instance is null
            || GameNetworking.AuthenticationManager.FirstPartySignInTentativeDone;

        /// <summary>How long boot waits for the first sign-in; then it goes on signed out and the sign-in goes on behind.</summary>
        public float SignInWaitSeconds { get; set; } = 3f;

        /// <summary>Whether the localisation tables are ready.</summary>
        public Func<bool> LocalizationInitialized { get; set; } = static () => true;

        /// <summary>Boots as a player who has finished the lesson (a record without the flag gets it).</summary>
        public bool StartAsReturningPlayer { get; set; }

        /// <summary>The version text written into fresh records.</summary>
        public string ApplicationVersion { get; set; } = DeviceInfo.DefaultVersion;

        /// <summary>Runs once boot has handed over to the first scene; the host may read the boot time there.</summary>
        public event Action<TimeSpan>? Completed;

        internal readonly Stopwatch Clock = new();

        /// <summary>Time from the boot task's start to the first frame in which the level takes the pointer.</summary>
        public TimeSpan? BootToPlayable { get; internal set; }

        /// <summary>Boot has handed over to the first scene.</summary>
        public bool Done { get; private set; }

        internal void NotifyCompleted()
        {
            Done = true;
            Completed?.Invoke(Clock.Elapsed);
        }
    }

    /// <summary>Set when the player has not finished the tutorial: boot then goes straight to the game scene.</summary>
    public static bool LoadGameSceneInstantly => GameSession.Current?.LoadGameSceneInstantly ?? false;

    /// <summary>Time from the boot task's start to the first frame in which the level takes the pointer.</summary>
    public static TimeSpan? LastBootToPlayable => GameSession.Current?.Boot.BootToPlayable;

    /// <summary>The level took the pointer for the first time: the boot time is kept (once).</summary>
    internal static void MarkPlayable()
    {
        if (GameSession.Current?.Boot is { } boot)
            boot.BootToPlayable ??= boot.Clock.Elapsed;
    }

    protected override void Start() => FrameTasks.Run(BootCo(), GameObject, "BootManager.Boot");

    private IEnumerator<float> BootCo()
    {
        var session = GameSession.Require("BootManager.Start");
        var boot = session.Boot;
        boot.Clock.Restart();
        boot.BootToPlayable = null;
        ServicesManager.UIContextManager?.SetContextAtDepth(BOOT_SCENE_NAME, MAIN_CONTEXT_DEPTH, nameof(BootManager));

        // 1. Frame rate (the host paces at 60), the static services.
        ServicesManager.InitializeStaticBootSceneStart(resourcesManager);
        FillSaveRecordServices(resourcesManager);
        yield return FrameTasks.NextFrame;

        // 2.
        servicesManager.InitializePlainObjectPools();

        // 3. A save left behind by an earlier install is kept aside, never read. Preferences that were lost
        // beside a save are no first launch: that save is read below.
        bool firstLaunch = PlayerLocalData.HandleFirstLaunchAfterInstall();

        // 4, 5.
        var device = deviceInfo ?? new DeviceInfo(DataFolder.Resolve(Path.GetDirectoryName(PlayerLocalData.SavePath)));
        PlayerLocalData.Services.SystemLanguage = () => (int)device.SystemLanguage;
        session.Device = device;
        PlayerLocalData? data = OpenSave(firstLaunch, device);
        session.PlayerData = data;
        if (data is not null)
        {
            Log.Info("BootManager.Start", "Save found and loaded.");
            data.InitRuntimeValues();
        }
        else
        {
            Log.Info("BootManager.Start", "No game save found. Initializing a fresh one.");
            ResetLocalData();
        }

        // 6.
        var current = PlayerLocalData.Current!;
        // A start that asks for a returning player (the tests and the pictures of other screens) gets one.
        if (boot.StartAsReturningPlayer && !current.m_tutorialMarkedAsDone)
            current.SetTutorialDone();
        bool isTutorialDone = current.m_tutorialMarkedAsDone;
        if (current.m_cloudSyncData.m_enabled)
            PlayerLocalData.Services.InitializeCloudFromLocalData(false);
        // Cloud sync switched by the program's options, as the player would in the settings.
        if (session.Cloud.Sync is { } sync && sync != current.IsCloudSaveActive())
            GameUI.UICloudSettings.ApplySyncOption(sync);

        // 7.
        servicesManager.InitializeSceneObjectPools();

        // 8. The game scene starts on the player's current level (the level list picks another); the lesson
        // starts on its own level.
        session.LevelNumberToLoad = Math.Max(1, current.GetCurrentLevelNumber());
        Ludra.Tutorial.TutorialManager.Initialize(isTutorialDone);
        if (!isTutorialDone)
            session.LoadGameSceneInstantly = true;

        // 10, 11.
        float signInWaitEnd = Albedo.Engine.Timing.Time.UnscaledTime + boot.SignInWaitSeconds;
        while (!boot.FirstPartySignInTentativeDone())
        {
            if (Albedo.Engine.Timing.Time.UnscaledTime >= signInWaitEnd)
            {
                Log.Warning("BootManager.Start", $"The storage account has not answered within {boot.SignInWaitSeconds:0.#} s; starting signed out, the sign-in goes on.");
                break;
            }
            yield return FrameTasks.NextFrame;
        }
        yield return FrameTasks.WaitSeconds(0.1f);
        while (!boot.LocalizationInitialized())
            yield return FrameTasks.NextFrame;

        // 12.
        ServicesManager.InitializeStaticBootSceneEnd();
        for (int i = 0; i < activateOnBootSceneInitialized.Length; i++)
            activateOnBootSceneInitialized[i].SetActive(true);

        // The boot scene goes away during the load, so the load runs on its own, not tied to this object.
        var scenes = GameObject.World.Scenes;
        if (session.LoadGameSceneInstantly || !scenes.IsRegistered(MAIN_MENU_SCENE_NAME))
            FrameTasks.Run(AsyncLoadGameSceneCo(scenes, boot), null, "BootManager.LoadScene");
        else
            FrameTasks.Run(AsyncLoadMainMenuCo(scenes, boot), null, "BootManager.LoadScene");
    }

    /// <summary>Replaces the current save record with a fresh one (first level unlocked, default skin).</summary>
    public static void ResetLocalData()
    {
        var session = GameSession.Require("BootManager.ResetLocalData");
        session.PlayerData = PlayerLocalData.CreateFresh(session.Boot.ApplicationVersion);
    }

    private static void FillSaveRecordServices(ResourcesManager resources)
    {
        var services = new PlayerDataServices();
        var session = GameSession.Require("BootManager.FillSaveRecordServices");
        session.PlayerDataServices = services;
        services.MainLevels = resources.MainGameMode?.m_levelsInfo.Levels ?? (IReadOnlyList<Level>)[];
        services.LevelSections = resources.m_levelSectionsData;
        services.GameVariables = resources.m_gameVariables;
        services.PremiumSkins = resources.m_premiumSkins;
        var rewards = session.Rewards;
        services.GiveLevelUnlockRewards = rewards.GiveLevelUnlockRewards;
        services.GiveSectionUnlockRewards = rewards.GiveSectionUnlockRewards;
        // The rating questionnaire's schedule reads the stars of the levels won in this run.
        services.FinishedLevelsStarsThisRun = () => session.LevelsDoneSinceStart.ConvertAll(static done => done.m_stars);
        services.LogLevelUnlocked = static (levelIndex, globalPlayTime) =>
            GameNetworking.AnalyticsManager.LogEvent(new GameNetworking.AnalyticsManager.LevelUnlockedEventLog(levelIndex, globalPlayTime));
        services.CloudReadyToDispatch = static () => PlayerCloudData.ReadyToDispatch;
        services.DispatchCloudSave = static () => PlayerCloudData.Current is { } cloud && GameNetworking.FirebaseStorageManager.Instance is { } storage
            && storage.DispatchCloudSave(cloud.ToJson());
        services.InitializeCloudFromLocalData = PlayerCloudData.InitializeFromLocalData;
    }

    /// <summary>
    /// Keys the save cipher and reads the save when there is one. A save is read with every key that can still
    /// be found: the generated pair in the preferences, else the key derived from the device. Only a save none of
    /// them opens is moved aside as unreadable. Returns the record read, or null for a fresh one.
    /// </summary>
    private static PlayerLocalData? OpenSave(bool firstLaunch, DeviceInfo device)
    {
        DropUnusableCipherEntries();
        if (firstLaunch || !File.Exists(PlayerLocalData.SavePath))
        {
            InitializeCipher(firstLaunch, device);
            return null;
        }

        var file = SaveFile.Current;
        string? lastProblem = null;
        if (PlayerLocalPrefs.ENP.Exists)
        {
            // A lost salt is no loss: each save carries its own, only the password is needed to read it.
            if (!PlayerLocalPrefs.ENS.Exists)
                PlayerLocalPrefs.ReplaceCipherText(PlayerLocalPrefs.ENS.PREFS_KEY, Guid.NewGuid().ToString("D"));
            EncryptionManager.Initialize(PlayerLocalPrefs.ENP.Value, PlayerLocalPrefs.ENS.Value);
            if (file.TryRead(out var data, out lastProblem))
            {
                PlayerLocalPrefs.Save();
                return data;
            }
        }

        string deviceId = device.DeviceUniqueIdentifier;
        string deviceSalt = SaveCipherSalt.FromDeviceIdentifier(deviceId);
        if (SaveCipherSalt.IsUsable(deviceSalt))
        {
            EncryptionManager.Initialize(deviceId, deviceSalt);
            if (file.TryRead(out var data, out lastProblem))
            {
                if (PlayerLocalPrefs.ENP.Exists)
                {
                    // The stored pair did not open this save; the device key did and stays in use.
                    PlayerLocalPrefs.Store.DeleteKey(PlayerLocalPrefs.ENP.PREFS_KEY);
                    PlayerLocalPrefs.Store.DeleteKey(PlayerLocalPrefs.ENS.PREFS_KEY);
                    PlayerLocalPrefs.Save();
                }
                if (PlayerLocalPrefs.Store.FileState != PreferencesFileState.Loaded)
                    Log.Warning("BootManager.Start", $"{PlayerLocalPrefs.DescribeStore()}; the save was read with the key derived from this device.");
                return data;
            }
        }

        Log.Error("GameSave.PlayerLocalData.GetSaveFromPath", lastProblem ?? "no key to read the save with.");
        var store = PlayerLocalPrefs.Store;
        if (store.FileState != PreferencesFileState.Loaded || !PlayerLocalPrefs.ENP.Exists)
        {
            string cause = store.FileState != PreferencesFileState.Loaded
                ? PlayerLocalPrefs.DescribeStore()
                : $"The preferences file {store.FilePath} lost the save's keys";
            Log.Error("BootManager.Start",
                $"{cause}: {PlayerLocalData.SavePath} cannot be read with the keys that are left (the generated pair in the preferences, the key derived from this device).");
        }
        file.SetAsideUnreadable();
        // The fresh record gets keys of its own.
        if (!PlayerLocalPrefs.ENP.Exists)
        {
            PlayerLocalPrefs.ReplaceCipherText(PlayerLocalPrefs.ENP.PREFS_KEY, Guid.NewGuid().ToString("D"));
            PlayerLocalPrefs.ReplaceCipherText(PlayerLocalPrefs.ENS.PREFS_KEY, Guid.NewGuid().ToString("D"));
            PlayerLocalPrefs.Save();
        }
        EncryptionManager.Initialize(PlayerLocalPrefs.ENP.Value, PlayerLocalPrefs.ENS.Value);
        return null;
    }

    /// <summary>A cipher entry of the wrong type, empty or too short counts as missing: it is logged and removed.</summary>
    private static void DropUnusableCipherEntries()
    {
        var store = PlayerLocalPrefs.Store;
        foreach (string key in (ReadOnlySpan<string>)[PlayerLocalPrefs.ENP.PREFS_KEY, PlayerLocalPrefs.ENS.PREFS_KEY])
        {
            if (!store.HasKey(key) || PlayerLocalPrefs.CipherEntryProblem(key) is not { } problem)
                continue;
            Log.Warning("BootManager.Start", $"The entry {key} in {store.FilePath} {problem}; treating it as missing.");
            store.DeleteKey(key);
        }
    }

    /// <summary>
    /// Keys the save cipher when there is no save to read. The device's identifier serves while its hash text is
    /// long enough and no generated pair exists; otherwise a random pair is made once, stored, and used from then
    /// on. Neither is logged.
    /// </summary>
    private static void InitializeCipher(bool firstLaunch, DeviceInfo device)
    {
        string deviceId = device.DeviceUniqueIdentifier;
        string candidateSalt = SaveCipherSalt.FromDeviceIdentifier(deviceId);
        if (firstLaunch || PlayerLocalPrefs.ENP.Exists || !SaveCipherSalt.IsUsable(candidateSalt))
        {
            if (!PlayerLocalPrefs.ENP.Exists)
                PlayerLocalPrefs.ReplaceCipherText(PlayerLocalPrefs.ENP.PREFS_KEY, Guid.NewGuid().ToString("D"));
            if (!PlayerLocalPrefs.ENS.Exists)
                PlayerLocalPrefs.ReplaceCipherText(PlayerLocalPrefs.ENS.PREFS_KEY, Guid.NewGuid().ToString("D"));
            PlayerLocalPrefs.Save();
            EncryptionManager.Initialize(PlayerLocalPrefs.ENP.Value, PlayerLocalPrefs.ENS.Value);
            return;
        }
        EncryptionManager.Initialize(deviceId, candidateSalt);
    }

    private static IEnumerator<float> AsyncLoadGameSceneCo(SceneManager scenes, State boot)
    {
        var op = scenes.LoadSceneAsync(GAME_SCENE_NAME);
        if (op is null)
            yield break;
        while (!op.IsDone)
            yield return FrameTasks.NextFrame;
        scenes.SetActiveScene(op.Scene);
        var controller = GameController.Instance;
        controller?.OnLoadedBeforePreviousSceneUnload();
        yield return FrameTasks.NextFrame;
        scenes.UnloadSceneAsync(BOOT_SCENE_NAME);
        yield return FrameTasks.NextFrame;
        // Straight from boot (the lesson of a first launch) there is no menu to name the game scene: boot names
        // it itself, so the screens and popups of the lesson and of the first level sit under "GameScene".
        ServicesManager.UIContextManager?.SetContextAtDepth(GAME_SCENE_NAME, MAIN_CONTEXT_DEPTH, nameof(BootManager));
        controller?.OnLoadedAfterPreviousSceneUnloadCo();
        boot.NotifyCompleted();
    }

    private static IEnumerator<float> AsyncLoadMainMenuCo(SceneManager scenes, State boot)
    {
        var op = scenes.LoadSceneAsync(MAIN_MENU_SCENE_NAME);
        if (op is null)
            yield break;
        while (!op.IsDone)
            yield return FrameTasks.NextFrame;
        scenes.SetActiveScene(op.Scene);
        MainMenuManager.Instance?.OnLoadedBeforePreviousSceneUnload(BOOT_SCENE_NAME);
        yield return FrameTasks.NextFrame;
        scenes.UnloadSceneAsync(BOOT_SCENE_NAME);
        yield return FrameTasks.NextFrame;
        MainMenuManager.Instance?.OnLoadedAfterPreviousSceneUnload(BOOT_SCENE_NAME);
        boot.NotifyCompleted();
    }
}
