/*
 * Runs LevelChecker over the levels folder and reports the outcome as text and an exit code.
 * Options choose the folder, the thread count and the solver's node limit, each with a default.
 * The summary and the optional table go to standard output and faults to standard error, so the
 * table can be piped on its own.
 */
using System.Globalization;
using LevelSolver;

namespace Albedo.LevelTool;

/// <summary>Checks every shipped level; exits 1 and names each faulty level with its reason.</summary>
public static class CheckCommand
{
    public static int Run(Arguments args)
    {
        string root = args.Text("levels") ?? Program.DefaultLevelsRoot();
        var checker = new LevelChecker
        {
            Parallelism = args.Int("threads", Environment.ProcessorCount),
            Solver = new SolverOptions { NodeLimit = args.Int("node-limit", new SolverOptions().NodeLimit) },
        };
        var report = checker.CheckAll(root);
        var c = CultureInfo.InvariantCulture;
        if (args.Flag("table"))
        {
            Console.WriteLine("mode\tlevel\tfile\tstored\tproved\tnodes\tms");
            foreach (var level in report.Levels)
            {
                // Index counts from zero and is shown from one. A level without a proof prints -1
                // as its proved length, which no real solution can have.
                Console.WriteLine(string.Create(c,
                    $"{level.Mode}\t{level.Index + 1}\t{level.File}\t{level.StoredLength}\t{level.Proof?.Length ?? -1}\t{level.Proof?.NodesStored ?? 0}\t{level.Proof?.Elapsed.TotalMilliseconds ?? 0:F1}"));
            }
        }
        foreach (var fault in report.Faults)
        {
            Console.Error.WriteLine($"FAULT {fault}");
        }
        // Levels without a proof are left out; if none has one, the result is null and the closing
        // line is dropped.
        var hardest = report.Levels.Where(l => l.Proof != null).OrderByDescending(l => l.Proof!.Elapsed).FirstOrDefault();
        // Adds up the time of each proof, so with several threads it can exceed the wall time.
        double solverSeconds = report.Levels.Sum(l => l.Proof?.Elapsed.TotalSeconds ?? 0);
        Console.WriteLine(string.Create(c,
            $"checked {report.Levels.Count} levels in {report.Elapsed.TotalSeconds:F2} s wall ({solverSeconds:F2} s of solver time); {report.Faults.Count} fault(s)"));
        if (hardest != null)
        {
            Console.WriteLine(string.Create(c,
                $"hardest to prove: {hardest.Mode}/{hardest.File} ({hardest.Proof!.Length} moves, {hardest.Proof.NodesStored} nodes, {hardest.Proof.Elapsed.TotalMilliseconds:F0} ms)"));
        }
        return report.Passed ? 0 : 1;
    }
}
