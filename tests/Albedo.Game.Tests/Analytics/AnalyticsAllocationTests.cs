using GameNetworking;

namespace Albedo.Game.Tests.Analytics;

public sealed class AnalyticsAllocationTests
{
    /// <summary>
    /// Logging an event on the main thread costs the record and nothing more: the queue and its hand-over to the
    /// worker allocate nothing. The bytes per record are printed (the figure of the notes).
    /// </summary>
    [Fact]
    public void Logging_an_event_allocates_nothing_beyond_the_record()
    {
        using var game = TestGame.Boot();
        Assert.True(game.StepUntil(() => AnalyticsManager.Instance is { Initialized: true }, 600));
        var sink = game.Session.AnalyticsSink!;
        const int Count = 200;
        var records = new AnalyticsManager.EventLog[Count];

        // Warm-up: every path once, and the queue grown to the size it needs.
        for (int i = 0; i < Count; i++)
            AnalyticsManager.LogEvent(new AnalyticsManager.LevelCompleteEventLog(0, 1, 1f, 3));
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Count; i++)
            records[i] = new AnalyticsManager.LevelCompleteEventLog(i, 1, 1f, 3);
        long recordBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Count; i++)
            AnalyticsManager.LogEvent(records[i]);
        long logBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));

        Console.WriteLine($"a level-complete record (with its level-end event): {recordBytes / Count} bytes; logging it: {logBytes / Count} bytes more");
        Assert.Equal(0, logBytes);
        Assert.True(recordBytes / Count <= 256, $"{recordBytes / Count} bytes per record");
    }
}
