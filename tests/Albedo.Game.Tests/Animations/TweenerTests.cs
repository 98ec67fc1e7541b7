/*
 * Drives a float and a colour tweener through whole runs and checks their value, end state and
 * update flag. The constructor steps the world until a frame has a duration, and the tests never
 * step it again, so each TryUpdateInterpolation call stands for one frame and advances a run by 6
 * x 1/60 = 0.1. Reset or SetNewTarget starts a run, repeated update calls carry it on, and the
 * getters are read between them.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Hosting;
using TarnwickEngine.Interpolation;

namespace Albedo.Game.Tests.Animations;

/// <summary>The value tweeners advanced at 1/60 s per frame: speed 6 is a 10-frame run.</summary>
public sealed class TweenerTests : IDisposable
{
    private readonly World _world = new(1f / 60);

    // The first frame has no duration; from the second on every frame is 1/60 s.
    public TweenerTests()
    {
        _world.Step();
        _world.Step();
    }

    public void Dispose() => _world.Retire();

    [Fact]
    public void ATargetEqualToTheStartReportsNoUpdate()
    {
        var f = new FloatTweener();
        f.Reset(2f, 2f);
        f.TryUpdateInterpolation(6f, out bool fu);
        var c = new ColorTweener();
        c.Reset(Color.Red, Color.Red);
        c.TryUpdateInterpolation(6f, out bool cu);
        Assert.False(fu);
        Assert.False(cu);
        Assert.Equal(2f, f.GetInterpolatedValue());
        Assert.Equal(Color.Red, c.GetInterpolatedValue());
    }

    [Fact]
    public void ARunIsLinearOverOneOverSpeedSecondsAndEndsOnTheTarget()
    {
        var f = new FloatTweener();
        // Reset takes the target first and the start second, so this run climbs from 0 to 10.
        f.Reset(10f, 0f);
        var c = new ColorTweener();
        c.Reset(Color.White, Color.Black);
        for (int i = 0; i < 5; i++)
        {
            f.TryUpdateInterpolation(6f, out _);
            c.TryUpdateInterpolation(6f, out _);
        }
        // Five calls of 0.1 make half the run: 5 of 10 for the float, 0.5 for a channel going from
        // 0 to 1.
        Assert.Equal(5f, f.GetInterpolatedValue(), 1e-4f);
        Assert.Equal(0.5f, c.GetInterpolatedValue().G, 1e-4f);
        Assert.False(f.ReachedEnd());

        // The count starts at the five calls already made, and the cap of 20 ends the loop if the
        // tweener never arrives.
        int frames = 5;
        while (!f.ReachedEnd() && frames < 20)
        {
            f.TryUpdateInterpolation(6f, out _);
            c.TryUpdateInterpolation(6f, out _);
            frames++;
        }
        // The eleventh call is allowed because a sum of rounded tenths can fall just short of 1.
        Assert.InRange(frames, 10, 11);
        Assert.Equal(10f, f.GetInterpolatedValue());
        Assert.Equal(Color.White, c.GetInterpolatedValue());
        f.TryUpdateInterpolation(6f, out bool after);
        Assert.False(after);
    }

    [Fact]
    public void ANewTargetMidwayStartsAFreshRunFromTheCurrentValue()
    {
        var f = new FloatTweener();
        f.Reset(10f, 0f);
        for (int i = 0; i < 5; i++)
            f.TryUpdateInterpolation(6f, out _);
        f.SetNewTarget(0f);
        Assert.Equal(5f, f.GetInterpolatedValue(), 1e-4f);
        // Halfway from 5 back to 0 after five more frames, there after ten.
        for (int i = 0; i < 5; i++)
            f.TryUpdateInterpolation(6f, out _);
        Assert.Equal(2.5f, f.GetInterpolatedValue(), 1e-3f);
        // Six calls rather than five give the same slack for rounding before the exact comparison.
        for (int i = 0; i < 6; i++)
            f.TryUpdateInterpolation(6f, out _);
        Assert.Equal(0f, f.GetInterpolatedValue());
    }

    [Fact]
    public void EndAndResetToZeroLeaveTheDocumentedValues()
    {
        // Ended: on the target, and nothing left to run.
        var f = new FloatTweener();
        f.Reset(3f, 1f);
        f.EndInterpolation();
        f.TryUpdateInterpolation(6f, out bool ranAfterEnd);
        Assert.Equal((3f, true, false), (f.GetInterpolatedValue(), f.ReachedEnd(), ranAfterEnd));

        // Reset to zero: at rest on 0, and a new run starts from there.
        f.ResetToZero();
        f.TryUpdateInterpolation(6f, out bool ranAfterReset);
        Assert.Equal((0f, true, false), (f.GetInterpolatedValue(), f.ReachedEnd(), ranAfterReset));
        f.SetNewTarget(6f);
        for (int i = 0; i < 5; i++)
            f.TryUpdateInterpolation(6f, out _);
        // Halfway from 0 to 6 is 3; a run still starting from the old value 3 would read 4.5 here.
        Assert.Equal(3f, f.GetInterpolatedValue(), 1e-3f);

        // A colour resets to opaque black, at rest.
        var c = new ColorTweener();
        // Neither end of this run is black, so black afterwards can only come from the reset.
        c.Reset(Color.Red, Color.Blue);
        c.ResetToZero();
        c.TryUpdateInterpolation(6f, out bool colourRan);
        Assert.Equal((new Color(0f, 0f, 0f, 1f), true, false), (c.GetInterpolatedValue(), c.ReachedEnd(), colourRan));
    }
}
