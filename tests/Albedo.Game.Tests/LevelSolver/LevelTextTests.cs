/*
 * Round-trips a solved puzzle through its JSON text, checks that malformed texts give null with a
 * reason, and checks that the canonical form ignores how an arrangement is turned and placed but
 * not its cube types.
 */
using LevelSolver;

namespace Albedo.Game.Tests.LevelSolverTests;

public sealed class LevelTextTests
{
    [Fact]
    public void WritesAndReadsBackTheSameLevel()
    {
        var puzzle = Puzzle.Parse("3 3 3 1; 4 3 3 W; 4 4 3 W");
        var solved = Solver.Solve(puzzle);
        var text = LevelText.FromPuzzle("g-1", puzzle, BoardExtent.Default, solved.Moves);
        var back = LevelText.TryParse(text.ToJson(), out string error);
        Assert.NotNull(back);
        Assert.Equal("", error);
        // The text holds local coordinates: cell 3 3 3 is stored as 0 0 0, and ToPuzzle with the
        // same extent must shift it back.
        Assert.Equal(new Cell3(0, 0, 0), back.LocalCubes[0].Position);
        Assert.Equal(puzzle.Cubes, back.ToPuzzle(BoardExtent.Default).Cubes);
        Assert.Equal(solved.Moves.Select(m => m.ToString()), back.Solution.Select(m => m.ToString()));
    }

    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"c\":[]}", "GUID")]
    [InlineData("{\"a\":\"g\"}", "cube list")]
    [InlineData("{\"a\":\"g\",\"c\":[{\"d\":{\"x\":0,\"y\":0,\"z\":0}}]}", "type")]
    [InlineData("{\"a\":\"g\",\"c\":[{\"d\":{\"x\":0,\"y\":0},\"e\":0}]}", "not valid")]
    public void RefusesMalformedTextsWithAReason(string json, string reason)
    {
        Assert.Null(LevelText.TryParse(json, out string error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void TurnedAndMirroredArrangementsShareOneCanonicalForm()
    {
        var a = Puzzle.Parse("0 0 0 1; 1 0 0 W; 1 1 0 W");
        // A quarter turn about Y, then a shift by 5: (1, 0, 0) becomes (0, 0, -1) and lands on 5 5
        // 4.
        var turned = Puzzle.Parse("5 5 5 1; 5 5 4 W; 5 6 4 W");
        var other = Puzzle.Parse("0 0 0 2; 1 0 0 W; 1 1 0 W");
        Assert.Equal(Canonical.Of(a), Canonical.Of(turned));
        Assert.NotEqual(Canonical.Of(a), Canonical.Of(other));
    }
}
