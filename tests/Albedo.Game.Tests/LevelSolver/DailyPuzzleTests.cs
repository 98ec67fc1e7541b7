/*
 * Checks that a daily puzzle depends only on its date, can be played and has a shortest possible
 * stored solution. The short tests compare level texts, a pinned checksum and the weekday
 * difficulty. The long one generates a year of dates in parallel, replays and re-solves each, then
 * compares average lengths by weekday. Its workers share only two concurrent collections, which
 * are read after the loop has ended.
 */
using System.Collections.Concurrent;
using LevelSolver;

namespace Albedo.Game.Tests.LevelSolverTests;

public sealed class DailyPuzzleTests
{
    [Fact]
    public void TheSameDateGivesTheSameBytesAndOtherDatesOtherLevels()
    {
        var date = new DateOnly(2027, 3, 14);
        string first = DailyPuzzle.Generate(date).Level.ToJson();
        string second = DailyPuzzle.Generate(date).Level.ToJson();
        Assert.Equal(first, second);
        Assert.NotEqual(first, DailyPuzzle.Generate(date.AddDays(1)).Level.ToJson());
    }

    /// <summary>
    /// Pinned: the checksum of one day's level text as this game first made it. A change of the generator,
    /// the solver's order or the runtime that would give players a different puzzle for the same date fails here.
    /// </summary>
    [Fact]
    public void ADayGivesTheSameLevelItAlwaysGave()
    {
        var text = System.Text.Encoding.UTF8.GetBytes(DailyPuzzle.Generate(new DateOnly(2027, 3, 14)).Level.ToJson());
        // X8 pads with zeros to eight upper-case digits, so the text has the same form as the
        // pinned constant whatever the value.
        Assert.Equal(PinnedCrc, LevelCode.Crc32(text).ToString("X8", System.Globalization.CultureInfo.InvariantCulture));
    }

    private const string PinnedCrc = "14252892";

    [Fact]
    public void AYearOfDatesAllGivePlayableLevelsWithProvenShortestSolutionsThatFollowTheWeekday()
    {
        var first = new DateOnly(2027, 1, 1);
        var faults = new ConcurrentBag<string>();
        var lengths = new ConcurrentDictionary<int, ConcurrentBag<int>>();
        // 365 days are 52 weeks and one day, so each weekday gets at least 52 samples for its
        // average.
        Parallel.For(0, 365, d =>
        {
            var date = first.AddDays(d);
            var daily = DailyPuzzle.Generate(date);
            var puzzle = daily.Level.ToPuzzle(BoardExtent.Default);
            string? fault = LevelCode.CheckPlayable(puzzle, BoardExtent.Default);
            if (fault != null)
            {
                faults.Add($"{date}: {fault}");
            }
            if (daily.Proof.Status != SolveStatus.Solved || daily.Attempts > DailyPuzzle.MaxAttempts)
            {
                faults.Add($"{date}: {daily.Proof.Status} after {daily.Attempts} attempts");
                // Ends the work for this date only. Without a proven solution its length would
                // distort the averages.
                return;
            }
            // The stored solution wins on the plain rules, and the search finds nothing shorter.
            var replay = SolutionReplay.Run(puzzle, daily.Level.Solution);
            if (replay.Fault != null)
            {
                faults.Add($"{date}: {replay.Fault}");
            }
            // The depth limit is one below the stored length, so a stored solution of 12 moves is
            // searched up to 11 and any solution found is shorter.
            var shorter = Solver.Solve(puzzle, new SolverOptions { MaxDepth = daily.Length - 1 });
            if (shorter.Status == SolveStatus.Solved)
            {
                faults.Add($"{date}: a solution of {shorter.Length} moves beats {daily.Length}");
            }
            // Workers may race to create the bag for a weekday, but GetOrAdd returns the one that
            // was stored, so no length is lost.
            lengths.GetOrAdd(daily.Difficulty, _ => []).Add(daily.Length);
        });
        Assert.Empty(faults);
        Assert.Equal(7, lengths.Count);
        // Harder weekdays ask for longer solutions on average.
        double previous = 0;
        // Each average must be strictly above the one before, so a tie between neighbouring
        // weekdays fails too.
        for (int day = 1; day <= 7; day++)
        {
            double average = lengths[day].Average();
            Assert.True(average > previous, $"weekday {day}: {average:F2} moves on average, not more than {previous:F2}");
            previous = average;
        }
    }

    /// <summary>
    /// The rows are a Monday, a Saturday and a Sunday. .NET's DayOfWeek counts Sunday as 0, so the
    /// last row guards the case where a plain cast would give 0 instead of 7.
    /// </summary>
    [Theory]
    [InlineData(2027, 1, 4, 1)]
    [InlineData(2027, 1, 9, 6)]
    [InlineData(2027, 1, 10, 7)]
    public void DifficultyFollowsTheWeekdayFromMondayToSunday(int year, int month, int day, int difficulty) =>
        Assert.Equal(difficulty, DailyPuzzle.DifficultyOf(new DateOnly(year, month, day)));
}
