using Albedo.Engine.Assets;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Platform;
using GameData;
using GameMechanics;
using GameResources;

namespace GameScenes;

/// <summary>
/// The one door from the program into the game: makes the world's game session, registers the scenes, the
/// per-frame work and the quit handling with the world, and starts the boot scene. The host needs no other
/// knowledge of the game; it hears the game's requests (fullscreen, screenshots, boot done) on the session.
/// </summary>
public static class GameEntry
{
    public const string SCREENSHOT_FOLDER = "screenshots";

    private static readonly Action<World> DesktopKeys = HandleDesktopKeys;
    private static readonly Action<World> MainThreadWork = static world => world.GetFeature<GameSession>()?.MainThread.RunPending();

    public static GameSession Register(World world, GameStartOptions options)
    {
        var data = DataFolder.Resolve(options.DataDir);
        var session = GameSession.Attach(world, data.Path, options.Preferences ?? new Preferences(data));
        session.AppServices = options.AppServices;
        session.AnalyticsSink = options.AnalyticsSink ?? new GameNetworking.JsonLinesAnalyticsSink(Path.Combine(data.Path, GameNetworking.JsonLinesAnalyticsSink.FolderName));
        session.RecentLog = options.RecentLog;
        if (options.Cloud is { } cloud)
            session.Cloud = cloud;
        session.Boot.SignInWaitSeconds = session.Cloud.SignInWaitSeconds;
        // A screen short of Lumite (the skins' preview) sends the player to the store.
        session.StoreRequested += GameUI.StorePopup.RequestOpenStore;

        world.Scenes.Register(BootManager.BOOT_SCENE_NAME, scene => BootSceneBuilder.Build(scene, options));
        world.Scenes.Register(BootManager.GAME_SCENE_NAME, GameSceneBuilder.Build);
        world.Scenes.Register(BootManager.MAIN_MENU_SCENE_NAME, MainMenuSceneBuilder.Build);
        world.AddSystem(FramePhase.EarlyUpdate, DesktopKeys);
        world.AddSystem(FramePhase.EarlyUpdate, MainThreadWork);
        world.Quitting += () => OnQuitting(world);
        world.Scenes.LoadScene(BootManager.BOOT_SCENE_NAME);
        return session;
    }

    /// <summary>
    /// The last thing the game hears: the running level's time is booked and a pending save is written at
    /// once (the save tick would have waited up to a second), then the stored preferences.
    /// </summary>
    public static void OnQuitting(World world)
    {
        if (world.GetFeature<GameSession>() is not { } session)
            return;
        GameController.Instance?.OnApplicationQuitting();
        session.PlayerData?.SaveNowIfRequested();
        session.Preferences.Save();
        // The last events (a level left on the way out) are written before the process ends.
        session.AnalyticsSink?.Flush(QUIT_FLUSH_TIMEOUT);
    }

    /// <summary>How long quitting waits for the analytics events still being written.</summary>
    public static readonly TimeSpan QUIT_FLUSH_TIMEOUT = TimeSpan.FromSeconds(1);

    private static void HandleDesktopKeys(World world)
    {
        if (world.GetFeature<GameSession>() is not { } session)
            return;
        var input = world.Input;
        session.BackKeyTaken = input.GetKeyDown(KeyCode.Escape) && GameUI.PopupLudra.HandleBackKey();
        // "/" is also typed in an address: while a text box has the keyboard only F1 opens the keys.
        if (input.GetKeyDown(KeyCode.F1) || (input.GetKeyDown(KeyCode.Slash) && !session.TextEntryActive))
            GameUI.KeysHelpPopup.Toggle();
        if (input.GetKeyDown(KeyCode.F11))
            session.RequestFullscreenToggle();
        if (input.GetKeyDown(KeyCode.F12) && session.HasScreenshotHandler)
        {
            string folder = Path.Combine(session.DataDir, SCREENSHOT_FOLDER);
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Albedo.Engine.Diagnostics.Log.Error("GameEntry.Screenshot", $"Cannot create {folder}: {e.Message}");
                return;
            }
            string name = "albedo-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
            session.RequestScreenshot(Path.Combine(folder, name));
        }
    }
}
