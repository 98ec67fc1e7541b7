/*
 * Pairs a sequence with the version it had when the handle was made, and acts on it only while
 * both still match. Building calls resolve the sequence through Live and the added tween through
 * Piece, then leave placement and the not-yet-started checks to Sequence. Playback calls and state
 * reads go through the plain TweenHandle instead. Building and playback calls return this same
 * handle even when nothing was done, so a chain never breaks but also does not report a refusal.
 */
namespace Albedo.Engine.Tweening;

/// <summary>
/// A handle to a sequence: builds it (only before it first steps) and controls it. Converts to a plain
/// <see cref="TweenHandle"/> for keeping; goes inert like one when the sequence is killed.
/// </summary>
public readonly struct SequenceHandle : ITweenHandle, IEquatable<SequenceHandle>
{
    private readonly Sequence? _sequence;
    private readonly int _version;

    internal SequenceHandle(Sequence sequence)
    {
        _sequence = sequence;
        _version = sequence.Version;
    }

    public TweenHandle Handle => _sequence is null ? default : new TweenHandle(_sequence, _version);

    /// <summary>
    /// Alive alone is not enough: the version must match too, so an old handle cannot reach the
    /// object under a newer version.
    /// </summary>
    internal Sequence? Live => _sequence is { Alive: true } s && s.Version == _version ? s : null;

    public static implicit operator TweenHandle(SequenceHandle sequence) => sequence.Handle;

    /// <summary>Places <paramref name="tween"/> at the end of the sequence.</summary>
    public SequenceHandle Append(TweenHandle tween)
    {
        // Live is tested first, so a dead sequence is skipped silently, while a dead tween logs a
        // warning and leaves the timeline unchanged.
        if (Live is { } s && Piece(tween, "SequenceHandle.Append") is { } t)
            s.Append(t, "SequenceHandle.Append");
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start of the last piece added.</summary>
    public SequenceHandle Join(TweenHandle tween)
    {
        // Only placed tweens set the start used here; intervals and callbacks added at the end do
        // not. After a 2 s Append at 0 and AppendInterval(1), a Join still lands at 0.
        if (Live is { } s && Piece(tween, "SequenceHandle.Join") is { } t)
            s.Join(t, "SequenceHandle.Join");
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="at"/> seconds.</summary>
    public SequenceHandle Insert(float at, TweenHandle tween)
    {
        // A negative time counts as 0, and the sequence grows if the piece ends past its current
        // end.
        if (Live is { } s && Piece(tween, "SequenceHandle.Insert") is { } t)
            s.Insert(at, t, "SequenceHandle.Insert");
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public SequenceHandle Prepend(TweenHandle tween)
    {
        // The prepended tween becomes the last piece added, so a following Join starts at 0 with
        // it.
        if (Live is { } s && Piece(tween, "SequenceHandle.Prepend") is { } t)
            s.Prepend(t, "SequenceHandle.Prepend");
        return this;
    }

    /// <summary>
    /// Moves only the end, so after 2 s of content and an interval of 0.5 the next Append starts at
    /// 2.5. Negative seconds count as 0.
    /// </summary>
    public SequenceHandle AppendInterval(float seconds)
    {
        Live?.AppendInterval(seconds, "SequenceHandle.AppendInterval");
        return this;
    }

    public SequenceHandle PrependInterval(float seconds)
    {
        Live?.PrependInterval(seconds, "SequenceHandle.PrependInterval");
        return this;
    }

    public SequenceHandle AppendCallback(Action callback)
    {
        if (callback is not null)
            Live?.AppendCallback(callback, "SequenceHandle.AppendCallback");
        return this;
    }

    /// <summary>
    /// A time past the end lengthens the sequence: a callback at 3 in a 1 s sequence makes it 3 s
    /// long. A null callback is ignored without a warning.
    /// </summary>
    public SequenceHandle InsertCallback(float at, Action callback)
    {
        if (callback is not null)
            Live?.InsertCallback(at, callback, "SequenceHandle.InsertCallback");
        return this;
    }

    public bool IsActive => Handle.IsActive;

    public bool IsPlaying => Handle.IsPlaying;

    public bool IsComplete => Handle.IsComplete;

    public bool IsBackwards => Handle.IsBackwards;

    public float Elapsed => Handle.Elapsed;

    public float ElapsedPercentage => Handle.ElapsedPercentage;

    public float Duration => Handle.Duration;

    public SequenceHandle Play() => Do(Handle.Play());

    public SequenceHandle Pause() => Do(Handle.Pause());

    public SequenceHandle TogglePause() => Do(Handle.TogglePause());

    public SequenceHandle PlayForward() => Do(Handle.PlayForward());

    public SequenceHandle PlayBackwards() => Do(Handle.PlayBackwards());

    public SequenceHandle Rewind() => Do(Handle.Rewind());

    public SequenceHandle Restart(bool includeDelay = true) => Do(Handle.Restart(includeDelay));

    public SequenceHandle Complete() => Do(Handle.Complete());

    public SequenceHandle Goto(float time, bool andPlay = false) => Do(Handle.Goto(time, andPlay));

    public void Kill(bool complete = false) => Handle.Kill(complete);

    /// <summary>
    /// The argument is evaluated before this runs, so the control call has already happened; its
    /// result is dropped to keep the chain typed as a sequence.
    /// </summary>
    private SequenceHandle Do(TweenHandle _) => this;

    private static Tween? Piece(TweenHandle tween, string origin)
    {
        var t = tween.Live;
        if (t is null)
            Diagnostics.Log.Warning(origin, "The tween to add is no longer active.");
        return t;
    }

    /// <summary>
    /// Handles to the same object with different versions are unequal, and two default handles are
    /// equal.
    /// </summary>
    public bool Equals(SequenceHandle other) => ReferenceEquals(_sequence, other._sequence) && _version == other._version;

    public override bool Equals(object? obj) => obj is SequenceHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(_sequence, _version);

    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);

    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);
}
