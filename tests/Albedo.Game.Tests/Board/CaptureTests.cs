/*
 * Checks which coloured cubes the capture rules pick, how those picks are carried out over time,
 * when a board counts as won, and how captures are taken back. The scan in
 * CheckCubesToCaptureClassic only reports a pass count and a list; CaptureCubes then turns the
 * listed cubes white, raises an event for them and calls back at the end. The tests build a small
 * board in a BoardFixture, run these steps directly or through a real move, and read cube types,
 * counters and recorded events. Results that take time need f.Step before they can be read.
 */
using Albedo.Engine.Diagnostics;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;
using static Albedo.Game.Tests.Board.BoardFixture;

namespace Albedo.Game.Tests.Board;

public sealed class CaptureTests
{
    /// <summary>
    /// Colours 1, 2 and 3 need two, three and four white face neighbours. A cube picked earlier
    /// counts as white for the cubes looked at after it, so the order of the cubes within a row
    /// changes the expected pass count.
    /// </summary>
    public static TheoryData<string, Level.CubeDef[], int, string[]> Boards => new()
    {
        // name, cubes, expected passes, expected captures in order ("x,y,z")
        { "colour 1 with two white neighbours", [C(1, 1, 1, '1'), C(0, 1, 1), C(2, 1, 1)], 1, ["1,1,1"] },
        { "colour 1 with one white and one coloured", [C(1, 1, 1, '1'), C(0, 1, 1), C(2, 1, 1, '2')], 0, [] },
        { "diagonal neighbours never count", [C(1, 1, 1, '1'), C(0, 0, 1), C(2, 2, 1), C(0, 1, 1)], 0, [] },
        { "locked neighbours never count", [C(1, 1, 1, '1'), C(0, 1, 1), C(2, 1, 1, 'L')], 0, [] },
        // Colour 2 at (1,1,1) with whites at (1,0,1) and (1,2,1) and a colour 1 at (0,1,1) that is captured too.
        { "chain, colour 1 earlier in board order: one pass", [C(0, 1, 1, '1'), C(0, 0, 1), C(0, 2, 1), C(1, 1, 1, '2'), C(1, 0, 1), C(1, 2, 1)], 1, ["0,1,1", "1,1,1"] },
        { "chain, colour 1 later in board order: two passes", [C(1, 1, 1, '2'), C(1, 0, 1), C(1, 2, 1), C(0, 1, 1, '1'), C(0, 0, 1), C(0, 2, 1)], 2, ["0,1,1", "1,1,1"] },
        { "colour 3 needs four", [C(1, 1, 1, '3'), C(0, 1, 1), C(2, 1, 1), C(1, 0, 1), C(1, 2, 1)], 1, ["1,1,1"] },
        { "colour 3 with three is not captured", [C(1, 1, 1, '3'), C(0, 1, 1), C(2, 1, 1), C(1, 0, 1)], 0, [] },
    };

    /// <summary>
    /// Only scans that find something are counted. In the two-pass row the colour 2 cube is met
    /// first with two whites and skipped, then colour 1 is picked; the second scan finds colour 2
    /// with three. The comparison is by order, not just by content.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void Capture_test_counts_passes_and_lists_captures_in_discovery_order(string name, Level.CubeDef[] cubes, int passes, string[] captured)
    {
        using var f = new BoardFixture();
        f.Build(cubes, guid: name);
        var list = new List<Cube.CaptureInfo>();
        GameController.CheckCubesToCaptureClassic(f.Grid, out int count, list);

        Assert.Equal(passes, count);
        Assert.Equal(captured, list.Select(c => $"{c.m_gridPosition.X},{c.m_gridPosition.Y},{c.m_gridPosition.Z}"));
    }

    [Fact]
    public void Win_test_needs_every_cube_white_and_a_locked_cube_keeps_the_level_open()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0), C(1, 0, 0)]);
        GameController.CheckForConditionalGameOver(f.Grid, out bool won);
        Assert.True(won);

        using var g = new BoardFixture();
        g.Build([C(0, 0, 0), C(1, 0, 0, 'L')]);
        GameController.CheckForConditionalGameOver(g.Grid, out won);
        Assert.False(won);
        // With no coloured cube on this board, zero passes shows that the locked cube alone keeps
        // the level open, not a pending capture. The list may be null when only the count is
        // wanted.
        GameController.CheckCubesToCaptureClassic(g.Grid, out int passes, null);
        Assert.Equal(0, passes);
    }

    [Fact]
    public void Five_captures_are_spread_over_one_second_with_their_progress_and_counters()
    {
        using var f = new BoardFixture();
        // The coloured cubes sit at x 1, 3, 5, 7 and 9, each between two whites, so one scan lists
        // all five.
        f.Build(Row(0, 0, 0, "W1W1W1W1W1W"), guid: "five");
        var list = new List<Cube.CaptureInfo>();
        GameController.CheckCubesToCaptureClassic(f.Grid, out _, list);
        Assert.Equal(5, list.Count);
        var progress = new List<float>();
        f.Bus.RegisterEvent(GameEventType.OnCubeCaptured, p => progress.Add(((GameEventData.OnCubeCaptured)p!).m_cubeDelayProgressionPercentage01));
        bool done = false;

        // Five captures over 1 second leave four gaps of 0.25, and the progress is the index
        // divided by 4. The first capture happens inside this call, before any step, which the
        // next four asserts rely on.
        GameController.CaptureCubes(f.Grid, list, () => done = true, 0.3f, 1f);
        Assert.Equal([0f], progress);
        Assert.Equal(Cube.Type.Base, f.At(1, 0, 0).CurrentType);
        Assert.True(f.At(1, 0, 0).CaptureObjectShown);
        Assert.Equal(Cube.Type.Color1, f.At(3, 0, 0).CurrentType);

        // Sixteen steps get past the second capture but not as far as the third.
        f.Step(16);
        Assert.Equal(2, progress.Count);
        f.Step(60);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], progress);
        Assert.True(done);
        Assert.Equal(5, f.State.GetCubeCaptureCount(Cube.Type.Color1));
    }

    [Fact]
    public void An_empty_capture_list_is_logged_and_still_calls_back()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0)]);
        // Opened after the build, so the first logged line is the one from CaptureCubes.
        using var log = new CapturingLogSink();
        bool done = false;
        GameController.CaptureCubes(f.Grid, [], () => done = true, 0.3f, 1f);
        Assert.True(done);
        Assert.Contains("[GameController.CaptureCubes] There is no cube to capture.", log.Lines[0].Line);
    }

    [Fact]
    public void A_move_that_captures_the_last_coloured_cube_wins_after_the_captures()
    {
        using var f = new BoardFixture();
        // Moving (2,1,0) down to (2,0,0) gives the colour 1 cube at (1,0,0) its second white neighbour.
        f.Build([C(0, 0, 0), C(1, 0, 0, '1'), C(0, 1, 0), .. Row(0, 2, 0, "WWW"), C(2, 1, 0)], guid: "win");
        f.Press(f.At(2, 1, 0));
        // The column at x 0 and the row at y 2 keep the board connected after the cube leaves, so
        // this direction is offered as a dot.
        Assert.True(f.At(2, 1, 0).TryGetMovementDot(P(0, -1, 0), out _));

        f.Grid.GridMovementManager.MoveSelectedCubes(P(0, -1, 0), checkOrphansAfterMove: true);
        f.Step(20);

        Assert.Equal(Cube.Type.Base, f.At(1, 0, 0).CurrentType);
        Assert.Equal(GameStateManager.State.GameOver, f.State.CurrentState);
        int gameOver = f.Fired.IndexOf(GameEventType.OnGameOver);
        // IndexOf gives -1 for an event that never fired, and -1 would pass the order test, hence
        // the check for zero or more first.
        Assert.True(gameOver >= 0 && gameOver < f.Fired.IndexOf(GameEventType.OnMoveCompleted));
        var capture = Assert.Single(f.State.LastMoveSinceLastReload.m_capturedCubesList);
        Assert.Equal(new Cube.CaptureInfo(P(1, 0, 0), Cube.Type.Color1), capture);
        Assert.Equal(1, f.State.GetCubeCaptureCount(Cube.Type.Color1));
    }

    [Fact]
    public void Uncapturing_restores_the_types_and_the_counters()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0, '1'), C(1, 0, 0, '2')]);
        // The cube and the counter are changed by separate calls here, so the test makes both, and
        // UnCaptureCubes has to undo both.
        f.At(0, 0, 0).Capture();
        f.State.OnCubeCapture(Cube.Type.Color1);
        f.At(1, 0, 0).Capture();
        f.State.OnCubeCapture(Cube.Type.Color2);

        f.Grid.CaptureRules.UnCaptureCubes([new(P(0, 0, 0), Cube.Type.Color1), new(P(1, 0, 0), Cube.Type.Color2)]);

        Assert.Equal(Cube.Type.Color1, f.At(0, 0, 0).CurrentType);
        Assert.Equal(Cube.Type.Color2, f.At(1, 0, 0).CurrentType);
        Assert.False(f.At(0, 0, 0).CaptureObjectShown);
        Assert.Equal(0, f.State.GetCubeCaptureCount(Cube.Type.Color1));
        Assert.Equal(0, f.State.GetCubeCaptureCount(Cube.Type.Color2));
    }
}
