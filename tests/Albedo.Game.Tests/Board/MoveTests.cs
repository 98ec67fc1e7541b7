/*
 * Checks moving cubes: the trial that says whether a move is possible and whether it leaves
 * orphans, the direct change of the cell map, and the full animated move of a selection.
 * TryMoveAndFindPossibleOrphans leaves the model as it found it, and MoveCubesInGrid changes it at
 * once. MoveSelectedCubes counts the move, slides the transforms over several steps and updates
 * the cell map only at the end. Orphans are cubes cut off from the moved ones.
 */
using Albedo.Engine.Diagnostics;
using GameMechanics.Grid;
using static Albedo.Game.Tests.Board.BoardFixture;

namespace Albedo.Game.Tests.Board;

public sealed class MoveTests
{
    /// <summary>
    /// Puts both answers in one tuple. When the way is blocked, the orphan answer is false as well,
    /// as there is no resulting board to examine.
    /// </summary>
    private static (bool possible, bool orphans) Test(BoardFixture f, GridPosition unit, params Cube[] cubes)
    {
        bool possible = f.Grid.GridMovementManager.TryMoveAndFindPossibleOrphans([.. cubes], unit, out bool orphans);
        return (possible, orphans);
    }

    [Fact]
    public void A_single_cube_that_links_two_halves_can_move_but_leaves_orphans()
    {
        using var f = new BoardFixture();
        f.Build(Row(0, 0, 0, "WWW"));
        // Raised to (1,1,0), the middle cube touches neither end. Along +X its target cell is
        // taken, so the move isn't possible at all.
        Assert.Equal((true, true), Test(f, P(0, 1, 0), f.At(1, 0, 0)));
        Assert.Equal((false, false), Test(f, P(1, 0, 0), f.At(1, 0, 0)));

        // A ring above gives the halves a second link: the middle cube can now rise into the ring.
        using var g = new BoardFixture();
        g.Build([.. Row(0, 0, 0, "WWW"), .. Row(0, 1, 0, "W.W"), .. Row(0, 2, 0, "WWW")]);
        Assert.Equal((true, false), Test(g, P(0, 1, 0), g.At(1, 0, 0)));
        // Downwards the cube touches nothing, so the rest of the ring is cut off from it.
        Assert.Equal((true, true), Test(g, P(0, -1, 0), g.At(1, 0, 0)));
    }

    [Fact]
    public void A_line_moves_along_its_axis_only_when_the_cell_beyond_that_end_is_free()
    {
        using var f = new BoardFixture();
        // Line along Z at z 1..3, a cube beyond its -Z end, a white cube under the +Z end so the board stays connected.
        f.Build([C(0, 0, 0), C(0, 0, 1), C(0, 0, 2), C(0, 0, 3), C(0, -1, 3)]);
        var line = new[] { f.At(0, 0, 1), f.At(0, 0, 2), f.At(0, 0, 3) };
        Assert.True(Test(f, P(0, 0, 1), line).possible);
        Assert.False(Test(f, P(0, 0, -1), line).possible);
        // The trial must put the line back: the count is unchanged and the first cell of the line
        // is still occupied.
        Assert.Equal(5, f.Grid.CubesCount);
        Assert.NotNull(f.Grid.GetGridElement(0, 0, 1));
    }

    /// <summary>
    /// Both directions are paired with both list orders, because a line moving along its axis steps
    /// into its own cells. Going +1 in ascending order, the first cube takes x 2 before the second
    /// has left it; clearing x 2 afterwards would lose the first cube.
    /// </summary>
    public static TheoryData<int, bool> LineMoves => new()
    {
        { +1, true }, { -1, true }, { +1, false }, { -1, false },
    };

    [Theory]
    [MemberData(nameof(LineMoves))]
    public void Moving_a_line_along_its_axis_keeps_every_cube_in_the_cell_map(int direction, bool listAscending)
    {
        using var f = new BoardFixture();
        f.Build(Row(1, 0, 0, "WWW"));
        var cubes = listAscending
            ? new List<Cube> { f.At(1, 0, 0), f.At(2, 0, 0), f.At(3, 0, 0) }
            : new List<Cube> { f.At(3, 0, 0), f.At(2, 0, 0), f.At(1, 0, 0) };
        f.Grid.GridMovementManager.MoveCubesInGrid(cubes, P(direction, 0, 0));

        var expected = new[] { 1, 2, 3 }.Select(x => P(x + direction, 0, 0)).ToHashSet();
        Assert.Equal(expected, Cells(cubes));
        foreach (var cube in cubes)
            Assert.Same(cube, f.Grid.GetGridElement(cube.m_positionInGrid));
        // Only the cell at the trailing end becomes free: x 1 when moving up, x 3 when moving
        // down.
        Assert.Null(f.Grid.GetGridElement(direction > 0 ? P(1, 0, 0) : P(3, 0, 0)));
    }

    [Fact]
    public void On_a_split_board_every_move_reports_orphans()
    {
        using var f = new BoardFixture();
        f.Build([.. Row(0, 0, 0, "WW"), .. Row(4, 0, 0, "WW")]);
        // -X is left out because the partner cube at x 0 blocks it. In the other directions the
        // second pair stays out of reach, even after a step towards it.
        foreach (var unit in new[] { P(1, 0, 0), P(0, 1, 0), P(0, -1, 0), P(0, 0, 1), P(0, 0, -1) })
            Assert.True(Test(f, unit, f.At(1, 0, 0)).orphans, $"unit {unit}");
    }

    [Fact]
    public void A_move_slides_the_selection_in_a_quarter_second_and_the_model_follows()
    {
        using var f = new BoardFixture();
        // The locked cube keeps the board from being won, so the selection stays after the move.
        f.Build([.. Row(0, 0, 0, "WW"), C(0, 1, 0), C(0, 0, 1, 'L')]);
        f.Press(f.At(1, 0, 0));
        var cube = f.At(1, 0, 0);
        Assert.True(cube.TryGetMovementDot(P(0, 1, 0), out _));

        f.Grid.GridMovementManager.MoveSelectedCubes(P(0, 1, 0), checkOrphansAfterMove: true);
        // Pointer raycasts are off while the cubes slide and on again once the move is done. The
        // move is counted at its start, not at its end.
        Assert.False(f.Grid.m_raycastUpdateEnabled);
        Assert.Equal(1, f.State.MovesSinceLastReload);
        Assert.Contains(GameMechanics.Events.GameEventType.OnMoveStart, f.Fired);

        // Part of the way from local Y -3 to -2: the transform has left its old place while the
        // cell map still has the cube there.
        f.Step(7);
        Assert.InRange(cube.Transform.LocalPosition.Y, -2.9f, -2.01f);
        Assert.Same(cube, f.Grid.GetGridElement(1, 0, 0));
        f.Step(10);

        Assert.Same(cube, f.Grid.GetGridElement(1, 1, 0));
        Assert.Null(f.Grid.GetGridElement(1, 0, 0));
        Assert.Equal(-2f, cube.Transform.LocalPosition.Y);
        Assert.True(f.Grid.m_raycastUpdateEnabled);
        Assert.Same(cube, f.Grid.SelectedCubes.Single());
        Assert.Contains(GameMechanics.Events.GameEventType.OnMoveCompleted, f.Fired);
    }

    [Fact]
    public void A_line_slides_as_one_under_its_first_cube()
    {
        using var f = new BoardFixture();
        f.Build([.. Row(0, 0, 0, "WWW"), .. Row(0, 1, 0, "WWW"), C(0, 0, 1, 'L')]);
        f.Press(f.At(1, 0, 0));
        f.Grid.Selection.SelectAccessibleNonSelected(f.At(2, 0, 0));
        Assert.True(f.At(2, 0, 0).TryGetMovementDot(P(1, 0, 0), out _));

        f.Grid.GridMovementManager.MoveSelectedCubes(P(1, 0, 0), checkOrphansAfterMove: true);
        f.Step(20);

        Assert.Equal(Cells([f.At(2, 0, 0), f.At(3, 0, 0)]), Cells(f.Grid.SelectedCubes));
        // Cells 2 and 3 lie at local X -1 and 0.
        Assert.Equal(-1f, f.At(2, 0, 0).Transform.LocalPosition.X);
        Assert.Equal(0f, f.At(3, 0, 0).Transform.LocalPosition.X);
        // After the slide the second cube must hang under the board's anchor again, or it would
        // follow the first cube in later moves.
        Assert.Same(f.Grid.m_cubesAnchor, f.At(3, 0, 0).Transform.Parent);
    }

    [Fact]
    public void A_move_whose_last_test_found_orphans_is_refused_unless_the_check_is_off()
    {
        using var f = new BoardFixture();
        f.Build([.. Row(0, 0, 0, "WWW")]);
        f.Press(f.At(1, 0, 0));
        // Every free direction would cut the row in two, so no dot is offered.
        Assert.Empty(f.At(1, 0, 0).LinkedMovementDots);
        using var log = new CapturingLogSink();

        // A refusal must leave nothing behind: no counted move and no move in progress, so the
        // call below can start normally with the check off.
        f.Grid.GridMovementManager.MoveSelectedCubes(P(0, 1, 0), checkOrphansAfterMove: true);
        Assert.Contains("[GridMovementManager.MoveSelectedCubes] Trying to move selected cubes but there will be orphan cubes", log.Lines[0].Line);
        Assert.Equal(0, f.State.MovesSinceLastReload);
        Assert.False(f.Grid.GridMovementManager.Moving);

        f.Grid.GridMovementManager.MoveSelectedCubes(P(0, 1, 0), checkOrphansAfterMove: false);
        f.Step(20);
        Assert.NotNull(f.Grid.GetGridElement(1, 1, 0));
    }
}
