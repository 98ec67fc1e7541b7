using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. The sequence owns what it holds: nested tweens are
/// driven by it, never by the runner, and go back to the pool with it. It has its own delay, loops, ease
/// (linear unless set, so the pieces keep their timing) and callbacks.
/// </summary>
/// <remarks>
/// Callbacks fire when the timeline crosses their time: going forward for times in (from, to], going
/// backward for times in [to, from) (boundaries within <see cref="Tween.TimeEpsilon"/> count as reached,
/// so frame rounding cannot move a callback by a frame). A run that begins at an end (a start or restart, a new restarting
/// loop, playing backwards from the end) also fires the callbacks placed exactly at that end.
/// </remarks>
internal sealed class Sequence : Tween
{
    private struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Item> _items = [];
    private float _duration;
    private float _lastStart;
    private float _localTime;
    private bool _includeFrom = true;

    public Sequence(TweenRunner runner)
        : base(runner)
    {
        Ease = Ease.Linear;
    }

    internal override float Duration => _duration;

    internal override int PoolIndex => -1;

    internal int ItemCount => _items.Count;

    // ---- building ---------------------------------------------------------------------------------------

    internal void Append(Tween tween, string origin)
    {
        if (CanAdd(tween, origin))
            Place(_duration, tween);
    }

    internal void Join(Tween tween, string origin)
    {
        if (CanAdd(tween, origin))
            Place(_lastStart, tween);
    }

    internal void Insert(float at, Tween tween, string origin)
    {
        if (CanAdd(tween, origin))
            Place(Math.Max(0f, at), tween);
    }

    internal void Prepend(Tween tween, string origin)
    {
        if (!CanAdd(tween, origin))
            return;
        Shift(tween.Span);
        Place(0f, tween);
    }

    internal void AppendInterval(float seconds, string origin)
    {
        if (CanBuild(origin))
            _duration += Math.Max(0f, seconds);
    }

    internal void PrependInterval(float seconds, string origin)
    {
        if (CanBuild(origin))
            Shift(Math.Max(0f, seconds));
    }

    internal void InsertCallback(float at, Action callback, string origin)
    {
        if (!CanBuild(origin))
            return;
        at = Math.Max(0f, at);
        AddSorted(new Item { Start = at, Callback = callback });
        _duration = Math.Max(_duration, at);
    }

    internal void AppendCallback(Action callback, string origin) => InsertCallback(_duration, callback, origin);

    private void Place(float at, Tween tween)
    {
        if (tween.Loops < 0)
        {
            Log.Warning(nameof(Sequence), "A tween with endless loops cannot sit inside a sequence; it plays once.");
            tween.Loops = 1;
        }
        tween.Parent = this;
        tween.Playing = false;
        Runner.RequestSweep();
        AddSorted(new Item { Start = at, Tween = tween });
        _lastStart = at;
        _duration = Math.Max(_duration, at + tween.Span);
    }

    private void Shift(float by)
    {
        if (by <= 0f)
            return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        for (int i = 0; i < span.Length; i++)
            span[i].Start += by;
        _duration += by;
        _lastStart += by;
    }

    /// <summary>Keeps items ordered by start; items with the same start stay in the order they came.</summary>
    private void AddSorted(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start)
            i--;
        _items.Insert(i, item);
    }

    private bool CanBuild(string origin)
    {
        if (!Alive)
            return false;
        if (StartedUp || Parent is not null)
        {
            Log.Warning(origin, "A sequence can only be built before it starts and before it is nested.");
            return false;
        }
        return true;
    }

    private bool CanAdd(Tween tween, string origin)
    {
        if (!CanBuild(origin))
            return false;
        if (!tween.Alive || tween.Parent is not null || ReferenceEquals(tween, this) || !ReferenceEquals(tween.Runner, Runner))
        {
            Log.Warning(origin, "The tween is gone, already inside a sequence, or this sequence itself.");
            return false;
        }
        if (tween.StartedUp || tween.DelayElapsed > 0f || !tween.AtStart)
        {
            Log.Warning(origin, "A tween that has already started cannot be added to a sequence.");
            return false;
        }
        return true;
    }

    // ---- playing ----------------------------------------------------------------------------------------

    internal override void Startup()
    {
    }

    internal override void Render(int loop, float loopTime, bool forward, bool events)
    {
        float d = _duration;
        float local = d > 0f ? Math.Clamp(Progress(loop, loopTime, forward) * d, 0f, d) : 0f;
        bool yoyoBack = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        Drive(local, forward != yoyoBack, events);
    }

    /// <summary>Moves the timeline to <paramref name="target"/>, driving every piece it passes.</summary>
    private void Drive(float target, bool forwardHint, bool events)
    {
        var root = Root;
        int stamp = root.Stamp;
        float from = _localTime;
        bool forward = target > from || (target == from && forwardHint);
        bool includeFrom = _includeFrom;
        _includeFrom = false;
        _localTime = target;
        if (forward)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                float s = item.Start;
                if (item.Tween is { } t)
                {
                    if (target > s + TimeEpsilon || (target >= s - TimeEpsilon && t.Span <= 0f))
                        t.DriveNested(target - s, true, events);
                }
                else if (events && ((s > from + TimeEpsilon && s <= target + TimeEpsilon) || (includeFrom && Near(s, from))))
                {
                    item.Callback!();
                }
                if (root.Stamp != stamp)
                    return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                float s = item.Start;
                if (item.Tween is { } t)
                {
                    float x = target - s;
                    float span = t.Span;
                    if (x < span - TimeEpsilon || (x <= span + TimeEpsilon && t.Duration <= 0f))
                        t.DriveNested(x, false, events);
                }
                else if (events && ((s < from - TimeEpsilon && s >= target - TimeEpsilon) || (includeFrom && Near(s, from))))
                {
                    item.Callback!();
                }
                if (root.Stamp != stamp)
                    return;
            }
        }
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= TimeEpsilon;

    internal override void OnLoopWrapped(bool forward)
    {
        if (LoopType == LoopType.Yoyo)
            return;
        if (forward)
            ResetContent();
        else
        {
            // Running backwards into the previous loop: show that loop's end, then carry on back from it.
            Drive(_duration, true, false);
            _includeFrom = true;
        }
    }

    internal override void SilentRewind()
    {
        ResetContent();
        Loop = 0;
        LoopTime = 0f;
        IsComplete = false;
        PlayedOnce = false;
    }

    internal override void OnReverseFromEnd() => _includeFrom = true;

    /// <summary>Every piece back to its start, latest first, so the earliest start values are what shows.</summary>
    private void ResetContent()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is { } t)
                t.SilentRewind();
        }
        _localTime = 0f;
        _includeFrom = true;
    }

    internal override void MarkDead()
    {
        base.MarkDead();
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is { } t && t.Alive)
                t.MarkDead();
        }
    }

    /// <summary>Hands the nested tweens back to the runner's pools.</summary>
    internal override void ResetForPool()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is { } t)
            {
                if (t.Alive)
                    t.MarkDead();
                Runner.Recycle(t);
            }
        }
        _items.Clear();
        base.ResetForPool();
        Ease = Ease.Linear;
        _duration = 0f;
        _lastStart = 0f;
        _localTime = 0f;
        _includeFrom = true;
    }
}
