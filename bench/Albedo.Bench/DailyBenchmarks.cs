using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using LevelSolver;

namespace Albedo.Bench;

/// <summary>
/// Generating the puzzle of a day on one core. The setup walks 365 consecutive dates once and prints the
/// median and the worst day; the benchmarks time a typical day and that worst day.
/// </summary>
[MemoryDiagnoser]
public class DailyBenchmarks
{
    private static readonly DateOnly FirstDay = new(2027, 1, 1);
    private DateOnly _worst;
    private DateOnly _median;

    [GlobalSetup]
    public void Setup()
    {
        var times = new List<(double Ms, DateOnly Date)>();
        for (int d = 0; d < 365; d++)
        {
            var date = FirstDay.AddDays(d);
            var clock = Stopwatch.StartNew();
            DailyPuzzle.Generate(date);
            times.Add((clock.Elapsed.TotalMilliseconds, date));
        }
        times.Sort();
        _median = times[times.Count / 2].Date;
        _worst = times[^1].Date;
        Console.WriteLine($"// 365 days from {FirstDay:yyyy-MM-dd} on one core: median {times[times.Count / 2].Ms:F1} ms ({_median:yyyy-MM-dd}), worst {times[^1].Ms:F1} ms ({_worst:yyyy-MM-dd})");
    }

    [Benchmark]
    public int MedianDay() => DailyPuzzle.Generate(_median).Length;

    [Benchmark]
    public int WorstDay() => DailyPuzzle.Generate(_worst).Length;
}
