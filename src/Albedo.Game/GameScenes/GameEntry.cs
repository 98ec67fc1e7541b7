using Albedo.Engine.Assets;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Platform;
using GameData;
using GameMechanics;
using GameResources;

namespace GameScenes;

/// <summary>
/// The one door from the program into the game: registers the scenes, the per-frame work and the quit
/// handling with the world, and starts the boot scene. The host needs no other knowledge of the game.
/// </summary>
public static class GameEntry
{
    public const string SCREENSHOT_FOLDER = "screenshots";

    /// <summary>The player asked for fullscreen on or off (F11). The host serves it.</summary>
    public static event Action? FullscreenToggleRequested;

    /// <summary>The player asked for a screenshot (F12), with the file to write. The host serves it.</summary>
    public static event Action<string>? ScreenshotRequested;

    private static readonly Action<World> DesktopKeys = HandleDesktopKeys;
    private static string _dataDir = string.Empty;

    public static void Register(World world, GameStartOptions options)
    {
        if (options.ContentRoot is { } content)
            ContentPaths.Root = content;
        var data = DataFolder.Resolve(options.DataDir);
        _dataDir = data.Path;
        PlayerLocalData.Configure(data.Path);
        PlayerLocalPrefs.Initialize(new Preferences(data));
        PlayerLocalData.Current = null;
        ServicesManager.AppServices = options.AppServices;
        BootManager.LoadGameSceneInstantly = false;
        ServicesManager.OnApplicationResume.Clear();

        world.Scenes.Register(BootManager.BOOT_SCENE_NAME, scene => BootSceneBuilder.Build(scene, options));
        world.Scenes.Register(BootManager.GAME_SCENE_NAME, GameSceneBuilder.Build);
        world.AddSystem(FramePhase.EarlyUpdate, DesktopKeys);
        world.Quitting += OnQuitting;
        world.Scenes.LoadScene(BootManager.BOOT_SCENE_NAME);
    }

    /// <summary>
    /// The last thing the game hears: the running level's time is booked and a pending save is written at
    /// once (the save tick would have waited up to a second), then the stored preferences.
    /// </summary>
    public static void OnQuitting()
    {
        GameController.Instance?.OnApplicationQuitting();
        PlayerLocalData.Current?.SaveNowIfRequested();
        PlayerLocalPrefs.Save();
    }

    private static void HandleDesktopKeys(World world)
    {
        var input = world.Input;
        if (input.GetKeyDown(KeyCode.F11))
            FullscreenToggleRequested?.Invoke();
        if (input.GetKeyDown(KeyCode.F12) && ScreenshotRequested is { } handler)
        {
            string folder = Path.Combine(_dataDir, SCREENSHOT_FOLDER);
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
            handler(Path.Combine(folder, name));
        }
    }
}
