using Albedo.Engine.Core;
using Albedo.Engine.Timing;
using GameMechanics.Grid;

namespace GameMechanics.Animations;

/// <summary>Grows the two kinds of connection line through one shared material property each.</summary>
public sealed class ConnectionLinesAnimator
{
    public const float SCALE_SPEED = 8f;

    public ScaleTweener m_unMovableScaleInterpolationVars;
    public ScaleTweener m_movableScaleInterpolationVars;
    private CubesGrid? _cubesGrid;

    /// <summary>A float moved linearly to its target over 1 / speed seconds when advanced once per frame.</summary>
    public struct ScaleTweener
    {
        public float m_initial;
        public float m_interpolator;
        public float m_target;
        public float m_currentValue;

        public void SetNewTarget(float target)
        {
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

        public void ResetToZero() => this = default;

        public readonly float GetInterpolatedValue() => m_currentValue;

        public void TryUpdateInterpolation(float interpolationSpeed, out bool valueUpdated)
        {
            valueUpdated = false;
            if (m_initial == m_target)
                return;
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

        public readonly bool ReachedEnd() => Approx.Equal(m_currentValue, m_target);
    }

    public CubesGrid? CubesGrid => _cubesGrid;

    public void InitData(CubesGrid cubesGrid) => _cubesGrid = cubesGrid;

    /// <summary>The per-frame step: each size that changed is written to its shared line material.</summary>
    public void Update()
    {
        m_unMovableScaleInterpolationVars.TryUpdateInterpolation(SCALE_SPEED, out bool unMovableUpdated);
        if (unMovableUpdated)
            CubeMaterials.ConnectionLineUnMovableMaterial.Properties.SetFloat(GameConstants.MAT_ID_RADIAL_LINE_SIZE, m_unMovableScaleInterpolationVars.m_currentValue);
        m_movableScaleInterpolationVars.TryUpdateInterpolation(SCALE_SPEED, out bool movableUpdated);
        if (movableUpdated)
            CubeMaterials.ConnectionLineMovableMaterial.Properties.SetFloat(GameConstants.MAT_ID_RADIAL_LINE_SIZE, m_movableScaleInterpolationVars.m_currentValue);
    }
}
