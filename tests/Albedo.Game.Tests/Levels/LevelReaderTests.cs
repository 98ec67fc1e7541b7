/*
 * Checks the JSON form of a level in both directions: what LevelReader.Write produces, and what
 * TryRead accepts or refuses. Reading does more than parse: it checks the cubes and then replays
 * the stored solution move by move on the board, so a move is judged against the cells and colours
 * its predecessors left. A refusal returns false with a null level and an error that names the
 * source and the field. The texts are assembled from the position constants and the Move helper,
 * mostly on UnitGrid so that solution positions equal cube positions.
 */
using Albedo.Engine.Diagnostics;
using GameMechanics.Grid;
using GameResources;

namespace Albedo.Game.Tests.Levels;

public class LevelReaderTests
{
    /// <summary>
    /// Three neighbouring cells along x, shared by cube and move texts because both write a
    /// position the same way.
    /// </summary>
    private const string Pos0 = "{\"x\":0,\"y\":0,\"z\":0}";
    private const string Pos1 = "{\"x\":1,\"y\":0,\"z\":0}";
    private const string Pos2 = "{\"x\":2,\"y\":0,\"z\":0}";

    [Fact]
    public void Written_text_uses_the_short_names_and_reads_back()
    {
        var level = new Level
        {
            Guid = "6f1c2b1e-0000-4000-8000-000000000001",
            CubesDef = [new(new GridPosition(0, 0, 0), Cube.Type.Base), new(new GridPosition(1, 0, 0), Cube.Type.Base), new(new GridPosition(-1, 0, 0), Cube.Type.Color1)],
            Solution = new Solution { Moves = [new Solution.Move(GridPosition.Up, [new(1, 0, 0)])] },
        };

        string text = LevelReader.Write(level);
        // The exact text is pinned because stored levels depend on these short names. Base is
        // written as 0 and Color1 as 1, and a negative coordinate keeps its sign.
        Assert.Equal(
            "{\"a\":\"6f1c2b1e-0000-4000-8000-000000000001\",\"c\":[{\"d\":{\"x\":0,\"y\":0,\"z\":0},\"e\":0}," +
            "{\"d\":{\"x\":1,\"y\":0,\"z\":0},\"e\":0},{\"d\":{\"x\":-1,\"y\":0,\"z\":0},\"e\":1}]," +
            "\"i\":{\"f\":[{\"g\":{\"x\":0,\"y\":1,\"z\":0},\"h\":[{\"x\":1,\"y\":0,\"z\":0}]}]}}",
            text);

        Assert.True(LevelReader.TryRead(text, "fixture", LevelFixtures.UnitGrid, out var read, out _));
        // ToString lists the GUID, the cubes and the solution moves, so equal strings show that
        // all three survived the round trip.
        Assert.Equal(level.ToString(), read.ToString());
        Assert.Equal(level.GuidHash, read.GuidHash);
        Assert.Contains("\"a\":\"x\"", LevelReader.Write(new Level { Guid = "x" }));
        // A null solution leaves the field out altogether instead of writing it as null.
        Assert.DoesNotContain("\"i\"", LevelReader.Write(new Level { Guid = "x" }));
    }

    /// <summary>
    /// The three cases are no "i" field, an empty move list, and an "i" object without its list.
    /// None is an error, and a minimum of -1 marks the level as unsolved.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"g\",\"c\":[{\"d\":" + Pos0 + ",\"e\":0}]}", -1)]
    [InlineData("{\"a\":\"g\",\"c\":[{\"d\":" + Pos0 + ",\"e\":0}],\"i\":{\"f\":[]}}", -1)]
    [InlineData("{\"a\":\"g\",\"c\":[{\"d\":" + Pos0 + ",\"e\":0}],\"i\":{}}", -1)]
    public void Missing_or_empty_solution_means_none(string text, int minMoves)
    {
        Assert.True(LevelReader.TryRead(text, "fixture", LevelFixtures.UnitGrid, out var level, out _));
        Assert.False(level.SolutionCalculated);
        Assert.Equal(minMoves, level.MinMovesToFinish);
    }

    [Fact]
    public void Solution_replay_follows_captures()
    {
        // The Color1 cube at (1,0,0) turns white once (2,1,0) drops beside it; only then can it be moved.
        string text = "{\"a\":\"capture\",\"c\":[{\"d\":" + Pos0 + ",\"e\":0},{\"d\":" + Pos1 + ",\"e\":1}," +
                      "{\"d\":{\"x\":2,\"y\":1,\"z\":0},\"e\":0}],\"i\":{\"f\":[" +
                      "{\"g\":{\"x\":0,\"y\":-1,\"z\":0},\"h\":[{\"x\":2,\"y\":1,\"z\":0}]}," +
                      "{\"g\":{\"x\":0,\"y\":1,\"z\":0},\"h\":[" + Pos1 + "]}]}}";

        // The second move selects the cube stored as Color1. It is accepted only because the first
        // move has put a white cube on (2,0,0), leaving the coloured cube with white on both
        // sides.
        Assert.True(LevelReader.TryRead(text, "fixture", LevelFixtures.UnitGrid, out var level, out string error), error);
        Assert.Equal(2, level.MinMovesToFinish);
    }

    [Fact]
    public void Solution_positions_are_grid_positions_of_the_board()
    {
        // On a 7-wide board the reference is -3: local (0,0,0) is grid (3,3,3).
        string text = "{\"a\":\"grid\",\"c\":[{\"d\":" + Pos0 + ",\"e\":0},{\"d\":" + Pos1 + ",\"e\":0}]," +
                      "\"i\":{\"f\":[{\"g\":{\"x\":0,\"y\":1,\"z\":0},\"h\":[{\"x\":4,\"y\":3,\"z\":3}]}]}}";

        // The second cube, local (1,0,0), lies on grid (4,3,3), the cell the move selects.
        Assert.True(LevelReader.TryRead(text, "f", GameSettings.GameGridInfo.Default, out _, out string error), error);
        // With reference 0 the cubes stay on (0,0,0) and (1,0,0), so the same selection finds no
        // cube and the text is refused.
        Assert.False(LevelReader.TryRead(text, "f", LevelFixtures.UnitGrid, out _, out _));
    }

    /// <summary>
    /// Pairs a bad text with a fragment its error must contain. The rows run from the whole text,
    /// through missing fields and bad cubes, to single moves. Move rows use cubes W, W, C1 on x =
    /// 0, 1, 2, so the row selecting (2,0,0) hits the coloured cube, and moving (0,0,0) by +x runs
    /// into the unselected white cube on (1,0,0).
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        { "not json", "fixture.json: the level text does not parse" },
        { "", "fixture.json: the level text is empty" },
        { "{\"a\":\"g\",\"c\":[{\"d\":{\"x\":0,\"y\":0},\"e\":0}]}", "does not parse at $.c[0].d" },
        { "{\"a\":\"g\",\"c\":[{\"e\":0}]}", "does not parse at $.c[0]" },
        { "{\"c\":[{\"d\":" + Pos0 + ",\"e\":0}]}", "field \"a\" (the level GUID) is missing" },
        { "{\"a\":\"g\",\"c\":[]}", "level g (fixture.json): field \"c\" holds no cubes" },
        { "{\"a\":\"g\"}", "field \"c\" holds no cubes" },
        { "{\"a\":\"g\",\"c\":[{\"d\":" + Pos0 + ",\"e\":0},{\"d\":" + Pos1 + ",\"e\":5}]}", "c[1].e: cube type 5 is outside 0..4" },
        { "{\"a\":\"g\",\"c\":[{\"d\":" + Pos0 + ",\"e\":-1}]}", "c[0].e: cube type -1 is outside 0..4" },
        { "{\"a\":\"g\",\"c\":[{\"d\":" + Pos0 + ",\"e\":0},{\"d\":" + Pos1 + ",\"e\":0},{\"d\":" + Pos0 + ",\"e\":2}]}", "c[2].d: cell (0, 0, 0) already holds cube c[0]" },
        { Move("{\"x\":0,\"y\":1,\"z\":0}", "[{\"x\":5,\"y\":5,\"z\":5}]"), "i.f[0].h[0]: no cube on (5, 5, 5)" },
        { Move("{\"x\":0,\"y\":1,\"z\":0}", "[" + Pos2 + "]"), "i.f[0].h[0]: the cube on (2, 0, 0) is Color1, not a white cube" },
        { Move("{\"x\":0,\"y\":2,\"z\":0}", "[" + Pos0 + "]"), "i.f[0].g: (0, 2, 0) is not a unit move" },
        { Move("{\"x\":1,\"y\":1,\"z\":0}", "[" + Pos0 + "]"), "i.f[0].g: (1, 1, 0) is not a unit move" },
        { Move("{\"x\":0,\"y\":1,\"z\":0}", "[]"), "i.f[0].h: the move selects no cube" },
        { Move("{\"x\":1,\"y\":0,\"z\":0}", "[" + Pos0 + "]"), "i.f[0]: the move slides into (1, 0, 0), which holds a cube" },
        { Move("{\"x\":0,\"y\":1,\"z\":0}", "[" + Pos0 + "," + Pos1 + "]"), "i.f[0].h: the selected cubes are not one unbroken line" },
        { Move("{\"x\":0,\"y\":1,\"z\":0}", "[" + Pos0 + "," + Pos0 + "]"), "i.f[0].h[1]: (0, 0, 0) is selected twice" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Bad_level_texts_are_refused_with_an_error_naming_the_level_and_field(string text, string expected)
    {
        // "fixture.json" is the source name. Once the GUID is known the error leads with it as
        // well, as in "level g (fixture.json)".
        bool read = LevelReader.TryRead(text, "fixture.json", LevelFixtures.UnitGrid, out var level, out string error);

        Assert.False(read);
        Assert.Null(level);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Line_of_white_cubes_slides_along_its_axis()
    {
        // The two cubes are refused as a line when moved up but accepted along x: a selection has
        // to run in the direction of the move. Cube (1,0,0) enters the cell that (0,0,0) leaves,
        // so a selected cube does not block the other. The Replace turns the third cube white, so
        // no colour is left over.
        string text = Move("{\"x\":-1,\"y\":0,\"z\":0}", "[" + Pos1 + "," + Pos0 + "]").Replace("\"e\":1", "\"e\":0");
        Assert.True(LevelReader.TryRead(text, "f", LevelFixtures.UnitGrid, out _, out string error), error);
    }

    [Fact]
    public void A_solution_that_leaves_colours_is_read_with_a_warning()
    {
        using var log = new CapturingLogSink();
        // The white cube goes up to (0,1,0) and the Color1 cube on (2,0,0) keeps its colour.
        // Unfinished colours do not make the level unreadable, so the result is true and only a
        // warning is logged.
        Assert.True(LevelReader.TryRead(Move("{\"x\":0,\"y\":1,\"z\":0}", "[" + Pos0 + "]"), "f", LevelFixtures.UnitGrid, out _, out _));
        Assert.True(log.Contains("Level g: its stored solution leaves cubes that are not white.", LogLevel.Warning));
    }

    // Cubes W(0,0,0) W(1,0,0) C1(2,0,0) and one move.
    private static string Move(string unit, string selection) =>
        "{\"a\":\"g\",\"c\":[{\"d\":" + Pos0 + ",\"e\":0},{\"d\":" + Pos1 + ",\"e\":0},{\"d\":" + Pos2 + ",\"e\":1}]," +
        "\"i\":{\"f\":[{\"g\":" + unit + ",\"h\":" + selection + "}]}}";
}
