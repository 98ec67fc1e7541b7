/*
 * Searches for levels by trial: several workers draw random arrangements, solve them and keep
 * those that fit the recipe. Generate runs the workers until enough levels are found or time is
 * up; each turn calls TryOne, which gets an arrangement from RandomArrangement and filters it,
 * cheapest tests first. The workers share the queue of finds, the attempt counter and the set of
 * known canonical forms, all of which are changed through thread-safe operations. Each worker has
 * its own Random, as that class is not thread-safe.
 */
using System.Collections.Concurrent;
using LevelSolver;

namespace Albedo.LevelTool;

/// <summary>One generated level with the measures that place it on the difficulty ramp.</summary>
public sealed record GeneratedLevel(Puzzle Puzzle, SolveResult Proof, SolutionReplay Replay, string Canonical)
{
    public int Length => Proof.Length;
}

/// <summary>
/// Builds random connected arrangements inside the board extent and keeps those whose proven optimum,
/// branching and captures fit a recipe, skipping arrangements already known up to turning and mirroring.
/// </summary>
public sealed class Generator
{
    private readonly BoardExtent _extent;
    private readonly ConcurrentDictionary<string, byte> _known;

    public Generator(BoardExtent extent, IEnumerable<string> knownCanonicals)
    {
        _extent = extent;
        _known = new ConcurrentDictionary<string, byte>(knownCanonicals.Select(k => new KeyValuePair<string, byte>(k, 0)));
    }

    /// <summary>
    /// A field rather than a property because Interlocked.Increment needs a ref to it; it counts
    /// rejected tries too and is not reset between Generate calls.
    /// </summary>
    public long Attempts;

    public List<GeneratedLevel> Generate(Recipe recipe, int count, int seed, int threads, TimeSpan budget)
    {
        var found = new ConcurrentQueue<GeneratedLevel>();
        var deadline = DateTime.UtcNow + budget;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            // Gives workers distinct seeds: seed 1 yields 7919, 7920 and so on, seed 2 starts at
            // 15838. Which finds come first still depends on thread timing.
            var random = new Random(seed * 7919 + t);
            // The deadline is tested between attempts, so a solve already under way finishes
            // first.
            while (found.Count < count && DateTime.UtcNow < deadline)
            {
                Interlocked.Increment(ref Attempts);
                var candidate = TryOne(recipe, random);
                // Two workers can both see 9 of 10 and both enqueue, leaving 11; the Take after
                // the loop trims the surplus.
                if (candidate != null && found.Count < count)
                {
                    found.Enqueue(candidate);
                }
            }
        });
        return [.. found.Take(count)];
    }

    private GeneratedLevel? TryOne(Recipe recipe, Random random)
    {
        var puzzle = RandomArrangement(recipe, random);
        if (puzzle == null)
        {
            return null;
        }
        string canonical = Canonical.Of(puzzle);
        // An early lookup that spares the costly solve for known arrangements; it reserves
        // nothing.
        if (_known.ContainsKey(canonical))
        {
            return null;
        }
        // MaxDepth carries the recipe's upper length bound, so the test that follows compares the
        // length with the minimum alone.
        var proof = Solver.Solve(puzzle, new SolverOptions
        {
            NodeLimit = recipe.NodeLimit,
            MaxDepth = recipe.MaxLength,
            CountSolutions = true,
        });
        if (proof.Status != SolveStatus.Solved || proof.Length < recipe.MinLength ||
            proof.StartBranching < recipe.MinBranching || proof.StartBranching > recipe.MaxBranching ||
            proof.OptimalSolutions > recipe.MaxOptimalSolutions)
        {
            return null;
        }
        var replay = SolutionReplay.Run(puzzle, proof.Moves);
        if (replay.Fault != null)
        {
            // Stops the whole run; thrown inside Parallel.For, it reaches the caller wrapped in an
            // AggregateException.
            throw new InvalidOperationException($"the search and the plain rules disagree: {replay.Fault}");
        }
        if (recipe.RequireChain && replay.ChainMoves == 0)
        {
            return null;
        }
        // Settles the race when two workers solved the same arrangement at once: one TryAdd
        // succeeds, the other result is dropped.
        if (!_known.TryAdd(canonical, 0))
        {
            return null;
        }
        return new GeneratedLevel(puzzle, proof, replay, canonical);
    }

    private Puzzle? RandomArrangement(Recipe recipe, Random random)
    {
        int whites = random.Next(recipe.MinWhites, recipe.MaxWhites + 1);
        int coloured = recipe.Color1 + recipe.Color2 + recipe.Color3;
        int total = whites + coloured;
        var centre = new Cell3(_extent.Length / 2, _extent.Height / 2, _extent.Width / 2);
        var cells = new List<Cell3> { centre };
        var taken = new HashSet<Cell3> { centre };
        int guard = 0;
        // Growing from a random cell already placed keeps the shape connected. The guard ends a
        // cramped draw: 9 cubes get at most 450 tries.
        while (cells.Count < total && guard++ < total * 50)
        {
            var next = cells[random.Next(cells.Count)] + Cell3.Units[random.Next(6)];
            if (_extent.Contains(next) && taken.Add(next))
            {
                cells.Add(next);
            }
        }
        if (cells.Count < total)
        {
            return null;
        }
        var types = new int[total];
        // Shuffled indices hand out colours without repeats. With Color1 = 1, Color2 = 2 and order
        // 4, 0, 6, ..., cube 4 gets type 1, cubes 0 and 6 type 2, and the rest stay 0, white.
        var order = Enumerable.Range(0, total).OrderBy(_ => random.Next()).ToArray();
        int slot = 0;
        for (int i = 0; i < recipe.Color1; i++) types[order[slot++]] = 1;
        for (int i = 0; i < recipe.Color2; i++) types[order[slot++]] = 2;
        for (int i = 0; i < recipe.Color3; i++) types[order[slot++]] = 3;
        var cubes = new PuzzleCube[total];
        for (int i = 0; i < total; i++)
        {
            cubes[i] = new PuzzleCube(cells[i], types[i]);
        }
        // A coloured cube that the first move would capture for free teaches nothing.
        for (int i = 0; i < total; i++)
        {
            if (types[i] == 0)
            {
                continue;
            }
            int whiteNeighbours = 0;
            foreach (var unit in Cell3.Units)
            {
                // The taken test comes first so that IndexOf always finds the cell; cells and
                // types share their indices.
                if (taken.Contains(cells[i] + unit) && types[cells.IndexOf(cells[i] + unit)] == 0)
                {
                    whiteNeighbours++;
                }
            }
            // The threshold is one more than the type: a type 1 cube with two white neighbours
            // rejects the whole arrangement, with one it passes.
            if (whiteNeighbours >= types[i] + 1)
            {
                return null;
            }
        }
        return new Puzzle(cubes);
    }
}
