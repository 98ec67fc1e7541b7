using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Tweening;

/// <summary>
/// Owns and steps tweens. The host keeps one and calls <see cref="Update"/> once per frame, after the
/// components' updates. Tween objects are pooled: starting one from a warm pool, stepping and finishing
/// allocate nothing as long as callers pass cached delegates.
/// </summary>
/// <remarks>
/// Timing: a tween takes its first step in the first <see cref="Update"/> that begins after it was created
/// (so one made in a component's Update steps that same frame, and one made by a tween callback steps in
/// the next frame). Creating a tween writes nothing; the first write happens at that first step, after any
/// delay. Killing only marks a tween: it leaves the active list, and returns to its pool, at the end of an
/// update, so callbacks may kill or create tweens at any point without disturbing the loop.
/// </remarks>
public sealed class TweenRunner
{
    /// <summary>Room each pool starts with, so the pools of a normal scene never grow during play.</summary>
    private const int PoolCapacity = 64;

    private readonly List<Tween> _active = new(128);
    private readonly List<Tween> _added = new(32);
    private readonly Stack<Tween>?[] _pools = new Stack<Tween>?[TweenMath.TypeCount];
    private readonly Stack<Tween> _sequencePool = new(PoolCapacity);
    private bool _updating;
    private bool _sweepNeeded;

    /// <summary>Live tweens and sequences the runner steps (nested tweens are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                n += IsLiveTop(_active[i]) ? 1 : 0;
            for (int i = 0; i < _added.Count; i++)
                n += IsLiveTop(_added[i]) ? 1 : 0;
            return n;
        }
    }

    /// <summary>Recycled objects waiting for reuse.</summary>
    public int PooledCount
    {
        get
        {
            int n = _sequencePool.Count;
            foreach (var pool in _pools)
                n += pool?.Count ?? 0;
            return n;
        }
    }

    // ---- creating -----------------------------------------------------------------------------------------

    /// <summary>Tweens the value behind <paramref name="getter"/>/<paramref name="setter"/> to <paramref name="end"/>; the start is read when the tween starts.</summary>
    public TweenHandle To<T>(Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct
    {
        const string origin = "TweenRunner.To";
        if (getter is null || setter is null)
            return Refuse(origin, "A tween needs a getter and a setter.");
        var t = Rent<T>(origin);
        if (t is null)
            return default;
        t.Setup(getter, setter, end, CheckDuration(duration, origin));
        return new TweenHandle(t);
    }

    /// <summary>Tweens from <paramref name="start"/> to <paramref name="end"/>, writing through <paramref name="setter"/>.</summary>
    public TweenHandle To<T>(Action<T> setter, T start, T end, float duration)
        where T : struct
    {
        const string origin = "TweenRunner.To";
        if (setter is null)
            return Refuse(origin, "A tween needs a setter.");
        var t = Rent<T>(origin);
        if (t is null)
            return default;
        t.Setup(null, setter, end, CheckDuration(duration, origin));
        t.SetStart(start);
        return new TweenHandle(t);
    }

    /// <summary>
    /// Tweens a value of <paramref name="target"/> through typed delegates, which get the target back:
    /// pass static lambdas and nothing is captured. The target is also what kill-by-target matches.
    /// </summary>
    public TweenHandle To<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration)
        where TTarget : class
        where T : struct
    {
        const string origin = "TweenRunner.To";
        if (target is null || getter is null || setter is null)
            return Refuse(origin, "A target tween needs a target, a getter and a setter.");
        var t = Rent<T>(origin);
        if (t is null)
            return default;
        t.SetupTarget(target, getter, setter, end, CheckDuration(duration, origin));
        return new TweenHandle(t);
    }

    /// <summary>Like the getter form, from an explicit <paramref name="start"/>.</summary>
    public TweenHandle To<TTarget, T>(TTarget target, Action<TTarget, T> setter, T start, T end, float duration)
        where TTarget : class
        where T : struct
    {
        const string origin = "TweenRunner.To";
        if (target is null || setter is null)
            return Refuse(origin, "A target tween needs a target and a setter.");
        var t = Rent<T>(origin);
        if (t is null)
            return default;
        t.SetupTarget<TTarget>(target, null, setter, end, CheckDuration(duration, origin));
        t.SetStart(start);
        return new TweenHandle(t);
    }

    /// <summary>An empty sequence, playing (it completes at once unless something is added this frame).</summary>
    public SequenceHandle Sequence()
    {
        var s = _sequencePool.Count > 0 ? (Sequence)_sequencePool.Pop() : new Sequence(this);
        s.Activate();
        _added.Add(s);
        return new SequenceHandle(s);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (game time, or real time when unscaled).</summary>
    public TweenHandle Delay(float seconds, Action callback, bool unscaled = false)
    {
        if (callback is null)
            return Refuse("TweenRunner.Delay", "A delayed call needs a callback.");
        var s = Sequence();
        var seq = s.Live!;
        seq.AppendInterval(CheckDuration(seconds, "TweenRunner.Delay"), "TweenRunner.Delay");
        seq.OnComplete = callback;
        seq.Unscaled = unscaled;
        return s.Handle;
    }

    // ---- stepping -----------------------------------------------------------------------------------------

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating)
        {
            Log.Error("TweenRunner.Update", "Called from inside a tween callback; ignored.");
            return;
        }
        float dt = deltaTime > 0f ? deltaTime : 0f;
        float udt = unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        _updating = true;
        try
        {
            TakeAdded();
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _active[i];
                if (!t.Alive || !t.Playing || t.Parent is not null)
                    continue;
                try
                {
                    t.Update(t.Unscaled ? udt : dt);
                }
                catch (Exception e)
                {
                    Fail(t, e);
                }
            }
        }
        finally
        {
            _updating = false;
        }
        if (_sweepNeeded)
            Sweep();
    }

    // ---- queries and bulk control -------------------------------------------------------------------------

    /// <summary>Kills the tweens whose target is <paramref name="target"/> (tweens inside sequences are left to them).</summary>
    public int Kill(object target, bool complete = false) => KillWhere(target, null, complete);

    /// <summary>Kills the tweens whose id is <paramref name="id"/>.</summary>
    public int Kill(string id, bool complete = false) => KillWhere(null, id, complete);

    public int KillAll(bool complete = false) => KillWhere(null, null, complete, all: true);

    /// <summary>Jumps the tweens of <paramref name="target"/> to their end (firing OnComplete).</summary>
    public int Complete(object target)
    {
        int n = 0;
        n += CompleteIn(_active, target);
        n += CompleteIn(_added, target);
        return n;
    }

    /// <summary>Whether a live, unfinished tween has this target (and, when asked, is playing).</summary>
    public bool IsTweening(object target, bool onlyPlaying = false) => Find(target, null, onlyPlaying);

    public bool IsTweening(string id, bool onlyPlaying = false) => Find(null, id, onlyPlaying);

    // ---- internals ----------------------------------------------------------------------------------------

    internal void RequestSweep() => _sweepNeeded = true;

    internal void Recycle(Tween t)
    {
        // A piece of a sequence can meet the sweep after its sequence already handed it back.
        if (t.Pooled)
            return;
        t.Pooled = true;
        t.ResetForPool();
        if (t.PoolIndex < 0)
            _sequencePool.Push(t);
        else
            (_pools[t.PoolIndex] ??= new Stack<Tween>(PoolCapacity)).Push(t);
    }

    private Tweener<T>? Rent<T>(string origin)
        where T : struct
    {
        var math = TweenMath<T>.Instance;
        if (math is null)
        {
            Log.Error(origin, $"Values of type {typeof(T).Name} cannot be tweened.");
            return null;
        }
        var pool = _pools[math.PoolIndex];
        var t = pool is { Count: > 0 } ? (Tweener<T>)pool.Pop() : new Tweener<T>(this);
        t.Activate();
        _added.Add(t);
        return t;
    }

    private static float CheckDuration(float seconds, string origin)
    {
        if (seconds >= 0f && float.IsFinite(seconds))
            return seconds;
        Log.Warning(origin, $"Duration {seconds} is not a time; using 0.");
        return 0f;
    }

    private static TweenHandle Refuse(string origin, string message)
    {
        Log.Error(origin, message);
        return default;
    }

    private static bool IsLiveTop(Tween t) => t.Alive && t.Parent is null;

    private void TakeAdded()
    {
        for (int i = 0; i < _added.Count; i++)
        {
            var t = _added[i];
            if (t.Parent is not null)
                continue;
            if (t.Alive)
                _active.Add(t);
            else
                Recycle(t);
        }
        _added.Clear();
    }

    private void Sweep()
    {
        _sweepNeeded = false;
        int w = 0;
        int count = _active.Count;
        for (int r = 0; r < count; r++)
        {
            var t = _active[r];
            if (t.Parent is not null)
                continue;
            if (!t.Alive)
            {
                Recycle(t);
                continue;
            }
            _active[w++] = t;
        }
        _active.RemoveRange(w, count - w);
    }

    private void Fail(Tween t, Exception e)
    {
        Log.Error("TweenRunner.Update", $"A tween callback failed; the tween is killed. {e}");
        try
        {
            t.Kill(false);
        }
        catch (Exception again)
        {
            Log.Error("TweenRunner.Update", $"Its OnKill failed too. {again}");
        }
    }

    private static bool Matches(Tween t, object? target, string? id, bool all) =>
        all || (target is not null ? ReferenceEquals(t.Target, target) : string.Equals(t.Id, id, StringComparison.Ordinal));

    private int KillWhere(object? target, string? id, bool complete, bool all = false)
    {
        if (!all && target is null && id is null)
            return 0;
        return KillIn(_active, target, id, complete, all) + KillIn(_added, target, id, complete, all);
    }

    private static int KillIn(List<Tween> list, object? target, string? id, bool complete, bool all)
    {
        int n = 0;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (IsLiveTop(t) && Matches(t, target, id, all))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    private static int CompleteIn(List<Tween> list, object target)
    {
        int n = 0;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (IsLiveTop(t) && !t.IsComplete && ReferenceEquals(t.Target, target))
            {
                t.Complete();
                n++;
            }
        }
        return n;
    }

    private bool Find(object? target, string? id, bool onlyPlaying)
    {
        if (target is null && id is null)
            return false;
        return FindIn(_active, target, id, onlyPlaying) || FindIn(_added, target, id, onlyPlaying);
    }

    private static bool FindIn(List<Tween> list, object? target, string? id, bool onlyPlaying)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (IsLiveTop(t) && !t.IsComplete && (!onlyPlaying || t.Playing) && Matches(t, target, id, false))
                return true;
        }
        return false;
    }
}
