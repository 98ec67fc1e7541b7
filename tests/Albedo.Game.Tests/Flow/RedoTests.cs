/*
 * Checks undo, redo and undoing a restart by playing key sequences and comparing the game with a
 * small model of its history. The theory first plays the stored solution once to record a snapshot
 * after each move, then reloads the level and runs the sequence. The model is a move count and two
 * stacks, one for undone moves and one for restarted attempts; after each key the board must match
 * the recorded snapshot for that count. The second test checks that an attempt brought back after
 * a restart still wins with the right score.
 */
using Albedo.Engine.Input;
using GameMechanics;
using GameMechanics.Grid;

namespace Albedo.Game.Tests.Flow;

/// <summary>Redo of undone moves and the undo of a restart, over sequences of keys on a level that captures.</summary>
public sealed class RedoTests
{
    /// <summary>
    /// Fixes the order of the capture counts in a snapshot, so two count arrays can be compared
    /// position by position.
    /// </summary>
    private static readonly Cube.Type[] Colours = [Cube.Type.Color1, Cube.Type.Color2, Cube.Type.Color3];

    /// <summary>
    /// Record equality would compare the set and the array by reference, so the tests compare the
    /// two members separately.
    /// </summary>
    private sealed record Snapshot(HashSet<(GridPosition, Cube.Type)> Cells, int[] Captures);

    /// <summary>
    /// The cells form a set, so the order in which the grid lists its cubes does not matter.
    /// </summary>
    private static Snapshot Take(TestGame game) => new(
        game.Grid.Cubes.ToArray().Select(c => (c!.m_positionInGrid, c.CurrentType)).ToHashSet(),
        Colours.Select(game.State.GetCubeCaptureCount).ToArray());

    /// <summary>
    /// M plays the next move of the stored solution with the pointer, U is Ctrl+Z, Y is Ctrl+Y, Z is
    /// Ctrl+Shift+Z, T is R (restart). After every step the board, the moves and the capture counts must be those of
    /// the solution's first k moves, k following the history the keys leave.
    /// </summary>
    [Theory]
    [InlineData("M M U Y")]
    [InlineData("M M U U Z Y")]
    [InlineData("M M U U Y M")]
    [InlineData("M M U M Y")]
    [InlineData("M M T U")]
    [InlineData("M M T U U U Y Y")]
    [InlineData("M M T M U U")]
    [InlineData("M T M T U U U")]
    [InlineData("M M U T U Y")]
    [InlineData("T U M U U Y")]
    public void Redo_and_the_undo_of_a_restart_follow_the_history(string sequence)
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(FlowLevels.CaptureLevelIndex);
        var moves = game.Level.Solution!.Moves!;
        // The solution's states, its last move left out (it wins the level).
        var states = new List<Snapshot> { Take(game) };
        for (int m = 0; m < moves.Count - 1; m++)
        {
            game.PlayMove(moves[m]);
            states.Add(Take(game));
        }
        // Index 0 is the opening board, so the state after move m sits at m + 1. Without a capture
        // in range, the comparison of counts below would prove nothing.
        Assert.True(states[FlowLevels.CaptureMoveIndex + 1].Captures.Sum() > 0, "The level should capture within the moves the table plays.");
        // The recording run left moves on the board; the sequence has to start from the opening
        // position, where k is 0.
        game.LoadLevelIndex(FlowLevels.CaptureLevelIndex);

        int k = 0;
        var redo = new Stack<int>();
        var restarted = new Stack<int>();
        var input = game.Driver.Input;
        foreach (var op in sequence.Split(' '))
        {
            switch (op)
            {
                case "M":
                    game.PlayMove(moves[k]);
                    k++;
                    redo.Clear();
                    break;
                case "U":
                    Ctrl(input, KeyCode.Z);
                    if (k > 0)
                    {
                        // The count before the undo is pushed, so a redo restores it directly:
                        // undoing from 2 pushes 2 and leaves 1.
                        redo.Push(k);
                        k--;
                    }
                    else if (restarted.Count > 0)
                    {
                        // Only an undo with no moves left brings back a restarted attempt. In "M M
                        // T U U U Y Y" k runs 1, 2, 0, 2, 1, 0, 1, 2.
                        k = restarted.Pop();
                        redo.Clear();
                    }
                    break;
                case "Y":
                case "Z":
                    if (op == "Y")
                        Ctrl(input, KeyCode.Y);
                    else
                        input.KeyDown(KeyCode.LeftControl).KeyDown(KeyCode.LeftShift).Key(KeyCode.Z).KeyUp(KeyCode.LeftShift).KeyUp(KeyCode.LeftControl);
                    if (redo.Count > 0)
                        k = redo.Pop();
                    break;
                case "T":
                    input.Key(KeyCode.R);
                    // Restarting an untouched board adds no attempt, so in "T U M U U Y" the first
                    // undo changes nothing.
                    if (k > 0)
                        restarted.Push(k);
                    k = 0;
                    redo.Clear();
                    break;
            }
            game.Driver.StepInput();
            // Undone moves are animated, so the board is compared only once nothing is moving and
            // the level is playable again.
            Assert.True(game.StepUntil(() => game.Controller.IsPlayable && !game.State.UndoingMove && !game.Grid.GridMovementManager.Moving));
            game.Step(2);

            Assert.Equal(k, game.State.MovesSinceLastReload);
            var now = Take(game);
            Assert.Equal(states[k].Cells, now.Cells);
            Assert.Equal(states[k].Captures, now.Captures);
            Assert.Equal(redo.Count, game.Controller.RedoMovesCount);
            Assert.Equal(restarted.Count, game.Controller.RestartedAttemptsCount);
            Assert.Equal(game.Level.TotalMoves - k, game.State.GetRemainingMoves());
        }
    }

    private static void Ctrl(Albedo.Engine.Input.ScriptedInput input, KeyCode key) =>
        input.KeyDown(KeyCode.LeftControl).Key(key).KeyUp(KeyCode.LeftControl);

    [Fact]
    public void A_restored_attempt_wins_with_its_moves_counted_once()
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(FlowLevels.CaptureLevelIndex);
        var moves = game.Level.Solution!.Moves!;
        for (int m = 0; m < moves.Count - 1; m++)
            game.PlayMove(moves[m]);
        var input = game.Driver.Input;
        input.Key(KeyCode.R);
        game.Driver.StepInput();
        game.StepUntilPlayable();
        Ctrl(input, KeyCode.Z);
        game.Driver.StepInput();
        // One undo restores the whole attempt, not just its last move.
        Assert.Equal(moves.Count - 1, game.State.MovesSinceLastReload);
        // The undo button is back with the moves.
        game.PlayMove(moves[^1]);
        Assert.True(game.StepUntil(() => game.State.CurrentState == GameStateManager.State.GameOver));
        Assert.Equal(moves.Count, game.Controller.Won!.Score);
    }
}
