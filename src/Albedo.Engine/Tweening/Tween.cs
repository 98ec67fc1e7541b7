namespace Albedo.Engine.Tweening;

/// <summary>
/// What every tween and sequence shares: timing, loops, play state and callbacks. Objects are pooled by
/// their runner and handed out only through <see cref="TweenHandle"/>, whose version check keeps a
/// recycled object safe from callers that held on to it.
/// </summary>
/// <remarks>
/// Position is kept as the current loop and the time inside it (never as one running total), so loop
/// boundaries do not drift with float rounding. Every jump (restart, rewind, goto, complete, kill, a
/// change of direction) bumps the root's stamp; stepping code checks the stamp after each callback and
/// stops when a callback moved or killed the tween under it.
/// </remarks>
internal abstract class Tween
{
    /// <summary>
    /// Frame deltas add up with float rounding (15 × 1/60 s is not exactly 0.25 s); a boundary this close
    /// counts as reached, so a tween ends on the frame its duration says.
    /// </summary>
    internal const float TimeEpsilon = 1e-5f;

    protected Tween(TweenRunner runner)
    {
        Runner = runner;
        Ease = Tweens.DefaultEase;
    }

    internal TweenRunner Runner { get; }

    /// <summary>Bumped when the tween is killed; handles compare it.</summary>
    internal int Version;
    internal int Stamp;
    internal bool Alive;
    /// <summary>Sitting in the runner's pool (guards against handing one object back twice).</summary>
    internal bool Pooled;
    internal Sequence? Parent;

    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal Func<float, float>? CustomEase;
    internal EaseCurve? Curve;
    internal string? Id;
    internal object? Target;
    internal bool Unscaled;
    internal bool AutoKill = true;
    /// <summary>The end value is an offset from the start (value tweens only).</summary>
    internal bool Relative;

    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnStepComplete;
    internal Action? OnComplete;
    internal Action? OnKill;
    internal Action? OnRewind;

    internal float DelayElapsed;
    internal int Loop;
    internal float LoopTime;
    internal bool Playing;
    internal bool Backwards;
    internal bool IsComplete;
    /// <summary>Start values are known (read from the getter, or given).</summary>
    internal bool StartedUp;
    /// <summary>OnStart has fired for the current run.</summary>
    internal bool PlayedOnce;

    /// <summary>Which of the runner's pools this object returns to (-1: the sequence pool).</summary>
    internal abstract int PoolIndex { get; }

    /// <summary>Length of one loop, without the delay.</summary>
    internal abstract float Duration { get; }

    internal bool Infinite => Loops < 0 && Duration > 0f;

    /// <summary>Finite loop count: at least one, and exactly one for a zero-length tween.</summary>
    internal int LoopCount => Duration <= 0f || Loops == 0 ? 1 : Math.Max(1, Loops);

    /// <summary>Time this tween takes inside a sequence: delay plus every loop.</summary>
    internal float Span => Delay + Duration * LoopCount;

    internal Tween Root => Parent is null ? this : Parent.Root;

    internal bool AtStart => Loop == 0 && LoopTime <= 0f;

    internal bool AtEnd => !Infinite && Loop >= LoopCount - 1 && LoopTime >= Duration;

    /// <summary>Time along all loops, without the delay.</summary>
    internal float Position => Loop * Duration + LoopTime;

    /// <summary>Reads start values; called once, when the tween first starts.</summary>
    internal abstract void Startup();

    /// <summary>Shows the state at <paramref name="loopTime"/> of loop <paramref name="loop"/>.</summary>
    /// <param name="forward">The direction of travel, for the zero-length cases where position cannot tell.</param>
    /// <param name="events">Whether nested content (a sequence's callbacks and tweens) fires its callbacks.</param>
    internal abstract void Render(int loop, float loopTime, bool forward, bool events);

    /// <summary>A loop boundary was crossed (sequences reset or fill their content there).</summary>
    internal virtual void OnLoopWrapped(bool forward)
    {
    }

    /// <summary>Back to the start without callbacks; shown values return to the start values.</summary>
    internal virtual void SilentRewind()
    {
        Loop = 0;
        LoopTime = 0f;
        IsComplete = false;
        PlayedOnce = false;
        if (StartedUp)
            Render(0, 0f, false, false);
    }

    /// <summary>Called when play turns backwards from the end.</summary>
    internal virtual void OnReverseFromEnd()
    {
    }

    /// <summary>Clears references so a pooled object keeps nothing alive.</summary>
    internal virtual void ResetForPool()
    {
        Parent = null;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Tweens.DefaultEase;
        CustomEase = null;
        Curve = null;
        Id = null;
        Target = null;
        Unscaled = false;
        AutoKill = true;
        Relative = false;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = OnRewind = null;
        DelayElapsed = 0f;
        Loop = 0;
        LoopTime = 0f;
        Playing = false;
        Backwards = false;
        IsComplete = false;
        StartedUp = false;
        PlayedOnce = false;
    }

    /// <summary>Marks this object live again with a fresh version (taken from the pool).</summary>
    internal void Activate()
    {
        Pooled = false;
        Alive = true;
        Playing = true;
        Stamp++;
    }

    internal float EaseAt(float t)
    {
        if (Curve is not null)
            return Curve.Evaluate(t);
        if (CustomEase is not null)
            return CustomEase(t);
        return EaseFunctions.Evaluate(Ease, t);
    }

    /// <summary>Eased progress in [0, 1] (beyond, for overshooting eases) of the given loop.</summary>
    internal float Progress(int loop, float loopTime, bool forward)
    {
        float d = Duration;
        float p = d > 0f ? Math.Clamp(loopTime / d, 0f, 1f) : (forward ? 1f : 0f);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            p = 1f - p;
        return EaseAt(p);
    }

    // ---- stepping --------------------------------------------------------------------------------------

    /// <summary>
    /// Moves by <paramref name="delta"/> seconds in one direction through the loops, rendering at each
    /// boundary passed. <paramref name="ownEvents"/> fires this tween's OnStepComplete at the boundaries.
    /// Returns false when a callback moved or killed the tween.
    /// </summary>
    internal bool Step(float delta, bool forward, bool ownEvents, bool nestedEvents)
    {
        var root = Root;
        int stamp = root.Stamp;
        float d = Duration;
        if (d <= 0f)
        {
            Loop = 0;
            LoopTime = 0f;
            Render(0, 0f, forward, nestedEvents);
            return root.Stamp == stamp;
        }

        float remaining = Math.Max(0f, delta);
        while (true)
        {
            if (forward)
            {
                bool last = !Infinite && Loop >= LoopCount - 1;
                float room = d - LoopTime;
                if (remaining < room - TimeEpsilon || last)
                {
                    LoopTime = remaining >= room - TimeEpsilon ? d : LoopTime + remaining;
                    Render(Loop, LoopTime, true, nestedEvents);
                    return root.Stamp == stamp;
                }
                remaining = Math.Max(0f, remaining - room);
                LoopTime = d;
                Render(Loop, d, true, nestedEvents);
                if (root.Stamp != stamp || !Fire(OnStepComplete, ownEvents, root, stamp))
                    return false;
                Loop++;
                LoopTime = 0f;
                OnLoopWrapped(true);
            }
            else
            {
                if (remaining < LoopTime - TimeEpsilon || Loop == 0)
                {
                    LoopTime = remaining >= LoopTime - TimeEpsilon ? 0f : LoopTime - remaining;
                    Render(Loop, LoopTime, false, nestedEvents);
                    return root.Stamp == stamp;
                }
                remaining = Math.Max(0f, remaining - LoopTime);
                LoopTime = 0f;
                Render(Loop, 0f, false, nestedEvents);
                if (root.Stamp != stamp || !Fire(OnStepComplete, ownEvents, root, stamp))
                    return false;
                Loop--;
                LoopTime = d;
                OnLoopWrapped(false);
            }
        }
    }

    /// <summary>Invokes <paramref name="callback"/> when asked to; false when it moved or killed the root.</summary>
    internal static bool Fire(Action? callback, bool enabled, Tween root, int stamp)
    {
        if (enabled && callback is not null)
            callback();
        return root.Stamp == stamp;
    }

    /// <summary>One frame of a tween the runner owns (not one inside a sequence).</summary>
    internal void Update(float dt)
    {
        if (!Alive || !Playing || Parent is not null)
            return;
        int stamp = Stamp;
        if (!Backwards)
        {
            if (DelayElapsed < Delay)
            {
                DelayElapsed += dt;
                if (DelayElapsed < Delay - TimeEpsilon)
                    return;
                dt = Math.Max(0f, DelayElapsed - Delay);
                DelayElapsed = Delay;
            }
            if (!PlayedOnce)
            {
                if (!StartedUp)
                {
                    Startup();
                    StartedUp = true;
                }
                PlayedOnce = true;
                if (!Fire(OnStart, true, this, stamp) || !Playing)
                    return;
            }
            if (!Step(dt, true, true, true) || !Fire(OnUpdate, true, this, stamp))
                return;
            if (AtEnd)
                FinishForward(stamp);
        }
        else
        {
            if (!Step(dt, false, true, true) || !Fire(OnUpdate, true, this, stamp))
                return;
            if (AtStart)
            {
                Playing = false;
                OnRewind?.Invoke();
            }
        }
    }

    private void FinishForward(int stamp)
    {
        IsComplete = true;
        Playing = false;
        if (!Fire(OnStepComplete, true, this, stamp) || !Fire(OnComplete, true, this, stamp))
            return;
        if (AutoKill && Alive && IsComplete)
            Kill(false);
    }

    /// <summary>
    /// Drives a tween inside a sequence to <paramref name="x"/> seconds after its place in the sequence
    /// (its own delay included), in the given direction.
    /// </summary>
    internal void DriveNested(float x, bool forward, bool events)
    {
        var root = Root;
        int stamp = root.Stamp;
        float span = Span;
        x = Math.Clamp(x, 0f, span);
        if (forward)
        {
            if (!PlayedOnce)
            {
                if (x < Delay - TimeEpsilon || (x <= Delay + TimeEpsilon && Duration > 0f))
                    return;
                if (!StartedUp)
                {
                    Startup();
                    StartedUp = true;
                }
                PlayedOnce = true;
                if (!Fire(OnStart, events, root, stamp))
                    return;
            }
            if (IsComplete)
                return;
            float delta = x >= span - TimeEpsilon ? float.PositiveInfinity : x - Delay - Position;
            if (!Step(delta, true, events, events) || !Fire(OnUpdate, events, root, stamp))
                return;
            if (AtEnd)
            {
                IsComplete = true;
                if (!Fire(OnStepComplete, events, root, stamp))
                    return;
                Fire(OnComplete, events, root, stamp);
            }
        }
        else
        {
            if (!PlayedOnce || (!IsComplete && AtStart))
                return;
            IsComplete = false;
            bool toStart = x <= Delay + TimeEpsilon;
            float delta = toStart ? float.PositiveInfinity : Position - (x - Delay);
            if (!Step(delta, false, events, events) || !Fire(OnUpdate, events, root, stamp))
                return;
            if (toStart)
                Fire(OnRewind, events, root, stamp);
        }
    }

    // ---- control (runner-owned tweens only; the handle checks) -----------------------------------------

    internal void Play()
    {
        if (Backwards ? AtStart && !IsComplete : IsComplete)
            return;
        Playing = true;
    }

    internal void Pause() => Playing = false;

    internal void PlayForward()
    {
        if (IsComplete)
            return;
        if (Backwards)
            Stamp++;
        Backwards = false;
        Playing = true;
    }

    internal void PlayBackwards()
    {
        if (!IsComplete && AtStart)
        {
            // Already at the start: nothing to run back, and no rewind to report.
            Backwards = true;
            Playing = false;
            return;
        }
        if (!Backwards)
            Stamp++;
        if (IsComplete)
            OnReverseFromEnd();
        Backwards = true;
        IsComplete = false;
        Playing = true;
    }

    internal void Restart(bool includeDelay)
    {
        Stamp++;
        Backwards = false;
        SilentRewind();
        DelayElapsed = includeDelay ? 0f : Delay;
        Playing = true;
    }

    /// <summary>Jumps to the start and fires OnRewind, unless the tween was at its start already.</summary>
    internal void Rewind()
    {
        bool moved = PlayedOnce || DelayElapsed > 0f || IsComplete || !AtStart;
        Stamp++;
        Playing = false;
        Backwards = false;
        SilentRewind();
        DelayElapsed = 0f;
        if (moved)
            OnRewind?.Invoke();
    }

    /// <summary>Jumps to <paramref name="time"/> (seconds along the loops, delay excluded) without callbacks.</summary>
    internal void Goto(float time, bool andPlay)
    {
        Stamp++;
        EnsureStarted();
        DelayElapsed = Delay;
        IsComplete = false;
        float d = Duration;
        time = Math.Max(0f, time);
        if (d <= 0f)
        {
            Loop = 0;
            LoopTime = 0f;
        }
        else
        {
            int loop = (int)MathF.Min(time / d, int.MaxValue - 1);
            if (!Infinite && loop >= LoopCount)
            {
                Loop = LoopCount - 1;
                LoopTime = d;
            }
            else
            {
                Loop = loop;
                LoopTime = Math.Clamp(time - loop * d, 0f, d);
            }
        }
        Render(Loop, LoopTime, !Backwards, false);
        Playing = andPlay;
    }

    /// <summary>Jumps to the end (nested content fires its callbacks on the way) and fires OnComplete.</summary>
    internal void Complete()
    {
        if (IsComplete)
            return;
        int stamp = ++Stamp;
        EnsureStarted();
        DelayElapsed = Delay;
        Backwards = false;
        if (Infinite)
        {
            // No end to go to: finish the loop under way.
            LoopTime = Duration;
            Render(Loop, LoopTime, true, true);
        }
        else if (!Step(float.PositiveInfinity, true, false, true))
        {
            return;
        }
        if (Stamp != stamp)
            return;
        IsComplete = true;
        Playing = false;
        if (!Fire(OnComplete, true, this, stamp))
            return;
        if (AutoKill && Alive && IsComplete)
            Kill(false);
    }

    internal void Kill(bool complete)
    {
        if (!Alive)
            return;
        if (complete)
        {
            Complete();
            if (!Alive)
                return;
        }
        MarkDead();
        Runner.RequestSweep();
        OnKill?.Invoke();
    }

    /// <summary>Dead at once for every handle; the object goes back to the pool at the runner's next sweep.</summary>
    internal virtual void MarkDead()
    {
        Alive = false;
        Playing = false;
        Version++;
        Stamp++;
    }

    private void EnsureStarted()
    {
        if (!StartedUp)
        {
            Startup();
            StartedUp = true;
        }
        PlayedOnce = true;
    }
}
