using System.Diagnostics;

namespace Albedo.Engine.Timing;

/// <summary>
/// Game time. In the window it follows the real clock; in tests every frame is exactly <see cref="FixedStep"/>.
/// Scaled time stops when <see cref="TimeScale"/> is 0; unscaled time never stops.
/// </summary>
public sealed class GameClock
{
    /// <summary>Largest delta a single frame may report, so a stall (debugger, window drag) is not a jump.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private readonly Stopwatch _real = Stopwatch.StartNew();
    private double _lastRealSeconds;

    public GameClock(float? fixedStep = null)
    {
        FixedStep = fixedStep;
    }

    /// <summary>When set, every frame advances by this many seconds whatever the real clock says.</summary>
    public float? FixedStep { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since start.</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public float DeltaTime { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Real seconds since the clock was created (the fixed step does not apply).</summary>
    public float RealtimeSinceStartup => (float)_real.Elapsed.TotalSeconds;

    /// <summary>Starts a new frame: advances the counters by one step.</summary>
    public void BeginFrame()
    {
        float unscaled;
        if (FixedStep is { } step)
        {
            unscaled = FrameCount == 0 ? 0f : step;
        }
        else
        {
            double now = _real.Elapsed.TotalSeconds;
            unscaled = FrameCount == 0 ? 0f : (float)Math.Min(now - _lastRealSeconds, MaxDeltaTime);
            _lastRealSeconds = now;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaled;
        UnscaledTimeAsDouble += unscaled;
        DeltaTime = unscaled * Math.Max(0f, TimeScale);
        TimeAsDouble += DeltaTime;
    }
}
