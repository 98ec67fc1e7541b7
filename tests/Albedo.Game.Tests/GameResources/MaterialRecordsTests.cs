/*
 * Checks how a skin's material records reach a cube's renderer. One test puts overrides into
 * VisualProperties and reads the drawn looks back through SkinnedBoard. The other calls
 * SetMaterialProperties on a bare renderer, where the last argument picks the group of shader
 * properties to write. That test keeps one renderer and one block through its three calls, so each
 * step builds on what the earlier ones left behind.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Hosting;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using GameMechanics.Grid;
using GameResources;

namespace Albedo.Game.Tests.GameResources;

public sealed class MaterialRecordsTests
{
    /// <summary>
    /// Sets a colour and switches on only the colour override. The contrast in the record stays at
    /// its default, which lets a test see whether it leaks into the drawn look.
    /// </summary>
    private static VisualProperties.CubeTypeMaterialProperties Entry(Cube.Type type, Cube.SubType sub, Color color) => new()
    {
        m_typePair = new Cube.TypePair(type, sub),
        m_materialProperties = new LudraMaterials.GameCubeProperties { m_mainProperties = new LudraMaterials.WorldReflectionProperties { m_color = color } },
        m_overrideCubeColor = true,
    };

    [Fact]
    public void The_later_override_of_a_pair_wins_and_missing_pairs_give_none()
    {
        // The first and third entries share the pair (Color1, None), so green in the result means
        // the later entry replaced the earlier one.
        var visual = new VisualProperties
        {
            _cubeTypeMaterialPropertiesOverrideList =
            [
                Entry(Cube.Type.Color1, Cube.SubType.None, Color.Red),
                Entry(Cube.Type.Base, Cube.SubType.SelectedMovable, Color.Blue),
                Entry(Cube.Type.Color1, Cube.SubType.None, Color.Green),
            ],
        };
        visual.Initialize();

        // Looks come back in argument order. 'W' is drawn twice, with and without the overridden
        // sub type, to show that an override is matched on the whole pair and not on the type
        // alone.
        var drawn = SkinnedBoard.Draw(visual, ('1', Cube.SubType.None), ('W', Cube.SubType.SelectedMovable), ('W', Cube.SubType.None), ('L', Cube.SubType.None));

        Assert.Equal(Color.Green, drawn[0].Body);
        Assert.Equal(Color.Blue, drawn[1].Body);
        // Pairs without an override keep the look table's colours: plain white #F4F6F9, locked #969DAB.
        Assert.Equal(SkinnedBoard.Hex("#F4F6F9"), drawn[2].Body);
        Assert.Equal(SkinnedBoard.Hex("#969DAB"), drawn[3].Body);
        // Only the colour is overridden: colour 1 keeps its contrast of 1.1.
        Assert.Equal(1.1f, drawn[0].Contrast);
    }

    [Fact]
    public void Material_records_go_to_the_body_or_the_inside_group()
    {
        _ = new World(fixedStep: 1f / 60);
        var renderer = new GameObject("cube").AddComponent<MeshRenderer>();
        var authored = new Material("Skin body");
        var properties = new LudraMaterials.WorldReflectionProperties { m_material = authored, m_color = Color.Red, m_contrast = 1.5f, m_worldReflectionLerp = 0.25f };
        var block = new MaterialPropertyBlock();

        // Group 2 goes first, while the renderer has no group 1 values yet. Only then can the
        // missing MAT_ID_COLOR show that this call kept to its own group.
        LudraMaterials.WorldReflectionProperties.SetMaterialProperties(block, renderer, properties, 2);
        Assert.Null(renderer.SharedMaterial); // the inside group never swaps the material
        Assert.Equal(Color.Red, renderer.PropertyBlock.GetColor(GameConstants.MAT_ID_COLOR_G2, Color.Black));
        Assert.Equal(1.5f, renderer.PropertyBlock.GetFloat(GameConstants.MAT_ID_WORLD_REFLECT_CONTRAST_G2));
        Assert.False(renderer.PropertyBlock.HasProperty(GameConstants.MAT_ID_COLOR));

        LudraMaterials.WorldReflectionProperties.SetMaterialProperties(block, renderer, properties, 1);
        Assert.Same(authored, renderer.SharedMaterial);
        Assert.Equal(Color.Red, renderer.PropertyBlock.GetColor(GameConstants.MAT_ID_COLOR, Color.Black));
        Assert.Equal(0.25f, renderer.PropertyBlock.GetFloat(GameConstants.MAT_ID_WORLD_REFLECT_LERP));
        Assert.Equal(0.25f, renderer.PropertyBlock.GetFloat(GameConstants.MAT_ID_WORLD_REFLECT_LERP_G2)); // earlier group kept

        int count = renderer.PropertyBlock.Count;
        // 7 is neither group. The count alone would miss an overwrite of an existing property, so
        // the record is turned white and the colour must still read red.
        LudraMaterials.WorldReflectionProperties.SetMaterialProperties(block, renderer, properties with { m_color = Color.White }, 7);
        Assert.Equal(count, renderer.PropertyBlock.Count);
        Assert.Equal(Color.Red, renderer.PropertyBlock.GetColor(GameConstants.MAT_ID_COLOR, Color.Black));
    }
}
