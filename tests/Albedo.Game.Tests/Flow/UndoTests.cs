/*
 * Plays a solved level up to a move that captures, undoes that move, and checks that cubes,
 * counters and selection are as they were before it.
 */
using GameMechanics;
using GameMechanics.Grid;

namespace Albedo.Game.Tests.Flow;

public sealed class UndoTests
{
    [Fact]
    public void Undoing_a_move_with_captures_restores_the_colours_the_counters_and_the_cells()
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(FlowLevels.CaptureLevelIndex);
        var moves = game.Level.Solution!.Moves!;
        // Plays the moves before the capture, so the undo has earlier progress to preserve.
        for (int m = 0; m < FlowLevels.CaptureMoveIndex; m++)
            game.PlayMove(moves[m]);
        // A set of position and colour pairs ignores the order of the cubes in the grid.
        var before = game.Grid.Cubes.ToArray().Select(c => (c!.m_positionInGrid, c.CurrentType)).ToHashSet();
        var types = new[] { Cube.Type.Color1, Cube.Type.Color2, Cube.Type.Color3 };
        var countsBefore = types.Select(game.State.GetCubeCaptureCount).ToArray();

        game.PlayMove(moves[FlowLevels.CaptureMoveIndex]);
        var captured = game.State.LastMoveCapturesList!.ToList();
        Assert.NotEmpty(captured);
        // Each capture adds one to one of the three colour counters, so their sum grows by the
        // number of captures.
        Assert.Equal(countsBefore.Sum() + captured.Count, types.Sum(game.State.GetCubeCaptureCount));

        game.Controller.RequestUndoFromPlayer();
        // The undo starts at once but takes frames to finish.
        Assert.True(game.State.UndoingMove);
        Assert.True(game.StepUntil(() => !game.State.UndoingMove && game.Controller.IsPlayable));

        Assert.Equal(FlowLevels.CaptureMoveIndex, game.State.MovesSinceLastReload);
        Assert.Equal(before, game.Grid.Cubes.ToArray().Select(c => (c!.m_positionInGrid, c.CurrentType)).ToHashSet());
        Assert.Equal(countsBefore, types.Select(game.State.GetCubeCaptureCount).ToArray());
        // The undone cubes stay selected and locked, ready to move again.
        Assert.Equal(CubesGrid.ViewMode.LockedSelected, game.Grid.m_viewMode);
        Assert.Equal(moves[FlowLevels.CaptureMoveIndex].SelectedCubesPositions!.ToHashSet(), game.Grid.SelectedCubes.Select(c => c.m_positionInGrid).ToHashSet());
    }
}
