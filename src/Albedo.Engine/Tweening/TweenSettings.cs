using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Tweening;

/// <summary>
/// Settings shared by tweens and sequences, chained on either handle type:
/// <c>Tweens.To(...).SetDelay(0.1f).SetEase(Ease.OutSine).OnComplete(_onDone)</c>. On an inert handle they
/// do nothing. Timing settings (delay, loops) belong before a tween is placed in a sequence.
/// </summary>
public static class TweenSettings
{
    public static TH SetDelay<TH>(this TH handle, float seconds)
        where TH : struct, ITweenHandle
    {
        if (Timing(handle, "TweenSettings.SetDelay") is { } t)
            t.Delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return handle;
    }

    /// <summary><paramref name="loops"/> runs in all; -1 loops for ever.</summary>
    public static TH SetLoops<TH>(this TH handle, int loops, LoopType loopType = LoopType.Restart)
        where TH : struct, ITweenHandle
    {
        if (Timing(handle, "TweenSettings.SetLoops") is { } t)
        {
            t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            t.LoopType = loopType;
        }
        return handle;
    }

    public static TH SetEase<TH>(this TH handle, Ease ease)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
        {
            t.Ease = ease;
            t.CustomEase = null;
            t.Curve = null;
        }
        return handle;
    }

    /// <summary>A custom curve over [0, 1]; pass a cached delegate.</summary>
    public static TH SetEase<TH>(this TH handle, Func<float, float> ease)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
        {
            t.CustomEase = ease;
            t.Curve = null;
        }
        return handle;
    }

    public static TH SetEase<TH>(this TH handle, EaseCurve curve)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
        {
            t.Curve = curve;
            t.CustomEase = null;
        }
        return handle;
    }

    /// <summary>A text id for <see cref="TweenRunner.Kill(string, bool)"/> and friends.</summary>
    public static TH SetId<TH>(this TH handle, string? id)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
            t.Id = id;
        return handle;
    }

    /// <summary>The object that kill-by-target and <see cref="TweenRunner.IsTweening(object, bool)"/> match.</summary>
    public static TH SetTarget<TH>(this TH handle, object? target)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
            t.Target = target;
        return handle;
    }

    /// <summary>Steps in real time, ignoring the time scale (menus over a paused game).</summary>
    public static TH SetUnscaled<TH>(this TH handle, bool unscaled = true)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
            t.Unscaled = unscaled;
        return handle;
    }

    /// <summary>
    /// On (the default): the tween is killed and recycled when it completes. Off: it stays, complete, to be
    /// played again, until killed (the "build once, restart many times" pattern).
    /// </summary>
    public static TH SetAutoKill<TH>(this TH handle, bool autoKill = true)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
            t.AutoKill = autoKill;
        return handle;
    }

    /// <summary>When the tween first steps after its delay, and again after each restart.</summary>
    public static TH OnStart<TH>(this TH handle, Action? callback)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
            t.OnStart = callback;
        return handle;
    }

    /// <summary>After every step that moved the tween.</summary>
    public static TH OnUpdate<TH>(this TH handle, Action? callback)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
            t.OnUpdate = callback;
        return handle;
    }

    /// <summary>At the end of each loop (the last one too, just before OnComplete).</summary>
    public static TH OnStepComplete<TH>(this TH handle, Action? callback)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
            t.OnStepComplete = callback;
        return handle;
    }

    public static TH OnComplete<TH>(this TH handle, Action? callback)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
            t.OnComplete = callback;
        return handle;
    }

    /// <summary>When the tween is killed, by a call or by auto-kill after completing.</summary>
    public static TH OnKill<TH>(this TH handle, Action? callback)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
            t.OnKill = callback;
        return handle;
    }

    /// <summary>When the tween gets back to its start: played backwards there, or rewound.</summary>
    public static TH OnRewind<TH>(this TH handle, Action? callback)
        where TH : struct, ITweenHandle
    {
        if (handle.Handle.Live is { } t)
            t.OnRewind = callback;
        return handle;
    }

    private static Tween? Timing<TH>(TH handle, string origin)
        where TH : struct, ITweenHandle
    {
        var t = handle.Handle.Live;
        if (t?.Parent is not null)
        {
            Log.Warning(origin, "Set timing before the tween is placed in a sequence.");
            return null;
        }
        return t;
    }
}
