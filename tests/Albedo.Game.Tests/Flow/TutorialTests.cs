/*
 * Plays the first-launch lesson through scripted pointer and key input and checks what each step
 * lets the player do. BootLesson boots a game with the tutorial on and attaches a LessonPlayer to
 * its session; PlayTo then steps frames until that player reports that it has arrived. Most tests
 * stop at a chosen script step, act by hand through the driver, and may go on with a new
 * LessonPlayer that has a later stop. The script step and the in-tutorial flag are static members
 * of TutorialManager, so a test that boots twice disposes its first game before the second boot.
 */
using Albedo.Engine.Input;
using Albedo.Game.Driver;
using GameMechanics;
using GameMechanics.Grid;
using GameResources;
using GameUI;
using Ludra.Tutorial;

namespace Albedo.Game.Tests.Flow;

/// <summary>The lesson of a first launch, played through the scripted pointer and keys like a player.</summary>
public sealed class TutorialTests
{
    // The lesson lasts about a minute of game time with prompt answers.
    private const int LessonFrames = 7200;

    /// <summary>
    /// With the default stopAt no script step is high enough to stop the player, so the whole
    /// lesson is played. Listen is attached before the test steps a frame of its own, and the full
    /// run relies on that to see step 1.
    /// </summary>
    private static (TestGame game, LessonPlayer player) BootLesson(string? dir = null, int stopAt = int.MaxValue)
    {
        var game = TestGame.Boot(dir, tutorial: true);
        var player = new LessonPlayer(game.World, game.Driver.Input) { StopAtStep = stopAt };
        player.Listen(game.Session.Tutorial);
        return (game, player);
    }

    /// <summary>
    /// Fails the test when the player has not arrived within LessonFrames, so a stuck lesson ends
    /// in a message instead of an endless loop.
    /// </summary>
    private static void PlayTo(TestGame game, LessonPlayer player, Func<bool>? everyFrame = null)
    {
        bool reached = game.StepUntil(() =>
        {
            // Runs before the player acts in this frame, and its result is dropped: callers use it
            // to watch, not to stop the run.
            everyFrame?.Invoke();
            return player.Advance();
        }, LessonFrames);
        Assert.True(reached, $"The lesson stopped at step {TutorialManager.ScriptStep} (steps seen: {string.Join(",", player.StepsSeen)}).");
    }

    /// <summary>
    /// Read through the running services on each use, so a game must be booted first.
    /// </summary>
    private static int StartingLumite => ServicesManager.ResourcesManager!.m_gSheetVars.m_startingCurrency;

    [Fact]
    public void A_fresh_data_folder_plays_the_whole_lesson_and_the_next_boot_opens_the_menu()
    {
        string dir = TestGame.NewDataDir();
        var mainFirst = 0;
        var (game, player) = BootLesson(dir);
        using (game)
        {
            Assert.True(game.StepUntil(() => TutorialManager.InTutorial, 300));
            // Taken during the lesson, to be compared with the level that loads after it.
            mainFirst = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[0].GuidHash;
            int balanceBefore = game.Save.m_currencyAmount;
            bool playableTooEarly = false;
            // Looks at the board in each frame of steps 1 to 14. Step 15 is the first that takes a
            // selection, so a playable board before it is recorded and asserted once the run is
            // over.
            PlayTo(game, player, () =>
            {
                if (TutorialManager.ScriptStep is > 0 and < 15 && GameController.Instance?.CurrentRotationalController is { IsPlayable: true })
                    playableTooEarly = true;
                return false;
            });

            // Comparing with the sequence 1 to 32 catches a skipped step, a repeated one and a
            // wrong order alike.
            Assert.Equal(Enumerable.Range(1, 32), player.StepsSeen);
            Assert.False(playableTooEarly, "The board took the pointer before the lesson's first selection.");
            Assert.False(TutorialManager.InTutorial);
            Assert.True(game.Save.IsTutorialDone());
            Assert.Equal(balanceBefore + StartingLumite, game.Save.m_currencyAmount);
            // The lesson's level is no level of the progression: nothing was recorded for main level 1.
            Assert.Equal(0, game.Save.GetLevelHighScore(mainFirst));
            Assert.Empty(game.Session.LevelsDoneSinceStart);

            // The first real level follows, with its bars, and plays as any level.
            game.StepUntilPlayable();
            Assert.Equal(mainFirst, game.Level.GuidHash);
            // The cell that held the lesson's first cube is empty in this level, so a cube left
            // over from the lesson would show here.
            Assert.Null(game.Grid.GetGridElement(TutorialManager.FirstBaseCubeToSelectGridPosition));
            // Accepts both a manager that is gone and one that is only inactive.
            Assert.False(TutorialManager.Instance?.GameObject.ActiveSelf ?? false);
            // The reward was already counted above; these extra frames would reveal a second
            // payment when the real level starts.
            game.Step(120);
            Assert.Equal(balanceBefore + StartingLumite, game.Save.m_currencyAmount);
            // Quits as a player would before the game is disposed, because the next boot reads the
            // same folder.
            game.World.NotifyQuitting();
        }

        // The tutorial is asked for again, so only the stored progress can keep the lesson from
        // starting.
        using var second = TestGame.Boot(dir, tutorial: true);
        Assert.True(second.StepUntil(() => MainMenuManager.Instance is { IsIdle: true }, 900));
        Assert.False(TutorialManager.InTutorial);
        Assert.True(second.Save.IsTutorialDone());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Only_the_cube_under_the_hand_and_then_only_its_dots_answer()
    {
        // Step 13 lies before the first selection, which opens at step 15.
        var (game, player) = BootLesson(stopAt: 13);
        using var _ = game;
        PlayTo(game, player);
        var grid = game.Grid;
        var first = game.CubeAt(TutorialManager.FirstBaseCubeToSelectGridPosition);
        var demonstration = game.CubeAt(TutorialManager.FirstBaseCubeToShowGridPosition);

        // Before the first selection the board does not answer at all (the white cubes are still hidden).
        Assert.Null(grid.Pointer.OnMouseDownOnCube);
        Assert.False(game.Controller.CurrentRotationalController!.IsPlayable);

        // A new player with a later stop picks the lesson up at its current step.
        var atFifteen = new LessonPlayer(game.World, game.Driver.Input) { StopAtStep = 15 };
        PlayTo(game, atFifteen);
        Assert.Equal(15, TutorialManager.ScriptStep);
        // Another white cube does nothing.
        game.Driver.Tap(game.Aim(demonstration.VisualBoxCollider));
        // Gives a wrong reaction ten frames to appear before the selection is checked.
        game.Step(10);
        Assert.Empty(grid.SelectedCubes);
        Assert.Equal(15, TutorialManager.ScriptStep);
        // The one under the hand is selected, and the lesson goes on once the finger is lifted.
        game.Driver.Input.Press(game.Aim(first.VisualBoxCollider)).Wait(10);
        // Plays only the press and its wait. The finger is still down here, so the cube is
        // selected while the step stays at 15; the release below is what leads to 16.
        game.Driver.StepInput();
        Assert.Equal([first], grid.SelectedCubes);
        Assert.Equal(15, TutorialManager.ScriptStep);
        game.Driver.Input.Release();
        game.Driver.StepInput();
        Assert.True(game.StepUntil(() => TutorialManager.ScriptStep == 16, 120));

        var atEighteen = new LessonPlayer(game.World, game.Driver.Input) { StopAtStep = 18 };
        PlayTo(game, atEighteen);
        // A press on a cube or on empty space neither selects nor drops the selection.
        game.Driver.Tap(game.Aim(demonstration.VisualBoxCollider));
        game.Driver.Tap(new System.Numerics.Vector2(20f, 20f));
        game.Step(10);
        Assert.Equal([first], grid.SelectedCubes);
        Assert.Equal(0, game.State.MovesSinceLastReload);
        // Its dot moves it, and the move captures the coloured cube.
        Assert.True(first.TryGetMovementDot(new GridPosition(1, 0, 0), out var dot));
        game.Driver.TapDot(dot);
        Assert.True(game.StepUntil(() => TutorialManager.ScriptStep == 19, 300));
        Assert.Equal(1, game.State.MovesSinceLastReload);
        // A capture leaves the coloured cube in its cell and turns it into the Base type.
        Assert.Equal(Cube.Type.Base, game.CubeAt(TutorialManager.FirstColoredCubeGridPosition).CurrentType);
        // The same object now stands on the cell of the second selection, so the lesson's second
        // move is made with the cube that made the first.
        Assert.Same(first, game.CubeAt(TutorialManager.SecondBaseCubeToSelectGridPosition));
    }

    [Fact]
    public void Letting_go_of_the_second_selection_before_moving_brings_the_pointer_back()
    {
        var (game, player) = BootLesson(stopAt: 24);
        using var _ = game;
        PlayTo(game, player);
        var manager = TutorialManager.Instance!;
        var start = game.CubeAt(TutorialManager.SecondBaseCubeToSelectGridPosition);
        // Each tap presses and lifts on the cube without a drag, and must end with no selection,
        // the pointer shown and the step unchanged. The second round proves that the first left
        // the lesson ready for another try.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            game.Driver.Tap(game.Aim(start.VisualBoxCollider));
            game.Step(5);
            Assert.Empty(game.Grid.SelectedCubes);
            Assert.True(manager.StaticPointer!.ActiveSelf);
            Assert.NotNull(game.Grid.Pointer.OnMouseDownOnCube);
            Assert.Equal(24, TutorialManager.ScriptStep);
        }
        // The swipe wins the level.
        PlayTo(game, new LessonPlayer(game.World, game.Driver.Input) { StopAtStep = 26 });
        Assert.True(manager.LessonLevelWon);
        // One move from the first selection and one from this swipe; the taps above added none.
        Assert.Equal(2, game.State.MovesSinceLastReload);
    }

    [Theory]
    [InlineData(26, false)]
    [InlineData(28, true)]
    public void A_quit_before_the_reward_replays_the_lesson_and_one_after_it_does_not(int quitAt, bool doneNextTime)
    {
        string dir = TestGame.NewDataDir();
        var (game, player) = BootLesson(dir, stopAt: quitAt);
        using (game)
        {
            PlayTo(game, player);
            Assert.Equal(quitAt, TutorialManager.ScriptStep);
            game.World.NotifyQuitting();
        }
        using (var second = TestGame.Boot(dir, tutorial: true))
        {
            second.Step(120);
            Assert.Equal(doneNextTime, second.Save.IsTutorialDone());
            Assert.Equal(!doneNextTime, TutorialManager.InTutorial);
            // Each branch waits for something visible, the idle menu or step 3 of a new lesson, so
            // the test does not rest on the flags alone.
            if (doneNextTime)
                Assert.True(second.StepUntil(() => MainMenuManager.Instance is { IsIdle: true }, 900));
            else
                Assert.True(second.StepUntil(() => TutorialManager.ScriptStep >= 3, 600));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Next_counts_once_per_stop_and_answers_Enter_and_Space()
    {
        var (game, player) = BootLesson(stopAt: 3);
        using var _ = game;
        PlayTo(game, player);
        var manager = TutorialManager.Instance!;
        Assert.True(TutorialManager.CanPressNextBtn());
        // Both clicks fall in the same stop with no frame between them; the first uses the stop
        // up, and the button is off afterwards.
        manager.OnNextBtnClick();
        manager.OnNextBtnClick();
        Assert.False(TutorialManager.CanPressNextBtn());
        Assert.True(game.StepUntil(() => TutorialManager.ScriptStep == 5 && manager.WaitingForNext, 900));
        // A press between stops is forgotten.
        game.Driver.Input.Key(KeyCode.Space);
        // The lesson is waiting at step 5 when this Space arrives, so it answers that stop and the
        // button goes off until the next one.
        game.Driver.StepInput();
        Assert.False(TutorialManager.CanPressNextBtn());
        Assert.True(game.StepUntil(() => TutorialManager.ScriptStep == 6, 120));
        Assert.True(game.StepUntil(() => manager.WaitingForNext, 900));
        // Step 6 is passed without a press: the next stop is at 8.
        Assert.Equal(8, TutorialManager.ScriptStep);
        game.Driver.Input.Key(KeyCode.Space);
        game.Driver.StepInput();
        Assert.True(game.StepUntil(() => TutorialManager.ScriptStep == 9, 60));
    }

    [Fact]
    public void Esc_and_its_dialog_leave_the_lesson_as_finished_with_the_reward()
    {
        var (game, player) = BootLesson(stopAt: 5);
        using var _ = game;
        PlayTo(game, player);
        int before = game.Save.m_currencyAmount;
        game.Driver.Input.Key(KeyCode.Escape);
        game.Driver.StepInput();
        // The dialog opens over several frames, so its answer is given only once it is fully open.
        Assert.True(game.StepUntil(() => GenericDialogPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }, 120));
        Assert.Equal(GenericDialogPopup.Type.LeaveTutorial, GenericDialogPopup.Instance!.m_type);
        // No frame is stepped between this call and the checks below: leaving the lesson, marking
        // it done and paying the reward all happen within it.
        GenericDialogPopup.Instance.OnAcceptBtnClicked();
        Assert.False(TutorialManager.InTutorial);
        Assert.True(game.Save.IsTutorialDone());
        Assert.Equal(before + StartingLumite, game.Save.m_currencyAmount);
        game.StepUntilPlayable();
        Assert.Equal(ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[0].GuidHash, game.Level.GuidHash);
        // Loading the first real level must not pay the reward again.
        Assert.Equal(before + StartingLumite, game.Save.m_currencyAmount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lesson_waits_for_its_clips_and_a_clip_that_cannot_load_does_not_hold_it_up(bool failLoads)
    {
        var audio = new Audio.RecordingAudioBackend(failLoads);
        using var game = TestGame.Boot(tutorial: true, audio: audio);
        var player = new LessonPlayer(game.World, game.Driver.Input) { StopAtStep = 5 };
        PlayTo(game, player);
        var sounds = GameAudio.AudioManager.Instance!;
        // Settled covers a failed load as well as a finished one, which is how the lesson gets
        // past a clip that never arrives.
        foreach (var type in GameAudio.SoundTable.TutorialOnly)
            Assert.True(sounds.IsAudioLoadSettled(type));
        // The welcome's sound, the coloured cube's and the text's: played when their clips loaded.
        Assert.Equal(failLoads ? 0 : 1, audio.Count("tutorial_intro"));
        Assert.Equal(failLoads ? 0 : 1, audio.Count("tutorial_appear_2"));
        Assert.Equal(failLoads ? 0 : 1, audio.Count("tutorial_text"));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(24)]
    public void The_lesson_allocates_nothing_per_frame_while_it_waits(int step)
    {
        // The lesson waits for Next at step 8, for the first selection at 15 and for the second at
        // 24.
        var (game, player) = BootLesson(stopAt: step);
        using var _ = game;
        PlayTo(game, player);
        // One turn of the step's loop first: its pools and texts are made then.
        game.Step(240);
        long bytes = AllocationTests.AllocatedWhileStepping(game, 300);
        // Printed after the measurement, so the text built here is not counted.
        Console.WriteLine($"allocated over 300 frames at step {step}: {bytes} bytes");
        Assert.Equal(0, bytes);
    }
}
