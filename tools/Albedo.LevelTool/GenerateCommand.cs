/*
 * Turns the generate options into a Recipe, collects the canonical forms of levels already on
 * disk, hands both to a Generator and saves what comes back. Each level becomes a JSON file named
 * by a new GUID plus one row in generated.tsv, echoed to the console. The known forms are gathered
 * first because the Generator takes them in its constructor and rejects matches as it searches. No
 * file is written until the whole search has ended.
 */
using System.Globalization;
using LevelSolver;

namespace Albedo.LevelTool;

/// <summary>Writes new level files whose proven optimum falls in a band, with their measures.</summary>
public static class GenerateCommand
{
    public static int Run(Arguments args)
    {
        string outDir = args.Text("out") ?? throw new ArgumentException("generate needs --out DIR");
        var recipe = new Recipe
        {
            MinWhites = args.Int("min-whites", 3),
            MaxWhites = args.Int("max-whites", 6),
            Color1 = args.Int("color1", 1),
            Color2 = args.Int("color2", 0),
            Color3 = args.Int("color3", 0),
            MinLength = args.Int("min-length", 2),
            MaxLength = args.Int("max-length", 4),
            MinBranching = args.Int("min-branching", 2),
            MaxBranching = args.Int("max-branching", 40),
            RequireChain = args.Flag("chain") || args.Text("chain") == "yes",
            MaxOptimalSolutions = args.Int("max-solutions", int.MaxValue),
            NodeLimit = args.Int("node-limit", 400_000),
        };
        int count = args.Int("count", 10);
        int seed = args.Int("seed", Environment.TickCount);
        int threads = args.Int("threads", Environment.ProcessorCount);
        var budget = TimeSpan.FromSeconds(args.Int("seconds", 120));
        var extent = BoardExtent.Default;

        // The output folder is read as well as the levels folder, so files left there by earlier
        // runs count as known too.
        var known = new List<string>();
        foreach (string root in new[] { args.Text("levels") ?? Program.DefaultLevelsRoot(), outDir })
        {
            known.AddRange(KnownCanonicals(root, extent));
        }
        var generator = new Generator(extent, known);
        var levels = generator.Generate(recipe, count, seed, threads, budget);
        Directory.CreateDirectory(outDir);
        var c = CultureInfo.InvariantCulture;
        string summary = Path.Combine(outDir, "generated.tsv");
        // Must be asked before the StreamWriter opens, since opening creates the file; later runs
        // then append rows without a second header.
        bool header = !File.Exists(summary);
        using var writer = new StreamWriter(summary, append: true);
        if (header)
        {
            writer.WriteLine("file\tlength\toptimal_solutions\tstart_branching\tavg_branching\tcolor1\tcolor2\tcolor3\twhites\tchain_moves\tlongest_chain\tnodes");
        }
        foreach (var level in levels)
        {
            string guid = Guid.NewGuid().ToString();
            string file = $"{guid}.json";
            var text = LevelText.FromPuzzle(guid, level.Puzzle, extent, level.Proof.Moves);
            LevelLibrary.WriteAtomically(Path.Combine(outDir, file), text.ToJson() + "\n");
            // The twelve values follow the header's column order, so change both together; whites
            // are the cubes of type 0. Invariant culture keeps a decimal point in the average.
            string line = string.Create(c,
                $"{file}\t{level.Length}\t{level.Proof.OptimalSolutions}\t{level.Proof.StartBranching}\t{level.Proof.AverageBranching:F1}\t{level.Puzzle.CountOfType(1)}\t{level.Puzzle.CountOfType(2)}\t{level.Puzzle.CountOfType(3)}\t{level.Puzzle.CountOfType(0)}\t{level.Replay.ChainMoves}\t{level.Replay.LongestChain}\t{level.Proof.NodesStored}");
            writer.WriteLine(line);
            Console.WriteLine(line);
        }
        Console.WriteLine(string.Create(c, $"generated {levels.Count} of {count} after {generator.Attempts} attempts"));
        // Running out of time with too few levels gives exit code 1, yet the levels that were
        // found stay on disk.
        return levels.Count == count ? 0 : 1;
    }

    /// <summary>Canonical forms of every level text under a folder, so no near-duplicate is written twice.</summary>
    private static IEnumerable<string> KnownCanonicals(string root, BoardExtent extent)
    {
        // The output folder may not exist yet, because Run creates it only after the search.
        if (!Directory.Exists(root))
        {
            yield break;
        }
        foreach (string path in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(path) == LevelLibrary.ModeFileName)
            {
                continue;
            }
            // A JSON file that does not parse as a level is passed over silently and does not stop
            // the run.
            var level = LevelText.TryParse(File.ReadAllText(path), out _);
            if (level != null)
            {
                yield return Canonical.Of(level.ToPuzzle(extent));
            }
        }
    }
}
