/*
 * Tweens the colour, reflection lerp and contrast of one property group, so the body and the
 * inside mark can share the same logic. The constructor picks the group's shader property ids
 * once. After that SetNewTargets sets goals, TryUpdateInterpolation advances the values and
 * returns a flag for each, and InstantlyRefreshProperties copies the flagged ones into the
 * property block. The block belongs to the enclosing tweener's read and write cycle, so nothing
 * here reaches the renderer directly.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using GameResources;
using TarnwickEngine.Interpolation;

namespace GameMechanics.Animations;

public sealed partial class CubeVisualAnimator
{
    /// <summary>Colour, reflection lerp and contrast of one property group of the cube material.</summary>
    public struct WorldReflectionMaterialTweener
    {
        public MaterialPropertyBlock m_propBlock;
        public MeshRenderer? m_renderer;
        public ColorTweener m_mainColorTweener;
        public FloatTweener m_worldReflectLerpTweener;
        public FloatTweener m_worldReflectContrastTweener;
        /// <summary>
        /// Fixed at construction: both groups write to the same block, and their differing ids keep
        /// the body's values apart from the mark's.
        /// </summary>
        public readonly int MAT_ID_COLOR;
        public readonly int MAT_ID_WORLD_REFLECT_LERP;
        public readonly int MAT_ID_WORLD_REFLECT_CONTRAST;

        /// <summary>Group 1 is the body, group 2 the inside mark; any other group writes nothing.</summary>
        public WorldReflectionMaterialTweener(MeshRenderer? renderer, MaterialPropertyBlock propBlock, int groupId)
        {
            m_propBlock = propBlock;
            m_renderer = renderer;
            m_mainColorTweener = default;
            m_worldReflectLerpTweener = default;
            m_worldReflectContrastTweener = default;
            switch (groupId)
            {
                case LudraMaterials.GROUP_MAIN:
                    MAT_ID_COLOR = GameConstants.MAT_ID_COLOR;
                    MAT_ID_WORLD_REFLECT_LERP = GameConstants.MAT_ID_WORLD_REFLECT_LERP;
                    MAT_ID_WORLD_REFLECT_CONTRAST = GameConstants.MAT_ID_WORLD_REFLECT_CONTRAST;
                    break;
                case LudraMaterials.GROUP_INSIDE:
                    MAT_ID_COLOR = GameConstants.MAT_ID_COLOR_G2;
                    MAT_ID_WORLD_REFLECT_LERP = GameConstants.MAT_ID_WORLD_REFLECT_LERP_G2;
                    MAT_ID_WORLD_REFLECT_CONTRAST = GameConstants.MAT_ID_WORLD_REFLECT_CONTRAST_G2;
                    break;
                default:
                    MAT_ID_COLOR = 0;
                    MAT_ID_WORLD_REFLECT_LERP = 0;
                    MAT_ID_WORLD_REFLECT_CONTRAST = 0;
                    break;
            }
        }

        /// <summary>The record's material is not used: the cube sets its shared material itself.</summary>
        public void SetNewTargets(LudraMaterials.WorldReflectionProperties properties) =>
            SetNewTargets(properties.m_color, properties.m_worldReflectionLerp, properties.m_contrast);

        /// <summary>
        /// A null argument leaves that value's tween and its target as they are, so one value can
        /// be retargeted alone. Lerp comes before contrast, and as both are floats the compiler
        /// won't notice them swapped.
        /// </summary>
        public void SetNewTargets(Color? mainColor, float? worldReflectLerp, float? worldReflectContrast)
        {
            if (mainColor is { } c)
                m_mainColorTweener.SetNewTarget(c);
            if (worldReflectLerp is { } l)
                m_worldReflectLerpTweener.SetNewTarget(l);
            if (worldReflectContrast is { } k)
                m_worldReflectContrastTweener.SetNewTarget(k);
        }

        /// <summary>
        /// All three run at the same speed but finish independently, hence a flag for each. The
        /// block isn't touched, so the flags have to reach InstantlyRefreshProperties in the same
        /// step or the change stays unseen.
        /// </summary>
        public void TryUpdateInterpolation(float speed, out bool mainColorUpdated, out bool worldReflectLerpUpdated, out bool worldReflectContrastUpdated)
        {
            m_mainColorTweener.TryUpdateInterpolation(speed, out mainColorUpdated);
            m_worldReflectLerpTweener.TryUpdateInterpolation(speed, out worldReflectLerpUpdated);
            m_worldReflectContrastTweener.TryUpdateInterpolation(speed, out worldReflectContrastUpdated);
        }

        /// <summary>Writes the flagged current values into the property block (the caller reads and writes the block).</summary>
        public readonly void InstantlyRefreshProperties(bool color, bool worldReflectLerp, bool worldReflectContrast)
        {
            // An unflagged value keeps what the caller's read put into the block.
            if (color)
                m_propBlock.SetColor(MAT_ID_COLOR, m_mainColorTweener.m_currentValue);
            if (worldReflectLerp)
                m_propBlock.SetFloat(MAT_ID_WORLD_REFLECT_LERP, m_worldReflectLerpTweener.m_currentValue);
            if (worldReflectContrast)
                m_propBlock.SetFloat(MAT_ID_WORLD_REFLECT_CONTRAST, m_worldReflectContrastTweener.m_currentValue);
        }

        /// <summary>
        /// Jumps the three values to their targets without writing them. The caller must follow
        /// with a refresh that has the flags set, as
        /// CubeVisualAnimator.InstantlyRefreshPropertiesToTarget does, because a finished tween may
        /// report no further change.
        /// </summary>
        public void EndInterpolation()
        {
            m_mainColorTweener.EndInterpolation();
            m_worldReflectLerpTweener.EndInterpolation();
            m_worldReflectContrastTweener.EndInterpolation();
        }
    }
}
