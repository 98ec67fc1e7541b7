using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using BenchmarkDotNet.Attributes;
using GameMechanics;
using GameScenes;

namespace Albedo.Bench;

/// <summary>
/// The real boot on the headless host, from registering the game to the first frame in which the first level
/// takes the pointer: content loading, pools, the save record (fresh, then read back) and the first board.
/// </summary>
[MemoryDiagnoser]
public class BootBenchmarks
{
    private string _dataDir = null!;

    [Params(false, true)]
    public bool WithSave { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _dataDir = Directory.CreateTempSubdirectory("albedo-bench-boot-").FullName;
        if (WithSave)
        {
            // One boot and quit leave a save and the stored cipher texts behind.
            using var host = BootOnce();
            host.World.NotifyQuitting();
        }
    }

    [Benchmark]
    public int BootToFirstPlayableFrame()
    {
        using var host = BootOnce();
        return host.Host.FramesRun;
    }

    private HeadlessHost BootOnce()
    {
        var host = new HeadlessHost();
        GameEntry.Register(host.World, new GameStartOptions { DataDir = _dataDir });
        if (!host.StepUntil(() => GameController.Instance?.IsPlayable == true, 900))
            throw new InvalidOperationException("The game never became playable.");
        return host;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataDir, recursive: true);
}
