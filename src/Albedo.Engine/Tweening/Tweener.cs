namespace Albedo.Engine.Tweening;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/>, written through a setter each step. The value is
/// reached through a getter/setter pair, a setter with a given start value, or typed delegates over a
/// target object (so callers can pass static lambdas and keep nothing captured).
/// </summary>
internal sealed class Tweener<T> : Tween
    where T : struct
{
    private static readonly TweenMath<T> Math = TweenMath<T>.Instance
        ?? throw new InvalidOperationException($"Values of type {typeof(T).Name} cannot be tweened.");

    private float _duration;
    private Func<T>? _getter;
    private Action<T>? _setter;
    private object? _access;
    private Delegate? _targetGetter;
    private Delegate? _targetSetter;
    private Func<Delegate, object, T>? _invokeGet;
    private Action<Delegate, object, T>? _invokeSet;

    private T _start;
    private T _end;
    private T _endInput;
    private T _change;
    private bool _hasStart;

    public Tweener(TweenRunner runner)
        : base(runner)
    {
    }

    internal override float Duration => _duration;

    internal override int PoolIndex => Math.PoolIndex;

    internal void Setup(Func<T>? getter, Action<T> setter, T end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _endInput = end;
        _duration = duration;
    }

    internal void SetupTarget<TTarget>(TTarget target, Func<TTarget, T>? getter, Action<TTarget, T> setter, T end, float duration)
        where TTarget : class
    {
        _access = target;
        _targetGetter = getter;
        _targetSetter = setter;
        _invokeGet = getter is null ? null : TargetAccess<TTarget, T>.Get;
        _invokeSet = TargetAccess<TTarget, T>.Set;
        Target = target;
        _endInput = end;
        _duration = duration;
    }

    /// <summary>An explicit start value (used instead of reading the getter when the tween starts).</summary>
    internal void SetStart(T start)
    {
        _start = start;
        _hasStart = true;
    }

    /// <summary>Start from <paramref name="from"/>, shown at once so no frame shows the old value.</summary>
    internal void From(T from)
    {
        SetStart(from);
        if (!StartedUp)
            Write(from);
        else
        {
            _end = Relative ? Math.Add(_start, _endInput) : _endInput;
            _change = Math.Change(_start, _end);
        }
    }

    internal bool CanRead => _getter is not null || _targetGetter is not null;

    internal override void Startup()
    {
        if (!_hasStart)
            _start = Read();
        _end = Relative ? Math.Add(_start, _endInput) : _endInput;
        _change = Math.Change(_start, _end);
    }

    internal override void Render(int loop, float loopTime, bool forward, bool events)
    {
        float e = Progress(loop, loopTime, forward);
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            var from = Math.AddTimes(_start, _change, loop);
            Write(Math.Lerp(from, Math.Add(from, _change), e));
        }
        else
        {
            Write(Math.Lerp(_start, _end, e));
        }
    }

    private T Read()
    {
        if (_getter is not null)
            return _getter();
        if (_targetGetter is not null)
            return _invokeGet!(_targetGetter, _access!);
        return _start;
    }

    private void Write(T value)
    {
        if (_setter is not null)
            _setter(value);
        else if (_targetSetter is not null)
            _invokeSet!(_targetSetter, _access!, value);
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _duration = 0f;
        _getter = null;
        _setter = null;
        _access = null;
        _targetGetter = null;
        _targetSetter = null;
        _invokeGet = null;
        _invokeSet = null;
        _start = _end = _endInput = _change = default;
        _hasStart = false;
    }
}
