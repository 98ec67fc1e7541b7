/*
 * A linear colour run kept entirely in the struct's own fields: SetNewTarget or Reset starts it,
 * TryUpdateInterpolation advances it and GetInterpolatedValue reads the result. A start equal to
 * the target means that no run is active.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Timing;

namespace TarnwickEngine.Interpolation;

/// <summary>A colour moved linearly (per component) to its target over 1 / speed seconds when advanced once per frame.</summary>
public struct ColorTweener : IVarsTweener<Color>
{
    /// <summary>
    /// Alpha is 1 here, whereas a default struct starts with alpha 0.
    /// </summary>
    private static readonly Color OpaqueBlack = new(0f, 0f, 0f, 1f);

    public Color m_initial;
    public float m_interpolator;
    public Color m_target;
    public Color m_currentValue;

    public void TryUpdateInterpolation(float interpolationSpeed, out bool valueUpdated)
    {
        if (Approx.Equal(m_initial, m_target))
        {
            valueUpdated = false;
            return;
        }
        // At speed 2 with frames of 0.125 s this adds 0.25 a call, so the fourth call ends the
        // run.
        m_interpolator += Time.DeltaTime * interpolationSpeed;
        if (m_interpolator >= 1f)
        {
            m_currentValue = m_target;
            // Marks the run as finished, so the next call reports no update.
            m_initial = m_target;
            m_interpolator = 0f;
        }
        else
        {
            m_currentValue = Color.LerpUnclamped(m_initial, m_target, m_interpolator);
        }
        // Also true on the last step, so the caller still applies the exact target.
        valueUpdated = true;
    }

    public readonly Color GetInterpolatedValue() => m_currentValue;

    public void ResetToZero()
    {
        m_initial = OpaqueBlack;
        m_interpolator = 0f;
        m_target = OpaqueBlack;
        m_currentValue = OpaqueBlack;
    }

    public void SetNewTarget(Color target)
    {
        m_initial = m_currentValue;
        m_interpolator = 0f;
        m_target = target;
    }

    public void Reset(Color target, Color initial)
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

    public readonly bool ReachedEnd() => Approx.Equal(m_currentValue, m_target);
}
