using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Platform;
using Albedo.Engine.RaylibBackend;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI.Gallery;
using Albedo.Engine.Text;
using GameResources;

namespace Albedo.Desktop;

/// <summary>Builds the host the options ask for, shows the scene and runs the frame loop.</summary>
public static class DesktopApp
{
    public const string NoDisplayMessage = "albedo: no X display found (DISPLAY is not set); run under a desktop session or xvfb-run";

    /// <summary>Frames run before a benchmark starts counting, so caches, JIT and the driver settle.</summary>
    public const int BenchWarmupFrames = 120;

    public static int Run(DesktopOptions options)
    {
        if (options.Scene == "game" && options.Level is { } level && CheckLevel(level) is { } levelError)
        {
            Console.Error.WriteLine($"albedo: {levelError}");
            return 2;
        }
        if ((options.BenchSwitch ?? options.Language) is { } language && CheckLanguage(language) is { } languageError)
        {
            Console.Error.WriteLine($"albedo: {languageError}");
            return 2;
        }
        if (!options.Headless && RaylibBackend.MissingDisplayReason() is not null)
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }

        // Without its folder the game would play on and keep nothing: refuse to start instead.
        var data = DataFolder.ResolveQuietly(options.DataDir);
        if (data.Problem is { } problem)
        {
            Console.Error.WriteLine(options.DataDir is null
                ? $"albedo: {problem}; give the game a folder with --data-dir DIR"
                : $"albedo: --data-dir: {problem}; give it a folder");
            return 2;
        }
        // The game keeps its save in the folder, so one game at a time: a second copy would write its own save
        // over the first one's. The lock comes before the log, so a refused copy leaves nothing behind.
        DataFolderLock? folderLock = null;
        if (options.Scene == "game")
        {
            folderLock = DataFolderLock.TryAcquire(data, out string? lockError);
            if (folderLock is null)
            {
                Console.Error.WriteLine($"albedo: {lockError}");
                return 2;
            }
        }
        using var heldLock = folderLock;
        using var fileLog = FileLogSink.ForDataFolder(data);
        Log.AddSink(fileLog);
        // The last lines of the log go into a crash report.
        var recentLog = new RecentLogLines();
        Log.AddSink(recentLog);
        try
        {
            return RunHost(options, recentLog);
        }
        finally
        {
            Log.RemoveSink(recentLog);
            Log.RemoveSink(fileLog);
        }
    }

    /// <summary>
    /// Why <c>--level</c> cannot show <paramref name="level"/>, or null when it can. The main levels are counted
    /// from their folder, so the check costs no read of the levels; with no levels found, the game reports the
    /// missing content itself.
    /// </summary>
    private static string? CheckLevel(int level)
    {
        string folder = Path.Combine(Albedo.Engine.Assets.ContentPaths.Levels, GameModeLoader.MAIN_FOLDER_NAME);
        int count = GameModeLoader.CountLevelFiles(folder);
        return count > 0 && level > count
            ? string.Create(CultureInfo.InvariantCulture, $"--level {level}: there is no such level; the main levels are 1 to {count}")
            : null;
    }

    /// <summary>Why <c>--language</c> cannot start in <paramref name="language"/>, or null when it can: a language with a texts file.</summary>
    private static string? CheckLanguage(string language)
    {
        string folder = Albedo.Engine.Assets.ContentPaths.Localisation;
        var tags = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension)
                .Where(t => t is not null && t != Path.GetFileNameWithoutExtension(TarnwickEngine.Localization.LocalizationDataLoader.INDEX_FILE))
                .Order(StringComparer.Ordinal).ToArray()
            : [];
        if (tags.Length == 0)
            return null;
        if (tags.Any(t => string.Equals(t, language, StringComparison.OrdinalIgnoreCase)))
            return null;
        if (int.TryParse(language, NumberStyles.None, CultureInfo.InvariantCulture, out int code)
            ? Enum.IsDefined(typeof(Albedo.Engine.Platform.SystemLanguage), code) && code != (int)Albedo.Engine.Platform.SystemLanguage.Unknown
            : Enum.TryParse<Albedo.Engine.Platform.SystemLanguage>(language, ignoreCase: true, out var named) && named != Albedo.Engine.Platform.SystemLanguage.Unknown
                && !int.TryParse(language, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return null;
        return $"--language {language}: no such language; the game has {string.Join(", ", tags)} (or a language number from 0 to 41)";
    }

    private static int RunHost(DesktopOptions options, RecentLogLines recentLog)
    {
        // A screenshot or a headless run steps a fixed 1/60 s, so the same frame looks the same every time.
        bool fixedClock = options.ScreenshotPath is not null || options.ShowcaseFolder is not null || options.Headless;
        // The fonts and the game's authored data are read on worker threads while the window opens, which
        // is most of the wait before the first frame; each is handed over where it is first needed.
        var resourcesAhead = options.Scene == "game" ? ResourcesManager.BeginLoadFromContent() : null;
        var textLoading = Task.Run(() => CreateTextEngine(options.Headless));
        using var textLifetime = new TextEngineLifetime(textLoading);
        var world = new World(fixedClock ? HeadlessHost.FixedStep : null);
        BootTrace.Mark("world");
        // A player's window comes back as it was: the stored preferences are read before it opens, and the game
        // is given the same store.
        var prefs = options.KeepsWindowPlacement ? new Preferences(DataFolder.Resolve(options.DataDir)) : null;
        var placement = prefs is null ? null : (WindowPlacement?)WindowPlacement.Read(prefs, options.Width, options.Height);
        int width = placement is { } p && !options.SizeGiven ? p.Width : options.Width;
        int height = placement is { } q && !options.SizeGiven ? q.Height : options.Height;
        IHostBackend backend = options.Headless
            ? new HeadlessBackend()
            : new RaylibBackend(new RaylibOptions { VSync = options.VSync && options.BenchFrames is null, TextSource = textLifetime.Wait });
        using var host = new GameHost(backend, world);
        using var signals = QuitSignals.Install(host);
        if (!host.Open(width, height, "Albedo"))
        {
            Console.Error.WriteLine($"albedo: the {backend.Name} window could not be opened (see the log above)");
            return 1;
        }
        BootTrace.Mark("window and sound open");
        if (prefs is not null && backend is RaylibBackend window)
        {
            if (placement is { X: { } x, Y: { } y } && !window.MoveWindow(x, y))
                Log.Info("DesktopApp.RunHost", $"The window's kept place ({x}, {y}) is on no screen now; it opens where the desktop puts it.");
            if (prefs.GetInt(GameData.PlayerLocalPrefs.Fullscreen.PREFS_KEY) == 1)
                window.SetFullscreen(true);
        }
        world.Screen.SafeAreaInsets = options.SafeArea;

        world.UI.TextEngine = textLifetime.Wait();
        BootTrace.Mark("text engine");
        var app = new AppServices();
        if (!options.Headless)
            app.Clipboard = new RaylibClipboard();
        var session = new DesktopSession(host, app) { Language = options.Language, Preferences = prefs, RecentLog = recentLog,
            Cloud = CloudOptionsOf(options, DataFolder.ResolveQuietly(options.DataDir).Path),
            ReturningPlayer = options.StartsAsReturningPlayer, TutorialStep = options.TutorialStep };
        // The last chance: an exception nobody caught writes its crash report before the process ends.
        UnhandledExceptionEventHandler lastChance = (_, e) =>
        {
            if (e.ExceptionObject is Exception exception && world.GetFeature<GameNetworking.CrashlyticsManager>() is { } crashes)
                crashes.WriteFatal(exception);
        };
        AppDomain.CurrentDomain.UnhandledException += lastChance;
        switch (options.Scene)
        {
            case "ui-gallery":
                UIGalleryScene.Register(world.Scenes);
                world.Scenes.LoadScene(UIGalleryScene.SceneName);
                break;
            case "demo":
                DemoScene.Load(world);
                break;
            default:
                if (options.ShowcaseFolder is { } folder)
                    return new Showcase(host, session, folder).Run(options.DataDir);
                session.StartGame(options.DataDir, resourcesAhead, options.Level, options.Rotate, options.Open, options.Turn, options.Select, options.Daily, options.Today);
                break;
        }
        BootTrace.Mark("scenes registered");
        int exit = Loop(host, options, session);
        // The window's place, for the next run (the game has written its own preferences as it quit).
        if (prefs is not null && backend is RaylibBackend played && played.WindowedPlacement is { } kept)
        {
            kept.Write(prefs);
            prefs.Save();
        }
        return exit;
    }

    private static int Loop(GameHost host, DesktopOptions options, DesktopSession session)
    {
        int exitCode = 0;
        int? lastFrame = options.ScreenshotPath is not null ? options.Frames ?? DesktopOptions.DefaultScreenshotFrame : options.Frames;
        if (options.BenchFrames is { } bench)
            lastFrame = BenchWarmupFrames + bench;
        // A held lesson step sets its own last frame once it is reached.
        if (options.TutorialStep is not null)
            lastFrame = null;
        host.AfterRender = h =>
        {
            session.AfterRender();
            if (options.ScreenshotPath is not { } shot || h.FramesRun + 1 != lastFrame)
                return;
            if (h.Backend.CaptureFrame(shot))
                Console.WriteLine($"screenshot: {Path.GetFullPath(shot)} (frame {lastFrame})");
            else
                exitCode = 1;
            if (options.PrintCubePositions)
                PrintCubePositions(h.World);
        };

        double? firstFrameMs = null;
        var switchBench = options.BenchSwitch is { } switchTo ? new LanguageSwitchBench(switchTo, BenchWarmupFrames) : null;
        var sceneBench = options.BenchSceneChange is { } rounds ? new SceneChangeBench(rounds) : null;
        var skinBench = options.BenchSkin is { } skin ? new SkinSwitchBench(skin, BenchWarmupFrames) : null;
        host.Run(h =>
        {
            session.AfterFrame();
            if (switchBench is not null)
                return switchBench.AfterFrame(h);
            if (sceneBench is not null)
                return sceneBench.AfterFrame(h);
            if (skinBench is not null)
                return skinBench.AfterFrame(h);
            if (BootTrace.Enabled && !session.IsPlayable)
                BootTrace.Mark(string.Create(CultureInfo.InvariantCulture, $"frame {h.FramesRun} ({h.LastFrameWallMs:F1} ms step+draw, {h.LastFrameCpuMs:F1} ms cpu)"));
            if (session.QuitRequested)
                return false;
            if (options.ExitAfterBoot)
            {
                firstFrameMs ??= SinceProcessStart().TotalMilliseconds;
                // The game is booted when its first level takes the pointer; the other scenes at their first frame.
                if (!session.IsGame || session.IsPlayable)
                {
                    double now = SinceProcessStart().TotalMilliseconds;
                    Console.WriteLine(session.IsGame
                        ? string.Create(CultureInfo.InvariantCulture, $"boot: {now:F0} ms to the first interactive frame (first frame drawn at {firstFrameMs:F0} ms)")
                        : string.Create(CultureInfo.InvariantCulture, $"boot: {now:F0} ms"));
                    return false;
                }
                if (h.FramesRun > 3000)
                {
                    Console.Error.WriteLine("albedo: the game did not become playable within 3000 frames");
                    exitCode = 1;
                    return false;
                }
                return true;
            }
            if (options.TutorialStep is not null)
            {
                // The lesson is played up to its step first: the picture and the figures come once it is held there.
                if (session.LessonHeldAtFrame is not { } held)
                    return h.FramesRun < 20000;
                lastFrame = options.BenchFrames is { } benched ? held + BenchWarmupFrames + benched
                    : options.ScreenshotPath is not null || options.Frames is not null ? held + (options.Frames ?? 60) : null;
                if (options.BenchFrames is { } count && h.FramesRun == held + BenchWarmupFrames)
                    h.Stats = new FrameStats(count);
                return lastFrame is null || h.FramesRun < lastFrame;
            }
            if (options.BenchFrames is { } n && h.FramesRun == BenchWarmupFrames)
                h.Stats = new FrameStats(n);
            return lastFrame is null || h.FramesRun < lastFrame;
        });

        if (host.Stats is { } stats)
            Console.WriteLine($"bench ({host.Backend.Name}, {host.World.Screen.Width}x{host.World.Screen.Height}): {stats.Summary()}");
        return exitCode;
    }

    private static ITextEngine? CreateTextEngine(bool headless)
    {
        // Headless runs draw nothing, but lay labels out all the same so they cost what they cost in the window.
        _ = headless;
        try
        {
            return new SkiaTextEngine();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("DesktopApp.CreateTextEngine", $"The text engine could not start ({e.Message}); labels use the built-in font.");
            return null;
        }
    }

    private static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }

    /// <summary>Where the camera shows the demo's unobstructed cubes: "cube NAME X Y", pixels from the bottom-left.</summary>
    private static void PrintCubePositions(World world)
    {
        var visible = new List<(GameObject Cube, System.Numerics.Vector2 Screen)>();
        DemoScene.GetVisibleCubePoints(world, visible);
        Console.WriteLine($"screen {world.Screen.Width} {world.Screen.Height}");
        foreach (var (cube, p) in visible)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cube {cube.Name.Replace(' ', '_')} {p.X:F1} {p.Y:F1}"));
    }

    /// <summary>The text engine being made on a worker thread: waited for where it is needed, disposed at the end.</summary>
    private sealed class TextEngineLifetime(Task<ITextEngine?> loading) : IDisposable
    {
        public ITextEngine? Wait() => loading.GetAwaiter().GetResult();

        public void Dispose() => (Wait() as IDisposable)?.Dispose();
    }

    /// <summary>Ctrl+C and SIGTERM end the loop after the frame, so the game can write its saves.</summary>
    private sealed class QuitSignals : IDisposable
    {
        private readonly GameHost _host;
        private readonly PosixSignalRegistration? _term;
        private readonly ConsoleCancelEventHandler _cancel;

        private QuitSignals(GameHost host)
        {
            _host = host;
            _cancel = (_, e) =>
            {
                e.Cancel = true;
                _host.SignalQuit();
            };
            Console.CancelKeyPress += _cancel;
            try
            {
                _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
                {
                    ctx.Cancel = true;
                    _host.SignalQuit();
                });
            }
            catch (PlatformNotSupportedException)
            {
                _term = null;
            }
        }

        public static QuitSignals Install(GameHost host) => new(host);

        public void Dispose()
        {
            Console.CancelKeyPress -= _cancel;
            _term?.Dispose();
        }
    }

    /// <summary>
    /// The cloud options of the command line. The password is taken from the environment, else from the file the
    /// settings stored it in; it is never an argument.
    /// </summary>
    private static GameNetworking.CloudOptions? CloudOptionsOf(DesktopOptions options, string dataDir)
    {
        if (options.CloudUrl is null && options.CloudSync is null)
            return null;
        GameNetworking.CloudAccount? account = null;
        if (options.CloudUrl is { } url)
        {
            string password = new GameNetworking.CloudAccountStore(dataDir).LoadPassword() ?? "";
            account = new GameNetworking.CloudAccount(url, options.CloudUser ?? "", password);
        }
        return new GameNetworking.CloudOptions { Account = account, Sync = options.CloudSync };
    }
}
