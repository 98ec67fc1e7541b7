using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Text;
using BenchmarkDotNet.Attributes;
using GameData;
using GameMechanics;
using GameResources;
using GameScenes;
using GameUI;

namespace Albedo.Bench;

/// <summary>
/// One whole headless frame (the game scene under it included) while the level selection scrolls at full
/// speed over every level of the game, each open with its stars, at 720x1280 and 1280x720.
/// </summary>
[MemoryDiagnoser]
public class LevelSelectionBenchmarks
{
    [Params("720x1280", "1280x720")]
    public string Size { get; set; } = "720x1280";

    private HeadlessHost _host = null!;
    private SkiaTextEngine _text = null!;
    private string _dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        var parts = Size.Split('x');
        _host = new HeadlessHost(int.Parse(parts[0]), int.Parse(parts[1]));
        _text = new SkiaTextEngine();
        _host.World.UI.TextEngine = _text;
        _dataDir = Directory.CreateTempSubdirectory("albedo-bench-levels-").FullName;
        GameEntry.Register(_host.World, new GameStartOptions { DataDir = _dataDir });
        if (!_host.StepUntil(() => GameController.Instance?.IsPlayable == true, 900))
            throw new InvalidOperationException("The game never became playable.");

        // Every level open with three stars: the longest list there is.
        var save = PlayerLocalData.Current!;
        var levels = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels;
        foreach (var level in levels)
        {
            save.UnlockLevel(level.GuidHash, firstLevel: false, logAnalytics: false);
            save.TrySetHighScore(level.GuidHash, level.GetMaxMovesAllowedForStars(Stars.ThreeStars), out _, out _, logAnalytics: false);
        }
        var panel = LevelSelectionOverlay.Open(autoScroll: true);
        _host.Step(2);
        // A whole trip down and up first, so every row has shown every kind of row.
        int trip = (int)(2f * panel.List.MaxScrollOffset / LevelSelectionAutoScroll.FULL_SPEED * 60f) + 60;
        _host.Step(trip);
    }

    [Benchmark]
    public void ScrollingFrame() => _host.Host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _text.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
