/*
 * Solves each level file named on the command line in turn and prints the proof. Run reads a file
 * through LevelFile, solves it with one shared set of options, passes the result to Print and,
 * with --write, saves the moves back. A file that fails does not stop the others; it makes the
 * final exit code 1.
 */
using System.Globalization;
using LevelSolver;

namespace Albedo.LevelTool;

/// <summary>Proves the shortest solution of level files and optionally stores it in them.</summary>
public static class SolveCommand
{
    public static int Run(Arguments args)
    {
        if (args.Positional.Count == 0)
        {
            throw new ArgumentException("solve needs at least one level file");
        }
        // The node limit falls back to the value a fresh SolverOptions holds, so the default is
        // kept in one place.
        var options = new SolverOptions
        {
            CountSolutions = args.Flag("count-solutions"),
            Threads = args.Int("threads", Environment.ProcessorCount),
            NodeLimit = args.Int("node-limit", new SolverOptions().NodeLimit),
        };
        var extent = BoardExtent.Default;
        int exit = 0;
        foreach (string path in args.Positional)
        {
            // TryRead has already named the file and the fault on stderr, so nothing is printed
            // here.
            if (LevelFile.TryRead(path) is not { } level)
            {
                exit = 1;
                continue;
            }
            var result = Solver.Solve(level.ToPuzzle(extent), options);
            Print(path, result);
            if (result.Status != SolveStatus.Solved)
            {
                exit = 1;
                continue;
            }
            if (args.Flag("write"))
            {
                // Reached for solved levels alone, so an undecided run cannot replace a stored
                // solution. The record copy changes Solution and keeps the level's other
                // properties.
                LevelLibrary.WriteAtomically(path, (level with { Solution = result.Moves }).ToJson() + "\n");
                Console.WriteLine($"{path}: solution written");
            }
        }
        return exit;
    }

    private static void Print(string path, SolveResult result)
    {
        var c = CultureInfo.InvariantCulture;
        // Keeps the nodes-per-second division finite when the elapsed time measures as zero.
        double seconds = Math.Max(result.Elapsed.TotalSeconds, 1e-9);
        string figures = string.Create(c,
            $"nodes {result.NodesStored} stored, {result.NodesExpanded} expanded, {result.NodesExpanded / seconds:F0} nodes/s, {result.Elapsed.TotalMilliseconds:F1} ms, start branching {result.StartBranching}");
        switch (result.Status)
        {
            case SolveStatus.Solved:
                Console.WriteLine(string.Create(c, $"{path}: optimal {result.Length} moves (no shorter solution exists); {figures}"));
                // A count of zero is left out instead of being shown as a result; counting is
                // requested by --count-solutions.
                if (result.OptimalSolutions > 0)
                {
                    Console.WriteLine(string.Create(c, $"  distinct optimal solutions: {result.OptimalSolutions}"));
                }
                for (int i = 0; i < result.Moves.Count; i++)
                {
                    Console.WriteLine(string.Create(c, $"  {i + 1,3}. {result.Moves[i]}"));
                }
                break;
            case SolveStatus.NoSolution:
                Console.WriteLine($"{path}: no solution ({result.Reason}); {figures}");
                break;
            case SolveStatus.LimitReached:
                // An undecided level still yields a lower bound: the optimum, if any, is longer
                // than DepthSearched.
                Console.WriteLine(string.Create(c, $"{path}: undecided, {result.Reason}; no solution of {result.DepthSearched} moves or fewer; {figures}"));
                break;
            default:
                Console.WriteLine($"{path}: invalid level: {result.Reason}");
                break;
        }
    }
}
