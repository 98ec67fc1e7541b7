using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Tweening;

/// <summary>
/// The way to keep and control a tween. A handle names one life of a pooled tween: once that tween is
/// killed (or finishes and auto-kills) the handle goes inert — every query answers "not active" and every
/// control does nothing — even after the object is reused for another tween. The default handle is inert.
/// Controls return the handle so calls chain: <c>Tweens.To(...).SetEase(Ease.OutSine).Pause()</c>.
/// </summary>
public readonly struct TweenHandle : ITweenHandle, IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
        : this(tween, tween.Version)
    {
    }

    internal TweenHandle(Tween tween, int version)
    {
        _tween = tween;
        _version = version;
    }

    TweenHandle ITweenHandle.Handle => this;

    /// <summary>The object named, alive or not (tests check reuse with it).</summary>
    internal Tween? Raw => _tween;

    internal Tween? Live => _tween is { Alive: true } t && t.Version == _version ? t : null;

    /// <summary>The live tween when it may be controlled directly (not one played by a sequence).</summary>
    private Tween? Own
    {
        get
        {
            var t = Live;
            if (t?.Parent is null)
                return t;
            Log.Warning("TweenHandle", "A tween inside a sequence is played by its sequence; control the sequence.");
            return null;
        }
    }

    /// <summary>Not killed (and not recycled).</summary>
    public bool IsActive => Live is not null;

    public bool IsPlaying => Live?.Playing ?? false;

    public bool IsComplete => Live?.IsComplete ?? false;

    public bool IsBackwards => Live?.Backwards ?? false;

    /// <summary>Seconds into the current loop (the delay is not counted).</summary>
    public float Elapsed => Live?.LoopTime ?? 0f;

    /// <summary>Fraction of the current loop done, 0 to 1.</summary>
    public float ElapsedPercentage
    {
        get
        {
            var t = Live;
            if (t is null)
                return 0f;
            float d = t.Duration;
            return d > 0f ? t.LoopTime / d : t.IsComplete ? 1f : 0f;
        }
    }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Live is { } t ? (t.IsComplete ? t.LoopCount : t.Loop) : 0;

    /// <summary>Resumes in the current direction (nothing when already at that direction's end).</summary>
    public TweenHandle Play()
    {
        Own?.Play();
        return this;
    }

    public TweenHandle Pause()
    {
        Own?.Pause();
        return this;
    }

    public TweenHandle TogglePause()
    {
        if (Own is { } t)
        {
            if (t.Playing)
                t.Pause();
            else
                t.Play();
        }
        return this;
    }

    /// <summary>Plays towards the end (nothing when complete).</summary>
    public TweenHandle PlayForward()
    {
        Own?.PlayForward();
        return this;
    }

    /// <summary>Runs back towards the start; arriving there fires OnRewind. At the start already: nothing.</summary>
    public TweenHandle PlayBackwards()
    {
        Own?.PlayBackwards();
        return this;
    }

    /// <summary>Jumps to the start, paused, and fires OnRewind (unless it was at its start already).</summary>
    public TweenHandle Rewind()
    {
        Own?.Rewind();
        return this;
    }

    /// <summary>Back to the start and playing forward; OnStart fires again at the first step. No OnRewind.</summary>
    public TweenHandle Restart(bool includeDelay = true)
    {
        Own?.Restart(includeDelay);
        return this;
    }

    /// <summary>Jumps to the end and fires OnComplete (an endless tween finishes its current loop).</summary>
    public TweenHandle Complete()
    {
        Own?.Complete();
        return this;
    }

    /// <summary>Stops the tween for good (completing it first when asked) and fires OnKill.</summary>
    public void Kill(bool complete = false) => Own?.Kill(complete);

    /// <summary>Jumps to <paramref name="time"/> seconds along the loops, firing nothing.</summary>
    public TweenHandle Goto(float time, bool andPlay = false)
    {
        Own?.Goto(time, andPlay);
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once.</summary>
    public TweenHandle From<T>(T value)
        where T : struct
    {
        if (Live is Tweener<T> t)
            t.From(value);
        else if (Live is not null)
            Log.Warning("TweenHandle.From", $"This tween does not tween {typeof(T).Name} values.");
        return this;
    }

    /// <summary>Makes the end value an offset from the start value (a local rotation for quaternions).</summary>
    public TweenHandle SetRelative(bool relative = true)
    {
        if (Live is { StartedUp: false } t)
            t.Relative = relative;
        return this;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(_tween, _version);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
