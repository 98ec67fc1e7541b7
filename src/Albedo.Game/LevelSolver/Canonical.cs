using System.Text;

namespace LevelSolver;

/// <summary>
/// A text that is the same for two arrangements exactly when one is the other turned, mirrored or shifted:
/// the smallest listing of the cubes over the 48 symmetries of the cube, each moved to the origin.
/// </summary>
public static class Canonical
{
    public static string Of(Puzzle puzzle)
    {
        string? best = null;
        var cells = new (int X, int Y, int Z, int Type)[puzzle.Cubes.Count];
        Span<int> axes = stackalloc int[3];
        int[][] permutations = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
        foreach (var perm in permutations)
        {
            for (int signs = 0; signs < 8; signs++)
            {
                for (int i = 0; i < cells.Length; i++)
                {
                    var p = puzzle.Cubes[i].Position;
                    axes[0] = p.X; axes[1] = p.Y; axes[2] = p.Z;
                    int x = axes[perm[0]] * ((signs & 1) != 0 ? -1 : 1);
                    int y = axes[perm[1]] * ((signs & 2) != 0 ? -1 : 1);
                    int z = axes[perm[2]] * ((signs & 4) != 0 ? -1 : 1);
                    cells[i] = (x, y, z, puzzle.Cubes[i].Type);
                }
                int minX = cells.Min(c => c.X), minY = cells.Min(c => c.Y), minZ = cells.Min(c => c.Z);
                var text = new StringBuilder();
                foreach (var c in cells.Select(c => (c.X - minX, c.Y - minY, c.Z - minZ, c.Type)).Order())
                {
                    text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{c.Item1},{c.Item2},{c.Item3},{c.Type};");
                }
                string candidate = text.ToString();
                if (best == null || string.CompareOrdinal(candidate, best) < 0)
                {
                    best = candidate;
                }
            }
        }
        return best ?? "";
    }
}
