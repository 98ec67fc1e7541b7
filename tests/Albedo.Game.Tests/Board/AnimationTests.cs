/*
 * Checks how the board's tweens behave when dots are reused, when the board goes away in
 * mid-slide, and when no tween runner exists. Each test builds a small board in a BoardFixture,
 * presses a cube to select it, and then steps frames or moves the selection. The fixture's own
 * runner advances the tweens, so nothing animates between steps.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Tweening;
using GameMechanics.Events;
using GameMechanics.Grid;
using static Albedo.Game.Tests.Board.BoardFixture;

namespace Albedo.Game.Tests.Board;

public sealed class AnimationTests
{
    [Fact]
    public void A_pooled_dot_keeps_one_orb_tween_for_every_show_and_hide()
    {
        using var f = new BoardFixture();
        f.Build([C(1, 1, 1), C(1, 0, 1, 'L'), C(2, 0, 1, 'L')]);
        var cube = f.At(1, 1, 1);
        f.Press(cube);
        f.Step(20);
        Assert.True(cube.TryGetMovementDot(P(1, 0, 0), out var dot));
        // Taken with the dot fully shown, the same state in which the count is compared at the
        // end, so a tween added per round would show as a difference.
        int tweens = f.Tweens.ActiveCount;

        for (int round = 0; round < 3; round++)
        {
            cube.HideMovementDots();
            f.Step(20);
            Assert.Empty(cube.LinkedMovementDots);
            Assert.False(dot.GameObject.ActiveSelf);

            f.Press(cube);
            Assert.True(cube.TryGetMovementDot(P(1, 0, 0), out var again));
            // Read before any frame is stepped: showing the dot again must rewind its orb to the
            // start value of -0.75, not leave it at the 0 of the last round.
            Assert.Equal(-0.75f, again.OrbTweenValue);
            f.Step(20);
            Assert.Equal(0f, again.OrbTweenValue);
        }
        // The same dot came back from its pool each time, and no tween was left behind.
        Assert.True(cube.TryGetMovementDot(P(1, 0, 0), out var last));
        Assert.Same(dot, last);
        Assert.Equal(tweens, f.Tweens.ActiveCount);
    }

    [Fact]
    public void A_board_taken_down_mid_slide_never_lands_and_is_no_longer_moving()
    {
        using var f = new BoardFixture();
        f.Build([.. Row(0, 0, 0, "WW"), C(0, 1, 0), C(0, 0, 1, 'L')]);
        var cube = f.At(1, 0, 0);
        f.Press(cube);
        f.Grid.GridMovementManager.MoveSelectedCubes(P(0, 1, 0), checkOrphansAfterMove: true);
        // Five frames leave the slide under way, so the board is returned with a live tween on the
        // cube.
        f.Step(5);

        f.Grid.OnReturnToPool();
        // The position is read after the return to the pool, so any later change could only come
        // from a tween that survived it.
        var parked = cube.Transform.LocalPosition;
        f.Step(30);

        // The pooled cube stays where it was parked and nothing completes on the empty board.
        Assert.Equal(parked, cube.Transform.LocalPosition);
        Assert.False(f.Grid.GridMovementManager.Moving);
        Assert.DoesNotContain(GameEventType.OnMoveCompleted, f.Fired);
    }

    [Fact]
    public void Without_a_tween_runner_a_slide_lands_at_once_and_the_board_takes_input_again()
    {
        using var f = new BoardFixture();
        f.Build([.. Row(0, 0, 0, "WW"), C(0, 1, 0), C(0, 0, 1, 'L')]);
        var cube = f.At(1, 0, 0);
        f.Press(cube);
        using var log = new CapturingLogSink();
        // The fixture set this runner up for its pools; its Dispose clears the static only while
        // it still holds that runner, so leaving null here is fine.
        Tweens.Runner = null;

        f.Grid.GridMovementManager.MoveSelectedCubes(P(0, 1, 0), checkOrphansAfterMove: true);

        Assert.Contains(log.Lines, l => l.Line.Contains("No tween runner is running."));
        Assert.Same(cube, f.Grid.GetGridElement(1, 1, 0));
        // Grid row 1 plus the reference offset of -3 gives -2. No frame has been stepped, so the
        // cube must land within the move call itself.
        Assert.Equal(-2f, cube.Transform.LocalPosition.Y);
        Assert.False(f.Grid.GridMovementManager.Moving);
        Assert.True(f.Grid.m_raycastUpdateEnabled);
    }
}
