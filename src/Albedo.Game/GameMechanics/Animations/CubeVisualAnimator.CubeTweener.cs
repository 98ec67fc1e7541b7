/*
 * Moves the two property groups of a cube's material, body and inside mark, towards their targets
 * and sends what changed to the renderer. SetNewTargets sets the goals; each frame
 * UpdateInterpolation advances both child tweeners and passes their changed flags to
 * InstantlyRefreshProperties. The children write into one shared MaterialPropertyBlock and leave
 * reading and applying it to this struct.
 */
using Albedo.Engine.Rendering;
using GameResources;

namespace GameMechanics.Animations;

public sealed partial class CubeVisualAnimator
{
    /// <summary>The cube's two property groups; one block read and one block write per frame at most.</summary>
    public partial struct CubeTweener
    {
        public MaterialPropertyBlock m_propBlock;
        public MeshRenderer? m_renderer;
        public WorldReflectionMaterialTweener m_mainTweener;
        public TextureInsideTweener m_textureInsideTweener;

        public CubeTweener(MeshRenderer? renderer, MaterialPropertyBlock propBlock)
        {
            m_propBlock = propBlock;
            m_renderer = renderer;
            m_mainTweener = new WorldReflectionMaterialTweener(renderer, propBlock, LudraMaterials.GROUP_MAIN);
            m_textureInsideTweener = new TextureInsideTweener(renderer, propBlock, TEXTURE_INSIDE_SCALE_DEFAULT_SPEED);
        }

        /// <summary>
        /// Moves and writes nothing itself; the values start to change at the next
        /// UpdateInterpolation. With mainTweenerOnly the mark keeps its earlier colour, scale and
        /// texture goals.
        /// </summary>
        public void SetNewTargets(LudraMaterials.GameCubeProperties properties, bool mainTweenerOnly)
        {
            m_mainTweener.SetNewTargets(properties.m_mainProperties);
            if (!mainTweenerOnly)
                m_textureInsideTweener.SetNewTargets(properties.m_insideTextureProperties);
        }

        /// <summary>
        /// The multiplier divides the mark's scale, so it must not be zero: at a pulse of 1.5 a
        /// scale of 0.6 is written as 0.4.
        /// </summary>
        public void UpdateInterpolation(float mainTweenerSpeed, float textureInside_worldReflectionTweenerSpeed, float textureInside_scaleMultiplier)
        {
            m_mainTweener.TryUpdateInterpolation(mainTweenerSpeed, out bool mainColor, out bool mainLerp, out bool mainContrast);
            m_textureInsideTweener.TryUpdateInterpolation(textureInside_worldReflectionTweenerSpeed, out bool insideColor, out bool insideLerp,
                out bool insideContrast, out bool insideScale, out bool insideTexture, textureInside_scaleMultiplier);
            InstantlyRefreshProperties(mainColor, mainLerp, mainContrast, insideColor, insideLerp, insideContrast, insideScale, insideTexture);
        }

        public void InstantlyRefreshProperties(bool main_mainColorUpdated, bool main_worldReflectLerpUpdated, bool main_worldReflectContrastUpdated,
            bool insideTexture_mainColorUpdated, bool insideTexture_worldReflectLerpUpdated, bool insideTexture_worldReflectContrastUpdated,
            bool insideTexture_scaleUpdated, bool insideTexture_textureUpdated)
        {
            // A settled cube stops here and costs no block read or write.
            if (!(main_mainColorUpdated || main_worldReflectLerpUpdated || main_worldReflectContrastUpdated || insideTexture_mainColorUpdated
                || insideTexture_worldReflectLerpUpdated || insideTexture_worldReflectContrastUpdated || insideTexture_scaleUpdated
                || insideTexture_textureUpdated))
                return;
            // Read before writing: SetPropertyBlock applies the whole block, so the values whose
            // flag is false must already be in it. Without a renderer the values reach m_propBlock
            // and go no further.
            m_renderer?.GetPropertyBlock(m_propBlock);
            m_mainTweener.InstantlyRefreshProperties(main_mainColorUpdated, main_worldReflectLerpUpdated, main_worldReflectContrastUpdated);
            m_textureInsideTweener.InstantlyRefreshProperties(insideTexture_mainColorUpdated, insideTexture_worldReflectLerpUpdated,
                insideTexture_worldReflectContrastUpdated, insideTexture_scaleUpdated, insideTexture_textureUpdated);
            m_renderer?.SetPropertyBlock(m_propBlock);
        }
    }
}
