using BenchmarkDotNet.Attributes;
using GameNetworking;

namespace Albedo.Bench;

/// <summary>
/// What logging an analytics event costs the frame that logs it: the record, and its hand-over to the event
/// log's worker (the line is formatted and written there, not here). The worker writes into a temporary folder.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private string _folder = null!;
    private JsonLinesAnalyticsSink _sink = null!;
    private AnalyticsManager.LevelCompleteEventLog _record = null!;
    private int _calls;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("albedo-bench-analytics-").FullName;
        _sink = new JsonLinesAnalyticsSink(_folder);
        _sink.CheckDependencies();
        _sink.SetAnalyticsCollectionEnabled(true);
        _record = new AnalyticsManager.LevelCompleteEventLog(3, 2, 41.5f, 3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sink.Flush(TimeSpan.FromSeconds(30));
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A record made, as the game makes one at each moment it reports.</summary>
    [Benchmark]
    public AnalyticsManager.EventLog MakeRecord() => new AnalyticsManager.LevelCompleteEventLog(3, 2, 41.5f, 3);

    /// <summary>One event handed to the worker; every thousandth call waits for the worker so the queue stays short.</summary>
    [Benchmark]
    public void HandOver()
    {
        _sink.LogEvent("progression_level_complete", _record.Time, _record.Params);
        if (++_calls % 1000 == 0)
            _sink.Flush(TimeSpan.FromSeconds(10));
    }
}
