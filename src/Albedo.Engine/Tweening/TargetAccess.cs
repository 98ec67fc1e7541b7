namespace Albedo.Engine.Tweening;

/// <summary>
/// Calls typed target delegates that a tween keeps as plain <see cref="Delegate"/>s. One pair per
/// (target, value) type, made once, so a tween over a target needs no closure.
/// </summary>
internal static class TargetAccess<TTarget, T>
    where TTarget : class
{
    public static readonly Func<Delegate, object, T> Get = static (d, o) => ((Func<TTarget, T>)d)((TTarget)o);

    public static readonly Action<Delegate, object, T> Set = static (d, o, v) => ((Action<TTarget, T>)d)((TTarget)o, v);
}
