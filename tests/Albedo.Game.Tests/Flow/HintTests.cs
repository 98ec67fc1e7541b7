/*
 * Follows a hint of two moves from purchase to the end of its replay. The solution manager selects
 * each move's cubes and locks the board, the test taps the movement dot to play the move, and the
 * manager then shows the next one or hands the board back. The hint button's value is recorded
 * twice per move and compared at the end.
 */
using GameMechanics;
using GameMechanics.Grid;
using GameUI;

namespace Albedo.Game.Tests.Flow;

public sealed class HintTests
{
    [Fact]
    public void Two_bought_moves_are_shown_one_at_a_time_then_the_board_goes_back_to_the_player()
    {
        using var game = TestGame.Boot();
        // A level with more than two solution moves, so the replay ends before the win.
        int index = 0;
        while (game.Level.Solution!.Moves!.Count <= 2)
            game.LoadLevelIndex(++index);
        var solutions = game.Controller.m_solutionManager;
        var moves = game.Level.Solution!.Moves!;

        // Makes two moves available; the level has at least three, so a solution is available but
        // not a full one.
        solutions.UpdateCurrentSolution(2);
        Assert.True(solutions.HasSolutionAvailableForCurrentLevel());
        Assert.False(solutions.HasFullSolutionForCurrentLevel());
        solutions.StartDisplayHint();
        solutions.StartDisplayHint();
        Assert.True(game.Logs.Contains("[SolutionManager.StartDisplayHint] Hint display already started"));

        var hintValues = new List<int>();
        for (int m = 0; m < 2; m++)
        {
            // MoveIndex is one ahead of m: it reads 1 while the first move is shown.
            Assert.True(game.StepUntil(() => solutions.MoveIndex == m + 1 && game.Controller.IsPlayable), $"hint move {m} was never shown");
            hintValues.Add(GameBottomBar.HintsBtnValue);
            var grid = game.Grid;
            Assert.Equal(CubesGrid.ViewMode.LockedSelected, grid.m_viewMode);
            Assert.Equal(moves[m].SelectedCubesPositions!.ToHashSet(), grid.SelectedCubes.Select(c => c.m_positionInGrid).ToHashSet());

            // Only the shown dot takes the pointer: a tap on another cube changes nothing.
            var other = grid.Cubes.ToArray().First(c => !grid.SelectedCubes.Contains(c!))!;
            game.Host.Pointer.TapOn(other.GameObject);
            game.Host.StepInput();
            Assert.Equal(moves[m].SelectedCubesPositions!.Count, grid.SelectedCubes.Count);

            // Finds the front cube by its coordinate along the move's axis, times the move's sign.
            // For a move towards -x, cubes at x 2 and 3 give -2 and -3, so x 2 sorts last and
            // leads.
            var lead = grid.SelectedCubes.OrderBy(c => Utilities.Utils.GetVectorValue(c.m_positionInGrid, Utilities.Utils.GetAxis(moves[m].MoveUnit))
                * Utilities.Utils.GetVectorValue(moves[m].MoveUnit, Utilities.Utils.GetAxis(moves[m].MoveUnit))).Last();
            Assert.True(lead.TryGetMovementDot(moves[m].MoveUnit, out var dot));
            game.Host.Pointer.TapOn(dot.GameObject);
            game.Host.StepInput();
            Assert.True(game.StepUntil(() => game.State.MovesSinceLastReload == m + 1 && !game.Grid.GridMovementManager.Moving));
            hintValues.Add(GameBottomBar.HintsBtnValue);
        }
        game.Step(30);

        Assert.False(solutions.IsCurrentlyDisplayingSolution);
        Assert.Equal(0, solutions.MoveIndex);
        Assert.Empty(game.Grid.SelectedCubes);
        // In order: first move shown 2, played 1, second shown 1, played 1. The value does not
        // drop to 0.
        Assert.Equal([2, 1, 1, 1], hintValues);
        Assert.Equal(GameStateManager.State.InGame, game.State.CurrentState);
        // The purchase stays for this level: the hint can be replayed without buying again.
        Assert.True(solutions.HasSolutionAvailableForCurrentLevel());
    }
}
