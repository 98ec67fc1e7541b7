using Albedo.Engine.Hosting;
using BenchmarkDotNet.Attributes;

namespace Albedo.Bench;

/// <summary>One frame of the demo scene on the headless host: logic, tweens, sound bookkeeping, no drawing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        DemoScene.Load(_host.World);
        // Past the first frames, which start components and fill caches.
        _host.Step(120);
    }

    [Benchmark]
    public void HeadlessDemoFrame() => _host.Host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
