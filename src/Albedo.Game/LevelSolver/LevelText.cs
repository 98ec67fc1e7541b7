/*
 * Converts one level between three shapes: the JSON text, this record with cube positions in local
 * coordinates, and a Puzzle with them in grid coordinates. Reading goes through TryParse and then
 * ToPuzzle; writing goes through FromPuzzle and then ToJson. A BoardExtent shifts cubes between
 * the two coordinate systems, while the stored moves stay in grid cells throughout, so cubes and
 * moves only fit together under the same extent. List order is kept in each step, because the
 * position in the list is the board order.
 */
using System.Text;
using System.Text.Json;

namespace LevelSolver;

/// <summary>
/// A level text as the tools read and write it: "a" the GUID, "c" the cubes ("d" local position, "e" type),
/// "i" the solution ("f" the moves, each "g" unit and "h" grid cells before the move). Positions are
/// {"x", "y", "z"} objects.
/// </summary>
public sealed record LevelText(string Guid, IReadOnlyList<PuzzleCube> LocalCubes, IReadOnlyList<PuzzleMove> Solution)
{
    public bool HasSolution => Solution.Count > 0;

    /// <summary>
    /// Only the cubes are converted; Solution already holds grid cells, so its moves can be played
    /// on the result as they are.
    /// </summary>
    public Puzzle ToPuzzle(BoardExtent extent)
    {
        var cubes = new PuzzleCube[LocalCubes.Count];
        for (int i = 0; i < cubes.Length; i++)
        {
            cubes[i] = LocalCubes[i] with { Position = extent.ToGrid(LocalCubes[i].Position) };
        }
        return new Puzzle(cubes);
    }

    /// <summary>
    /// The solution is stored unchanged, so its cells must be grid cells of the same extent that is
    /// passed in here.
    /// </summary>
    public static LevelText FromPuzzle(string guid, Puzzle puzzle, BoardExtent extent, IReadOnlyList<PuzzleMove> solution)
    {
        var cubes = new PuzzleCube[puzzle.Cubes.Count];
        for (int i = 0; i < cubes.Length; i++)
        {
            cubes[i] = puzzle.Cubes[i] with { Position = extent.ToLocal(puzzle.Cubes[i].Position) };
        }
        return new LevelText(guid, cubes, solution);
    }

    /// <summary>Reads a level text; on failure returns null and says what is wrong.</summary>
    public static LevelText? TryParse(string json, out string error)
    {
        error = "";
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            // TryGetProperty throws on anything but an object, so this test turns a text such as
            // "[]" into a plain message.
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the level text is not a JSON object";
                return null;
            }
            if (!root.TryGetProperty("a", out var guid) || guid.ValueKind != JsonValueKind.String ||
                string.IsNullOrWhiteSpace(guid.GetString()))
            {
                error = "the level has no GUID (\"a\")";
                return null;
            }
            if (!root.TryGetProperty("c", out var cubesElement) || cubesElement.ValueKind != JsonValueKind.Array)
            {
                error = "the level has no cube list (\"c\")";
                return null;
            }
            var cubes = new List<PuzzleCube>();
            foreach (var cube in cubesElement.EnumerateArray())
            {
                if (cube.ValueKind != JsonValueKind.Object || !cube.TryGetProperty("d", out var d) ||
                    !cube.TryGetProperty("e", out var e) || e.ValueKind != JsonValueKind.Number)
                {
                    // Each earlier cube has been added by now, so the count is the 0-based index
                    // of the bad one: a fault in the third cube reads "cube 2".
                    error = $"cube {cubes.Count} lacks its position (\"d\") or type (\"e\")";
                    return null;
                }
                // The range of the type is not checked here; Puzzle.FindFault does that on the
                // converted puzzle.
                cubes.Add(new PuzzleCube(ReadCell(d), e.GetInt32()));
            }
            // A missing or misshapen solution is no failure: the list stays empty and HasSolution
            // is false. A bad entry inside "f" does reject the text.
            var moves = new List<PuzzleMove>();
            if (root.TryGetProperty("i", out var solution) && solution.ValueKind == JsonValueKind.Object &&
                solution.TryGetProperty("f", out var movesElement) && movesElement.ValueKind == JsonValueKind.Array)
            {
                foreach (var move in movesElement.EnumerateArray())
                {
                    if (!move.TryGetProperty("g", out var g) || !move.TryGetProperty("h", out var h) ||
                        h.ValueKind != JsonValueKind.Array)
                    {
                        error = $"solution move {moves.Count + 1} lacks its unit (\"g\") or cells (\"h\")";
                        return null;
                    }
                    var cells = new List<Cell3>();
                    foreach (var cell in h.EnumerateArray())
                    {
                        cells.Add(ReadCell(cell));
                    }
                    moves.Add(new PuzzleMove(ReadCell(g), cells));
                }
            }
            return new LevelText(guid.GetString()!, cubes, moves);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            // Faults inside a cell or type arrive here as exceptions: a missing coordinate as
            // KeyNotFoundException, a non-number as InvalidOperationException, and 1.5 or a value
            // beyond int as FormatException.
            error = $"the level text is not valid: {e.Message}";
            return null;
        }
    }

    private static Cell3 ReadCell(JsonElement element) =>
        new(element.GetProperty("x").GetInt32(), element.GetProperty("y").GetInt32(), element.GetProperty("z").GetInt32());

    /// <summary>
    /// Writes "i" even without moves, as {"f":[]}, which TryParse reads back as an empty solution.
    /// </summary>
    public string ToJson()
    {
        var text = new StringBuilder();
        text.Append("{\"a\":\"").Append(Guid).Append("\",\"c\":[");
        for (int i = 0; i < LocalCubes.Count; i++)
        {
            text.Append(i == 0 ? "" : ",").Append("{\"d\":");
            AppendCell(text, LocalCubes[i].Position);
            text.Append(",\"e\":").Append(LocalCubes[i].Type).Append('}');
        }
        text.Append("],\"i\":{\"f\":[");
        for (int m = 0; m < Solution.Count; m++)
        {
            text.Append(m == 0 ? "" : ",").Append("{\"g\":");
            AppendCell(text, Solution[m].Unit);
            text.Append(",\"h\":[");
            for (int k = 0; k < Solution[m].Cells.Count; k++)
            {
                if (k > 0)
                {
                    text.Append(',');
                }
                AppendCell(text, Solution[m].Cells[k]);
            }
            text.Append("]}");
        }
        text.Append("]}}");
        return text.ToString();
    }

    private static void AppendCell(StringBuilder text, Cell3 cell) =>
        text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{{\"x\":{cell.X},\"y\":{cell.Y},\"z\":{cell.Z}}}");
}
