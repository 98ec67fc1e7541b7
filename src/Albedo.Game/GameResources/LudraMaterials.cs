using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using GameMechanics.Grid;

namespace GameResources;

/// <summary>The material records of cubes: the body, the inside texture, and the per-type table entries.</summary>
public static class LudraMaterials
{
    /// <summary>The group id of the cube body in <see cref="WorldReflectionProperties.SetMaterialProperties"/>.</summary>
    public const int GROUP_MAIN = 1;

    /// <summary>The group id of the inside texture drawn by the same material.</summary>
    public const int GROUP_INSIDE = 2;

    public struct WorldReflectionProperties
    {
        public Material? m_material;
        public Color m_color;
        public float m_contrast;
        public float m_worldReflectionLerp;

        /// <summary>
        /// Applies a material record to a renderer: group 1 (the body) may swap the shared material and sets
        /// colour, contrast and reflection; group 2 (the inside) sets the same three under their second-group
        /// ids; any other group leaves the block as it was.
        /// </summary>
        public static void SetMaterialProperties(MaterialPropertyBlock block, Renderer renderer, WorldReflectionProperties properties, int groupId)
        {
            if (groupId == GROUP_MAIN && properties.m_material is { } material && !ReferenceEquals(renderer.SharedMaterial, material))
                renderer.SharedMaterial = material;

            renderer.GetPropertyBlock(block);
            switch (groupId)
            {
                case GROUP_MAIN:
                    block.SetColor(GameConstants.MAT_ID_COLOR, properties.m_color);
                    block.SetFloat(GameConstants.MAT_ID_WORLD_REFLECT_CONTRAST, properties.m_contrast);
                    block.SetFloat(GameConstants.MAT_ID_WORLD_REFLECT_LERP, properties.m_worldReflectionLerp);
                    break;
                case GROUP_INSIDE:
                    block.SetColor(GameConstants.MAT_ID_COLOR_G2, properties.m_color);
                    block.SetFloat(GameConstants.MAT_ID_WORLD_REFLECT_CONTRAST_G2, properties.m_contrast);
                    block.SetFloat(GameConstants.MAT_ID_WORLD_REFLECT_LERP_G2, properties.m_worldReflectionLerp);
                    break;
            }

            renderer.SetPropertyBlock(block);
        }
    }

    public struct GameCubeProperties
    {
        public WorldReflectionProperties m_mainProperties;
        public InsideTextureProperties m_insideTextureProperties;

        public struct InsideTextureProperties
        {
            public WorldReflectionProperties m_worldReflectionProperties;
            public float m_scaleProperty;

            /// <summary>Texture file under content/textures (without extension), or null.</summary>
            public string? m_texture;
        }
    }

    /// <summary>One row of the base material table: the look of a (type, sub type).</summary>
    public struct CubeTypeMaterialProperties
    {
        public Cube.TypePair m_typePair;
        public GameCubeProperties m_materialProperties;
    }
}
