namespace TarnwickEngine.Interpolation;

/// <summary>
/// A value moved linearly toward a target, advanced once per frame. Implemented by small value types that live
/// inside their owner, so animating a property costs no allocation.
/// </summary>
public interface IVarsTweener<T>
{
    /// <summary>Advances the run by frame time × <paramref name="interpolationSpeed"/>; a full run takes 1 / speed seconds.</summary>
    void TryUpdateInterpolation(float interpolationSpeed, out bool valueUpdated);

    T GetInterpolatedValue();

    void ResetToZero();

    /// <summary>Starts a run from the current value, so a change of target never jumps.</summary>
    void SetNewTarget(T target);

    void Reset(T target, T initial);

    /// <summary>Jumps to the target.</summary>
    void EndInterpolation();

    bool ReachedEnd();
}
