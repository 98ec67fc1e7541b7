using GameMechanics.Grid;
using TarnwickEngine.Interpolation;
using GameResources;

namespace GameMechanics.Animations;

/// <summary>
/// Grows the two kinds of connection line through one shared material property each, so every line of a
/// kind changes together. The board drives the two sizes; this advances them and writes what changed.
/// </summary>
public sealed class ConnectionLinesAnimator
{
    public const float SCALE_SPEED = 8f;

    public FloatTweener m_unMovableScaleInterpolationVars;
    public FloatTweener m_movableScaleInterpolationVars;
    private CubesGrid? _cubesGrid;

    public CubesGrid? CubesGrid => _cubesGrid;

    public void InitData(CubesGrid cubesGrid) => _cubesGrid = cubesGrid;

    /// <summary>Both sizes back to nothing and written at once: the next selection grows its lines from zero.</summary>
    public void ResetSizes()
    {
        m_unMovableScaleInterpolationVars.ResetToZero();
        m_movableScaleInterpolationVars.ResetToZero();
        CubeMaterials.ConnectionLineUnMovableMaterial.Properties.SetFloat(GameConstants.MAT_ID_RADIAL_LINE_SIZE, 0f);
        CubeMaterials.ConnectionLineMovableMaterial.Properties.SetFloat(GameConstants.MAT_ID_RADIAL_LINE_SIZE, 0f);
    }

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
