/*
 * Checks when frame tasks resume and end, and what their handles report, by counting the frames of
 * a World that steps 1/60 s at a time. Iterators are started through the static FrameTasks class
 * and then driven by _world.Step(). Steps writes name, index and frame number to _log, so order
 * and timing can be compared as text.
 */
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;

namespace Albedo.Engine.Tests.Timing;

public class FrameTaskTests
{
    private readonly World _world = new(1f / 60f);
    private readonly List<string> _log = [];

    private IEnumerator<float> Steps(string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _log.Add($"{name}{i}@{_world.Clock.FrameCount}");
            yield return FrameTasks.NextFrame;
        }
        _log.Add($"{name}-end@{_world.Clock.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsInsideStartThenOnePerFrame()
    {
        _world.Step(); // frame 1
        var h = FrameTasks.Run(Steps("a", 2));
        Assert.Equal(["a0@1"], _log);
        Assert.True(h.IsRunning);
        _world.Step();
        _world.Step();
        // a0 was logged inside Run, while the clock still showed frame 1. The third MoveNext
        // leaves the loop, so the end is logged on frame 3 and the task finishes there.
        Assert.Equal(["a0@1", "a1@2", "a-end@3"], _log);
        Assert.False(h.IsRunning);
    }

    [Theory]
    [InlineData(0.5f, 31)]  // 30 frames of 1/60 s after the start frame
    [InlineData(1f, 61)]
    [InlineData(0f, 2)]     // no wait at all means the next frame
    public void WaitSecondsResumesOnTheRightFrame(float seconds, int expectedFrame)
    {
        int resumedAt = -1;
        IEnumerator<float> Routine()
        {
            yield return FrameTasks.WaitSeconds(seconds);
            resumedAt = _world.Clock.FrameCount;
        }
        _world.Step(); // frame 1, time 0
        FrameTasks.Run(Routine());
        // 80 steps outlast the longest case, which resumes on frame 61.
        for (int i = 0; i < 80; i++)
            _world.Step();
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void WaitUntilDoneResumesAfterTheOtherTask()
    {
        _world.Step();
        var inner = FrameTasks.Run(Steps("inner", 3));
        IEnumerator<float> Outer()
        {
            yield return FrameTasks.WaitUntilDone(inner);
            _log.Add($"outer@{_world.Clock.FrameCount}");
        }
        FrameTasks.Run(Outer());
        for (int i = 0; i < 6; i++)
            _world.Step();
        // inner runs on frames 1, 2 and 3 and ends on 4; the waiter resumes within that same
        // frame, after the end is logged, not one frame later.
        Assert.Equal("inner-end@4", _log[^2]);
        Assert.Equal("outer@4", _log[^1]);
    }

    [Fact]
    public void CancelByTagAndByOwner()
    {
        var owner = new GameObject("owner");
        var byTag = FrameTasks.Run(Steps("t", 100), tag: "hint");
        var byOwner = FrameTasks.Run(Steps("o", 100), owner: owner);
        var free = FrameTasks.Run(Steps("f", 100));
        _world.Step();

        Assert.Equal(1, FrameTasks.Stop("hint"));
        // Deactivating the owner ends its task by the next step, without a Stop call.
        owner.SetActive(false);
        _world.Step();
        Assert.False(byTag.IsRunning);
        Assert.False(byOwner.IsRunning);
        Assert.True(free.IsRunning);

        var owner2 = new GameObject("owner2");
        var h = FrameTasks.Run(Steps("d", 100), owner: owner2);
        GameObject.Destroy(owner2);
        _world.Step();
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void HandlesGoInertWhenTheirTaskIsRecycled()
    {
        // With zero frames the iterator finishes inside Run, so the handle is already dead when
        // the next task starts.
        var first = FrameTasks.Run(Steps("x", 0));
        Assert.False(first.IsRunning);
        var second = FrameTasks.Run(Steps("y", 5));
        first.Stop(); // must not stop the task that reused the slot
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void DelayedCallsRunOnceAfterTheirTime()
    {
        int calls = 0;
        _world.Step();
        FrameTasks.CallDelayed(0.1f, () => calls++, tag: "d");
        for (int i = 0; i < 5; i++)
            _world.Step();
        // 0.1 s is six frames: after five steps only 5/60 s have passed. Ten steps go well beyond
        // it, so the count of 1 below also shows that the call is not repeated.
        Assert.Equal(0, calls);
        for (int i = 0; i < 5; i++)
            _world.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AThrowingTaskEndsAndTheOthersGoOn()
    {
        IEnumerator<float> Bad()
        {
            yield return 0f;
            throw new InvalidOperationException("broken task");
        }
        using var sink = new Albedo.Engine.Diagnostics.CapturingLogSink();
        // Run takes Bad to its yield, so the exception comes from the first world step, not from
        // Run.
        var bad = FrameTasks.Run(Bad());
        var good = FrameTasks.Run(Steps("g", 3));
        _world.Step();
        _world.Step();
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.True(sink.Contains("broken task"));
    }

    /// <summary>
    /// Hand-written iterator that counts its own MoveNext calls and allocates nothing in them, so
    /// measured bytes come from the code that steps it.
    /// </summary>
    private sealed class Spinner : IEnumerator<float>
    {
        public int Steps;
        public float Current => 0f;
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => ++Steps < 1_000_000;
        public void Reset() { }
        public void Dispose() { }
    }

    [Fact]
    public void SteppingTasksAllocatesNothing()
    {
        var spinners = new Spinner[50];
        for (int i = 0; i < spinners.Length; i++)
            FrameTasks.Run(spinners[i] = new Spinner());
        // Ten steps go first so that one-time allocations fall outside the measurement.
        for (int i = 0; i < 10; i++)
            _world.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
            _world.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One step inside Run, 10 before the measurement and 300 during it: 1 + 10 + 300 = 311.
        Assert.Equal(311, spinners[0].Steps);
    }
}
