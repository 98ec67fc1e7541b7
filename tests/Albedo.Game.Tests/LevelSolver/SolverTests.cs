/*
 * Tests the solver's status, reason, length and move list, first on hand-made levels and then on
 * random ones from fixed seeds. The answers are checked by independent means: SolutionReplay plays
 * the moves, PlainBreadthFirst finds the shortest length, and RuleBook lists the legal moves.
 * Further tests cover the node limit, the solution count and agreement between one thread and
 * four.
 */
using LevelSolver;

namespace Albedo.Game.Tests.LevelSolverTests;

public sealed class SolverTests
{
    /// <summary>
    /// Each row is a name used in the failure message, the cubes, and the shortest length. In the
    /// first level, moving the cube at 1 1 0 by -X puts it on 0 1 0, beside the coloured cube,
    /// which then has two white neighbours.
    /// </summary>
    public static TheoryData<string, string, int> KnownLevels => new()
    {
        // A colour-1 cube needs a second white neighbour: one step brings it.
        { "one step", "0 0 0 1; 1 0 0 W; 1 1 0 W", 1 },
        // The free cube is two cells from the only useful face; no single move of anything gets there.
        { "two steps", "0 0 0 1; 1 0 0 W; 2 0 0 W; 2 1 0 W", 2 },
        // Nothing to capture: the first legal move already wins, and a lone pair only slides as a line.
        { "all white pair", "0 0 0 W; 1 0 0 W", 1 },
        { "single white", "0 0 0 W", 1 },
    };

    [Theory]
    [MemberData(nameof(KnownLevels))]
    public void FindsTheShortestSolutionOfHandMadeLevels(string name, string rows, int expected)
    {
        var puzzle = Puzzle.Parse(rows);
        var result = Solver.Solve(puzzle);
        Assert.True(result.Status == SolveStatus.Solved, $"{name}: {result.Status} {result.Reason}");
        Assert.Equal(expected, result.Length);
        Assert.Null(SolutionReplay.Run(puzzle, result.Moves).Fault);
    }

    [Theory]
    [InlineData("0 0 0 L; 1 0 0 W", "Locked")]
    [InlineData("0 0 0 1; 1 0 0 W", "searched")] // the white cube cannot move without leaving the coloured one
    public void ReportsNoSolutionForLevelsThatCannotBeWon(string rows, string reason)
    {
        var result = Solver.Solve(Puzzle.Parse(rows));
        Assert.Equal(SolveStatus.NoSolution, result.Status);
        Assert.Contains(reason, result.Reason, StringComparison.Ordinal);
        // Without a solution the length is -1, which keeps it apart from any real move count.
        Assert.Equal(-1, result.Length);
    }

    [Fact]
    public void RejectsTwoCubesOnOneCell()
    {
        // Parse accepts the doubled cell, so it is Solve that must report the level as Invalid.
        var result = Solver.Solve(Puzzle.Parse("0 0 0 W; 0 0 0 1"));
        Assert.Equal(SolveStatus.Invalid, result.Status);
        Assert.Contains("share", result.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void StopsAtTheNodeLimitAndSaysSo()
    {
        // This is the two-step level from KnownLevels, so a solution exists and the limit alone
        // keeps it from being found.
        var puzzle = Puzzle.Parse("0 0 0 1; 1 0 0 W; 2 0 0 W; 2 1 0 W");
        var result = Solver.Solve(puzzle, new SolverOptions { NodeLimit = 2 });
        Assert.Equal(SolveStatus.LimitReached, result.Status);
        Assert.Contains("node limit of 2", result.Reason, StringComparison.Ordinal);
        Assert.Empty(result.Moves);
    }

    [Fact]
    public void AgreesWithThePlainRulesOnRandomLevels()
    {
        var random = new Random(1234);
        int solved = 0;
        for (int round = 0; round < 60; round++)
        {
            var puzzle = RandomLevels.Make(random, whites: random.Next(2, 6), coloured: random.Next(1, 3));
            var rules = new RuleBook(puzzle);
            var result = Solver.Solve(puzzle, new SolverOptions { MaxDepth = 6 });
            // Comparing the number of first moves exposes a missing or extra move even when the
            // shortest length happens to agree.
            Assert.Equal(rules.LegalMoves().Count, result.StartBranching);

            int reference = PlainBreadthFirst.ShortestLength(puzzle, maxDepth: 6);
            // A negative reference means either no win within 6 moves or no positions left. The
            // test does not tell the two apart, so it just rules out Solved.
            if (reference < 0)
            {
                Assert.NotEqual(SolveStatus.Solved, result.Status);
                continue;
            }
            Assert.Equal(SolveStatus.Solved, result.Status);
            // Both sides use depth 6; with different limits a level solvable in between would look
            // like a disagreement.
            Assert.Equal(reference, result.Length);
            Assert.Null(SolutionReplay.Run(puzzle, result.Moves).Fault);
            solved++;
        }
        // At least 11 of the 60 levels must be solved, or the length and replay checks would
        // hardly have run.
        Assert.True(solved > 10, $"only {solved} random levels were solvable; the comparison proves little");
    }

    [Fact]
    public void ParallelSearchGivesTheSameAnswerAsOneThread()
    {
        var random = new Random(99);
        for (int round = 0; round < 10; round++)
        {
            var puzzle = RandomLevels.Make(random, whites: 6, coloured: 3);
            var one = Solver.Solve(puzzle, new SolverOptions { CountSolutions = true, MaxDepth = 9 });
            var many = Solver.Solve(puzzle, new SolverOptions { CountSolutions = true, MaxDepth = 9, Threads = 4 });
            Assert.Equal(one.Status, many.Status);
            // Equal node counts mean that four threads neither lose positions nor store one twice.
            // Comparing the moves below also demands the same choice among equally short
            // solutions.
            Assert.Equal(one.NodesStored, many.NodesStored);
            Assert.Equal(one.OptimalSolutions, many.OptimalSolutions);
            Assert.Equal(one.Moves.Select(m => m.ToString()), many.Moves.Select(m => m.ToString()));
        }
    }

    [Fact]
    public void CountsEveryShortestSolution()
    {
        // Mirror-symmetric: either outer cube can step onto a face of the coloured cube, so there are
        // several one-move wins; the count must match a plain enumeration of them.
        var puzzle = Puzzle.Parse("0 0 0 1; 1 0 0 W; 1 0 1 W; 1 0 -1 W");
        var result = Solver.Solve(puzzle, new SolverOptions { CountSolutions = true });
        var rules = new RuleBook(puzzle);
        // Each move is tried on its own RuleBook, because a played move would alter the board for
        // the next one.
        int oneMoveWins = rules.LegalMoves().Count(move => new RuleBook(puzzle).Play(move).Won);
        Assert.Equal(1, result.Length);
        Assert.Equal(oneMoveWins, result.OptimalSolutions);
        // By symmetry there are at least two: 1 0 1 moved by -X lands on 0 0 1, and 1 0 -1 lands
        // on 0 0 -1. Either gives the colour-1 cube its second white neighbour.
        Assert.True(oneMoveWins >= 2);
    }
}
