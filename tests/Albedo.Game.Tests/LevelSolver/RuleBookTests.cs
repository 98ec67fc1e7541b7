using LevelSolver;

namespace Albedo.Game.Tests.LevelSolverTests;

public sealed class RuleBookTests
{
    private static Cell3 C(int x, int y, int z) => new(x, y, z);

    private static PuzzleMove Move(Cell3 unit, params Cell3[] cells) => new(unit, cells);

    [Fact]
    public void ALineMovesOnlyAlongItselfAndNeverStrandsACube()
    {
        var rules = new RuleBook(Puzzle.Parse("0 0 0 W; 0 0 1 W; 0 0 2 W; 1 0 0 1"));
        Assert.Contains("own axis", rules.Play(Move(C(0, 1, 0), C(0, 0, 0), C(0, 0, 1), C(0, 0, 2))).Reason, StringComparison.Ordinal);
        Assert.Contains("gapless", rules.Play(Move(C(0, 0, 1), C(0, 0, 0), C(0, 0, 2))).Reason, StringComparison.Ordinal);
        Assert.Contains("taken", rules.Play(Move(C(1, 0, 0), C(0, 0, 0))).Reason, StringComparison.Ordinal);
        // +Z takes the only white cube away from the coloured one; -Z keeps one beside it.
        Assert.Contains("disconnected", rules.Play(Move(C(0, 0, 1), C(0, 0, 0), C(0, 0, 1), C(0, 0, 2))).Reason, StringComparison.Ordinal);
        Assert.True(rules.Play(Move(C(0, 0, -1), C(0, 0, 0), C(0, 0, 1), C(0, 0, 2))).Accepted);
        Assert.Equal(PuzzleCube.Base, rules.TypeAt(C(0, 0, -1)));
        Assert.Equal(-1, rules.TypeAt(C(0, 0, 2)));
    }

    [Theory]
    [InlineData("1 0 0 1; 0 0 0 2", 1)] // the colour-1 cube comes first: both fall in one pass
    [InlineData("0 0 0 2; 1 0 0 1", 2)] // the colour-2 cube comes first: it waits for a second pass
    public void ACaptureCanCompleteAnotherInTheSameMove(string colouredRows, int passes)
    {
        // The colour-2 cube has two white neighbours and the colour-1 cube beside it; the move gives the
        // colour-1 cube its second white neighbour, and its capture gives the colour-2 cube its third.
        var rules = new RuleBook(Puzzle.Parse(colouredRows + "; 0 1 0 W; 0 -1 0 W; 2 0 0 W; 0 1 1 W; 1 1 1 W"));
        var outcome = rules.Play(Move(C(0, 0, -1), C(1, 1, 1)));
        Assert.True(outcome.Accepted, outcome.Reason);
        Assert.Equal([C(1, 0, 0), C(0, 0, 0)], outcome.Captured.OrderByDescending(c => c.X));
        Assert.Equal(passes, outcome.CapturePasses);
        Assert.Equal(2, outcome.ChainDepth);
        Assert.True(outcome.Won);
    }

    [Fact]
    public void DiagonalNeighboursAndLockedCubesNeverCount()
    {
        var rules = new RuleBook(Puzzle.Parse("0 0 0 1; 1 0 0 W; 1 1 0 W; 0 0 1 L; 1 0 1 W"));
        var outcome = rules.Play(Move(C(0, 0, 1), C(1, 1, 0)));
        Assert.True(outcome.Accepted, outcome.Reason);
        Assert.Empty(outcome.Captured);
        Assert.False(outcome.Won);
    }
}
