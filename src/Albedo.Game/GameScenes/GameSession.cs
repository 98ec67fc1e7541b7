using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Platform;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using GameData;
using GameMechanics;
using GameMechanics.Animations;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;

namespace GameScenes;

/// <summary>
/// Everything one running game holds, hung on its world: the event bus, the save record and its file, the
/// stored preferences, the save cipher, the resources, the boot and level-flow state, the board's looks and the
/// host's requests. <see cref="GameEntry.Register"/> makes one per world; the names the rest of the code reaches
/// statically (<c>GameController.Instance</c>, <c>PlayerLocalData.Current</c>, the <c>ServicesManager</c> members,
/// <c>SceneSingleton&lt;T&gt;.Instance</c>) read the running world's session, so a second world (a second test)
/// starts from nothing and nothing needs resetting by hand.
/// </summary>
public sealed class GameSession
{
    private GameSession(World world, string dataDir, Preferences preferences)
    {
        World = world;
        DataDir = dataDir;
        Preferences = preferences;
        Prefs = new PlayerLocalPrefs.Cache(preferences);
        Prefs.OnFullscreenUpdated += () => FullscreenRequested?.Invoke(Prefs.Fullscreen.Get());
        SaveFile = new SaveFile(Path.Combine(dataDir, SaveFile.FileName));
        Rewards = new GameResources.RewardsManager(() => Resources?.m_gSheetVars, () => Resources?.m_storeData, () => PlayerData);
    }

    /// <summary>The session of the running world, or null when no game runs.</summary>
    public static GameSession? Current => World.HasCurrent ? World.Current.GetFeature<GameSession>() : null;

    /// <summary>The running session; an operation that cannot do without one names itself in the message.</summary>
    public static GameSession Require(string operation) =>
        Current ?? throw new InvalidOperationException($"[{operation}] No game session runs in the current world.");

    /// <summary>
    /// Makes the session of <paramref name="world"/> on the data folder <paramref name="dataDir"/> (the stored
    /// preferences are read from there) and hangs it on the world, replacing any earlier one.
    /// </summary>
    public static GameSession Attach(World world, string dataDir, Preferences? preferences = null)
    {
        var session = new GameSession(world, dataDir, preferences ?? new Preferences(Path.Combine(dataDir, Preferences.FileName)));
        world.SetFeature(session);
        return session;
    }

    public World World { get; }

    /// <summary>The player's data folder: save, preferences, logs, screenshots.</summary>
    public string DataDir { get; }

    // ----- Player data -----

    public Preferences Preferences { get; }

    /// <summary>The cached settings read from the stored preferences.</summary>
    public PlayerLocalPrefs.Cache Prefs { get; }

    /// <summary>Where the save file is and how it is written.</summary>
    public SaveFile SaveFile { get; }

    /// <summary>The live save record; null until boot loads or creates it.</summary>
    public PlayerLocalData? PlayerData { get; set; }

    /// <summary>True only while a cloud copy replaces the local progress.</summary>
    public bool Restoring { get; set; }

    /// <summary>The cloud copy that follows the save record while cloud sync is on; null while it is off.</summary>
    public PlayerCloudData? CloudData { get; set; }

    /// <summary>A fetched cloud copy waiting for the player's choice between it and the progress here.</summary>
    public PlayerCloudData? CloudOnlineSave { get; set; }

    /// <summary>The storage account and cloud options the program started with.</summary>
    public GameNetworking.CloudOptions Cloud { get; set; } = new();

    /// <summary>Levels, tuning, rewards and hooks the save record works with (boot fills them in).</summary>
    public PlayerDataServices PlayerDataServices { get; set; } = new();

    /// <summary>The save file's cipher keys.</summary>
    public EncryptionManager.Keys Cipher { get; } = new();

    // ----- Services -----

    public ResourcesManager? Resources { get; set; }

    /// <summary>The event bus: made with the session, so events are heard from the first frame on.</summary>
    public GameEventsManager Events { get; } = new();

    /// <summary>Where the player is (scene, screen, popups): made with the session, so boot's first change has a path to change.</summary>
    public GameUI.UIContextManager UIContexts { get; } = new();

    /// <summary>The level controller's and the hint replay's notifications to the screens.</summary>
    public LevelNotifications LevelEvents { get; } = new();

    /// <summary>The level list's requests: a level to play, a locked level pressed.</summary>
    public LevelSelectionEvents LevelSelection { get; } = new();

    /// <summary>The application around the game (background, focus, quit); none in most tests.</summary>
    public AppServices? AppServices { get; set; }

    /// <summary>The safe area's paddings, from the end of boot on.</summary>
    public TarnwickEngine.UI.SafeArea.SafeAreaManager? SafeAreaManager { get; set; }

    /// <summary>Subscribers receive the seconds spent in the background.</summary>
    public List<Action<float>> OnApplicationResume { get; } = [];

    /// <summary>Grants the Lumite the player earns and books what they spend.</summary>
    public GameResources.RewardsManager Rewards { get; }

    /// <summary>Where the analytics events go (the event log in the data folder on the desktop); none in tests of one piece.</summary>
    public GameNetworking.IAnalyticsSink? AnalyticsSink { get; set; }

    /// <summary>The last lines of the log, quoted by crash reports; none unless the program keeps them.</summary>
    public Albedo.Engine.Diagnostics.RecentLogLines? RecentLog { get; set; }

    /// <summary>The machine the game runs on, from boot on (the analytics read its system and model).</summary>
    public DeviceInfo? Device { get; set; }

    /// <summary>Shows (true) or hides (false) the advertising banner at the bottom centre (the advertising manager's).</summary>
    public Action<bool>? AdBanner { get; set; }

    /// <summary>How the store's packs are paid for: on the desktop the player confirms and the pack is given.</summary>
    public GameMonetization.IPurchaseService Purchases { get; set; } = new GameMonetization.LocalPurchaseService();

    /// <summary>The board settings in use (the resources publish theirs at boot).</summary>
    public GameSettings? Settings { get; set; }

    /// <summary>The sections of the main levels the static section helpers answer from.</summary>
    public LevelSectionsData? Sections { get; set; }

    /// <summary>Turns a localisation key into the player's text; the key itself until a localisation is installed.</summary>
    public Func<string, string> Localize { get; set; } = static key => key;

    /// <summary>
    /// The level controller of this session's game scene, while one is loaded. Scene components (the controller,
    /// the bars, the popups) register on the world as they wake, as the pools do, so the maker's library needs no
    /// knowledge of the session; this is the session's door to them.
    /// </summary>
    public GameController? LevelController => World.GetFeature<GameController>() is { IsDestroyed: false } c ? c : null;

    /// <summary>The game state of the level being played, while a level controller exists.</summary>
    public GameStateManager? GameState => LevelController?.m_gameStateManager;

    // ----- Boot and the flow between levels -----

    public BootManager.State Boot { get; } = new();

    /// <summary>Work finished on other threads (storage answers) waiting for the main thread; emptied at the start of every frame.</summary>
    public Albedo.Engine.Timing.MainThreadDispatcher MainThread { get; } = new();

    /// <summary>Number (1-based) of the level to play when the game scene starts.</summary>
    public int LevelNumberToLoad { get; set; } = 1;

    /// <summary>
    /// A level from outside the main list (a code, a day's puzzle, the player's own) that the game scene plays
    /// instead of a main level; null plays <see cref="LevelNumberToLoad"/>. A main level played clears it.
    /// </summary>
    public ExtraLevel? ExtraLevelToPlay { get; set; }

    /// <summary>Today's date for the daily puzzle: the computer's own, unless a test or a picture sets one.</summary>
    public Func<DateOnly> Today { get; set; } = static () => DateOnly.FromDateTime(DateTime.Now);

    /// <summary>The results of the days' puzzles, read from the data folder the first time they are asked for.</summary>
    public GameData.DailyResults DailyResults => _dailyResults ??= GameData.DailyResults.Load(Path.Combine(DataDir, GameData.DailyResults.FileName));

    private GameData.DailyResults? _dailyResults;

    /// <summary>The player's own levels, in the data folder's levels/custom.</summary>
    public GameData.CustomLevels CustomLevels => _customLevels ??= new GameData.CustomLevels(DataDir);

    private GameData.CustomLevels? _customLevels;

    /// <summary>The level menu popups' doors: the level the information popup shows, its play request, the section picked.</summary>
    public GameUI.LevelInfoEvents LevelInfo { get; } = new();

    /// <summary>The lesson of a first launch: whether it runs and how far it is.</summary>
    public Ludra.Tutorial.TutorialState Tutorial { get; } = new();

    /// <summary>Whether the tutorial holds the board.</summary>
    public bool TutorialRunning() => Tutorial.InTutorial;

    /// <summary>Whether the capture test runs in the current game mode (the main mode, for the whole run).</summary>
    public bool CaptureRulesActive { get; set; } = true;

    /// <summary>The level loaded last, and the levels finished, since the game started.</summary>
    public int LastlyLoadedLevelNumber { get; set; }

    public List<GameStateManager.SinceAppLaunch.LevelDone> LevelsDoneSinceStart { get; } = [];

    // Scene-flow flags: set by whoever starts a scene change, cleared by the scene that takes over.
    public bool LoadMainMenuHomeInstantly { get; set; }
    public bool LoadMainMenuLevelSelectionInstantly { get; set; }
    public bool LoadGameSceneInstantly { get; set; }

    // ----- The board -----

    /// <summary>Whether the board controllers have built their shared data once (the boot warm-up).</summary>
    public bool RotationDataInitialized { get; set; }

    /// <summary>Screen offset added to the pointer before the board's ray casts.</summary>
    public Vector2 PointerOffset { get; set; }

    public Material ConnectionLineMovableMaterial { get; set; } = new("ConnectionLineMovable", ShaderKind.Unlit) { Transparent = true };

    public Material ConnectionLineUnMovableMaterial { get; set; } = new("ConnectionLineUnMovable", ShaderKind.Unlit) { Transparent = true };

    /// <summary>The cubes' look tables; the built-in ones until the resources install theirs.</summary>
    public ICubeLooks CubeLooks { get; set; } = new CubeLooks();

    // ----- Requests the host serves -----

    /// <summary>This frame's back key (Esc) went to a popup; the screens under it leave it alone.</summary>
    public bool BackKeyTaken { get; internal set; }

    /// <summary>
    /// The player turned fullscreen on or off (F11 or the settings' switch), with the state asked for: it is
    /// stored with the preferences (<see cref="PlayerLocalPrefs.Fullscreen"/>) and the host makes the window follow.
    /// </summary>
    public event Action<bool>? FullscreenRequested;
    /// <summary>The text box that last took the keyboard (the storage account's form).</summary>
    public GameUI.UITextField? KeyboardTextField { get; set; }

    /// <summary>A text box has the keyboard: typed keys are its own, not the screen's shortcuts or the focus's.</summary>
    public bool TextEntryActive => KeyboardTextField is { Focused: true, IsActiveAndEnabled: true };

    /// <summary>The keys' focus is on a button of the screen: the arrows, Enter and Space are the screen's, not the board's.</summary>
    public bool UIKeyFocusEngaged { get; internal set; }

    /// <summary>The player asked for a screenshot (F12), with the file to write.</summary>
    public event Action<string>? ScreenshotRequested;

    internal bool HasScreenshotHandler => ScreenshotRequested is not null;

    internal void RequestFullscreenToggle()
    {
        if (Prefs.Fullscreen.Set(!Prefs.Fullscreen.Get()))
            Prefs.OnFullscreenUpdated?.Invoke();
    }
    /// <summary>A screen short of Lumite asks for the store to open over it; the store listens.</summary>
    public event Action? StoreRequested;

    /// <summary>Asks for the store; false when no store listens (nothing opens).</summary>
    public bool RequestStore()
    {
        if (StoreRequested is null)
            return false;
        StoreRequested();
        return true;
    }

    internal void RequestScreenshot(string path) => ScreenshotRequested?.Invoke(path);
}
