/*
 * Plays the board through queued key presses and checks focus, selection, moves and turns. The
 * tests ask the game's keyboard object where a step would lead, translate that step to a key with
 * KeyOf, queue it on the driver's input and call StepInput to play the queue. Because the answers
 * come from the keyboard itself, the same code works however the board is turned. Turns run over
 * several frames, so the tests wait for Turning to end before they rely on the rotation.
 */
using Albedo.Engine.Input;
using GameMechanics;
using GameMechanics.Grid;
using GameResources;
using Step = GameMechanics.KeyboardPlay.Step;

namespace Albedo.Game.Tests.Flow;

/// <summary>The board played with the keys alone: focus, selection, move direction, turns.</summary>
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Where several steps lead to the same cube or direction, the earliest in this order is the
    /// one pressed.
    /// </summary>
    private static readonly Step[] AllSteps = [Step.Left, Step.Right, Step.Up, Step.Down, Step.Toward, Step.Away];

    private static KeyCode KeyOf(Step step) => step switch
    {
        Step.Left => KeyCode.Left,
        Step.Right => KeyCode.Right,
        Step.Up => KeyCode.Up,
        Step.Down => KeyCode.Down,
        Step.Toward => KeyCode.PageUp,
        _ => KeyCode.PageDown,
    };

    /// <summary>
    /// Each row is a level index and a number of quarter turns made first; the turns change which
    /// key stands for which board direction.
    /// </summary>
    [Theory]
    [InlineData(FlowLevels.CaptureLevelIndex, 0)]
    [InlineData(FlowLevels.CaptureLevelIndex, 1)]
    [InlineData(11, 3)]
    public void A_shipped_level_is_won_from_its_stored_solution_by_keys_alone(int levelIndex, int quarterTurns)
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(levelIndex);
        var input = game.Driver.Input;
        for (int t = 0; t < quarterTurns; t++)
            input.Key(KeyCode.E);
        game.Driver.StepInput();
        var board = game.Controller.CurrentRotationalController!;
        // Waits for the queued turns to finish, so the steps asked for below belong to a board at
        // rest.
        Assert.True(game.StepUntil(() => !board.Turning));
        var keyboard = game.Controller.Keyboard;
        var moves = game.Level.Solution!.Moves!;

        for (int m = 0; m < moves.Count; m++)
        {
            var move = moves[m];
            // The first cell takes the focus and each later one extends the line from the cell
            // before it, so the order matters here.
            var cells = BoardAim.PressOrder(move);
            FocusOn(game, game.CubeAt(cells[0]));
            if (cells.Count == 1)
            {
                input.Key(KeyCode.Space);
                game.Driver.StepInput();
            }
            else
            {
                // Shift stays down across several StepInput calls and is released only when the
                // line is complete; the selection is checked after that.
                input.KeyDown(KeyCode.LeftShift);
                game.Driver.StepInput();
                for (int c = 1; c < cells.Count; c++)
                {
                    var next = game.CubeAt(cells[c]);
                    // Asks which steps would grow the line onto exactly this cube, compared by
                    // reference, instead of working out the arrow from the coordinates.
                    var step = AllSteps.Where(s => ReferenceEquals(keyboard.ExtendTarget(s), next)).ToArray();
                    Assert.True(step.Length > 0, $"Move {m + 1}: no arrow grows the line from {cells[c - 1]} to {cells[c]}.");
                    input.Key(KeyOf(step[0]));
                    game.Driver.StepInput();
                    Assert.Same(next, keyboard.Focus);
                }
                input.KeyUp(KeyCode.LeftShift);
                game.Driver.StepInput();
            }
            Assert.Equal(CubesGrid.ViewMode.LockedSelected, game.Grid.CurrentViewMode);
            // Compared as sets, since the order in which the cubes were selected does not matter.
            Assert.Equal(cells.ToHashSet(), game.Grid.SelectedCubes.Select(c => c.m_positionInGrid).ToHashSet());

            // MoveUnit is a direction on the board, so the matching key has to be looked up for
            // the current view.
            var pick = AllSteps.Where(s => keyboard.DirectionFor(s) == move.MoveUnit).ToArray();
            Assert.True(pick.Length > 0, $"Move {m + 1}: no key picks the move {move.MoveUnit}.");
            input.Key(KeyOf(pick[0]));
            game.Driver.StepInput();
            // The direction key only aims and shows the dot; no move is made until Enter.
            Assert.Equal(move.MoveUnit, keyboard.Direction);
            Assert.True(keyboard.Marker!.DotShown);

            int before = game.State.MovesSinceLastReload;
            input.Key(KeyCode.Enter);
            game.Driver.StepInput();
            // Read as (counted and no longer moving) or game over: the winning move may end the
            // level instead of returning to a resting board.
            Assert.True(game.StepUntil(() => game.State.MovesSinceLastReload == before + 1 && !game.Grid.GridMovementManager.Moving
                || game.State.CurrentState == GameStateManager.State.GameOver));
        }
        Assert.True(game.StepUntil(() => game.State.CurrentState == GameStateManager.State.GameOver));
        Assert.Equal(moves.Count, game.Controller.Won!.Score);
    }

    /// <summary>Walks the focus to <paramref name="target"/> with the arrows and Page Up / Page Down, by the shortest way the keys offer.</summary>
    private static void FocusOn(TestGame game, Cube target)
    {
        var keyboard = game.Controller.Keyboard;
        if (game.Grid.CurrentViewMode == CubesGrid.ViewMode.LockedSelected)
        {
            // The last move's cubes stay selected; Esc lets go of them, and the arrows move the focus again.
            game.Driver.Input.Key(KeyCode.Escape);
            game.Driver.StepInput();
        }
        if (keyboard.Focus is null || !keyboard.InUse)
        {
            // The focus comes with the first key.
            game.Driver.Input.Key(KeyCode.Left);
            game.Driver.StepInput();
        }
        // Breadth-first search over the steps the keyboard offers, from wherever the focus is now.
        // The first time a cube is reached is by the fewest presses, and previous remembers the
        // cube and step it was reached from.
        var start = keyboard.Focus!;
        var previous = new Dictionary<Cube, (Cube From, Step Step)>();
        var queue = new Queue<Cube>();
        queue.Enqueue(start);
        var seen = new HashSet<Cube> { start };
        while (queue.Count > 0 && !seen.Contains(target))
        {
            var cube = queue.Dequeue();
            foreach (var step in AllSteps)
            {
                // seen.Add refuses a cube already reached, so its shorter route is not
                // overwritten; the start never gets an entry in previous.
                if (keyboard.FocusStep(cube, step) is { } next && seen.Add(next))
                {
                    previous[next] = (cube, step);
                    queue.Enqueue(next);
                }
            }
        }
        Assert.True(seen.Contains(target), $"The keys never reach the cube at {target.m_positionInGrid}.");
        var path = new List<Step>();
        // Walks back from the target to the start, so the steps come out last first and are
        // reversed below. When the target already has the focus the path is empty.
        for (var c = target; !ReferenceEquals(c, start); c = previous[c].From)
            path.Add(previous[c].Step);
        path.Reverse();
        foreach (var step in path)
            game.Driver.Input.Key(KeyOf(step));
        game.Driver.StepInput();
        Assert.Same(target, keyboard.Focus);
    }

    [Fact]
    public void The_focus_stays_on_a_white_cube_of_the_board_whatever_the_keys_do()
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(FlowLevels.CaptureLevelIndex);
        var keyboard = game.Controller.Keyboard;
        var failures = new List<string>();
        // Checks frame by frame while the driver runs, not just after each key. Failures are
        // collected and asserted at the end.
        game.Driver.AfterFrame = () =>
        {
            if (game.World.GetFeature<GameController>()?.CurrentCubesGrid is not { Initialized: true } grid || keyboard.Focus is not { } focus)
                return;
            if (focus.CurrentType != Cube.Type.Base)
                failures.Add($"on a {focus.CurrentType} cube at {focus.m_positionInGrid}");
            // The grid must hold this very cube at the position it claims; a focus left on a
            // removed cube would fail here.
            if (!ReferenceEquals(grid.GetGridElement(focus.m_positionInGrid), focus))
                failures.Add($"on a cube off the board at {focus.m_positionInGrid}");
        };
        var keys = new[]
        {
            KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down, KeyCode.PageUp, KeyCode.PageDown, KeyCode.Space, KeyCode.Enter,
            KeyCode.Escape, KeyCode.E,
        };
        // The fixed seed repeats the same key sequence on every run, so a failure can be
        // reproduced.
        var random = new Random(21);
        var input = game.Driver.Input;
        // Moves that capture, and undos that give the colours back under the focus.
        var moves = game.Level.Solution!.Moves!;
        // With CaptureMoveIndex at 1 this plays moves 0 and 1, the second being the capture that
        // later undos can take back.
        for (int m = 0; m <= FlowLevels.CaptureMoveIndex; m++)
            game.PlayMove(moves[m]);
        for (int i = 0; i < 300; i++)
        {
            // Ten keys give picks 0 to 12: 0 to 9 press a single key, 10 is Shift with two arrows,
            // 11 is Ctrl+Z and 12 is Ctrl+Y.
            int pick = random.Next(keys.Length + 3);
            if (pick == keys.Length)
            {
                // Next(4) draws from the first four entries of keys, so the arrows have to stay at
                // the front of that array.
                input.KeyDown(KeyCode.LeftShift).Key(keys[random.Next(4)]).Key(keys[random.Next(4)]).KeyUp(KeyCode.LeftShift);
            }
            else if (pick == keys.Length + 1)
            {
                input.KeyDown(KeyCode.LeftControl).Key(KeyCode.Z).KeyUp(KeyCode.LeftControl);
            }
            else if (pick == keys.Length + 2)
            {
                input.KeyDown(KeyCode.LeftControl).Key(KeyCode.Y).KeyUp(KeyCode.LeftControl);
            }
            else if (keys[pick] != KeyCode.Escape || game.Grid.CurrentViewMode == CubesGrid.ViewMode.LockedSelected && game.Controller.IsPlayable)
            {
                // Esc with nothing selected, or while the cubes slide, leaves the level.
                input.Key(keys[pick]);
            }
            game.Driver.StepInput();
            if (game.State.CurrentState == GameStateManager.State.GameOver)
                break;
        }
        Assert.Empty(failures);
        // The frame check skips frames without a focus, so an empty failure list would prove
        // nothing if the focus had been lost.
        Assert.NotNull(keyboard.Focus);
        // The keys meant for the board never reached a button: the level was never left nor restarted.
        Assert.Equal(1, game.State.Reloads);
    }

    [Fact]
    public void Esc_drops_a_locked_selection_and_only_then_goes_back()
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(FlowLevels.CaptureLevelIndex);
        var input = game.Driver.Input;
        // Left brings the focus onto the board, then Space selects the focused cube.
        input.Key(KeyCode.Left).Key(KeyCode.Space);
        game.Driver.StepInput();
        Assert.Equal(CubesGrid.ViewMode.LockedSelected, game.Grid.CurrentViewMode);
        input.Key(KeyCode.Escape);
        game.Driver.StepInput();
        Assert.Equal(CubesGrid.ViewMode.AllUnselected, game.Grid.CurrentViewMode);
        Assert.False(game.Controller.IsLoadingMainMenu);
        input.Key(KeyCode.Escape);
        game.Driver.StepInput();
        Assert.True(game.Controller.IsLoadingMainMenu);
    }

    [Fact]
    public void Q_and_E_turn_the_board_by_quarter_turns_that_add_up()
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(FlowLevels.CaptureLevelIndex);
        var board = game.Controller.CurrentRotationalController!;
        var start = board.Transform.Rotation;
        var input = game.Driver.Input;
        input.Key(KeyCode.E).Key(KeyCode.E);
        game.Driver.StepInput();
        Assert.True(game.StepUntil(() => !board.Turning));
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // there because q and -q are the same rotation, and Clamp because rounding just past 1
        // would give NaN. For a half turn the dot is 0, so 90 degrees doubled gives 180.
        float halfTurn = MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(start, board.Transform.Rotation)), 0f, 1f)) * 2f * 180f / MathF.PI;
        Assert.InRange(halfTurn, 179f, 180.5f);
        // Q and Ctrl+Left each take back one quarter turn, so together they cancel the two E
        // presses.
        input.Key(KeyCode.Q).KeyDown(KeyCode.LeftControl).Key(KeyCode.Left).KeyUp(KeyCode.LeftControl);
        game.Driver.StepInput();
        Assert.True(game.StepUntil(() => !board.Turning));
        // A dot above 0.9999 means within about 1.6 degrees of the starting rotation.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(start, board.Transform.Rotation)) > 0.9999f);
    }

    /// <summary>With reduced motion a quarter turn is made at once: no frame shows the board part way.</summary>
    [Fact]
    public void With_reduced_motion_a_quarter_turn_does_not_spin()
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(FlowLevels.CaptureLevelIndex);
        global::GameData.PlayerLocalPrefs.ReduceMotion.Enabled = true;
        var board = game.Controller.CurrentRotationalController!;
        var start = board.Transform.Rotation;
        var input = game.Driver.Input;
        input.Key(KeyCode.E);
        game.Driver.StepInput();
        game.Step(1);
        Assert.False(board.Turning);
        float turned = MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(start, board.Transform.Rotation)), 0f, 1f)) * 2f * 180f / MathF.PI;
        // For a quarter turn the dot is about 0.7071, whose arc cosine of 45 degrees doubles to
        // 90.
        Assert.InRange(turned, 89.5f, 90.5f);
        var after = board.Transform.Rotation;
        game.Step(30);
        // Compares with the rotation right after the turn, to about half a degree, so a spin that
        // carried on in later frames would show.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(after, board.Transform.Rotation)) > 0.99999f, "the board moved on after the turn");
    }
}
