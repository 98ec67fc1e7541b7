/*
 * Checks what a single tween writes and which callbacks it fires, frame by frame, for eases, value
 * types, delays, loops, relative ends and unscaled time. Each test makes a tween on the runner of
 * a TweenTestBed, steps a known number of 1/60 s frames and compares the value with one worked out
 * by hand. Linear easing is used in many of them so that the value equals the share of time
 * passed. Tests that use Watch also compare the order and frame of the logged callbacks.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Tweening;

namespace Albedo.Engine.Tests.Tweening;

public class TweenerTests
{
    private readonly TweenTestBed _bed = new();

    private sealed class Box
    {
        public Vector3 Position;
    }

    [Fact]
    public void LinearTweenWritesEachFrameAndCompletesOnItsLastFrame()
    {
        // Watch logs each callback under "t", so the full list compared below also proves that no
        // rewind or extra step was reported.
        var h = _bed.Watch(_bed.Linear(0.25f), "t"); // 15 frames
        Assert.Equal(0f, _bed.Value); // creating writes nothing
        _bed.Step();
        Assert.Equal(1f / 15f, _bed.Value, 5);
        Assert.Equal(["t.start@1"], _bed.Events);
        // Frame 14 of 15 is the last one before the end, so the tween must still be alive here.
        _bed.Step(13);
        Assert.True(h.IsActive);
        Assert.Equal(14f / 15f, _bed.Value, 4);
        _bed.Step();
        Assert.Equal(1f, _bed.Value);
        Assert.Equal(["t.start@1", "t.step@15", "t.complete@15", "t.kill@15"], _bed.Events);
        Assert.False(h.IsActive); // auto-killed
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        _bed.Runner.To(v => _bed.Value = v, 0f, 1f, 1f);
        _bed.Step(30);
        Assert.Equal(0.75f, _bed.Value, 4); // out-quad halfway: 1 - (1 - 0.5)^2
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
    }

    /// <summary>
    /// Rows are typed as object so that one theory can hold several value types. The rotation row
    /// expects 45 degrees, half the angle of its 90 degree turn.
    /// </summary>
    public static TheoryData<object, object, object> HalfwayValues => new()
    {
        { new Vector2(0f, 2f), new Vector2(4f, 0f), new Vector2(2f, 1f) },
        { new Vector3(1f, 2f, 3f), new Vector3(3f, 2f, 1f), new Vector3(2f, 2f, 2f) },
        { new Color(0f, 0f, 0f, 0f), new Color(1f, 0.5f, 0f, 1f), new Color(0.5f, 0.25f, 0f, 0.5f) },
        { Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f) },
    };

    [Theory]
    [MemberData(nameof(HalfwayValues))]
    public void EveryValueTypeIsHalfwayAtHalfTime(object start, object end, object half)
    {
        // The switch gets the real type back from object so that Check runs with the matching T. A
        // new value type needs a row above and a case here.
        switch (start)
        {
            case Vector2 a: Check(a, (Vector2)end, (Vector2)half, Approx.Equal); break;
            case Vector3 a: Check(a, (Vector3)end, (Vector3)half, Approx.Equal); break;
            case Color a: Check(a, (Color)end, (Color)half, Approx.Equal); break;
            case Quaternion a: Check(a, (Quaternion)end, (Quaternion)half, Approx.Equal); break;
        }
    }

    /// <summary>
    /// Runs one tween of 30 frames from start to end and compares it at frame 15 and frame 30. The
    /// comparison is passed in because each type has its own approximate equality.
    /// </summary>
    private void Check<T>(T start, T end, T half, Func<T, T, bool> equal)
        where T : struct
    {
        // The tween gets no start value of its own. It reads this local through the getter, so the
        // local must hold start before the first step.
        T value = start;
        _bed.Runner.To(() => value, v => value = v, end, 0.5f).SetEase(Ease.Linear);
        _bed.Step(15);
        Assert.True(equal(half, value), $"halfway {value}, expected {half}");
        _bed.Step(15);
        Assert.True(equal(end, value), $"end {value}, expected {end}");
    }

    [Fact]
    public void GetterIsReadWhenTheTweenStartsNotWhenItIsMade()
    {
        _bed.Value = 2f;
        _bed.Runner.To(() => _bed.Value, v => _bed.Value = v, 4f, 0.5f).SetDelay(0.1f).SetEase(Ease.Linear);
        _bed.Value = 3f; // moved after creation, during the delay
        _bed.Step(6);    // delay over, first step of the tween itself takes no time yet
        // With the start read as 3, halfway to 4 is 3.5. A start read at creation would have been
        // 2 and would give 3 here.
        _bed.Step(15);
        Assert.Equal(3.5f, _bed.Value, 4);
    }

    [Fact]
    public void FromShowsItsValueAtOnceAndRelativeEndIsAnOffset()
    {
        _bed.Value = 10f;
        // From replaces the getter's 10 as the start and writes it before any step, so the run
        // goes from 4 to 1.
        _bed.Runner.To(() => _bed.Value, v => _bed.Value = v, 1f, 0.5f).SetEase(Ease.Linear).From(4f);
        Assert.Equal(4f, _bed.Value);
        _bed.Step(30);
        Assert.Equal(1f, _bed.Value);

        // The first tween has ended and left 1, so an offset of 2 must end at 3. An absolute end
        // would give 2.
        _bed.Runner.To(() => _bed.Value, v => _bed.Value = v, 2f, 0.5f).SetRelative().SetEase(Ease.Linear);
        _bed.Step(30);
        Assert.Equal(3f, _bed.Value, 5);

        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var by = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        _bed.Runner.To(() => q, v => q = v, by, 0.5f).SetRelative();
        _bed.Step(30);
        // For rotations the offset is multiplied on the right of the start. The order matters,
        // since turns about X and Y do not commute.
        Assert.True(Approx.Equal(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f) * by), q));
    }

    [Fact]
    public void DelayHoldsTheValueAndShiftsEveryCallback()
    {
        // This lies outside the tween's 0 to 1 range, so any write during the delay would show.
        _bed.Value = -1f;
        _bed.Watch(_bed.Linear(0.25f).SetDelay(0.5f), "t");
        _bed.Step(29);
        Assert.Equal(-1f, _bed.Value); // untouched through the delay
        Assert.Empty(_bed.Events);
        _bed.Step();
        Assert.Equal(0f, _bed.Value, 4); // the delay ends on frame 30 and the tween starts there
        Assert.Equal(["t.start@30"], _bed.Events);
        _bed.Step(15);
        Assert.Equal(1f, _bed.Value);
        Assert.Equal(["t.start@30", "t.step@45", "t.complete@45", "t.kill@45"], _bed.Events);
    }

    /// <summary>
    /// Frame 30 is the border between the loops: Restart already shows the start of the second
    /// loop, 0, while Yoyo turns round at 1 and Incremental goes on from 1 towards 2.
    /// </summary>
    public static TheoryData<LoopType, float[]> LoopPaths => new()
    {
        // Value after frames 15, 30, 45 and 60 of a 0.5 s, 0 -> 1 linear tween with 2 loops.
        { LoopType.Restart, [0.5f, 0f, 0.5f, 1f] },
        { LoopType.Yoyo, [0.5f, 1f, 0.5f, 0f] },
        { LoopType.Incremental, [0.5f, 1f, 1.5f, 2f] },
    };

    [Theory]
    [MemberData(nameof(LoopPaths))]
    public void LoopsFollowTheirTypeAndReportEachLoop(LoopType type, float[] path)
    {
        _bed.Watch(_bed.Linear(0.5f).SetLoops(2, type), "t");
        for (int i = 0; i < path.Length; i++)
        {
            _bed.Step(15);
            Assert.Equal(path[i], _bed.Value, 4);
        }
        // Each loop reports a step, but complete and kill come only once, after the last loop.
        Assert.Equal(["t.start@1", "t.step@30", "t.step@60", "t.complete@60", "t.kill@60"], _bed.Events);
    }

    [Fact]
    public void IncrementalRotationKeepsTurningEachLoop()
    {
        var q = Quaternion.Identity;
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        _bed.Runner.To(v => q = v, Quaternion.Identity, quarter, 0.25f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        // 23 frames are one full loop of 15 and 8 frames of the second, so the angle is 90 * (1 +
        // 8/15) = 138 degrees.
        _bed.Step(15 + 8);
        Assert.True(Approx.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f * (1f + 8f / 15f)), q));
        // This goes to frame 53, past the end at frame 45, so the rotation must rest at three
        // quarter turns, 270 degrees.
        _bed.Step(30);
        Assert.True(Approx.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 1.5f), q));
    }

    [Fact]
    public void EndlessLoopsNeverCompleteUntilToldTo()
    {
        var h = _bed.Watch(_bed.Linear(0.25f).SetLoops(-1, LoopType.Yoyo), "t");
        _bed.Step(15 * 41);
        Assert.True(h.IsPlaying);
        Assert.Equal(1f, _bed.Value, 4); // 41 loops: an odd count ends at the far end
        Assert.Equal(41, _bed.Events.Count(e => e.StartsWith("t.step", StringComparison.Ordinal)));
        // Frame 620 is 5 frames into loop 42, an even loop that runs from 1 back to 0.
        _bed.Step(5);
        h.Complete(); // finishes the loop under way (running back to 0)
        Assert.Equal(0f, _bed.Value, 5);
        Assert.Contains("t.complete@620", _bed.Events);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void UnscaledTweensRunWhileTimeIsStopped()
    {
        float scaled = 0f;
        _bed.Runner.To(v => scaled = v, 0f, 1f, 0.25f);
        var unscaled = _bed.Linear(0.25f).SetUnscaled();
        // A time scale of 0 passes a scaled delta of 0 while the unscaled delta stays 1/60 s. The
        // scaled tween stays active without moving, which is the one left in the count.
        _bed.Step(15, timeScale: 0f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, _bed.Value);
        Assert.False(unscaled.IsActive);
        Assert.Equal(1, _bed.Runner.ActiveCount);
    }

    [Fact]
    public void CustomEasesReplaceTheCurve()
    {
        // Halfway through, the cubic gives 0.5 * 0.5 * 0.5 = 0.125.
        _bed.Linear(1f).SetEase(static t => t * t * t);
        _bed.Step(30);
        Assert.Equal(0.125f, _bed.Value, 4);

        // The first tween is still running, so a second bed keeps its writes out of this check.
        // Two plain keys give the curve 3t^2 - 2t^3, and at t = 0.25 that is 0.1875 - 0.03125 =
        // 0.15625.
        var bed = new TweenTestBed();
        bed.Linear(1f).SetEase(new EaseCurve(new EaseCurve.Key(0f, 0f), new EaseCurve.Key(1f, 1f)));
        bed.Step(15);
        Assert.Equal(0.15625f, bed.Value, 4);
    }

    [Fact]
    public void TargetTweenNeedsNoClosureAndIsKilledByTarget()
    {
        var box = new Box();
        // The object is handed to the static lambdas as an argument and also serves as the key for
        // IsTweening and Kill.
        var h = _bed.Runner.To(box, static b => b.Position, static (b, v) => b.Position = v, new Vector3(0f, 2f, 0f), 0.5f)
            .SetEase(Ease.Linear);
        _bed.Step(15);
        Assert.True(Approx.Equal(new Vector3(0f, 1f, 0f), box.Position));
        Assert.True(_bed.Runner.IsTweening(box));
        Assert.Equal(1, _bed.Runner.Kill(box));
        Assert.False(h.IsActive);
        Assert.False(_bed.Runner.IsTweening(box));
        _bed.Step(15);
        Assert.True(Approx.Equal(new Vector3(0f, 1f, 0f), box.Position)); // killed where it stood
    }

    [Fact]
    public void ZeroDurationTweenLandsOnItsEndAtTheFirstStep()
    {
        var h = _bed.Watch(_bed.Linear(0f, 3f, 7f), "t");
        // Creation writes neither 3 nor 7. The first step then goes straight to the end and fires
        // the whole callback chain, in its usual order, on one frame.
        Assert.Equal(0f, _bed.Value);
        _bed.Step();
        Assert.Equal(7f, _bed.Value);
        Assert.Equal(["t.start@1", "t.step@1", "t.complete@1", "t.kill@1"], _bed.Events);
        Assert.False(h.IsActive);
    }
}
