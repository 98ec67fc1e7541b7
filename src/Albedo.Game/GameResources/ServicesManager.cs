using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Platform;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using GameData;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using TarnwickEngine.Core;
using TarnwickEngine.Pooling;
using TarnwickEngine.UI;
using TarnwickEngine.UI.SafeArea;
using GameScenes;

namespace GameResources;

/// <summary>
/// The service locator: its static members answer with the running game session's services. The instance sits
/// on an object that survives scene changes; it runs the save tick after all per-frame work, measures the time
/// spent in the background and can quit the application.
/// </summary>
public sealed class ServicesManager : SceneSingleton<ServicesManager>
{
    public static ResourcesManager? ResourcesManager => GameSession.Current?.Resources;

    public static GameEventsManager? GameEventsManager => GameSession.Current?.Events;

    /// <summary>The running game's rewards: every Lumite earned and the solutions bought.</summary>
    public static RewardsManager? RewardsManager => GameSession.Current?.Rewards;

    /// <summary>The running game's UI context (scene, screen, popups).</summary>
    public static GameUI.UIContextManager? UIContextManager => GameSession.Current?.UIContexts;

    /// <summary>The application around the game (background, focus, quit); none in most tests.</summary>
    public static AppServices? AppServices => GameSession.Current?.AppServices;

    /// <summary>Subscribers receive the seconds spent in the background.</summary>
    public static List<Action<float>> OnApplicationResume => GameSession.Require("ServicesManager.OnApplicationResume").OnApplicationResume;

    private float? _lastLeaveApplicationTime;
    private Action<World>? _saveTick;
    private Action<Scene, LoadSceneMode>? _onSceneLoaded;
    private Action<bool>? _onPaused;
    private World? _world;

    /// <summary>The first step of boot: the resources (the event bus came with the session).</summary>
    public static void InitializeStaticBootSceneStart(ResourcesManager resourcesManager) => InitializeResourcesManager(resourcesManager);

    /// <summary>The safe area's paddings; made when boot ends, none before.</summary>
    public static SafeAreaManager? SafeAreaManager => GameSession.Current?.SafeAreaManager;

    /// <summary>The last step of boot: the safe area is measured.</summary>
    public static void InitializeStaticBootSceneEnd()
    {
        var session = GameSession.Require("ServicesManager.InitializeStaticBootSceneEnd");
        session.SafeAreaManager ??= new SafeAreaManager(session.World.Screen);
    }

    public static void InitializeResourcesManager(ResourcesManager resourcesManager)
    {
        GameSession.Require("ServicesManager.InitializeResourcesManager").Resources = resourcesManager;
        if (!resourcesManager.Initialized)
            resourcesManager.Initialize();
    }

    protected override void OnAwake()
    {
        _world = GameObject.World;
        _world.Scenes.DontDestroyOnLoad(GameObject);
        _saveTick = static _ =>
        {
            if (PlayerLocalData.Current is { } data)
                data.SaveTick(Albedo.Engine.Timing.Time.UnscaledTime);
        };
        _world.AddSystem(FramePhase.LateUpdate, _saveTick);
        _onSceneLoaded = static (_, _) => EventSystemManager.ResetCurrentPriority();
        _world.Scenes.SceneLoaded += _onSceneLoaded;
        if (AppServices is { } app)
        {
            _onPaused = OnApplicationPause;
            app.Paused += _onPaused;
        }
    }

    protected override void OnDestroy()
    {
        if (_world is null)
            return;
        if (_saveTick is not null)
            _world.RemoveSystem(FramePhase.LateUpdate, _saveTick);
        if (_onSceneLoaded is not null)
            _world.Scenes.SceneLoaded -= _onSceneLoaded;
        if (AppServices is { } app && _onPaused is not null)
            app.Paused -= _onPaused;
    }

    /// <summary>The scratch lists and sets, made before anything else needs them.</summary>
    public void InitializePlainObjectPools()
    {
        BoardPools.CreatePlainObjectPools();
        PoolManager.CreatePool<Dictionary<string, object>>(null, _ => [], d => d.Clear()).Populate(5);
        PoolManager.CreatePool<List<Cube.CaptureInfo>>(null, _ => new List<Cube.CaptureInfo>(8), l => l.Clear()).Populate(10);
    }

    /// <summary>
    /// The board's scene objects and the board controller, whose creation builds the first level of the
    /// first-load mode once so that every path of the board is warm before the player's first level.
    /// </summary>
    public void InitializeSceneObjectPools()
    {
        if (LudraPoolParentManager.Instance is not { } parents)
        {
            Log.Error("ServicesManager.InitializeSceneObjectPools", "There is no pool parent manager to park the scene objects under.");
            return;
        }
        SimpleCube.CreatePool(parents.m_sharedPool);
        var gameScenePool = parents.m_gameScenePool;
        BoardPools.CreateSceneObjectPools(gameScenePool);
        var resources = ResourcesManager;
        var firstLoad = resources?.GetGameMode(GameMode.Mode.FirstLevelLoad);
        var level = firstLoad?.m_levelsInfo.Levels is { Count: > 0 } levels ? levels[0] : resources?.MainGameMode?.m_levelsInfo.Levels is { Count: > 0 } main ? main[0] : null;
        if (level is null)
        {
            Log.Error("ServicesManager.InitializeSceneObjectPools", "There is no level to build the board controller with.");
            return;
        }
        BoardPools.CreateRotationalControllerPool(gameScenePool, level);
    }

    /// <summary>The camera the board and the menus are seen through.</summary>
    public static Camera? GetMainCam()
    {
        if (GameMechanics.View.InGameMainCamera.Instance is { m_camera: { } inGame })
            return inGame;
        return World.HasCurrent ? World.Current.Renderers.Main : null;
    }

    /// <summary>The exit dialog's quit: the stored preferences go to disk, then the application ends.</summary>
    public static void RegularlyQuitApplication()
    {
        Log.Info("ExitPopup.OnValidateQuitBtnClicked", "Regularly quitting the application");
        PlayerLocalPrefs.Save();
        if (AppServices is { } app)
            app.Quit();
        if (World.HasCurrent)
            World.Current.RequestQuit();
    }

    /// <summary>
    /// Going to the background may be the last thing the game hears: a won level's result not shown yet is
    /// recorded, the running level's time is booked and a pending save is written at once. Coming back reports
    /// the time spent away.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        float now = Albedo.Engine.Timing.Time.UnscaledTime;
        if (paused)
        {
            _lastLeaveApplicationTime = now;
            GameController.Instance?.RecordWonAttempt();
            GameController.Instance?.AddUnaccountedPlayTime();
            PlayerLocalData.Current?.SaveNowIfRequested();
            PlayerLocalPrefs.Save();
            return;
        }
        if (_lastLeaveApplicationTime is not { } left)
            return;
        _lastLeaveApplicationTime = null;
        float away = now - left;
        for (int i = OnApplicationResume.Count - 1; i >= 0; i--)
        {
            if (i < OnApplicationResume.Count)
                OnApplicationResume[i](away);
        }
    }
}
