/*
 * Checks that the running game allocates no managed memory per frame: in steady play, while cubes
 * are selected, during a move with captures, and with the keyboard marks shown. Each test brings
 * the game into the state it wants and lets it settle, so that one-time costs fall outside the
 * count, then calls AllocatedWhileStepping and expects exactly zero bytes. State checks around the
 * measurements confirm that the intended situation was the one measured.
 */
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;

namespace Albedo.Game.Tests.Flow;

public sealed class AllocationTests
{
    private const int Frames = 600;

    /// <summary>Bytes allocated on this thread while the game steps <paramref name="frames"/> frames.</summary>
    internal static long AllocatedWhileStepping(TestGame game, int frames)
    {
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            // The counter covers the current thread only and is read close around Step, so
            // allocations made by other threads do not show up in the total.
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return total;
    }

    [Fact]
    public void Steady_play_and_a_move_with_captures_allocate_nothing_per_frame()
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(FlowLevels.CaptureLevelIndex);
        var moves = game.Level.Solution!.Moves!;
        var captureMove = moves[FlowLevels.CaptureMoveIndex];
        for (int m = 0; m <= FlowLevels.CaptureMoveIndex; m++)
            game.PlayMove(moves[m]);
        // Warm-up: the undo and the same move again walk every path once.
        game.Controller.RequestUndoFromPlayer();
        Assert.True(game.StepUntil(() => !game.State.UndoingMove && game.Controller.IsPlayable));
        game.PlayMove(captureMove);
        // This second undo puts the board back to just before the capture move, so the measured
        // gestures below can play it again.
        game.Controller.RequestUndoFromPlayer();
        Assert.True(game.StepUntil(() => !game.State.UndoingMove && game.Controller.IsPlayable));
        game.Step(120);

        long steady = AllocatedWhileStepping(game, Frames);
        Console.WriteLine($"allocated over {Frames} frames of steady play: {steady} bytes");
        Assert.Equal(0, steady);

        // The move with captures, gesture by gesture; aiming the pointer is the test's own work.
        int movesBefore = game.State.MovesSinceLastReload;
        var cells = captureMove.SelectedCubesPositions!;
        var pointer = game.Host.Pointer.PressAt(game.Aim(game.CubeAt(cells[0]).VisualBoxCollider));
        // A selection of one cube is a plain press and release; a longer one is dragged from its
        // first cube to its last.
        if (cells.Count > 1)
            pointer.DragTo(game.Aim(game.CubeAt(cells[^1]).VisualBoxCollider));
        pointer.Release();
        long select = AllocatedWhileStepping(game, 30);
        Assert.Equal(CubesGrid.ViewMode.LockedSelected, game.Grid.m_viewMode);
        // Looks through the selected cubes for the dot that matches the solution move's MoveUnit.
        // A later match replaces an earlier one, and finding none makes the tap below throw.
        MovementDot? dot = null;
        foreach (var cube in game.Grid.SelectedCubes)
        {
            if (cube.TryGetMovementDot(captureMove.MoveUnit, out var d))
                dot = d;
        }
        game.Host.Pointer.TapAt(game.Aim(dot!.m_boxCollider));
        long move = AllocatedWhileStepping(game, Frames);
        // Zero bytes would prove little if the tap had missed, so the move must have been counted
        // and must have captured something.
        Assert.Equal(movesBefore + 1, game.State.MovesSinceLastReload);
        Assert.NotEmpty(game.State.LastMoveCapturesList!);
        // Printed before the two checks, so a failing run still shows both figures.
        Console.WriteLine($"allocated while selecting: {select} bytes; over {Frames} frames of a move with captures: {move} bytes");
        Assert.Equal(0, select);
        Assert.Equal(0, move);
    }

    /// <summary>The keys' marks on screen (the focus outline, the ring of a picked dot, the frame on a button) cost nothing per frame.</summary>
    [Fact]
    public void The_keys_focus_marks_allocate_nothing_per_frame()
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(FlowLevels.CaptureLevelIndex);
        var input = game.Host.Input;
        input.Key(Albedo.Engine.Input.KeyCode.Left).Key(Albedo.Engine.Input.KeyCode.Space);
        game.Host.StepInput();
        Assert.Equal(CubesGrid.ViewMode.LockedSelected, game.Grid.m_viewMode);
        var keyboard = game.Controller.Keyboard;
        // Takes the first step that has a direction from the current focus and presses its key
        // below; First throws if no step has one.
        var step = Enum.GetValues<GameMechanics.KeyboardPlay.Step>().First(s => keyboard.DirectionFor(s) is not null);
        input.Key(step switch
        {
            GameMechanics.KeyboardPlay.Step.Left => Albedo.Engine.Input.KeyCode.Left,
            GameMechanics.KeyboardPlay.Step.Right => Albedo.Engine.Input.KeyCode.Right,
            GameMechanics.KeyboardPlay.Step.Up => Albedo.Engine.Input.KeyCode.Up,
            GameMechanics.KeyboardPlay.Step.Down => Albedo.Engine.Input.KeyCode.Down,
            GameMechanics.KeyboardPlay.Step.Toward => Albedo.Engine.Input.KeyCode.PageUp,
            _ => Albedo.Engine.Input.KeyCode.PageDown,
        });
        game.Host.StepInput();
        // Both marks must be showing before the measurement, or it would cover a board without
        // them.
        Assert.True(keyboard.Marker!.CubeShown && keyboard.Marker.DotShown);
        game.Step(120);
        long board = AllocatedWhileStepping(game, Frames);
        Console.WriteLine($"allocated over {Frames} frames with the focus and a picked dot shown: {board} bytes");
        Assert.Equal(0, board);

        input.Key(Albedo.Engine.Input.KeyCode.Tab);
        game.Host.StepInput();
        Assert.NotNull(GameUI.KeyboardFocusNavigator.Instance!.Focused);
        game.Step(120);
        long button = AllocatedWhileStepping(game, Frames);
        Console.WriteLine($"allocated over {Frames} frames with a button in focus: {button} bytes");
        Assert.Equal(0, button);
    }
}
