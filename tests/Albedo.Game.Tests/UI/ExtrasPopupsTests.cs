/*
 * Runs level codes and the daily puzzle end to end: a test boots a TestGame, has a popup open
 * through its static request, acts on it, then steps frames until a condition holds or a frame
 * limit runs out. WhenOpened waits for a popup, CodeOf builds the code a level should have, and
 * Win plays the stored solution up to the result's buttons. An extra level shows up as the
 * controller's CurrentExtraLevel before it is playable, so both are waited for before moves are
 * played. The daily results are also tested straight on their file, without a game.
 */
using Albedo.Engine.Input;
using Albedo.Engine.Platform;
using GameMechanics;
using GameResources;
using GameUI;
using LevelSolver;
using TarnwickEngine.Localization;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.UI;

/// <summary>Level codes and the daily puzzle over the running game, played like a player.</summary>
public sealed class ExtrasPopupsTests
{
    /// <summary>
    /// Takes a delegate, not a popup, because the instance may still be null when the request is
    /// made; it is read again at each check. The 20 further steps let the opened popup settle
    /// before a test reads or presses it.
    /// </summary>
    private static T WhenOpened<T>(TestGame game, Func<T?> instance) where T : Popup
    {
        Assert.True(game.StepUntil(() => instance() is { State: Popup.AnimationState.Opened }, 120), typeof(T).Name + " never opened");
        game.Step(20);
        return instance()!;
    }

    /// <summary>
    /// Builds the expected code from the level's cube definitions, turning their local positions
    /// into grid cells, so the popup's text is checked against the level and not against itself.
    /// </summary>
    private static string CodeOf(Level level) =>
        LevelCode.Encode(new Puzzle(level.CubesDef.Select(d =>
            new PuzzleCube(BoardExtent.Default.ToGrid(new Cell3(d.LocalPosition.X, d.LocalPosition.Y, d.LocalPosition.Z)), (int)d.Type)).ToList()));

    /// <summary>
    /// Plays exactly the stored solution, so the result has its move count. The level must be
    /// playable and have a solution; the wait ends when the result's buttons are up, not when the
    /// popup first appears.
    /// </summary>
    private static void Win(TestGame game)
    {
        foreach (var move in game.Level.Solution!.Moves!)
            game.PlayMove(move);
        Assert.True(game.StepUntil(() => GameOverPopup.Instance is { ButtonsShown: true }, 900), "the result never showed");
    }

    /// <summary>
    /// The level's code goes to the clipboard; bad codes say what is wrong and leave the level on the board;
    /// the code of a shipped level plays that level outside the list, and winning it changes no main progress.
    /// </summary>
    [Fact]
    public void A_code_is_copied_bad_codes_change_nothing_and_a_good_one_plays_its_level_outside_the_progress()
    {
        // The test keeps the services it hands to the game, so both read and write the same
        // clipboard.
        var app = new AppServices();
        using var game = TestGame.Boot(app: app);
        var first = game.Level;
        LevelCodePopup.RequestOpenCode();
        var popup = WhenOpened(game, () => LevelCodePopup.Instance);
        Assert.Equal(CodeOf(first), popup.ShownCode);
        popup.OnCopyBtnClicked();
        Assert.Equal(popup.ShownCode, app.Clipboard.GetText());
        Assert.Equal(ExtrasTexts.CODE_COPIED, popup.StatusKey);

        string code = popup.ShownCode;
        // One code for each kind of refusal: text that is no code, a code with one character
        // changed, and a well-formed code of a level that is refused. The change at index 6 turns
        // an A into B and anything else into A, so the character really differs.
        foreach (var (bad, key) in new[]
                 {
                     ("hello", ExtrasTexts.CODE_BAD_GARBAGE),
                     (code[..6] + (code[6] == 'A' ? 'B' : 'A') + code[7..], ExtrasTexts.CODE_BAD_CHECKSUM),
                     (LevelCode.Encode(Puzzle.Parse("0 0 0 W; 1 0 0 1; 5 5 5 W")), ExtrasTexts.CODE_BAD_LEVEL),
                 })
        {
            app.Clipboard.SetText(bad);
            // Control is held down around the V, so the bad codes go in by the paste shortcut; the
            // good one below goes in by the button.
            game.Host.Input.KeyDown(KeyCode.LeftControl).Key(KeyCode.V).KeyUp(KeyCode.LeftControl);
            game.Step(6);
            Assert.Equal(key, popup.StatusKey);
            Assert.Equal(Popup.AnimationState.Opened, popup.State);
            // Compares the reference: reloading an equal level would fail here too.
            Assert.Same(first, game.Level);
        }

        var fifth = game.Session.Resources!.MainGameMode!.m_levelsInfo.Levels[4];
        // Score and lock are read before the code is played, so the later checks show that nothing
        // changed without assuming what the save held.
        int highScoreBefore = game.Save.GetLevelHighScore(fifth.GuidHash);
        bool lockedBefore = game.Save.IsLevelLocked(fifth.GuidHash);
        // The code is pasted in lower case, so it must be accepted whatever its case.
        app.Clipboard.SetText(CodeOf(fifth).ToLowerInvariant());
        popup.OnPasteBtnClicked();
        Assert.True(game.StepUntil(() => game.Controller.CurrentExtraLevel is not null, 300), "the pasted code did not open its level");
        game.StepUntilPlayable();
        var extra = game.Controller.CurrentExtraLevel!;
        Assert.Equal(ExtraLevelKind.Code, extra.Kind);
        Assert.Equal(fifth.MinMovesToFinish, game.Level.MinMovesToFinish);
        Win(game);
        Assert.Equal(Stars.ThreeStars, GameOverPopup.LastStars);
        Assert.Equal(UITexts.Get(ExtrasTexts.CODE_TITLE), GameOverPopup.Instance!._titleTxt.Text);
        // A level played from a code has no place in the list, so the top bar shows a dash for its
        // number.
        Assert.Equal("-", GameTopBar.Instance!._currentLevelNumberTxt!.Text);
        Assert.Equal(highScoreBefore, game.Save.GetLevelHighScore(fifth.GuidHash));
        Assert.Equal(lockedBefore, game.Save.IsLevelLocked(fifth.GuidHash));
        // Winning the fifth level from the list would open the sixth, at index 5; winning it from
        // a code must not.
        Assert.False(game.Save.IsLevelUnlocked(game.Session.Resources.MainGameMode.m_levelsInfo.Levels[5].GuidHash));
    }

    /// <summary>A new level from a code is solved on a worker thread, then played with its proven length.</summary>
    [Fact]
    public void A_new_levels_code_is_solved_off_the_frame_loop_and_played()
    {
        var app = new AppServices();
        using var game = TestGame.Boot(app: app);
        var puzzle = Puzzle.Parse("3 3 3 W; 4 3 3 1; 4 4 3 W; 2 3 3 W");
        // Solved here as well, to have a length to compare with the one the game finds by itself.
        var proof = Solver.Solve(puzzle);
        LevelCodePopup.RequestOpenCode();
        var popup = WhenOpened(game, () => LevelCodePopup.Instance);
        popup.OpenCode(LevelCode.Encode(puzzle));
        // The solver takes real time while the frames are stepped as fast as they go, so the limit
        // is far above that of a shipped level's code.
        Assert.True(game.StepUntil(() => game.Controller.CurrentExtraLevel is not null, 50_000), "the new level was never solved");
        game.StepUntilPlayable();
        Assert.Equal(proof.Length, game.Level.MinMovesToFinish);
        Win(game);
    }

    /// <summary>
    /// The day's puzzle from the calendar: made from the date, played, its best result kept in the data folder
    /// and shown on its day; a second start reads it back and the save still loads.
    /// </summary>
    [Fact]
    public void The_days_puzzle_plays_from_the_calendar_and_its_result_is_kept_and_shown()
    {
        var today = new DateOnly(2027, 1, 14);
        string dataDir = TestGame.NewDataDir();
        // The block disposes the first game before the second one boots on the same folder.
        using (var game = TestGame.Boot(saveDir: dataDir))
        {
            // Must be set before the calendar is requested, as the month it opens on and the days
            // it lets be played follow from this date.
            game.Session.Today = () => today;
            DailyPopup.RequestOpenDaily();
            var calendar = WhenOpened(game, () => DailyPopup.Instance);
            Assert.Equal(new DateOnly(2027, 1, 1), calendar.ShownMonth);
            // The month after today's cannot be reached: the calendar stays on January.
            calendar.OnNextMonthClicked();
            Assert.Equal(new DateOnly(2027, 1, 1), calendar.ShownMonth);
            // Tomorrow's puzzle is refused at once, so no preparation starts.
            calendar.PlayDay(today.AddDays(1));
            Assert.False(calendar.Preparing);

            calendar.OnPlayTodayClicked();
            Assert.True(game.StepUntil(() => game.Controller.CurrentExtraLevel is { Kind: ExtraLevelKind.Daily }, 50_000),
                "the day's puzzle never came: " + string.Join("\n", game.Logs.Lines.Select(l => l.Line).Where(l => !l.Contains("LocalizationDataLoader", StringComparison.Ordinal))));
            game.StepUntilPlayable();
            // Generating the same date again must give a puzzle of the same length; the test
            // relies on the date alone deciding it.
            Assert.Equal(DailyPuzzle.Generate(today).Length, game.Level.MinMovesToFinish);
            Win(game);
            var result = game.Session.DailyResults.Get(today);
            // Win plays the shortest solution, so the day is kept with the minimum of moves and
            // three stars.
            Assert.Equal(new global::GameData.DailyResults.DayResult(game.Level.MinMovesToFinish, 3), result);

            DailyPopup.RequestOpenDaily();
            calendar = WhenOpened(game, () => DailyPopup.Instance);
            var cell = calendar._cells.Single(c => c.Date == today);
            Assert.Equal(UITexts.Number(result!.Value.Moves), cell.Moves.Text);
            Assert.All(cell.Stars, s => Assert.True(s.GameObject.ActiveSelf));
        }
        // Only the folder links the two runs, so the three stars can come from nowhere but the
        // file. A missing day gives null and fails the comparison.
        using (var again = TestGame.Boot(saveDir: dataDir))
            Assert.Equal(3, again.Session.DailyResults.Get(today)?.Stars);
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Loads the results file without a game: entries that cannot be used are dropped one by one,
    /// while a file that is not JSON at all gives empty results and leaves its text in a .bad file
    /// beside it.
    /// </summary>
    [Fact]
    public void A_damaged_daily_file_is_kept_aside_and_bad_days_are_skipped_by_name()
    {
        string dir = TestGame.NewDataDir();
        string path = Path.Combine(dir, global::GameData.DailyResults.FileName);
        // Only the first of the three days is usable: the second has month 13 and the third has -1
        // moves, so the count is 1.
        File.WriteAllText(path, "{\"days\":{\"2027-01-02\":{\"moves\":4,\"stars\":2},\"2027-13-01\":{\"moves\":1,\"stars\":1},\"2027-01-03\":{\"moves\":-1,\"stars\":1}}}");
        var results = global::GameData.DailyResults.Load(path);
        Assert.Equal(1, results.Count);
        // The stored best is 4 moves with 2 stars. Five moves do not replace it even with 3 stars,
        // but 4 moves with 3 stars do, as the stars decide when the moves are equal.
        Assert.False(results.Record(new DateOnly(2027, 1, 2), 5, 3));
        Assert.True(results.Record(new DateOnly(2027, 1, 2), 4, 3));

        File.WriteAllText(path, "{ not json");
        var empty = global::GameData.DailyResults.Load(path);
        Assert.Equal(0, empty.Count);
        Assert.Equal("{ not json", File.ReadAllText(path + ".bad"));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Every label of the code popup (with a message) and of the calendar fits in every language.</summary>
    [Theory]
    [MemberData(nameof(LabelFitTests.LanguageScreens), MemberType = typeof(LabelFitTests))]
    public void Every_language_fits_the_code_popup_and_the_calendar(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height, app: new AppServices());
        var texts = LocalizationManager.Instance!;
        var faults = new List<string>();
        // Collects the faults instead of asserting, so one run reports all the languages that
        // overflow. The step after each switch lets the labels take the new text before they are
        // measured, and the default language is put back for what follows.
        void EveryLanguage(string when)
        {
            foreach (int language in texts._localizationData.m_availableLanguages)
            {
                texts.SetLanguage(language);
                game.Step();
                faults.AddRange(LabelFitTests.LabelFaults(game, when + " in " + texts.CurrentTag, out _));
            }
            texts.SetLanguage(texts._localizationData.m_defaultLanguage);
        }

        LevelCodePopup.RequestOpenCode();
        var code = WhenOpened(game, () => LevelCodePopup.Instance);
        // Brings up different messages: text that is no code, and a real code without its last
        // character.
        foreach (string bad in new[] { "hello", code.ShownCode[..^1] })
        {
            code.OpenCode(bad);
            EveryLanguage("the code popup saying " + code.StatusKey);
        }
        code.OpenCode(LevelCode.Encode(Puzzle.Parse("0 0 0 W; 0 0 1 4")));
        EveryLanguage("the code popup saying " + code.StatusKey);
        code.RequestClose();
        Assert.True(game.StepUntil(() => code.State == Popup.AnimationState.Closed, 120));

        game.Session.Today = () => new DateOnly(2027, 1, 31);
        // Puts a result of 12 moves and 2 stars on the day before today, so the calendar is
        // measured with a filled day as well.
        game.Session.DailyResults.Record(new DateOnly(2027, 1, 30), 12, 2);
        DailyPopup.RequestOpenDaily();
        WhenOpened(game, () => DailyPopup.Instance);
        EveryLanguage("the calendar");
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// From the home screen (its new row fitting every language): the calendar's Play today goes through the
    /// scene change to the day's puzzle, and its result, titled as the day's puzzle, fits every language.
    /// </summary>
    [Theory]
    [MemberData(nameof(LabelFitTests.LanguageScreens), MemberType = typeof(LabelFitTests))]
    public void The_home_row_fits_every_language_and_plays_the_days_puzzle_through_the_scene_change(int width, int height)
    {
        string dir = TestGame.NewDataDir();
        // The first run leaves a save with the tutorial done, which the second boot needs to come
        // to the home screen; hence it does not wait for a playable level.
        using (var first = TestGame.Boot(dir))
        {
            first.Save.m_tutorialMarkedAsDone = true;
            first.World.NotifyQuitting();
        }
        using var game = TestGame.Boot(dir, width: width, height: height, untilPlayable: false);
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsIdle: true, IsViewOnHomePanel: true }), "the menu never settled");
        game.Step(30);
        var texts = LocalizationManager.Instance!;
        var faults = new List<string>();
        void EveryLanguage(string when)
        {
            foreach (int language in texts._localizationData.m_availableLanguages)
            {
                texts.SetLanguage(language);
                game.Step();
                faults.AddRange(LabelFitTests.LabelFaults(game, when + " in " + texts.CurrentTag, out _));
            }
            texts.SetLanguage(texts._localizationData.m_defaultLanguage);
        }
        EveryLanguage("the home screen");

        var today = new DateOnly(2027, 1, 11);
        game.Session.Today = () => today;
        var home = MainMenuManager.Instance!._mainPanel;
        var dailyButton = home.Find("DailyBtn") as Albedo.Engine.UI.RectTransform;
        Assert.NotNull(dailyButton);
        Assert.True(dailyButton!.GameObject.ActiveInHierarchy);
        // Runs the button's click handlers directly, without the pointer, after checking that the
        // button is active on screen.
        dailyButton.GameObject.GetComponent<LudraUIButton>()!._onClickEvents.ForEach(static click => click());
        var calendar = WhenOpened(game, () => DailyPopup.Instance);
        calendar.OnPlayTodayClicked();
        Assert.True(game.StepUntil(() => GameController.Instance is { IsPlayable: true, CurrentExtraLevel.Kind: ExtraLevelKind.Daily }, 50_000),
            "the day's puzzle never came through the scene change");
        // Each half also holds when its object does not exist: the wait ends once the start banner
        // is hidden or absent and the top bar's banner is shown or absent. The result is not
        // asserted, so running out of frames just goes on to the win.
        game.StepUntil(static () => GameStartTargetBannerManager.Instance is not { State: not GameStartTargetBannerManager.HIDDEN }
            && GameTopBar.Instance is not { BannerShown: false }, 600);
        Win(game);
        Assert.Equal(UITexts.Get(ExtrasTexts.DAILY_TITLE), GameOverPopup.Instance!._titleTxt.Text);
        EveryLanguage("the day's result");
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
        Directory.Delete(dir, recursive: true);
    }
}
