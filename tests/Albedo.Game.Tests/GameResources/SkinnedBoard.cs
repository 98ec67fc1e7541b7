using Albedo.Engine.Core;
using Albedo.Game.Tests.Board;
using Albedo.Game.Tests.View;
using GameData;
using GameMechanics.Animations;
using GameMechanics.Grid;
using GameResources;

namespace Albedo.Game.Tests.GameResources;

/// <summary>
/// A row of cubes drawn with a skin as the player's current one: what each cube's renderer shows once its
/// look has settled. The board's game session gets a record and services of its own.
/// </summary>
internal static class SkinnedBoard
{
    private const int SkinNumber = 7;

    public readonly record struct Look(Color Body, float Contrast);

    /// <summary>Cubes along X from cell (0, 3, 3): W 1 2 3 L, each with its sub type.</summary>
    public static Look[] Draw(VisualProperties visual, params (char Kind, Cube.SubType Sub)[] cubes)
    {
        var skin = new PremiumSkin { m_visualProperties = visual };
        skin.Initialize(SkinNumber);
        using var view = new ViewFixture();
        view.Session.PlayerDataServices = new PlayerDataServices { PremiumSkins = [skin] };
        view.Session.PlayerData = new PlayerLocalData { m_currentSkinData = new SkinsData.SerializableData(SkinsData.Type.Premium, SkinNumber) };
        view.Build(cubes.Select((c, i) => BoardFixture.C(i, 3, 3, c.Kind)));
        var placed = new Cube[cubes.Length];
        for (int i = 0; i < cubes.Length; i++)
        {
            placed[i] = view.Grid.GetGridElement(i, 3, 3)!;
            if (cubes[i].Sub != Cube.SubType.None)
                placed[i].CurrentSubType = cubes[i].Sub;
        }
        CubeVisualAnimator.InstantlyRefreshPropertiesToTarget(view.Grid);
        view.Step(2);
        return [.. placed.Select(c => new Look(
            c.VisualMeshRenderer.PropertyBlock.GetColor(GameConstants.MAT_ID_COLOR, Color.Clear),
            c.VisualMeshRenderer.PropertyBlock.GetFloat(GameConstants.MAT_ID_WORLD_REFLECT_CONTRAST, float.NaN)))];
    }

    public static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);
}
