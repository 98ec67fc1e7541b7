/*
 * Checks what the player sees around a selection: movement dots, connection lines, and the sub
 * type and movement state of the selected cube. Pressing a cube selects it and refreshes these
 * feedbacks; a dot stands for one unit direction in which the selection can slide without cutting
 * the board apart. Dots rise and sink over several steps and come from a shared pool, so the tests
 * call f.Step before checking that one is gone. Boards often use locked cubes as a floor, because
 * they keep the board connected without being part of the selection.
 */
using System.Numerics;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using static Albedo.Game.Tests.Board.BoardFixture;

namespace Albedo.Game.Tests.Board;

public sealed class FeedbackTests
{
    /// <summary>
    /// Sorted by text so that the order in which dots were created doesn't matter; expected arrays
    /// with several units must be written in that same text order.
    /// </summary>
    private static GridPosition[] DotUnits(Cube cube) => [.. cube.LinkedMovementDots.Select(d => d.LocalPositionToLinkedCube).OrderBy(u => u.ToString())];

    [Fact]
    public void A_single_cube_gets_a_dot_for_each_free_face_that_leaves_no_orphan()
    {
        using var f = new BoardFixture();
        // An L of white cubes on a locked base: the corner cube can slide over the base (+X, +Z); rising or
        // leaving toward -Z would cut it off.
        f.Build([C(1, 1, 1), C(2, 1, 1), C(1, 1, 2), C(1, 0, 1, 'L'), C(2, 0, 1, 'L'), C(1, 0, 2, 'L'), C(2, 0, 2, 'L'), C(3, 0, 1, 'L')]);
        var cube = f.At(2, 1, 1);
        f.Press(cube);

        // -X and -Y are blocked by neighbours. +X ends above the locked cube at (3,0,1) and +Z
        // above the one at (2,0,2), so both stay attached.
        Assert.Equal([P(0, 0, 1), P(1, 0, 0)], DotUnits(cube));
        Assert.Equal(Cube.SubType.SelectedMovable, cube.CurrentSubType);
        Assert.Equal(Cube.MovementState.MovableSelectedWithMovePossibleOrigin, cube.m_movementState);
        var dot = cube.LinkedMovementDots[0];
        Assert.Same(cube.SideAnchorsDict[dot.LocalPositionToLinkedCube], dot.Transform.Parent);
        Assert.Equal(MovementDot.BoxColliderSlidingSize, dot.m_boxCollider.Size);
    }

    [Fact]
    public void An_enclosed_cube_gets_no_dot_and_its_selection_is_unmovable()
    {
        using var f = new BoardFixture();
        // All six face neighbours are taken, so no direction is even possible and the orphan test
        // has nothing to decide.
        f.Build([C(1, 1, 1), C(0, 1, 1, 'L'), C(2, 1, 1, 'L'), C(1, 0, 1, 'L'), C(1, 2, 1, 'L'), C(1, 1, 0, 'L'), C(1, 1, 2, 'L')]);
        var cube = f.At(1, 1, 1);
        f.Press(cube);

        Assert.Empty(cube.LinkedMovementDots);
        Assert.Equal(Cube.SubType.SelectedUnmovable, cube.CurrentSubType);
        Assert.Equal(Cube.MovementState.BaseNone, cube.m_movementState);
    }

    [Fact]
    public void A_selected_line_shows_at_most_two_dots_on_its_ends_facing_outward()
    {
        using var f = new BoardFixture();
        // The floor under the line carries it in both directions: shifted by one along X, two of
        // its three cubes still rest on locked ones.
        f.Build([.. Row(1, 1, 1, "WWW"), .. Row(1, 0, 1, "LLL")]);
        f.Press(f.At(1, 1, 1));
        f.Grid.Selection.SelectAccessibleNonSelected(f.At(3, 1, 1));

        Assert.Equal([P(-1, 0, 0)], DotUnits(f.At(1, 1, 1)));
        Assert.Empty(f.At(2, 1, 1).LinkedMovementDots);
        Assert.Equal([P(1, 0, 0)], DotUnits(f.At(3, 1, 1)));

        // With a hint's unit only the matching end keeps its dot (the other sinks back to its pool).
        f.Grid.RefreshFeedbacks(f.Grid.SelectedCubes, initialize: false, solutionMoveUnit: P(1, 0, 0));
        // The dropped dot needs these steps to finish sinking before the linked list can be
        // checked.
        f.Step(20);
        Assert.Empty(f.At(1, 1, 1).LinkedMovementDots);
        Assert.Equal([P(1, 0, 0)], DotUnits(f.At(3, 1, 1)));
    }

    [Fact]
    public void A_dot_position_constraint_hides_dots_but_the_move_still_counts()
    {
        using var f = new BoardFixture();
        f.Build([C(1, 1, 1), C(1, 0, 1, 'L'), C(2, 0, 1, 'L')]);
        // No cube stands at this position, so every dot is held back. The sub type still becomes
        // movable, because it follows from the possible moves and not from the dots shown.
        f.Grid.Pointer.OnlyRefreshMovementDotsForCubesAtPosition([new Vector3(5, 5, 5)]);
        var cube = f.At(1, 1, 1);
        f.Press(cube);

        Assert.Empty(cube.LinkedMovementDots);
        Assert.Equal(Cube.SubType.SelectedMovable, cube.CurrentSubType);
    }

    [Fact]
    public void Hidden_dots_sink_back_and_return_to_their_pool_and_a_sinking_dot_can_rise_again()
    {
        using var f = new BoardFixture();
        f.Build([C(1, 1, 1), C(1, 0, 1, 'L'), C(2, 0, 1, 'L')]);
        var cube = f.At(1, 1, 1);
        f.Press(cube);
        f.Step(20);
        var dot = cube.LinkedMovementDots.Single(d => d.LocalPositionToLinkedCube == P(1, 0, 0));
        Assert.Equal(0f, dot.OrbTweenValue);
        // Cleared so that the exact lists compared below hold only the cues of hiding and showing
        // again.
        f.Fired.Clear();

        dot.Hide();
        f.Step(5);
        Assert.Equal([GameEventType.OnMovementDotStartsHidingSoundEvent], f.Fired);
        // Linking the same direction while the dot is still sinking must bring back that very
        // instance, with one new display cue, rather than leave it on its way to the pool.
        MovementDot.LinkToCube(cube, P(1, 0, 0), f.Grid);
        Assert.Equal([GameEventType.OnMovementDotStartsHidingSoundEvent, GameEventType.OnMovementDotStartsDisplayingSoundEvent], f.Fired);
        f.Step(20);
        Assert.Contains(dot, cube.LinkedMovementDots);

        // The pool is shared, so the test compares against the count before. It grows by exactly
        // one because +X is the only direction here that leaves the cube attached to the floor.
        int parked = global::TarnwickEngine.Pooling.PoolManager.GetPool<MovementDot>()!.Count;
        int returned = 0;
        cube.MovementDots.OnLastReturnedToPoolOnce.Add(() => returned++);
        cube.HideMovementDots();
        f.Step(20);
        Assert.Empty(cube.LinkedMovementDots);
        Assert.Equal(parked + 1, global::TarnwickEngine.Pooling.PoolManager.GetPool<MovementDot>()!.Count);
        Assert.Equal(1, returned);
        Assert.False(dot.GameObject.ActiveSelf);
    }

    [Fact]
    public void Before_the_warm_up_dots_raise_no_sound_cues_and_the_warm_up_sets_the_flag()
    {
        using var f = new BoardFixture(warmedUp: false);
        f.Fired.Clear();
        // The first board of the run selects its cube at (0, -1, 4) grid... here the fixture's first level has one.
        Assert.True(f.Build([C(0, 2, 4), C(0, 1, 4), C(0, 3, 4), C(1, 2, 4, 'L')]));
        // This flag is read from the type and not from the fixture, so it isn't tied to one board.
        Assert.True(RotationalController.DataInitialized);
        Assert.DoesNotContain(GameEventType.OnMovementDotStartsDisplayingSoundEvent, f.Fired);
    }

    [Fact]
    public void Connection_lines_run_along_the_accessible_line_and_stay_when_refreshes_are_frozen()
    {
        using var f = new BoardFixture();
        f.Build([.. Row(0, 1, 1, "WWWW"), .. Row(0, 0, 1, "LLLL")]);
        f.Press(f.At(1, 1, 1));
        // Assert.All passes on an empty collection, so the lines must be shown to exist first.
        Assert.NotEmpty(f.Grid.Feedback.ActiveConnectionLines);
        Assert.All(f.Grid.Feedback.ActiveConnectionLines, l => Assert.Equal(Utilities.Utils.GridAxis.X, l.Axis));
        float covered = f.Grid.Feedback.ActiveConnectionLines.Sum(l => l.BaseLocalScale.X);
        // Four cubes in a row have three gaps between their centres, so the line lengths add up to
        // 3.
        Assert.Equal(3f, covered);

        // Copied, because comparing the live collection with itself would pass whatever the new
        // selection did to it.
        var before = f.Grid.Feedback.ActiveConnectionLines.ToList();
        f.Grid.Pointer.SetActiveDisableConnectionLinesRefresh(true);
        f.Grid.Selection.SelectAccessibleNonSelected(f.At(3, 1, 1));
        Assert.Equal(before, f.Grid.Feedback.ActiveConnectionLines);
    }
}
