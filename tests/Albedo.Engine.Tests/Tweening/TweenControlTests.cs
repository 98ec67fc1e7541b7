/*
 * Checks what a tween handle does when it is paused, reversed, rewound, restarted, completed,
 * killed, moved with Goto, or kept after its tween is gone. Tests start a tween on the test bed,
 * often passing it through Watch so that its callbacks are logged as name@frame, step the bed
 * between control calls, and compare the value and the events. The common 0.25 s linear tween
 * takes 15 frames and moves 1/15 per frame.
 */
using Albedo.Engine.Tweening;

namespace Albedo.Engine.Tests.Tweening;

public class TweenControlTests
{
    private readonly TweenTestBed _bed = new();

    [Fact]
    public void PauseFreezesTheTweenAndResumeCarriesOn()
    {
        var h = _bed.Watch(_bed.Linear(0.25f), "t");
        _bed.Step(5);
        h.Pause();
        _bed.Step(20);
        Assert.Equal(5f / 15f, _bed.Value, 4);
        Assert.False(h.IsPlaying);
        h.TogglePause();
        Assert.True(h.IsPlaying);
        _bed.Step(10);
        // Five frames before the pause, 20 frozen and 10 after: the tween's own 15 frames end on
        // frame 35.
        Assert.Contains("t.complete@35", _bed.Events);
    }

    [Fact]
    public void PausedTweenCreatedPausedWaitsForPlay()
    {
        var h = _bed.Linear(0.25f).Pause();
        _bed.Step(30);
        Assert.Equal(0f, _bed.Value);
        Assert.True(h.IsActive);
        h.Play();
        _bed.Step(15);
        Assert.Equal(1f, _bed.Value);
    }

    [Fact]
    public void PlayingBackwardsReachesTheStartAndFiresOnRewindOnce()
    {
        var h = _bed.Watch(_bed.Linear(0.25f), "t");
        _bed.Step(9);
        h.PlayBackwards();
        Assert.True(h.IsBackwards);
        _bed.Step(4);
        // Nine frames forward and four back leave 5/15; the next five reach the start on frame 18.
        Assert.Equal(5f / 15f, _bed.Value, 4);
        _bed.Step(5);
        Assert.Equal(0f, _bed.Value);
        Assert.Equal(["t.start@1", "t.rewind@18"], _bed.Events);
        Assert.True(h.IsActive); // reaching the start does not kill
        Assert.False(h.IsPlaying);
        h.PlayForward();
        _bed.Step(15);
        Assert.Equal(1f, _bed.Value);
        Assert.Contains("t.complete@33", _bed.Events);
    }

    [Fact]
    public void PlayingBackwardsAtTheStartDoesNothing()
    {
        var h = _bed.Watch(_bed.Linear(0.25f).Pause(), "t");
        h.PlayBackwards();
        _bed.Step(5);
        Assert.Empty(_bed.Events);
        Assert.False(h.IsPlaying);
    }

    [Fact]
    public void ReusedTweenShowsRunsBackAndReportsItsReturn()
    {
        // The move-dot pattern: built once, paused, restarted on show, played back on hide, kept for ever.
        int returned = 0;
        float orb = -0.75f;
        var h = _bed.Runner.To(v => orb = v, -0.75f, 0f, 0.25f).SetEase(Ease.OutSine).SetAutoKill(false)
            .OnRewind(() => returned++).Pause();
        for (int round = 0; round < 3; round++)
        {
            h.Restart();
            // 20 steps for a 15-frame tween, so the extra ones also check that it stays at the
            // end.
            _bed.Step(20);
            Assert.Equal(0f, orb);
            Assert.True(h.IsComplete);
            Assert.True(h.IsActive);
            Assert.Equal(1f, h.ElapsedPercentage);
            h.PlayBackwards();
            _bed.Step(20);
            Assert.Equal(-0.75f, orb);
            Assert.Equal(round + 1, returned);
        }
        // Shown again half way through hiding: forward again from where it was, no return.
        h.Restart();
        _bed.Step(15);
        h.PlayBackwards();
        _bed.Step(5);
        h.PlayForward();
        _bed.Step(20);
        Assert.Equal(0f, orb);
        // Neither Restart nor turning forward before the start is reached counts as a return, so
        // the three from the loop remain.
        Assert.Equal(3, returned);
    }

    [Fact]
    public void RewindJumpsToTheStartAndReportsItOnlyWhenItMoved()
    {
        var h = _bed.Watch(_bed.Linear(0.5f, 2f, 4f).SetAutoKill(false), "t");
        h.Rewind(); // never stepped: nothing to report
        Assert.Empty(_bed.Events);
        h.Play();
        _bed.Step(10);
        h.Rewind();
        Assert.Equal(2f, _bed.Value);
        Assert.False(h.IsPlaying);
        Assert.Equal(["t.start@1", "t.rewind@10"], _bed.Events);
        h.Rewind();
        Assert.Single(_bed.Events, "t.rewind@10");
    }

    [Fact]
    public void RestartRunsAgainFromTheStartWithoutOnRewind()
    {
        var h = _bed.Watch(_bed.Linear(0.25f).SetDelay(0.1f), "t");
        _bed.Step(12);
        h.Restart();
        Assert.Equal(0f, _bed.Value);
        _bed.Step(6 + 15);
        // The delay is six frames and runs again after the restart at frame 12: start at 12 + 6 =
        // 18, end at 18 + 15 = 33. No rewind event appears.
        Assert.Equal(["t.start@6", "t.start@18", "t.step@33", "t.complete@33", "t.kill@33"], _bed.Events);

        var bed = new TweenTestBed();
        var noDelay = bed.Linear(0.25f).SetDelay(1f).SetAutoKill(false);
        bed.Step(80);
        noDelay.Restart(includeDelay: false);
        bed.Step(1);
        // The 80 steps outlast 60 frames of delay and 15 of play. One step after the restart shows
        // 1/15; with the delay included the tween would still be waiting.
        Assert.Equal(1f / 15f, bed.Value, 4);
    }

    public static TheoryData<string> Endings => new() { "complete", "kill-complete" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void CompletingJumpsToTheEndFiresOnCompleteAndAutoKills(string how)
    {
        var h = _bed.Watch(_bed.Linear(1f, 0f, 5f).SetLoops(3), "t");
        _bed.Step(10);
        if (how == "complete")
            h.Complete();
        else
            h.Kill(complete: true);
        Assert.Equal(5f, _bed.Value);
        // Both ways jump over the remaining loops to the end value, on frame 10 and without step
        // events.
        Assert.Equal(["t.start@1", "t.complete@10", "t.kill@10"], _bed.Events);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void KillStopsWhereItIsWithoutOnComplete()
    {
        var h = _bed.Watch(_bed.Linear(0.25f), "t");
        _bed.Step(5);
        h.Kill();
        _bed.Step(20);
        Assert.Equal(5f / 15f, _bed.Value, 4);
        Assert.Equal(["t.start@1", "t.kill@5"], _bed.Events);
    }

    [Fact]
    public void GotoShowsAnyTimeSilently()
    {
        var h = _bed.Watch(_bed.Linear(0.5f).SetLoops(2, LoopType.Yoyo).Pause(), "t");
        h.Goto(0.75f);
        // 0.75 s is 0.25 s into the second loop, half way back. Elapsed counts within the current
        // loop, not from the first one.
        Assert.Equal(0.5f, _bed.Value, 5);
        Assert.Equal(0.25f, h.Elapsed, 5); // into the second loop
        h.Goto(5f);
        // Past the total of 1 s the time stops at the end, which after two yoyo loops is the start
        // value again.
        Assert.Equal(0f, _bed.Value, 5);
        Assert.Empty(_bed.Events);
        h.Goto(0.25f, andPlay: true);
        _bed.Step(45);
        // Goto spends no frames, so the 0.25 s left of the first loop end on frame 15 and the
        // second loop takes 30 more.
        Assert.Equal(["t.step@15", "t.step@45", "t.complete@45", "t.kill@45"], _bed.Events);
    }

    [Fact]
    public void KeptHandleIsInertOnceItsTweenIsRecycled()
    {
        var old = _bed.Linear(0.25f);
        old.Kill();
        _bed.Step(); // swept back to the pool
        float other = 0f;
        var fresh = _bed.Runner.To(v => other = v, 0f, 1f, 0.25f).SetEase(Ease.Linear);
        Assert.Same(old.Raw, fresh.Raw); // the very same object, now another tween's
        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);

        old.Pause();
        old.Kill();
        old.Complete();
        old.Goto(0.2f);
        // Had these reached the new tween, five loops or three seconds of delay would keep it from
        // ending within the 15 steps below, and its completion would throw.
        old.SetLoops(5).SetDelay(3f).OnComplete(() => throw new InvalidOperationException("stale handle"));
        Assert.False(old.IsActive);
        Assert.False(old.IsPlaying);

        _bed.Step(15);
        Assert.Equal(1f, other);
        Assert.False(fresh.IsActive);
        Assert.Equal(0, _bed.Runner.ActiveCount);
    }

    [Fact]
    public void DefaultHandleIsInert()
    {
        TweenHandle none = default;
        // Each call in the chain hands back a handle even here, so callers can chain without
        // checking for a default one.
        none.Play().Pause().Restart().PlayBackwards().Complete().Kill();
        Assert.False(none.IsActive);
        Assert.Equal(0f, none.ElapsedPercentage);
    }
}
