using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Tweening;

/// <summary>
/// The game's entry point to tweens: forwards to the runner the host set in <see cref="Runner"/>.
/// Without a runner every call logs and returns an inert handle.
/// </summary>
/// <example>
/// <code>
/// Tweens.To(() => _value, _setValue, 1f, 0.25f).SetEase(Ease.OutSine).OnComplete(_onMoved);
/// Tweens.To(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, end, 0.25f);
/// Tweens.Sequence().Append(a).Join(b).AppendInterval(0.5f).AppendCallback(_done);
/// Tweens.Delay(0.3f, _next);
/// </code>
/// </example>
public static class Tweens
{
    /// <summary>The ease of a tween that sets none. Sequences are linear unless set.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Set by the host that owns the frame loop.</summary>
    public static TweenRunner? Runner { get; set; }

    public static TweenHandle To<T>(Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct =>
        R("Tweens.To") is { } r ? r.To(getter, setter, end, duration) : default;

    public static TweenHandle To<T>(Action<T> setter, T start, T end, float duration)
        where T : struct =>
        R("Tweens.To") is { } r ? r.To(setter, start, end, duration) : default;

    public static TweenHandle To<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration)
        where TTarget : class
        where T : struct =>
        R("Tweens.To") is { } r ? r.To(target, getter, setter, end, duration) : default;

    public static TweenHandle To<TTarget, T>(TTarget target, Action<TTarget, T> setter, T start, T end, float duration)
        where TTarget : class
        where T : struct =>
        R("Tweens.To") is { } r ? r.To(target, setter, start, end, duration) : default;

    public static SequenceHandle Sequence() => R("Tweens.Sequence") is { } r ? r.Sequence() : default;

    public static TweenHandle Delay(float seconds, Action callback, bool unscaled = false) =>
        R("Tweens.Delay") is { } r ? r.Delay(seconds, callback, unscaled) : default;

    public static int Kill(object target, bool complete = false) => Runner?.Kill(target, complete) ?? 0;

    public static int Kill(string id, bool complete = false) => Runner?.Kill(id, complete) ?? 0;

    public static int KillAll(bool complete = false) => Runner?.KillAll(complete) ?? 0;

    public static int Complete(object target) => Runner?.Complete(target) ?? 0;

    public static bool IsTweening(object target, bool onlyPlaying = false) => Runner?.IsTweening(target, onlyPlaying) ?? false;

    public static bool IsTweening(string id, bool onlyPlaying = false) => Runner?.IsTweening(id, onlyPlaying) ?? false;

    private static TweenRunner? R(string origin)
    {
        var r = Runner;
        if (r is null)
            Log.Error(origin, "No tween runner is running.");
        return r;
    }
}
