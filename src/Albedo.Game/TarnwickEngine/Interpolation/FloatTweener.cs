/*
 * A linear float run kept in the struct's own fields: SetNewTarget or Reset starts it,
 * TryUpdateInterpolation advances it and GetInterpolatedValue reads it. A start equal to the
 * target means that the run is at rest.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Timing;

namespace TarnwickEngine.Interpolation;

/// <summary>A float moved linearly to its target over 1 / speed seconds when advanced once per frame.</summary>
public struct FloatTweener : IVarsTweener<float>
{
    public float m_initial;
    public float m_interpolator;
    public float m_target;
    public float m_currentValue;

    public void TryUpdateInterpolation(float interpolationSpeed, out bool valueUpdated)
    {
        // Exact comparison on purpose: a run ends by copying the target into the start.
        if (m_initial == m_target)
        {
            valueUpdated = false;
            return;
        }
        m_interpolator += Time.DeltaTime * interpolationSpeed;
        if (m_interpolator >= 1f)
        {
            m_currentValue = m_target;
            m_initial = m_target;
            m_interpolator = 0f;
        }
        else
        {
            m_currentValue = m_initial + (m_target - m_initial) * m_interpolator;
        }
        valueUpdated = true;
    }

    public readonly float GetInterpolatedValue() => m_currentValue;

    /// <summary>
    /// Start and target both become 0, so the tweener is at rest.
    /// </summary>
    public void ResetToZero() => this = default;

    public void SetNewTarget(float target)
    {
        // Retargeted to 0 while at 4 on the way to 10, the new run goes from 4 to 0 and again
        // takes the full 1 / speed seconds.
        m_initial = m_currentValue;
        m_interpolator = 0f;
        m_target = target;
    }

    public void Reset(float target, float initial)
    {
        m_initial = initial;
        m_interpolator = 0f;
        m_target = target;
        m_currentValue = initial;
    }

    public void EndInterpolation()
    {
        m_initial = m_target;
        m_interpolator = 0f;
        m_currentValue = m_target;
    }

    /// <summary>
    /// Being approximate, this can hold before the exact test in TryUpdateInterpolation sees the
    /// run as over.
    /// </summary>
    public readonly bool ReachedEnd() => Approx.Equal(m_currentValue, m_target);
}
