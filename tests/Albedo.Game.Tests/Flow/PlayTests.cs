/*
 * Plays levels with the pointer and the keyboard and checks the moves, the selection, undo,
 * restart and the stored progress. PlayMove carries a move through to its end, while the driver's
 * StartMove leaves the cubes sliding, which is how a key can be pressed in the middle of a move.
 * Results are read from the game state's counters, MovesSinceLastReload and Reloads, and from the
 * grid's view mode. Sixty steps make one second, so the step limits in the waits can be read as
 * time.
 */
using Albedo.Engine.Input;
using GameData;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;
using GameUI;

namespace Albedo.Game.Tests.Flow;

public sealed class PlayTests
{
    [Fact]
    public void Playing_the_first_level_by_its_stored_solution_wins_stores_the_score_and_next_loads_the_next_level()
    {
        using var game = TestGame.Boot();
        var level = game.Level;
        var moves = level.Solution!.Moves!;
        var fired = new List<GameEventType>();
        ServicesManager.GameEventsManager!.RegisterEvent(GameEventType.OnGameOver, _ => fired.Add(GameEventType.OnGameOver));
        // Adding 1000 makes a marker that is no event of its own: it stands for a completed move
        // whose payload says the game is over, and so tells the last move from the earlier ones in
        // the list.
        ServicesManager.GameEventsManager.RegisterEvent(GameEventType.OnMoveCompleted, p => fired.Add(((GameEventData.OnMoveComplete)p!).m_gameOver
            ? GameEventType.OnGameOver + 1000 : GameEventType.OnMoveCompleted));

        foreach (var move in moves)
            game.PlayMove(move);

        Assert.Equal(GameStateManager.State.GameOver, game.State.CurrentState);
        // With three moves the list is completed, completed, game over, marker: the game-over
        // event comes before the completion of the move that caused it. Listeners to the last
        // completion can rely on that order.
        Assert.Equal([.. Enumerable.Repeat(GameEventType.OnMoveCompleted, moves.Count - 1), GameEventType.OnGameOver, GameEventType.OnGameOver + 1000], fired);

        var next = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[1];
        Albedo.Game.Tests.UI.GameOverPopupDriver.PressWhenShown(game, popup => popup._nextBtn);
        // The index and the playable state are both needed, since the index can already point at
        // the next level while its board is not ready.
        Assert.True(game.StepUntil(() => game.Controller.m_gameLevelIndex == 1 && game.Controller.IsPlayable, 1200), "the next level never became playable");
        Assert.Equal(moves.Count, game.Save.GetLevelHighScore(level.GuidHash));
        Assert.Equal(Stars.ThreeStars, GameOverPopup.LastStars);
        Assert.Equal(3, game.Save.GetTotalStars());
        Assert.True(game.Save.IsLevelUnlocked(next.GuidHash));
        Assert.Equal(next.GuidHash, game.Save.GetCurrentLevelGuidHash());
        Assert.Same(next, game.Level);
        // The next board takes the pointer again.
        game.PlayMove(next.Solution!.Moves![0]);
        Assert.Equal(1, game.State.MovesSinceLastReload);

        // The progress reaches the disk when the game ends, without waiting for the save tick.
        game.World.NotifyQuitting();
        // Reads the save back from disk, so the checks below do not rest on the object still held
        // in memory.
        PlayerLocalData.GetSaveFromPath(out var stored);
        Assert.NotNull(stored);
        Assert.Equal(moves.Count, stored!.GetLevelHighScore(level.GuidHash));
        Assert.True(stored.IsLevelUnlocked(next.GuidHash));
    }

    [Fact]
    public void A_quick_tap_on_a_dot_that_appeared_under_the_finger_does_not_move_but_a_longer_hold_does()
    {
        using var game = TestGame.Boot();
        // Look through the first levels for a white cube whose first feedback puts a dot under the finger.
        Cube? found = null;
        for (int index = 0; index < 10 && found is null; index++)
        {
            game.LoadLevelIndex(index);
            foreach (var cube in game.Grid.Cubes)
            {
                // The pattern also fails for null, so empty cells are skipped together with the
                // coloured cubes.
                if (cube is not { CurrentType: Cube.Type.Base })
                    continue;
                game.Host.Pointer.PressOn(cube.GameObject);
                game.Host.StepInput();
                // The press is deliberately still down when the search stops here: the release
                // after the loop belongs to it and makes the quick tap. The break leaves only the
                // inner loop; the outer one ends because found is set.
                if (game.Grid.Pointer.MovementDotHitOnMouseDown is not null)
                {
                    found = cube;
                    break;
                }
                // A press that showed no dot has to be let go before the next cube can be pressed.
                game.Host.Pointer.Release();
                game.Host.StepInput();
            }
        }
        Assert.NotNull(found);
        var grid = game.Grid;

        // Released within 0.2 s of the press: the selection locks, nothing moves.
        game.Host.Pointer.Release();
        game.Host.StepInput();
        Assert.Equal(0, game.State.MovesSinceLastReload);
        Assert.False(grid.GridMovementManager.Moving);
        Assert.Equal(CubesGrid.ViewMode.LockedSelected, grid.m_viewMode);

        // The same gesture held for a quarter of a second moves toward that dot.
        game.Host.Pointer.PressOn(found!.GameObject).Wait(15).Release();
        game.Host.StepInput();
        // The count was still 0 after the quick tap, so this one move comes from the longer hold.
        Assert.Equal(1, game.State.MovesSinceLastReload);
    }

    [Fact]
    public void Pressing_a_coloured_cube_selects_nothing_and_releasing_a_locked_selection_over_empty_space_clears_it()
    {
        using var game = TestGame.Boot();
        var grid = game.Grid;
        var coloured = grid.Cubes.ToArray().First(c => c!.CurrentType != Cube.Type.Base)!;
        var pressed = new List<Cube>();
        // Assigned rather than added, so it replaces any handler set before.
        grid.Pointer.OnMouseDownOnCube = pressed.Add;
        game.Host.Pointer.TapOn(coloured.GameObject);
        game.Host.StepInput();
        // Shows that the press did reach the cube; the empty selection below is then a refusal and
        // not a missed tap.
        Assert.Equal([coloured], pressed);
        Assert.Empty(grid.SelectedCubes);
        Assert.Equal(CubesGrid.ViewMode.AllUnselected, grid.m_viewMode);

        // The first cube that the solution selects is sure to be selectable, which makes it a good
        // one to lock.
        var white = game.CubeAt(game.Level.Solution!.Moves![0].SelectedCubesPositions![0]);
        game.Host.Pointer.TapOn(white.GameObject);
        game.Host.StepInput();
        Assert.Equal(CubesGrid.ViewMode.LockedSelected, grid.m_viewMode);
        game.Host.Pointer.TapAt(new System.Numerics.Vector2(5f, 5f));
        game.Host.StepInput();
        Assert.Equal(CubesGrid.ViewMode.AllUnselected, grid.m_viewMode);
        Assert.Empty(grid.SelectedCubes);
    }

    [Fact]
    public void Desktop_keys_reload_the_level_and_undo_a_move()
    {
        using var game = TestGame.Boot();
        // Nothing to undo yet: the key does nothing, and that is no error.
        int errors = game.Logs.Count(Albedo.Engine.Diagnostics.LogLevel.Error);
        game.Host.Input.KeyDown(KeyCode.LeftControl).Key(KeyCode.Z).KeyUp(KeyCode.LeftControl);
        game.Host.StepInput();
        game.Step(5);
        Assert.False(game.State.UndoingMove);
        Assert.Equal(errors, game.Logs.Count(Albedo.Engine.Diagnostics.LogLevel.Error));

        game.PlayMove(game.Level.Solution!.Moves![0]);
        Assert.Equal(1, game.State.MovesSinceLastReload);

        game.Host.Input.KeyDown(KeyCode.LeftControl).Key(KeyCode.Z).KeyUp(KeyCode.LeftControl);
        game.Host.StepInput();
        Assert.True(game.StepUntil(() => !game.State.UndoingMove && game.Controller.IsPlayable));
        Assert.Equal(0, game.State.MovesSinceLastReload);

        game.PlayMove(game.Level.Solution!.Moves![0]);
        game.Host.Input.Key(KeyCode.R);
        game.Host.StepInput();
        game.StepUntilPlayable();
        Assert.Equal(0, game.State.MovesSinceLastReload);
        // An undo also brings the move count back to 0; the reload counter is what shows that R
        // restarted the level.
        Assert.Equal(1, game.State.Reloads);
    }

    /// <summary>With a popup over the board (the in-game settings), R and Ctrl+Z leave the attempt as it is.</summary>
    [Fact]
    public void R_and_ctrl_z_under_an_open_popup_leave_the_board_alone()
    {
        using var game = TestGame.Boot();
        game.PlayMove(game.Level.Solution!.Moves![0]);
        GameSettingsPopup.RequestOpenSettings();
        Assert.True(game.StepUntil(() => GameSettingsPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }, 120));
        game.Host.Input.Key(KeyCode.R);
        game.Host.StepInput();
        game.Host.Input.KeyDown(KeyCode.LeftControl).Key(KeyCode.Z).KeyUp(KeyCode.LeftControl);
        game.Host.StepInput();
        // A restart or undo can be held back and come later, so a full second passes before the
        // counters are read.
        game.Step(60);
        Assert.Equal(0, game.State.Reloads);
        Assert.Equal(1, game.State.MovesSinceLastReload);
    }

    /// <summary>
    /// R a tenth of a second into a move, while the cubes slide: the restart comes once they have landed; not
    /// after the winning move, whose result shows instead.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void R_during_a_slide_restarts_the_level_when_the_move_has_landed_unless_it_won(bool winningMove)
    {
        using var game = TestGame.Boot();
        var moves = game.Level.Solution!.Moves!;
        if (winningMove)
        {
            // Stops one short of the end, so that the move started below is the winning one: of
            // three moves, the first two are played here.
            for (int m = 0; m < moves.Count - 1; m++)
                game.PlayMove(moves[m]);
        }
        game.Driver.StartMove(winningMove ? moves[^1] : moves[0]);
        game.Step(6);
        // Guards the test itself: if the slide were already over, R would be an ordinary restart
        // and the case would not be covered.
        Assert.True(game.Grid.GridMovementManager.Moving);
        game.Host.Input.Key(KeyCode.R);
        game.Host.StepInput();
        // The key is not acted on during the slide; the restart has to be remembered until the
        // move lands.
        Assert.Equal(0, game.State.Reloads);

        if (winningMove)
        {
            var popup = GameOverPopup.Instance!;
            Assert.True(game.StepUntil(() => popup.State == global::TarnwickEngine.UI.Popup.AnimationState.Opened, 600), "the result never showed");
            // By the time the result is open the move has long landed, so a zero here means that
            // the remembered restart was dropped.
            Assert.Equal(0, game.State.Reloads);
            Assert.Equal(moves.Count, popup.Score);
            return;
        }
        Assert.True(game.StepUntil(() => game.State.Reloads == 1, 120), "the restart never came");
        game.StepUntilPlayable();
        Assert.Equal(0, game.State.MovesSinceLastReload);
        Assert.Equal(GameStateManager.State.InGame, game.State.CurrentState);
    }

    /// <summary>Ctrl+Z while the cubes slide: the move lands, then it is taken back, and the cubes stand where they started.</summary>
    [Fact]
    public void Ctrl_Z_during_a_slide_takes_the_move_back_once_it_has_landed()
    {
        using var game = TestGame.Boot();
        var move = game.Level.Solution!.Moves![0];
        // Taken before the move starts. A set of position and type pairs ignores the order of the
        // cells and leaves out the empty ones, so the comparison at the end is about where each
        // type stands.
        var before = game.Grid.Cubes.ToArray().Where(c => c is not null).Select(c => (c!.m_positionInGrid, c.CurrentType)).ToHashSet();
        game.Driver.StartMove(move);
        game.Step(6);
        Assert.True(game.Grid.GridMovementManager.Moving);
        game.Host.Input.KeyDown(KeyCode.LeftControl).Key(KeyCode.Z).KeyUp(KeyCode.LeftControl);
        game.Host.StepInput();
        Assert.False(game.State.UndoingMove);

        // The start of the undo is awaited on its own, because between the landing and the undo
        // the next condition could already hold and end the wait too early.
        Assert.True(game.StepUntil(() => game.State.UndoingMove, 120), "the undo never started");
        Assert.True(game.StepUntil(() => !game.State.UndoingMove && game.Controller.IsPlayable && !game.Grid.GridMovementManager.Moving));
        Assert.Equal(0, game.State.MovesSinceLastReload);
        Assert.Equal(before, game.Grid.Cubes.ToArray().Where(c => c is not null).Select(c => (c!.m_positionInGrid, c.CurrentType)).ToHashSet());
    }
}
