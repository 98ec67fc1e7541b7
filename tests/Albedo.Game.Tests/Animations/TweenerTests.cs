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
        Assert.Equal(0f, f.m_interpolator);
    }

    [Fact]
    public void ARunIsLinearOverOneOverSpeedSecondsAndEndsOnTheTarget()
    {
        var f = new FloatTweener();
        f.Reset(10f, 0f);
        var c = new ColorTweener();
        c.Reset(Color.White, Color.Black);
        for (int i = 0; i < 5; i++)
        {
            f.TryUpdateInterpolation(6f, out _);
            c.TryUpdateInterpolation(6f, out _);
        }
        Assert.Equal(5f, f.GetInterpolatedValue(), 1e-4f);
        Assert.Equal(0.5f, c.GetInterpolatedValue().G, 1e-4f);
        Assert.False(f.ReachedEnd());

        int frames = 5;
        while (!f.ReachedEnd() && frames < 20)
        {
            f.TryUpdateInterpolation(6f, out _);
            c.TryUpdateInterpolation(6f, out _);
            frames++;
        }
        Assert.InRange(frames, 10, 11);
        Assert.Equal(10f, f.m_currentValue);
        Assert.Equal(Color.White, c.m_currentValue);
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
        Assert.Equal(5f, f.m_currentValue, 1e-4f);
        Assert.Equal(5f, f.m_initial, 1e-4f);
        for (int i = 0; i < 5; i++)
            f.TryUpdateInterpolation(6f, out _);
        Assert.Equal(2.5f, f.m_currentValue, 1e-3f);
        for (int i = 0; i < 6; i++)
            f.TryUpdateInterpolation(6f, out _);
        Assert.Equal(0f, f.m_currentValue);
    }

    [Fact]
    public void EndAndResetToZeroLeaveTheDocumentedValues()
    {
        var f = new FloatTweener();
        f.Reset(3f, 1f);
        f.EndInterpolation();
        Assert.Equal((3f, 3f, 0f), (f.m_initial, f.m_currentValue, f.m_interpolator));
        f.ResetToZero();
        Assert.Equal(default, f);

        var c = new ColorTweener();
        c.Reset(Color.Red, Color.Blue);
        c.ResetToZero();
        var black = new Color(0f, 0f, 0f, 1f);
        Assert.Equal((black, black, black, 0f), (c.m_initial, c.m_target, c.m_currentValue, c.m_interpolator));
    }
}
