/*
 * Checks that queued actions run in order on the thread that calls RunPending, that a failing
 * action is logged without stopping the others, and that an idle queue costs no memory. Each test
 * enqueues on its own dispatcher and drains it with RunPending, as a frame loop would. The log
 * sink collects what a failing action reports.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;

namespace Albedo.Engine.Tests.Timing;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly CapturingLogSink _log = new();
    private readonly MainThreadDispatcher _dispatcher = new();

    /// <summary>
    /// The console switch is static, so Dispose has to turn it back on or later tests would run
    /// without console output.
    /// </summary>
    public MainThreadDispatcherTests() => Log.SetConsoleEnabled(false);

    public void Dispose()
    {
        _log.Dispose();
        Log.SetConsoleEnabled(true);
    }

    [Fact]
    public void ActionsRunInOrderAndAThrowingOneDoesNotStopTheRest()
    {
        var seen = new List<int>();
        _dispatcher.Enqueue(() => seen.Add(1));
        _dispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        _dispatcher.Enqueue(() => seen.Add(3));

        _dispatcher.RunPending();

        Assert.Equal([1, 3], seen);
        Assert.True(_log.Contains("[MainThreadDispatcher.RunPending]", LogLevel.Error));
        Assert.True(_log.Contains("boom", LogLevel.Error));
        Assert.Equal(0, _dispatcher.PendingCount);
    }

    [Fact]
    public void ActionsQueuedWhileRunningWaitForTheNextFrame()
    {
        var seen = new List<string>();
        _dispatcher.Enqueue(() =>
        {
            seen.Add("first");
            _dispatcher.Enqueue(() => seen.Add("queued inside"));
            // A nested call must not run the action just queued, or one that requeues itself could
            // keep a frame from ending.
            _dispatcher.RunPending();
        });

        _dispatcher.RunPending();
        Assert.Equal(["first"], seen);

        _dispatcher.RunPending();
        Assert.Equal(["first", "queued inside"], seen);
    }

    [Fact]
    public void OtherThreadsMayQueueWhileTheMainThreadRuns()
    {
        const int threads = 4, perThread = 2000;
        var counts = new int[threads];
        var lastSeen = new int[threads];
        Array.Fill(lastSeen, -1);
        bool ordered = true;

        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            // A copy, since the lambdas would otherwise share the loop variable t and see its
            // later values.
            int thread = t;
            workers[t] = new Thread(() =>
            {
                for (int i = 0; i < perThread; i++)
                {
                    int n = i;
                    _dispatcher.Enqueue(() =>
                    {
                        // Runs on the main thread only, so no lock is needed here.
                        ordered &= n == lastSeen[thread] + 1;
                        lastSeen[thread] = n;
                        counts[thread]++;
                    });
                }
            });
            workers[t].Start();
        }

        while (Array.Exists(workers, w => w.IsAlive))
            _dispatcher.RunPending();
        // A worker may enqueue after the last drain and exit before the loop looks again, so one
        // more run collects the rest.
        _dispatcher.RunPending();

        Assert.All(counts, c => Assert.Equal(perThread, c));
        Assert.True(ordered, "each thread's actions run in the order it queued them");
    }

    [Fact]
    public void AnEmptyQueueAllocatesNothing()
    {
        // One real action and two runs come first, so that one-time allocations are not measured.
        _dispatcher.Enqueue(() => { });
        _dispatcher.RunPending();
        _dispatcher.RunPending();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            _dispatcher.RunPending();

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
