using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using GameScenes;

namespace GameMechanics.Grid;

/// <summary>
/// The shared materials of the board: one per cube type and sub type, and the two connection-line materials.
/// The cube table is built in and never changes; the connection-line materials belong to the running session
/// (their line size is animated per game).
/// </summary>
public static class CubeMaterials
{
    private static readonly Material[,] BuiltIn = BuildTable();

    public static Material ConnectionLineMovableMaterial => GameSession.Require("CubeMaterials").ConnectionLineMovableMaterial;

    public static Material ConnectionLineUnMovableMaterial => GameSession.Require("CubeMaterials").ConnectionLineUnMovableMaterial;

    /// <summary>
    /// A move dot: its white face in a dark rim (one image, so it reads on white faces, on the selection's rings
    /// and on the background), drawn after the rings. Where a cube hides it (a move away from the camera) it still
    /// shows over that cube, fainter, so every move can be seen and tapped from any side.
    /// </summary>
    public static Material MovementDotMaterial { get; } = new("MovementDot", ShaderKind.Unlit)
    {
        Texture = "move_dot",
        Transparent = true,
        RenderQueue = 10,
        OccludedOpacity = 0.7f,
    };

    public static Material MovementCircleMaterial { get; } = new("MovementCircle", ShaderKind.Unlit) { Transparent = true };

    public static Material Get(Cube.Type type, Cube.SubType subType)
    {
        int t = (int)type, s = (int)subType;
        if ((uint)t >= (uint)BuiltIn.GetLength(0) || (uint)s >= (uint)BuiltIn.GetLength(1))
            return BuiltIn[0, 0];
        return BuiltIn[t, s];
    }

    private static Material[,] BuildTable()
    {
        var typeColors = new[]
        {
            new Color(0.95f, 0.95f, 0.95f, 1f), // white
            new Color(0.98f, 0.78f, 0.25f, 1f), // colour 1
            new Color(1.00f, 0.48f, 0.30f, 1f), // colour 2
            new Color(0.97f, 0.50f, 0.84f, 1f), // colour 3
            new Color(0.59f, 0.62f, 0.67f, 1f), // locked
        };
        var table = new Material[5, 4];
        for (int t = 0; t < 5; t++)
        {
            for (int s = 0; s < 4; s++)
            {
                var c = typeColors[t];
                // Accessible and selected white cubes read a little brighter than idle ones.
                float lift = t == 0 ? s * 0.015f : 0f;
                table[t, s] = new Material($"Cube_{(Cube.Type)t}_{(Cube.SubType)s}")
                {
                    Color = new Color(MathF.Min(1f, c.R + lift), MathF.Min(1f, c.G + lift), MathF.Min(1f, c.B + lift), 1f),
                };
            }
        }
        return table;
    }
}
