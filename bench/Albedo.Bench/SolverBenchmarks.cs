using BenchmarkDotNet.Attributes;
using LevelSolver;

namespace Albedo.Bench;

/// <summary>
/// Proving the optimum of the hardest shipped level (the one whose proof searches the most states), on one
/// thread and on all cores. Nodes per second = the printed node count / the mean time.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private Puzzle _hardest = null!;

    [GlobalSetup]
    public void Setup()
    {
        string main = Path.Combine(AppContext.BaseDirectory, "content", "levels", "main");
        const string Hardest = "0112.json";
        var level = LevelText.TryParse(File.ReadAllText(Path.Combine(main, Hardest)), out string error)
            ?? throw new InvalidOperationException(error);
        _hardest = level.ToPuzzle(BoardExtent.Default);
        var proof = Solver.Solve(_hardest);
        Console.WriteLine($"// hardest level {Hardest}: {proof.Length} moves, {proof.NodesStored} nodes stored, {proof.NodesExpanded} expanded");
    }

    [Benchmark]
    public int ProveHardestOneThread() => Solver.Solve(_hardest).Length;

    [Benchmark]
    public int ProveHardestAllCores() => Solver.Solve(_hardest, new SolverOptions { Threads = Environment.ProcessorCount }).Length;
}
