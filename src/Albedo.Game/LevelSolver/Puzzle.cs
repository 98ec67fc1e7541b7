namespace LevelSolver;

/// <summary>
/// A level as the rules see it: the cubes in board order, each on its grid cell. Built from a level text
/// (local positions converted with the board's reference) or directly by tests and the generator.
/// </summary>
public sealed class Puzzle
{
    public Puzzle(IReadOnlyList<PuzzleCube> cubes)
    {
        Cubes = cubes;
    }

    public IReadOnlyList<PuzzleCube> Cubes { get; }

    /// <summary>Describes the first structural fault (shared cell, unknown type, no cubes), or null.</summary>
    public string? FindFault()
    {
        if (Cubes.Count == 0)
        {
            return "the level has no cubes";
        }
        var seen = new HashSet<Cell3>();
        for (int i = 0; i < Cubes.Count; i++)
        {
            var cube = Cubes[i];
            if (cube.Type is < 0 or > PuzzleCube.Locked)
            {
                return $"cube {i} at {cube.Position} has the unknown type {cube.Type}";
            }
            if (!seen.Add(cube.Position))
            {
                return $"two cubes share the cell {cube.Position}";
            }
        }
        return null;
    }

    public int CountOfType(int type)
    {
        int count = 0;
        foreach (var cube in Cubes)
        {
            if (cube.Type == type)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Builds a puzzle from rows like "0 0 0 W", one cube per line, for tests and quick experiments:
    /// W white, 1/2/3 colours, L locked.
    /// </summary>
    public static Puzzle Parse(string rows)
    {
        var cubes = new List<PuzzleCube>();
        foreach (var raw in rows.Split(['\n', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int type = parts[3] switch
            {
                "W" => 0,
                "L" => 4,
                _ => int.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture),
            };
            cubes.Add(new PuzzleCube(
                new Cell3(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture)),
                type));
        }
        return new Puzzle(cubes);
    }
}
