/*
 * Implements three commands that translate between level files, level codes and dated puzzles.
 * Encode goes from file to puzzle to code; Decode goes back from code to puzzle to level text,
 * normally solving the puzzle on the way; Daily generates the puzzle of a date, or times a run of
 * dates. Levels and codes go to standard output and diagnostics to standard error. Missing or
 * malformed arguments throw ArgumentException, while bad content returns 1.
 */
using System.Globalization;
using LevelSolver;

namespace Albedo.LevelTool;

/// <summary>Level codes and the daily puzzle from the command line: encode, decode, daily.</summary>
public static class CodeCommands
{
    /// <summary>Prints the code of each level file given.</summary>
    public static int Encode(Arguments args)
    {
        if (args.Positional.Count == 0)
        {
            throw new ArgumentException("encode needs a level file");
        }
        // One failing file turns the exit code to 1, but the remaining files are still encoded.
        int exit = 0;
        foreach (string path in args.Positional)
        {
            if (LevelFile.TryRead(path) is not { } level)
            {
                exit = 1;
                continue;
            }
            try
            {
                Console.WriteLine(LevelCode.Encode(level.ToPuzzle(BoardExtent.Default)));
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"{path}: {e.Message}");
                exit = 1;
            }
        }
        return exit;
    }

    /// <summary>Prints the level text of a code, with its proven shortest solution unless --no-solve.</summary>
    public static int Decode(Arguments args)
    {
        if (args.Positional.Count == 0)
        {
            throw new ArgumentException("decode needs a code");
        }
        // Joins the arguments without a separator, so a code that was pasted with spaces in it is
        // put back together.
        string code = string.Join("", args.Positional);
        var extent = BoardExtent.Default;
        var result = LevelCode.DecodePlayable(code, extent);
        if (!result.Ok)
        {
            Console.Error.WriteLine($"albedo-levels: {result.Detail}");
            return 1;
        }
        var puzzle = result.Puzzle!;
        // Stays empty with --no-solve, so the level text is then written without a solution.
        IReadOnlyList<PuzzleMove> moves = [];
        if (!args.Flag("no-solve"))
        {
            var proof = Solver.Solve(puzzle, new SolverOptions
            {
                Threads = args.Int("threads", Environment.ProcessorCount),
                NodeLimit = args.Int("node-limit", new SolverOptions().NodeLimit),
            });
            // Any status but Solved ends here, so no level text is printed without a proof unless
            // --no-solve asked for it.
            if (proof.Status != SolveStatus.Solved)
            {
                Console.Error.WriteLine($"albedo-levels: the code's level cannot be played: {proof.Reason}");
                return 1;
            }
            moves = proof.Moves;
        }
        Console.WriteLine(LevelText.FromPuzzle(LevelCode.GuidOf(puzzle), puzzle, extent, moves).ToJson());
        return 0;
    }

    /// <summary>Prints the level text of a date's puzzle (YYYY-MM-DD).</summary>
    public static int Daily(Arguments args)
    {
        // The exact format also rejects impossible dates such as 2027-02-30.
        if (args.Positional.Count == 0 ||
            !DateOnly.TryParseExact(args.Positional[0], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            throw new ArgumentException("daily needs a date as YYYY-MM-DD");
        }
        // Zero, the default, and negative counts fall through to the single puzzle, so Year can
        // rely on at least one day.
        int days = args.Int("days", 0);
        if (days > 0)
        {
            return Year(date, days);
        }
        var daily = DailyPuzzle.Generate(date);
        Console.WriteLine(daily.Level.ToJson());
        if (args.Flag("verbose"))
        {
            // Goes to standard error so that standard output holds nothing but the level's JSON.
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{date:yyyy-MM-dd}: difficulty {daily.Difficulty}, {daily.Length} moves, {daily.Attempts} attempts, {daily.Proof.Elapsed.TotalMilliseconds:F0} ms of the last solve"));
        }
        return 0;
    }

    // Generates a run of days on this thread and prints how long each took, then the median and the worst.
    private static int Year(DateOnly first, int days)
    {
        var times = new List<double>();
        var c = CultureInfo.InvariantCulture;
        for (int d = 0; d < days; d++)
        {
            var date = first.AddDays(d);
            // The clock covers generation alone, not the printing of the line.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var daily = DailyPuzzle.Generate(date);
            double ms = clock.Elapsed.TotalMilliseconds;
            times.Add(ms);
            Console.WriteLine(string.Create(c, $"{date:yyyy-MM-dd}\t{daily.Difficulty}\t{daily.Length}\t{daily.Attempts}\t{ms:F0}"));
        }
        times.Sort();
        // Needs the sorted list. With an even count the median is the upper of the two middle
        // values: for 4 days, index 4 / 2 = 2, the third smallest.
        Console.WriteLine(string.Create(c, $"{days} days: median {times[times.Count / 2]:F0} ms, worst {times[^1]:F0} ms"));
        return 0;
    }
}
