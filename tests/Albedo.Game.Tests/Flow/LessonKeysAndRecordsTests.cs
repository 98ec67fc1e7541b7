using Albedo.Engine.Input;
using Albedo.Game.Driver;
using Albedo.Game.Tests.Analytics;
using GameMechanics;
using GameResources;
using GameUI;
using Ludra.Tutorial;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.Flow;

/// <summary>
/// The lesson of a first launch where it meets the rest of the game: the board's keys, the keys' focus frame, and
/// the records a level writes.
/// </summary>
public sealed class LessonKeysAndRecordsTests
{
    private const int LessonFrames = 7200;

    private static (TestGame game, LessonPlayer player) BootLesson(int stopAt, GameNetworking.IAnalyticsSink? analytics = null,
        int width = 720, int height = 1280)
    {
        var game = TestGame.Boot(tutorial: true, analytics: analytics, width: width, height: height);
        var player = new LessonPlayer(game.World, game.Driver.Input) { StopAtStep = stopAt };
        player.Listen(game.Session.Tutorial);
        return (game, player);
    }

    private static void PlayTo(TestGame game, LessonPlayer player) =>
        Assert.True(game.StepUntil(player.Advance, LessonFrames), $"The lesson stopped at step {TutorialManager.ScriptStep}.");

    /// <summary>
    /// The list of the keys as the player reads it: in the lesson the board's rows are dimmed and the line under
    /// them says the board's keys are off; elsewhere every row is at full colour and the line names the editor's keys.
    /// </summary>
    internal static void AssertTheListSaysTheBoardKeysAreOff(KeysHelpPopup list, bool lesson)
    {
        var labels = new List<Albedo.Engine.UI.Label>();
        list.GameObject.GetComponentsInChildren(labels);
        var actions = labels.Where(l => l.GameObject.Name == "Action").ToList();
        Assert.Equal(KeysHelpPopupBuilder.Rows.Length, actions.Count);
        var texts = global::TarnwickEngine.Localization.LocalizationManager.Instance!;
        for (int i = 0; i < actions.Count; i++)
        {
            bool dim = lesson && KeysHelpPopupBuilder.Rows[i].Board;
            Assert.True(dim == actions[i].Color.A < 0.5f, $"row {KeysHelpPopupBuilder.Rows[i].Text}: alpha {actions[i].Color.A} in the lesson: {lesson}");
        }
        // The dimmed rows are the board's: the buttons, zoom, fullscreen and the rest still work in the lesson.
        Assert.Contains(KeysHelpPopupBuilder.Rows, r => r.Board && r.Text == KeysHelpTexts.RESTART);
        Assert.Contains(KeysHelpPopupBuilder.Rows, r => !r.Board && r.Text == KeysHelpTexts.BUTTONS);
        var note = Assert.Single(labels, l => l.GameObject.Name == "Note" && l.GameObject.ActiveInHierarchy);
        Assert.Equal(texts.GetLocalizedText(lesson ? KeysHelpTexts.LESSON : KeysHelpTexts.EDITOR), note.Text);
    }

    private static float DegreesBetween(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(a, b)), 0f, 1f)) * 2f * 180f / MathF.PI;

    /// <summary>Every board key a player may try, Shift lines and quarter turns included.</summary>
    private static void PressEveryBoardKey(TestGame game)
    {
        var input = game.Driver.Input;
        KeyCode[] keys = [KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down, KeyCode.PageUp, KeyCode.PageDown, KeyCode.Q, KeyCode.E];
        foreach (var key in keys)
        {
            input.Key(key).Wait(1).Key(KeyCode.Space).Wait(1).Key(KeyCode.Enter).Wait(1);
            input.KeyDown(KeyCode.LeftShift).Key(key).Wait(1).KeyUp(KeyCode.LeftShift).Wait(1);
        }
        input.KeyDown(KeyCode.LeftControl).Key(KeyCode.Left).Key(KeyCode.Up).KeyUp(KeyCode.LeftControl);
        game.Driver.StepInput();
        game.Step(30);
    }

    /// <summary>
    /// While the lesson waits for its first selection, and then for its dot, no key selects another cube, moves,
    /// drops the selection or turns the board; the lesson stays where it is.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(18)]
    public void The_board_keys_do_not_play_around_the_lesson(int step)
    {
        var (game, player) = BootLesson(step);
        using var _ = game;
        PlayTo(game, player);
        var grid = game.Grid;
        var selectedBefore = grid.SelectedCubes.ToArray();
        var board = game.Controller.CurrentRotationalController!;
        var rotation = board.Transform.Rotation;

        // Nothing of the bars (hints, store, settings, code, undo, restart) is in the keys' reach either: only the
        // lesson's dimmed Next, which takes no press between stops.
        Assert.All(KeyboardFocusNavigator.Instance!.CollectReachable(),
            b => Assert.Equal(LudraUIButton.Type.TutorialSkipBtn, Assert.IsType<LudraUIButton>(b)._type));
        Assert.False(TutorialManager.CanPressNextBtn());

        PressEveryBoardKey(game);

        Assert.Equal(step, TutorialManager.ScriptStep);
        Assert.Equal(selectedBefore, grid.SelectedCubes);
        Assert.Equal(0, game.State.MovesSinceLastReload);
        Assert.True(DegreesBetween(rotation, board.Transform.Rotation) < 0.5f, "A key turned the board during the lesson.");
        Assert.False(game.Controller.Keyboard.InUse);
        // The pointer still plays the lesson on.
        var rest = new LessonPlayer(game.World, game.Driver.Input) { StopAtStep = step + 1 };
        PlayTo(game, rest);
        Assert.True(TutorialManager.ScriptStep > step);
    }

    /// <summary>
    /// At a stop the keys' focus can only reach the lesson's Next (the bars are away); Enter on it goes one step on,
    /// not two, and between stops Tab finds nothing to press.
    /// </summary>
    [Fact]
    public void Enter_on_the_focused_Next_counts_once_and_nothing_else_is_in_reach()
    {
        var (game, player) = BootLesson(3);
        using var _ = game;
        PlayTo(game, player);
        var navigator = KeyboardFocusNavigator.Instance!;
        var reachable = navigator.CollectReachable();
        Assert.All(reachable, b => Assert.Equal(LudraUIButton.Type.TutorialSkipBtn, Assert.IsType<LudraUIButton>(b)._type));

        var input = game.Driver.Input;
        input.Key(KeyCode.Tab);
        game.Driver.StepInput();
        Assert.IsType<LudraUIButton>(navigator.Focused);
        input.Key(KeyCode.Enter);
        game.Driver.StepInput();
        Assert.False(TutorialManager.CanPressNextBtn());
        // Step 4 runs on its own into step 5's stop; a second press would have gone past it.
        Assert.True(game.StepUntil(() => TutorialManager.ScriptStep == 5 && TutorialManager.Instance!.WaitingForNext, 900));
        Assert.Equal(5, TutorialManager.ScriptStep);
    }

    /// <summary>
    /// The lesson's level is no level of the progression: loading and winning it reports no level start or
    /// completion and books no attempt; the first real level then starts as level 1's first attempt.
    /// </summary>
    [Fact]
    public void The_lesson_reports_no_level_and_the_first_level_starts_as_its_first_attempt()
    {
        var sink = new RecordingAnalyticsSink();
        var (game, player) = BootLesson(int.MaxValue, sink);
        using var _ = game;
        Assert.True(game.StepUntil(() => TutorialManager.InTutorial, 300));
        var lessonLevel = ServicesManager.ResourcesManager!.GetGameMode(GameMode.Mode.Tutorial)!.m_levelsInfo.Levels[0];
        PlayTo(game, player);
        game.StepUntilPlayable();
        game.Step(60);

        var starts = sink.Named("progression_level_start");
        var start = Assert.Single(starts);
        Assert.Equal(1L, start["level_id"]);
        Assert.Equal(1L, start["attempts_count"]);
        Assert.Empty(sink.Named("progression_level_complete"));
        Assert.Empty(sink.Named("level_end"));
        Assert.Equal(0, game.Save.GetLevelAttemptsCount(lessonLevel.GuidHash));
    }

    /// <summary>
    /// The keys' list (F1) and the leave dialog over a stop: while either is open Enter does not go on; Esc closes
    /// the list without offering to leave, and closes the dialog without leaving; then Enter goes on.
    /// </summary>
    [Fact]
    public void The_keys_list_and_the_leave_dialog_hold_Next_and_Esc_closes_them_without_leaving()
    {
        var (game, player) = BootLesson(3);
        using var _ = game;
        PlayTo(game, player);
        var input = game.Driver.Input;

        input.Key(KeyCode.F1);
        game.Driver.StepInput();
        Assert.True(game.StepUntil(() => Popup.ActivePopup is KeysHelpPopup { State: Popup.AnimationState.Opened }, 120));
        AssertTheListSaysTheBoardKeysAreOff(KeysHelpPopup.Instance!, lesson: true);
        input.Key(KeyCode.Enter).Wait(1).Key(KeyCode.Space);
        game.Driver.StepInput();
        game.Step(10);
        Assert.Equal(3, TutorialManager.ScriptStep);
        input.Key(KeyCode.Escape);
        game.Driver.StepInput();
        Assert.True(game.StepUntil(() => Popup.ActivePopup is null, 120));
        game.Step(10);
        Assert.Null(GenericDialogPopup.Instance is { State: Popup.AnimationState.Opened or Popup.AnimationState.Opening } ? GenericDialogPopup.Instance : null);

        input.Key(KeyCode.Escape);
        game.Driver.StepInput();
        Assert.True(game.StepUntil(() => GenericDialogPopup.Instance is { State: Popup.AnimationState.Opened }, 120));
        Assert.Equal(GenericDialogPopup.Type.LeaveTutorial, GenericDialogPopup.Instance!.m_type);
        input.Key(KeyCode.Escape);
        game.Driver.StepInput();
        Assert.True(game.StepUntil(() => Popup.ActivePopup is null, 120));
        game.Step(10);
        Assert.True(TutorialManager.InTutorial);
        Assert.Equal(3, TutorialManager.ScriptStep);

        input.Key(KeyCode.Enter);
        game.Driver.StepInput();
        Assert.True(game.StepUntil(() => TutorialManager.ScriptStep == 4, 120));
    }

    /// <summary>With reduced motion (the board turns and the camera moves at once) the lesson still plays to its end.</summary>
    [Fact]
    public void The_lesson_plays_to_its_end_with_reduced_motion()
    {
        var (game, player) = BootLesson(int.MaxValue);
        using var _ = game;
        global::GameData.PlayerLocalPrefs.ReduceMotion.Enabled = true;
        PlayTo(game, player);
        Assert.Equal(Enumerable.Range(1, 32), player.StepsSeen);
        game.StepUntilPlayable();
        Assert.Equal(ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[0].GuidHash, game.Level.GuidHash);
    }

    /// <summary>
    /// The bars are away in the lesson: the board stands in the middle of the window, between the lesson's texts,
    /// not pushed down by the room the counters take under the top bar in play; that room is kept again after it.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_lesson_board_stands_in_the_middle_and_the_bars_room_comes_back_after_it(int width, int height)
    {
        var (game, player) = BootLesson(15, width: width, height: height);
        using var _ = game;
        PlayTo(game, player);
        game.Step(60);
        // The board's middle on screen (its bounds hold the cube still to come): near the window's middle, where
        // keeping the counters' room pushed it about 75 pixels off at either size.
        var middle = game.World.Renderers.Main!.WorldToScreenPoint(game.Grid.GetEncapsulatedBounds().Center);
        Assert.InRange(middle.Y, height / 2f - 40f, height / 2f + 40f);

        var camera = GameMechanics.View.InGameMainCamera.Instance!;
        Assert.Equal(camera.m_bottomBarHeightPixels, camera.m_topBarHeightPixels);
        var rest = new LessonPlayer(game.World, game.Driver.Input);
        PlayTo(game, rest);
        game.StepUntilPlayable();
        game.Step(5);
        Assert.Equal(GameBarsBuilder.TOP_BAR_HEIGHT + GameBarsBuilder.COUNTERS_HEIGHT, camera.m_topBarHeightPixels);
    }
}
