using System.Globalization;

namespace LevelSolver;

/// <summary>A day's puzzle: its date, its level (cubes and proven shortest solution) and how it was found.</summary>
public sealed record DailyLevel(DateOnly Date, int Difficulty, LevelText Level, SolveResult Proof, int Attempts)
{
    public int Length => Proof.Length;
}

/// <summary>
/// The puzzle of a date, made from the date alone: a small generator of its own (SplitMix64 seeded by the
/// day number, never the runtime's random or string hashes) grows an arrangement from the board's centre,
/// the single-threaded solver proves its shortest solution, and the first arrangement whose length falls in
/// the weekday's band is the day's level. Every budget counts nodes, never time, so every machine walks the
/// same attempts and ends on the same bytes. Monday is the gentlest day, Sunday the hardest.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>States one attempt may store; keeps a day's work well inside two seconds on one core.</summary>
    public const int AttemptNodeLimit = 60_000;

    /// <summary>Attempts before the day settles for its best solved arrangement.</summary>
    public const int MaxAttempts = 400;

    private readonly record struct Band(int MinWhites, int MaxWhites, int Color1, int Color2, int Color3, int MinLength, int MaxLength);

    // Monday (1) to Sunday (7).
    private static readonly Band[] Bands =
    [
        new(3, 5, 1, 0, 0, 2, 3),
        new(3, 6, 2, 0, 0, 3, 4),
        new(4, 6, 1, 1, 0, 4, 5),
        new(4, 6, 2, 1, 0, 5, 6),
        new(4, 7, 1, 1, 1, 5, 7),
        new(5, 7, 2, 1, 1, 6, 7),
        new(5, 7, 1, 2, 1, 7, 8),
    ];

    /// <summary>1 (Monday) to 7 (Sunday).</summary>
    public static int DifficultyOf(DateOnly date) => date.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)date.DayOfWeek;

    /// <summary>The level's GUID, from the date: the same day is the same level in every save.</summary>
    public static string GuidOf(DateOnly date)
    {
        string key = "daily:" + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        ulong a = 0xcbf29ce484222325UL, b = 0x9e3779b97f4a7c15UL;
        foreach (char c in key)
        {
            a = (a ^ c) * 0x100000001b3UL;
            b = (b ^ c) * 0x100000001b3UL;
        }
        Span<byte> raw = stackalloc byte[16];
        for (int i = 0; i < 8; i++)
        {
            raw[i] = (byte)(a >> (8 * i));
            raw[8 + i] = (byte)(b >> (8 * i));
        }
        return new Guid(raw).ToString();
    }

    public static DailyLevel Generate(DateOnly date) => Generate(date, BoardExtent.Default);

    public static DailyLevel Generate(DateOnly date, BoardExtent extent)
    {
        int difficulty = DifficultyOf(date);
        var band = Bands[difficulty - 1];
        var random = new SplitMix64(0x41_4C_42_45_44_4FUL ^ ((ulong)(uint)date.DayNumber * 0x9E3779B97F4A7C15UL));
        var options = new SolverOptions { NodeLimit = AttemptNodeLimit, MaxDepth = band.MaxLength, Threads = 1 };
        (Puzzle Puzzle, SolveResult Proof)? best = null;
        int attempts = 0;
        while (attempts < MaxAttempts)
        {
            attempts++;
            var puzzle = Arrange(band, extent, random);
            if (puzzle == null)
            {
                continue;
            }
            var proof = Solver.Solve(puzzle, options);
            if (proof.Status != SolveStatus.Solved || proof.Length < 2)
            {
                continue;
            }
            if (proof.Length >= band.MinLength)
            {
                best = (puzzle, proof);
                break;
            }
            if (best == null || proof.Length > best.Value.Proof.Length)
            {
                best = (puzzle, proof);
            }
        }
        if (best == null)
        {
            // Not met in the year the tests walk; kept so a day always has a level.
            var fallback = Puzzle.Parse("3 3 3 W; 4 3 3 1; 4 4 3 W");
            best = (fallback, Solver.Solve(fallback, options with { MaxDepth = 4 }));
        }
        var text = LevelText.FromPuzzle(GuidOf(date), best.Value.Puzzle, extent, best.Value.Proof.Moves);
        return new DailyLevel(date, difficulty, text, best.Value.Proof, attempts);
    }

    private static Puzzle? Arrange(Band band, BoardExtent extent, SplitMix64 random)
    {
        int whites = band.MinWhites + random.Next(band.MaxWhites - band.MinWhites + 1);
        int total = whites + band.Color1 + band.Color2 + band.Color3;
        var centre = new Cell3(extent.Length / 2, extent.Height / 2, extent.Width / 2);
        var cells = new List<Cell3> { centre };
        var taken = new HashSet<Cell3> { centre };
        int guard = 0;
        while (cells.Count < total && guard++ < total * 50)
        {
            var next = cells[random.Next(cells.Count)] + Cell3.Units[random.Next(6)];
            if (extent.Contains(next) && taken.Add(next))
            {
                cells.Add(next);
            }
        }
        if (cells.Count < total)
        {
            return null;
        }
        var types = new int[total];
        var order = new int[total];
        for (int i = 0; i < total; i++)
        {
            order[i] = i;
        }
        for (int i = total - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        int slot = 0;
        for (int i = 0; i < band.Color1; i++) types[order[slot++]] = 1;
        for (int i = 0; i < band.Color2; i++) types[order[slot++]] = 2;
        for (int i = 0; i < band.Color3; i++) types[order[slot++]] = 3;
        var index = new Dictionary<Cell3, int>(total);
        for (int i = 0; i < total; i++)
        {
            index[cells[i]] = i;
        }
        // A coloured cube the start already captures would be free.
        for (int i = 0; i < total; i++)
        {
            if (types[i] == 0)
            {
                continue;
            }
            int whiteNeighbours = 0;
            foreach (var unit in Cell3.Units)
            {
                if (index.TryGetValue(cells[i] + unit, out int n) && types[n] == 0)
                {
                    whiteNeighbours++;
                }
            }
            if (whiteNeighbours >= types[i] + 1)
            {
                return null;
            }
        }
        var cubes = new PuzzleCube[total];
        for (int i = 0; i < total; i++)
        {
            cubes[i] = new PuzzleCube(cells[i], types[i]);
        }
        return new Puzzle(cubes);
    }

    /// <summary>SplitMix64: tiny, fast and the same on every machine.</summary>
    private sealed class SplitMix64(ulong seed)
    {
        private ulong _state = seed;

        public ulong NextULong()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>0 to bound - 1, without modulo bias worth speaking of at these bounds.</summary>
        public int Next(int bound) => (int)((NextULong() >> 33) % (ulong)bound);
    }
}
