/*
 * Measures managed memory allocated while a view runs and requires it to be zero, both at rest and
 * while the board turns. Each test builds a mixed board, snaps the cube visuals to their targets
 * and steps some frames first, so one-time setup costs stay out of the measured frames.
 */
using System.Numerics;
using Albedo.Game.Tests.Board;
using GameMechanics.Animations;
using GameResources;

namespace Albedo.Game.Tests.View;

public sealed class FrameAllocationTests
{
    private static IEnumerable<Level.CubeDef> MixedBoard()
    {
        foreach (var c in ViewFixture.Block(3, 3, 2))
            yield return c;
        yield return BoardFixture.C(3, 1, 0, '1');
        yield return BoardFixture.C(0, 3, 0, '2');
        yield return BoardFixture.C(1, 1, 2, '3');
        yield return BoardFixture.C(2, 2, 2, 'L');
    }

    private static long AllocatedOver(ViewFixture view, int frames)
    {
        // The counter covers the calling thread alone; allocations on other threads would go
        // unnoticed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        view.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void SteadyPlayAllocatesNothingPerFrame()
    {
        using var view = new ViewFixture();
        view.Build(MixedBoard());
        CubeVisualAnimator.InstantlyRefreshPropertiesToTarget(view.Grid);
        view.Step(120);
        Assert.Equal(0, AllocatedOver(view, 600));
    }

    [Fact]
    public void RotatingAndSpinningAllocateNothingPerFrame()
    {
        using var view = new ViewFixture();
        var board = view.Build(MixedBoard());
        CubeVisualAnimator.InstantlyRefreshPropertiesToTarget(view.Grid);
        var start = new Vector2(120, 220);
        var input = view.Host.Input.Press(start);
        // Ten round trips queue 10 × (40 + 40) = 800 drag steps, more than the 60 + 600 frames
        // stepped below, so the drag outlasts the measurement.
        for (int i = 0; i < 10; i++)
            input.DragTo(start + new Vector2(300, 500), 40).DragTo(start, 40);
        input.DragTo(start + new Vector2(200, 100), 4).Release();
        view.Step(60);
        Assert.True(view.Mouse.IsDragging);

        Assert.Equal(0, AllocatedOver(view, 600));
        Assert.True(view.Mouse.IsDragging);

        Assert.True(view.Host.StepUntil(() => !view.Mouse.StartedDragging, 400));
        // A sleeping body would make the last measurement cover a resting board.
        Assert.False(board.m_rigidBody.IsSleeping);
        Assert.Equal(0, AllocatedOver(view, 120));
    }
}
