/*
 * Supplies the solver tests with small connected levels and with a slow reference answer to
 * compare against. Make grows a cluster cell by cell, and ShortestLength plays legal moves through
 * RuleBook, one depth at a time.
 */
using LevelSolver;

namespace Albedo.Game.Tests.LevelSolverTests;

/// <summary>Small random connected arrangements for comparing the search with the plain rules.</summary>
internal static class RandomLevels
{
    public static Puzzle Make(Random random, int whites, int coloured)
    {
        var cells = new List<Cell3> { new(3, 3, 3) };
        var taken = new HashSet<Cell3>(cells);
        while (cells.Count < whites + coloured)
        {
            // Stepping from a cell already placed keeps the cluster connected; a step onto a taken
            // cell is dropped and tried again.
            var next = cells[random.Next(cells.Count)] + Cell3.Units[random.Next(6)];
            if (taken.Add(next))
            {
                cells.Add(next);
            }
        }
        var cubes = new List<PuzzleCube>();
        for (int i = 0; i < cells.Count; i++)
        {
            // The earliest cells get colour 1 or 2, so the coloured cubes form one joined group
            // themselves.
            cubes.Add(new PuzzleCube(cells[i], i < coloured ? 1 + random.Next(2) : PuzzleCube.Base));
        }
        return new Puzzle(cubes);
    }
}

/// <summary>Breadth-first search written on the plain rules only, as a reference for the fast search.</summary>
internal static class PlainBreadthFirst
{
    public static int ShortestLength(Puzzle start, int maxDepth)
    {
        var seen = new HashSet<string> { KeyOf(start) };
        var layer = new List<Puzzle> { start };
        for (int depth = 1; depth <= maxDepth && layer.Count > 0; depth++)
        {
            var next = new List<Puzzle>();
            foreach (var state in layer)
            {
                foreach (var move in new RuleBook(state).LegalMoves())
                {
                    // Play changes its board, so each move needs a fresh RuleBook on the same
                    // state.
                    var rules = new RuleBook(state);
                    if (rules.Play(move).Won)
                    {
                        return depth;
                    }
                    var after = rules.Snapshot();
                    if (seen.Add(KeyOf(after)))
                    {
                        next.Add(after);
                    }
                }
            }
            layer = next;
        }
        // Reached when maxDepth is used up or no new positions remain.
        return -1;
    }

    /// <summary>
    /// Sorting makes the key independent of cube order, so equal positions reached by different
    /// moves are expanded once.
    /// </summary>
    private static string KeyOf(Puzzle puzzle) =>
        string.Join(";", puzzle.Cubes.Select(c => $"{c.Position}{c.Type}").Order(StringComparer.Ordinal));
}
