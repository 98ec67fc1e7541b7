/*
 * Animates the mark inside a cube's face: its colour group, its scale and the change from one
 * texture to another. SetNewTargets stores the wanted look, TryUpdateInterpolation advances it and
 * reports what changed, and InstantlyRefreshProperties writes the flagged values into the block
 * that CubeTweener reads and applies. Scale has two sources: m_scaleTweener normally, and
 * m_textureUpdateScaleTweener while a texture swap runs. EndInterpolation skips to the final look
 * but needs a refresh after it to show.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using GameResources;
using TarnwickEngine.Interpolation;

namespace GameMechanics.Animations;

public sealed partial class CubeVisualAnimator
{
    public partial struct CubeTweener
    {
        /// <summary>
        /// The inside mark: its colour group, its scale, and the swap of its texture (the old mark grows out of
        /// the face, the new one is written when the swap scale reaches its end).
        /// </summary>
        public struct TextureInsideTweener
        {
            /// <summary>
            /// The end value of the swap tween before the multiplier divides it: with a pulse of
            /// 1.5 the shader's scale ends near 66.7.
            /// </summary>
            public const float TEXTURE_SWAP_SCALE = 100f;

            public MaterialPropertyBlock m_propBlock;
            public MeshRenderer? m_renderer;
            public WorldReflectionMaterialTweener m_worldReflectionTweener;
            public FloatTweener m_scaleTweener;
            private float _scaleTweenerSpeed;
            /// <summary>
            /// Already divided by the multiplier, unlike m_scaleTweener's current value, which
            /// stays independent of the pulse.
            /// </summary>
            private float _scaleValue;
            private string? _texture;
            private bool _textureUpdateRequested;
            public FloatTweener m_textureUpdateScaleTweener;
            private LudraMaterials.GameCubeProperties.InsideTextureProperties _currentProperties;

            public TextureInsideTweener(MeshRenderer? renderer, MaterialPropertyBlock propBlock, float scaleTweenerSpeed)
            {
                m_propBlock = propBlock;
                m_renderer = renderer;
                m_worldReflectionTweener = new WorldReflectionMaterialTweener(renderer, propBlock, LudraMaterials.GROUP_INSIDE);
                m_scaleTweener = default;
                _scaleTweenerSpeed = scaleTweenerSpeed;
                // No real scale comes near this value, so the first update reports a scale change
                // and writes it.
                _scaleValue = float.MinValue;
                _texture = null;
                _textureUpdateRequested = false;
                m_textureUpdateScaleTweener = default;
                _currentProperties = default;
            }

            /// <summary>The scale last computed for the shader.</summary>
            public readonly float ScaleValue => _scaleValue;

            /// <summary>The texture being shown (or about to be, while a swap runs).</summary>
            public readonly string? Texture => _texture;

            public readonly bool TextureUpdateRequested => _textureUpdateRequested;

            public readonly float ScaleTweenerSpeed => _scaleTweenerSpeed;

            /// <summary>
            /// The texture is only stored here; the next TryUpdateInterpolation compares it and
            /// starts the swap. For Base cubes CubeVisualAnimator.RefreshMovementCircle also
            /// retargets m_scaleTweener, so the later of the two calls decides the scale.
            /// </summary>
            public void SetNewTargets(LudraMaterials.GameCubeProperties.InsideTextureProperties properties)
            {
                _currentProperties = properties;
                m_worldReflectionTweener.SetNewTargets(properties.m_worldReflectionProperties);
                m_scaleTweener.SetNewTarget(properties.m_scaleProperty);
            }

            public void TryUpdateInterpolation(float worldReflectionTweenerSpeed, out bool mainColorUpdated, out bool worldReflectLerpUpdated,
                out bool worldReflectContrastUpdated, out bool scaleUpdated, out bool textureUpdated, float textureInside_scaleMultiplier)
            {
                m_worldReflectionTweener.TryUpdateInterpolation(worldReflectionTweenerSpeed, out mainColorUpdated, out worldReflectLerpUpdated,
                    out worldReflectContrastUpdated);
                float before = _scaleValue;
                textureUpdated = false;
                var wanted = _currentProperties.m_texture;
                // A null texture starts no swap, so the mark stays as it is. The first texture a
                // cube gets also passes through a swap, since _texture begins as null.
                if (wanted is not null && !string.Equals(wanted, _texture, StringComparison.Ordinal))
                {
                    // Taken over at once, although the block still holds the old texture, so that
                    // the next frame doesn't see the same difference again.
                    _texture = wanted;
                    // A further change during a swap doesn't restart the growth; the running swap
                    // ends with the latest texture.
                    if (!_textureUpdateRequested)
                    {
                        _textureUpdateRequested = true;
                        // Starting from the current scale avoids a jump: a mark at 0.82 grows from
                        // 0.82 to 100.
                        m_textureUpdateScaleTweener.Reset(TEXTURE_SWAP_SCALE, m_scaleTweener.m_currentValue);
                    }
                }
                if (_textureUpdateRequested)
                {
                    // The swap runs at the colour group's speed. Meanwhile m_scaleTweener stands
                    // still, so on the frame after the swap the new mark resumes from the scale
                    // the old one had.
                    m_textureUpdateScaleTweener.TryUpdateInterpolation(worldReflectionTweenerSpeed, out _);
                    _scaleValue = m_textureUpdateScaleTweener.m_currentValue / textureInside_scaleMultiplier;
                    textureUpdated = m_textureUpdateScaleTweener.ReachedEnd();
                    if (textureUpdated)
                        _textureUpdateRequested = false;
                }
                else
                {
                    m_scaleTweener.TryUpdateInterpolation(_scaleTweenerSpeed, out _);
                    _scaleValue = m_scaleTweener.m_currentValue / textureInside_scaleMultiplier;
                }
                // Comparing the divided values also catches a change of the pulse alone: a resting
                // 0.62 becomes about 0.52 when the multiplier goes from 1 to 1.2.
                scaleUpdated = !Approx.Equal(_scaleValue, before);
            }

            public void InstantlyRefreshProperties(bool worldReflectionColor, bool worldReflectionLerp, bool worldReflectionContrast, bool scaleUpdated,
                bool textureUpdated)
            {
                m_worldReflectionTweener.InstantlyRefreshProperties(worldReflectionColor, worldReflectionLerp, worldReflectionContrast);
                if (scaleUpdated)
                    m_propBlock.SetFloat(GameConstants.MAT_ID_SCALE_G2, _scaleValue);
                if (textureUpdated)
                {
                    // Matters when a caller forces the flag without an update before it: _texture
                    // then matches what was written, and the next update starts no swap for it.
                    _texture = _currentProperties.m_texture;
                    m_propBlock.SetTexture(GameConstants.MAT_ID_TEXTURE_G2, _texture);
                }
            }

            public void EndInterpolation()
            {
                m_worldReflectionTweener.EndInterpolation();
                m_scaleTweener.EndInterpolation();
                m_textureUpdateScaleTweener.EndInterpolation();
                _textureUpdateRequested = false;
                // The multiplier is left out here; the next update divides by it again and reports
                // the difference.
                _scaleValue = m_scaleTweener.m_currentValue;
            }

            /// <summary>The next update writes the scale whatever its value.</summary>
            public void Reset()
            {
                _scaleValue = float.MinValue;
                m_scaleTweener.ResetToZero();
            }

            public void SetScaleTweenerSpeed(float speed) => _scaleTweenerSpeed = speed;

            /// <summary>
            /// Leaves the target alone, so the next update outside a swap moves on from this value
            /// towards it.
            /// </summary>
            public void SetScaleTweenerCurrent(float value) => m_scaleTweener.m_currentValue = value;
        }
    }
}
