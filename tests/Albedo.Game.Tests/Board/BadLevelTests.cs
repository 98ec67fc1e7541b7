/*
 * Checks that a faulty level is turned away without leaving traces, and that a solution is judged
 * against the board as its moves change it. Every case goes through BoardFixture.Build, whose
 * result says whether the board accepted the level. The log, the grid and the cube pool then show
 * what a refusal left behind.
 */
using Albedo.Engine.Diagnostics;
using GameMechanics.Grid;
using GameResources;
using static Albedo.Game.Tests.Board.BoardFixture;

namespace Albedo.Game.Tests.Board;

public sealed class BadLevelTests
{
    /// <summary>
    /// Messages name cells in grid coordinates, while C stores them shifted by the fixture's
    /// reference of -3. The last case selects a cube of colour 1, which is not white when the first
    /// move is made.
    /// </summary>
    public static TheoryData<string, Level.CubeDef[], Solution?, string> BadLevels => new()
    {
        { "two-on-one", [C(0, 0, 0), C(1, 0, 0), C(0, 0, 0, '1')], null, "Level two-on-one is refused: two cubes stand on cell (0, 0, 0)." },
        { "empty", [], null, "No cubes found in the grid, generation aborted. Level empty." },
        {
            "bad-solution", [C(0, 0, 0), C(1, 0, 0, '1')],
            new Solution { Moves = [new Solution.Move(P(0, 1, 0), [P(1, 0, 0)])] },
            "Level bad-solution is refused: solution move 1 selects (1, 0, 0), which holds no white cube."
        },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_level_is_refused_whole_with_a_line_naming_it_and_the_next_level_builds(string guid, Level.CubeDef[] cubes, Solution? solution,
        string message)
    {
        using var f = new BoardFixture();
        // The pool's size before the build; the same size after the refusal means that every cube
        // taken out was given back.
        int parked = global::TarnwickEngine.Pooling.PoolManager.GetPool<Cube>()!.Count;
        using var log = new CapturingLogSink();

        Assert.False(f.Build(cubes, guid, solution));

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains(message));
        Assert.Equal(0, f.Grid.CubesCount);
        Assert.False(f.Grid.Initialized);
        Assert.Equal(parked, global::TarnwickEngine.Pooling.PoolManager.GetPool<Cube>()!.Count);

        // The same fixture is used again, so cubes or state left by the refused level would spoil
        // this build or its count of 2.
        Assert.True(f.Build([C(0, 0, 0), C(1, 0, 0)], "good"));
        Assert.Equal(2, f.Grid.CubesCount);
    }

    [Fact]
    public void A_solution_that_selects_a_cube_whitened_by_an_earlier_capture_is_accepted()
    {
        using var f = new BoardFixture();
        // Move 1 brings (2,1,0) down next to the colour 1 cube, which turns white; move 2 then slides that cube.
        var solution = new Solution
        {
            Moves =
            [
                new Solution.Move(P(0, -1, 0), [P(2, 1, 0)]),
                new Solution.Move(P(0, 0, 1), [P(1, 0, 0)]),
            ],
        };
        // Cell (1, 0, 0) holds colour 1 at the start, so a check against the starting layout alone
        // would refuse move 2; acceptance needs the capture of move 1 to be played through first.
        Assert.True(f.Build([C(0, 0, 0), C(1, 0, 0, '1'), C(0, 1, 0), .. Row(0, 2, 0, "WWW"), C(2, 1, 0)], "whitened", solution));
    }
}
