using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using GameMechanics.Grid;

namespace GameResources;

/// <summary>
/// Reads and writes level texts. Reading checks everything a board relies on; a level that fails any check is
/// refused whole with an error that names the level (its GUID when known, else its source) and the field.
/// </summary>
public static class LevelReader
{
    /// <summary>The compact level text: fields "a", "c", "i"; cubes "d", "e"; moves "f", "g", "h"; positions "x", "y", "z".</summary>
    public static string Write(Level level) => JsonSerializer.Serialize(level, LevelJsonContext.Default.Level);

    /// <summary>
    /// Parses and checks one level text. The stored solution is replayed on a board of <paramref name="gridInfo"/>.
    /// On failure <paramref name="level"/> is null and <paramref name="error"/> says what and where.
    /// </summary>
    public static bool TryRead(string? text, string source, GameSettings.GameGridInfo gridInfo, [NotNullWhen(true)] out Level? level, out string error)
    {
        level = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"{source}: the level text is empty.";
            return false;
        }

        Level? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize(text, LevelJsonContext.Default.Level);
        }
        catch (JsonException e)
        {
            error = $"{source}: the level text does not parse at {e.Path ?? "$"}: {e.Message}";
            return false;
        }

        if (parsed is null)
        {
            error = $"{source}: the level text is null.";
            return false;
        }

        if (!CheckCubes(parsed, source, out error))
            return false;
        if (!StoredSolutionCheck.Check(parsed, gridInfo.GetReferenceLocalPosition(), out string replayError))
        {
            error = $"{Name(parsed, source)}: {replayError}";
            return false;
        }

        level = parsed;
        return true;
    }

    /// <summary>How a level is named in errors: its GUID and where it came from.</summary>
    internal static string Name(Level level, string source) =>
        level.Guid.Length == 0 ? source : $"level {level.Guid} ({source})";

    private static bool CheckCubes(Level level, string source, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(level.Guid))
        {
            error = $"{source}: field \"a\" (the level GUID) is missing or empty.";
            return false;
        }

        // A null array only comes from an explicit "c": null; treat it like a level without cubes.
        var cubes = level.CubesDef;
        if (cubes is null || cubes.Length == 0)
        {
            error = $"{Name(level, source)}: field \"c\" holds no cubes.";
            return false;
        }

        var cells = new Dictionary<GridPosition, int>(cubes.Length);
        for (int i = 0; i < cubes.Length; i++)
        {
            var def = cubes[i];
            if (def.Type < Cube.Type.Base || def.Type > Cube.Type.Locked)
            {
                error = $"{Name(level, source)}: c[{i}].e: cube type {(int)def.Type} is outside 0..4.";
                return false;
            }
            if (!cells.TryAdd(def.LocalPosition, i))
            {
                error = $"{Name(level, source)}: c[{i}].d: cell {def.LocalPosition} already holds cube c[{cells[def.LocalPosition]}].";
                return false;
            }
        }
        return true;
    }
}
