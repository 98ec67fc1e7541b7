using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Platform;
using Albedo.Engine.Physics;
using Albedo.Engine.Rendering;
using Albedo.Game.Driver;
using GameData;
using GameMechanics;
using GameMechanics.Grid;
using GameResources;
using GameScenes;

namespace Albedo.Game.Tests;

/// <summary>
/// The game as the program starts it, headless: the real boot with the shipped content, the real text
/// engine and a temporary data folder, stepped at a fixed 1/60 s and played through <see cref="GameDriver"/>.
/// Logs are captured.
/// </summary>
public sealed class TestGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly CapturingLogSink Logs;
    public readonly string DataDir;
    private readonly bool _ownsDataDir;
    private GameDriver? _driver;

    private TestGame(string? dataDir, int width, int height, SafeAreaInsets? safeArea)
    {
        Log.SetConsoleEnabled(false);
        Logs = new CapturingLogSink();
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? NewDataDir();
        Host = new HeadlessHost(width, height, safeArea);
    }

    public static string NewDataDir() => Directory.CreateTempSubdirectory("albedo-game-").FullName;

    /// <summary>
    /// Boots and steps until the first level takes the pointer (fails when it never does). The player is a
    /// returning one (the lesson done: the game opens on the menu and the driver plays the current level from
    /// it) unless <paramref name="tutorial"/> asks for the lesson of a first launch, which is left running.
    /// </summary>
    public static TestGame Boot(string? saveDir = null, AppServices? app = null, string? contentRoot = null, int width = 720, int height = 1280,
        SafeAreaInsets? safeArea = null, bool untilPlayable = true, string? language = null, string deviceLocale = "en_US.UTF-8",
        Albedo.Engine.Audio.IAudioBackend? audio = null, GameNetworking.IAnalyticsSink? analytics = null, RecentLogLines? recentLog = null,
        GameNetworking.CloudOptions? cloud = null, bool tutorial = false)
    {
        if (tutorial)
            untilPlayable = false;
        var game = new TestGame(saveDir, width, height, safeArea);
        if (audio is not null)
            game.Host.Host.UseAudioBackend(audio);
        try
        {
            // The device speaks English unless a test says otherwise, whatever the machine running the tests is set to.
            var device = new DeviceInfo(DataFolder.Resolve(game.DataDir), name => name == "LANG" ? deviceLocale : null);
            var options = new GameStartOptions { DataDir = game.DataDir, AppServices = app, ContentRoot = contentRoot, Language = language, DeviceInfo = device,
                AnalyticsSink = analytics, RecentLog = recentLog, Cloud = cloud, TutorialDone = !tutorial };
            game._driver = GameDriver.Boot(game.Host.Host, options, game.Host.Input, untilPlayable: untilPlayable);
            // The level's target crosses the screen as play begins and hands over to the top bar: a test starts
            // on the settled screen (the ones about that start say untilPlayable: false).
            if (untilPlayable)
                game.StepUntil(static () => GameUI.GameStartTargetBannerManager.Instance is not { State: not GameUI.GameStartTargetBannerManager.HIDDEN }
                    && GameUI.GameTopBar.Instance is not { BannerShown: false }, 600);
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    public GameScenes.GameSession Session => Driver.Session;

    public GameDriver Driver => _driver ?? throw new InvalidOperationException("The game did not boot.");

    public World World => Host.World;

    public GameController Controller => Driver.Controller;

    public GameStateManager State => Driver.State;

    public CubesGrid Grid => Driver.Grid;

    public Level Level => Driver.Level;

    public PlayerLocalData Save => Driver.Save;

    public void Step(int frames = 1) => Driver.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames = GameDriver.DefaultMaxFrames) => Driver.StepUntil(condition, maxFrames);

    public void StepUntilPlayable() => Driver.StepUntilPlayable();

    public void LoadLevelIndex(int index) => Driver.LoadLevelIndex(index);

    public Cube CubeAt(GridPosition p) => Driver.CubeAt(p);

    public void PlayMove(Solution.Move move) => Driver.PlayMove(move);

    public System.Numerics.Vector2 Aim(BoxCollider target) => Driver.Aim(target);

    public void Dispose()
    {
        // The event log writes on a worker: what is still on its way lands before the folder may be deleted.
        if (_driver is { Session: { } session })
            session.AnalyticsSink?.Flush(TimeSpan.FromSeconds(5));
        Host.Dispose();
        _driver?.Dispose();
        Logs.Dispose();
        Host.World.Retire();
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
