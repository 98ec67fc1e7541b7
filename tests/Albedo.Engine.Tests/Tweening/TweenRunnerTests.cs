/*
 * Checks how a TweenRunner manages its whole set of tweens: when new ones start, what callbacks
 * may do to the list during an update, which tweens a kill or query picks, and what follows from
 * bad input or a throwing callback. The tests mainly create tweens on the runner of _bed, step it
 * in frames of 1/60 s, then compare the written values and a log of "name@frame" entries.
 * Durations therefore read as frame counts, 0.1 s being 6 frames. The facade test puts that runner
 * behind the static Tweens class, and the allocation test drives a runner of its own.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Tweening;

namespace Albedo.Engine.Tests.Tweening;

public class TweenRunnerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with an empty
    /// runner, frame 0 and zeroed fields.
    /// </summary>
    private readonly TweenTestBed _bed = new();
    private float _a, _b, _c, _d;

    /// <summary>
    /// A class, so that the static setters write into the same object the test reads back.
    /// </summary>
    private sealed class Box
    {
        public Vector3 Position;
        public Color Tint;
    }

    [Fact]
    public void TweensMadeDuringAnUpdateStartOnTheNextOne()
    {
        TweenHandle late = default;
        _bed.Runner.To(v => _a = v, 0f, 1f, 0.1f).OnComplete(() =>
            late = _bed.Runner.To(v => _b = v, 0f, 1f, 0.1f).SetEase(Ease.Linear).OnStart(_bed.Note("late.start")));
        var early = _bed.Runner.To(v => _c = v, 0f, 1f, 0.1f).OnStart(_bed.Note("early.start"));
        _bed.Step(6); // the first completes on frame 6 and makes the second
        Assert.True(late.IsActive);
        Assert.Equal(0f, _b);
        // Frame 7 is the first one the second tween takes part in, and it already moves by one
        // frame of six, giving 1/6 and not 0.
        _bed.Step();
        Assert.Equal(1f / 6f, _b, 4);
        Assert.Equal(["early.start@1", "late.start@7"], _bed.Events);
        Assert.False(early.IsActive);
    }

    [Fact]
    public void CallbacksThatKillOrCreateTweensKeepTheLoopSound()
    {
        TweenHandle a = default, b = default, c = default;
        var made = new List<TweenHandle>();
        // Tweens update in the order they were made, so on frame 5 this callback stops b before
        // its turn and leaves it with four steps.
        a = _bed.Runner.To(v => _a = v, 0f, 1f, 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            if (_bed.Frame != 5)
                return;
            b.Kill();                      // later in the list, not stepped this frame
            for (int i = 0; i < 200; i++)  // grows the lists mid-loop
                made.Add(_bed.Runner.To(v => _d = v, 0f, 1f, 0.05f));
        });
        b = _bed.Watch(_bed.Runner.To(v => _b = v, 0f, 1f, 1f).SetEase(Ease.Linear), "b");
        c = _bed.Runner.To(v => _c = v, 0f, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            a.Kill();                      // earlier in the list
            c.Kill();                      // itself, already finishing
        });
        _bed.Step(5);
        Assert.Equal(4f / 60f, _b, 5);     // frame 5 never moved b
        // This reaches frame 35. The 200 short tweens last 3 frames each, c completes on frame 30
        // and the other two are killed, so the active count must be 0.
        _bed.Step(30);
        Assert.False(a.IsActive);
        Assert.Equal(30f / 60f, _a, 4);    // stopped on frame 30, when c finished
        // There is no step or complete entry for b, because a plain kill ends a tween without
        // finishing it.
        Assert.Equal(["b.start@1", "b.kill@5"], _bed.Events);
        Assert.All(made, h => Assert.False(h.IsActive));
        Assert.Equal(0, _bed.Runner.ActiveCount);
    }

    [Fact]
    public void KillAllFromACallbackStopsEverythingIncludingItself()
    {
        // The callback runs on frame 1, while the runner is still going through its list. The
        // second tween is next in line and must get no step.
        var first = _bed.Runner.To(v => _a = v, 0f, 1f, 1f).OnUpdate(() => _bed.Runner.KillAll());
        var second = _bed.Runner.To(v => _b = v, 0f, 1f, 1f);
        _bed.Step(3);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.Equal(0f, _b);
        // A count of 2 shows that both tweens went back to the pool, although one was killed from
        // inside its own callback.
        Assert.Equal(2, _bed.Runner.PooledCount);
    }

    [Fact]
    public void KillAndQueryByIdAndTarget()
    {
        var box = new Box();
        // The keys overlap on purpose: the first three tweens belong to box, the second and third
        // share the id "tint", and the sequence has only "other". The counts below follow from
        // that.
        _bed.Runner.To(box, static b => b.Position, static (b, v) => b.Position = v, Vector3.One, 1f);
        _bed.Runner.To(box, static (b, v) => b.Tint = v, Color.Black, Color.White, 1f).SetId("tint");
        _bed.Runner.To(v => _a = v, 0f, 1f, 1f).SetId("tint").SetTarget(box).Pause();
        _bed.Runner.Sequence().AppendInterval(1f).SetId("other");
        _bed.Step();

        Assert.True(_bed.Runner.IsTweening(box));
        // The colour tween under this id is playing, so the answer is true although the float
        // tween beside it is paused.
        Assert.True(_bed.Runner.IsTweening("tint", onlyPlaying: true));
        Assert.False(_bed.Runner.IsTweening("missing"));
        // Kill reaches the paused tween too, and complete: true makes both write their end values
        // after a single step.
        Assert.Equal(2, _bed.Runner.Kill("tint", complete: true));
        Assert.Equal(Color.White, box.Tint);
        Assert.Equal(1f, _a);
        // Only the position tween of box is left by now, and after it only the sequence, so this
        // call and KillAll each report 1.
        Assert.Equal(1, _bed.Runner.Complete(box));
        Assert.Equal(Vector3.One, box.Position);
        Assert.False(_bed.Runner.IsTweening(box));
        Assert.Equal(1, _bed.Runner.KillAll());
        Assert.Equal(0, _bed.Runner.ActiveCount);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndOnlyItsTweenStops()
    {
        using var log = new CapturingLogSink();
        // The exception comes on frame 1. The runner logs it, kills that tween with its OnKill
        // callback and goes on to the next one, which needs all 6 frames to reach 1.
        var bad = _bed.Runner.To(v => _a = v, 0f, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnKill(_bed.Note("bad.kill"));
        var good = _bed.Runner.To(v => _b = v, 0f, 1f, 0.1f);
        _bed.Step(6);
        Assert.True(log.Contains("[TweenRunner.Update] A tween callback failed", LogLevel.Error));
        Assert.True(log.Contains("boom"));
        Assert.False(bad.IsActive);
        Assert.Equal(["bad.kill@1"], _bed.Events);
        Assert.Equal(1f, _b);
        Assert.False(good.IsActive);
    }

    [Fact]
    public void BadRequestsAreLoggedAndGiveInertHandles()
    {
        using var log = new CapturingLogSink();
        // Int arguments compile but are refused at run time, with a logged error and an inactive
        // handle instead of an exception.
        var wrongType = _bed.Runner.To(v => _a = v, 0, 1, 1f);
        Assert.False(wrongType.IsActive);
        Assert.True(log.Contains("[TweenRunner.To] Values of type Int32 cannot be tweened.", LogLevel.Error));
        Assert.False(_bed.Runner.To<float>(null!, 0f, 1f, 1f).IsActive);
        Assert.False(_bed.Runner.Delay(1f, null!).IsActive);

        // A negative duration only warns. The tween then acts like one of zero length and lands on
        // its end value at the first step.
        var negative = _bed.Runner.To(v => _a = v, 0f, 2f, -3f);
        Assert.True(log.Contains("is not a time", LogLevel.Warning));
        _bed.Step();
        Assert.Equal(2f, _a);
        Assert.False(negative.IsActive);
    }

    [Fact]
    public void FacadeForwardsToTheCurrentRunnerAndIsHarmlessWithout()
    {
        using var log = new CapturingLogSink();
        // Tweens.Runner is static and outlives the test, so the old value is put back in the
        // finally block even when an assertion throws.
        var previous = Tweens.Runner;
        try
        {
            Tweens.Runner = null;
            Assert.False(Tweens.To(v => _a = v, 0f, 1f, 1f).IsActive);
            Assert.False(Tweens.Sequence().IsActive);
            Assert.Equal(0, Tweens.KillAll());
            Assert.True(log.Contains("[Tweens.To] No tween runner is running.", LogLevel.Error));

            Tweens.Runner = _bed.Runner;
            var box = new Box();
            Tweens.To(box, static b => b.Position, static (b, v) => b.Position = v, Vector3.UnitX, 0.5f);
            var call = Tweens.Delay(0.5f, _bed.Note("delayed"));
            Tweens.Delay(0.1f, _bed.Note("unscaled"), unscaled: true);
            // Half a second is 30 frames, so on frame 29 both the move and the scaled delay must
            // still be running.
            _bed.Step(29);
            Assert.True(Tweens.IsTweening(box));
            Assert.True(call.IsActive);
            _bed.Step();
            Assert.Equal(Vector3.UnitX, box.Position);
            Assert.False(Tweens.IsTweening(box));
            Assert.Equal(["unscaled@6", "delayed@30"], _bed.Events);

            Tweens.Delay(1f, _bed.Note("never")).SetId("later");
            Assert.Equal(1, Tweens.Kill("later"));
            _bed.Step(90, timeScale: 0f);
            Assert.Equal(2, _bed.Events.Count);
        }
        finally
        {
            Tweens.Runner = previous;
        }
    }

    [Fact]
    public void StartingSteppingAndFinishingTweensAllocatesNothingOnceWarm()
    {
        var runner = new TweenRunner();
        var box = new Box();
        float value = 0f, orb = -0.75f;
        Quaternion rotation = Quaternion.Identity;
        int done = 0, returned = 0;
        // These delegates are made once, outside the measured loop, because a capturing lambda
        // created in Frame could allocate on each call. The static lambdas used there capture
        // nothing and are cached after first use.
        Func<float> getValue = () => value;
        Action<float> setValue = v => value = v;
        Action<float> setOrb = v => orb = v;
        Action<Quaternion> setRotation = v => rotation = v;
        Action onDone = () => done++;
        Action onReturned = () => returned++;
        Func<float, float> cubic = static t => t * t * t;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // Without auto-kill the handle stays usable after the tween ends, which the repeated
        // Restart and PlayBackwards calls rely on. A run takes 15 frames and fits in the 20
        // between those calls.
        var dot = runner.To(setOrb, -0.75f, 0f, 0.25f).SetEase(Ease.OutSine).SetAutoKill(false).OnRewind(onReturned).Pause();

        // The schedule repeats every 360 frames, the least common multiple of 4, 10, 40 and 45, so
        // 600 warm-up frames go through each combination of calls.
        void Frame(int i)
        {
            if (i % 4 == 0)
            {
                runner.To(getValue, setValue, 1f, 0.2f).SetEase(Ease.OutBack).SetDelay(0.05f).OnComplete(onDone);
                runner.To(box, static b => b.Position, static (b, v) => b.Position = v, Vector3.One, 0.3f)
                    .SetLoops(2, LoopType.Yoyo);
                runner.To(box, static (b, v) => b.Tint = v, Color.Black, Color.White, 0.1f).SetEase(cubic);
                runner.To(setRotation, Quaternion.Identity, turn, 0.25f).SetRelative();
                runner.Sequence()
                    .Append(runner.To(setValue, 0f, 1f, 0.1f))
                    .Join(runner.To(setOrb, 0f, 1f, 0.05f))
                    .AppendCallback(onDone)
                    .AppendInterval(0.05f)
                    .SetId("burst");
                runner.Delay(0.1f, onDone);
            }
            // The yoyo move of box needs 36 frames, so this also covers tweens that are cut off
            // midway.
            if (i % 10 == 0)
                runner.Kill(box);
            if (i % 40 == 0)
                dot.Restart();
            if (i % 40 == 20)
                dot.PlayBackwards();
            if (i % 45 == 0)
                runner.Kill("burst", complete: true);
            runner.Update(1f / 60f, 1f / 60f);
        }

        for (int i = 0; i < 600; i++)
            Frame(i);
        int doneBefore = done;
        // The counter covers the current thread only, and it is read again before the first
        // assertion so that the assertions' own allocations stay out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
            Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would prove little if no tween had finished during the measured pass.
        Assert.True(done > doneBefore);
        // This counts both passes: PlayBackwards is called on frames 20, 60 and so on up to 580,
        // 15 times a pass and 30 in all.
        Assert.True(returned >= 20);
        Assert.InRange(runner.ActiveCount, 2, 60); // the kept dot and the tweens of the last frames
    }
}
