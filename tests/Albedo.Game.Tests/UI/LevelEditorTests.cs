using Albedo.Engine.Input;
using Albedo.Engine.Platform;
using GameMechanics;
using GameUI;
using LevelSolver;
using TarnwickEngine.Localization;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.UI;

/// <summary>The level editor and My levels over the running game, worked by keys and presses like a player.</summary>
public sealed class LevelEditorTests
{
    private static T WhenOpened<T>(TestGame game, Func<T?> instance) where T : Popup
    {
        Assert.True(game.StepUntil(() => instance() is { State: Popup.AnimationState.Opened }, 120), typeof(T).Name + " never opened");
        game.Step(20);
        return instance()!;
    }

    private static void Keys(TestGame game, params KeyCode[] keys)
    {
        foreach (var key in keys)
            game.Host.Input.Key(key);
        game.Step(keys.Length * 2 + 2);
    }

    private static void Tap(TestGame game, Albedo.Engine.UI.RectTransform target)
    {
        game.Host.Pointer.TapAt(target.WorldRect.Center);
        game.Host.StepInput();
        game.Step(2);
    }

    private static void WaitForCheck(TestGame game, LevelEditorPopup editor) =>
        Assert.True(game.StepUntil(() => editor.Check is { Result: not LevelEditorCheck.Outcome.Running }, 100_000), "the check never ended");

    /// <summary>
    /// A level built with the keys and a press, seen from the top: checked solvable with its proven length,
    /// saved into levels/custom, listed in My levels, played from there and won with its solution.
    /// </summary>
    [Fact]
    public void A_level_built_by_keys_and_presses_is_checked_saved_listed_and_played()
    {
        using var game = TestGame.Boot(app: new AppServices());
        LevelEditorPopup.RequestOpenEditor();
        var editor = WhenOpened(game, () => LevelEditorPopup.Instance);
        var board = editor.Board;
        var start = board.Cursor;
        // White at the centre, colour 1 to its right, white above that (one row up on screen, seen from the top).
        Keys(game, KeyCode.Alpha0, KeyCode.Space, KeyCode.Alpha1, KeyCode.Right, KeyCode.Space, KeyCode.Alpha0);
        var (column, row) = board.CursorOnScreen;
        Tap(game, editor._squareRts[(row - 1) * 7 + column]);
        Assert.Equal(3, board.CubeCount);
        Assert.Equal(PuzzleCube.Base, board.TypeAt(start));
        Assert.Equal(1, board.TypeAt(start + new Cell3(1, 0, 0)));
        Assert.Equal(PuzzleCube.Base, board.TypeAt(start + new Cell3(1, 0, 1)));

        // A drag across the picture turns it further.
        var picture = ((Albedo.Engine.UI.RectTransform)editor._preview.Transform).WorldRect;
        game.Host.Pointer.PressAt(picture.Center).DragTo(picture.Center + new System.Numerics.Vector2(60f, 0f)).Release();
        game.Host.StepInput();
        game.Step(12);
        Assert.NotEqual(0f, editor._preview.DragYaw);

        Keys(game, KeyCode.C);
        WaitForCheck(game, editor);
        game.Step(2);
        Assert.Equal(LevelEditorCheck.Outcome.Solvable, editor.Check!.Result);
        var proof = Solver.Solve(board.ToPuzzle(), new SolverOptions { CountSolutions = true });
        Assert.Equal(proof.Length, editor.Check.Proof!.Length);
        Assert.Equal(proof.OptimalSolutions, editor.Check.Proof.OptimalSolutions);
        Assert.Equal(UITexts.Get(EditorTexts.FEWEST_MOVES, proof.Length), editor._resultTxt.Text);

        editor.OnSaveClicked();
        Assert.Equal(EditorTexts.SAVED, editor.MessageKey);
        Assert.True(File.Exists(Path.Combine(game.DataDir, "levels", "custom", "level-001.json")));
        editor.RequestClose();
        Assert.True(game.StepUntil(() => editor.State == Popup.AnimationState.Closed, 120));

        MyLevelsPopup.RequestOpenMyLevels();
        var mine = WhenOpened(game, () => MyLevelsPopup.Instance);
        var entry = Assert.Single(mine.Entries);
        Assert.Equal("level-001", entry.Name);
        Assert.Equal("level-001", mine._rows[0].Name.Text);
        Tap(game, mine._rows[0].PlayBtn);
        Assert.True(game.StepUntil(() => game.Controller.CurrentExtraLevel is { Kind: ExtraLevelKind.Custom }, 600), "the level did not start");
        game.StepUntilPlayable();
        Assert.Equal(proof.Length, game.Level.MinMovesToFinish);
        foreach (var move in game.Level.Solution!.Moves!)
            game.PlayMove(move);
        Assert.True(game.StepUntil(() => GameOverPopup.Instance is { ButtonsShown: true }, 900), "the level was not won");
    }

    public static TheoryData<string, string, LevelEditorCheck.Outcome, string> UnplayableBoards => new()
    {
        { "empty", "", LevelEditorCheck.Outcome.NoWhite, EditorTexts.NO_WHITE },
        { "colours only", "3 3 3 1; 4 3 3 2", LevelEditorCheck.Outcome.NoWhite, EditorTexts.NO_WHITE },
        { "two groups", "3 3 3 W; 4 3 3 1; 0 0 0 W", LevelEditorCheck.Outcome.Disconnected, EditorTexts.DISCONNECTED },
        { "a locked cube", "3 3 3 W; 4 3 3 4; 4 4 3 W", LevelEditorCheck.Outcome.NoSolution, EditorTexts.NO_SOLUTION },
        { "no way to win", "3 3 3 W; 4 3 3 3", LevelEditorCheck.Outcome.NoSolution, EditorTexts.NO_SOLUTION },
    };

    /// <summary>An unplayable level is said so and cannot be saved; an edit after a good check needs a new one.</summary>
    [Theory]
    [MemberData(nameof(UnplayableBoards))]
    public void An_unplayable_or_changed_level_cannot_be_saved(string what, string cubes, LevelEditorCheck.Outcome outcome, string key)
    {
        using var game = TestGame.Boot();
        LevelEditorPopup.RequestOpenEditor(cubes.Length > 0 ? new LevelText("x", Puzzle.Parse(cubes).Cubes.Select(c => c with { Position = BoardExtent.Default.ToLocal(c.Position) }).ToList(), []) : null);
        var editor = WhenOpened(game, () => LevelEditorPopup.Instance);
        if (cubes.Length == 0)
            editor.Board.Clear();
        editor.OnCheckClicked();
        WaitForCheck(game, editor);
        game.Step(2);
        Assert.Equal(outcome, editor.Check!.Result);
        Assert.Equal(key, editor.MessageKey);
        editor.OnSaveClicked();
        Assert.Equal(EditorTexts.CHECK_FIRST, editor.MessageKey);
        editor.OnPlayClicked();
        Assert.Null(game.Controller.CurrentExtraLevel);
        Assert.False(Directory.Exists(Path.Combine(game.DataDir, "levels", "custom")) &&
                     Directory.EnumerateFiles(Path.Combine(game.DataDir, "levels", "custom")).Any(), what);

        // A good level, checked, then changed: the old check no longer lets it be saved.
        editor.Board.Load(Puzzle.Parse("3 3 3 W; 4 3 3 1; 4 4 3 W"));
        editor.OnCheckClicked();
        WaitForCheck(game, editor);
        Assert.True(editor.CheckedSolvable);
        editor.SelectPalette(2);
        editor.PutAtCursor();
        Assert.False(editor.CheckedSolvable);
    }

    /// <summary>The check of a large level can be cancelled; it stops and says so.</summary>
    [Fact]
    public void A_running_check_is_cancelled()
    {
        using var game = TestGame.Boot();
        var hardest = LevelText.TryParse(File.ReadAllText(Path.Combine(LevelSolverTests.ShippedLevels.Root(), "main", "0112.json")), out _)!;
        LevelEditorPopup.RequestOpenEditor(hardest);
        var editor = WhenOpened(game, () => LevelEditorPopup.Instance);
        editor.OnCheckClicked();
        Assert.True(editor._cancelBtnRt.GameObject.ActiveSelf);
        game.Step(3);
        Tap(game, editor._cancelBtnRt);
        WaitForCheck(game, editor);
        game.Step(2);
        Assert.Equal(LevelEditorCheck.Outcome.Cancelled, editor.Check!.Result);
        Assert.Equal(EditorTexts.STOPPED, editor.MessageKey);
        Assert.True(editor._checkBtnRt.GameObject.ActiveSelf);
    }

    // Edits as letters: P puts a white cube at the cursor and steps right, 1 puts colour 1 there (over what is there),
    // X takes the cube at the cursor away, C clears the board, U undoes, R redoes, < steps the cursor left.
    public static TheoryData<string, string, string> EditSequences => new()
    {
        { "undo a put", "PU", "" },
        { "undo then redo", "PPUR", "WW" },
        { "undo everything and more", "PPPUUUU", "" },
        { "redo everything and more", "PPUURRR", "WW" },
        { "a colour over white, undone", "P<1U", "W" },
        { "a removal undone", "P<XU", "W" },
        { "a clear undone at once", "PPPCU", "WWW" },
        { "a clear redone", "PPCUR", "" },
        { "an edit after an undo drops the redo", "PPU<1R", "1" },
        { "taking away an empty cell is no edit", "<XU", "" },
    };

    /// <summary>Undo and redo walk the edits back and forth without limit; the row of cells shows the board after each sequence.</summary>
    [Theory]
    [MemberData(nameof(EditSequences))]
    public void Undo_and_redo_follow_the_edits(string what, string edits, string row)
    {
        var board = new LevelEditorBoard(BoardExtent.Default);
        var start = new Cell3(0, 3, 3);
        board.SetCursor(start);
        foreach (char edit in edits)
        {
            int version = board.Version;
            switch (edit)
            {
                case 'P': board.Place(board.Cursor, PuzzleCube.Base); board.MoveCursor(1, 0); break;
                case '1': board.Place(board.Cursor, 1); break;
                case 'X': board.Remove(board.Cursor); break;
                case 'C': board.Clear(); break;
                case 'U': board.Undo(); break;
                case 'R': board.Redo(); break;
                case '<': board.MoveCursor(-1, 0); break;
            }
            Assert.True(board.Version >= version, what);
        }
        string shown = "";
        for (int x = 0; x < 7; x++)
        {
            int type = board.TypeAt(start + new Cell3(x, 0, 0));
            shown += type == LevelEditorBoard.Empty ? "" : type == PuzzleCube.Base ? "W" : type.ToString();
        }
        Assert.Equal(row, shown);
        Assert.Equal(row.Length, board.CubeCount);
    }

    /// <summary>
    /// In the editor Ctrl+Z and Ctrl+Y (or Ctrl+Shift+Z) undo and redo, the two buttons do the same
    /// and are within Tab's reach, an undo moves the cursor onto the cell it changed and makes a check old, and a
    /// level opened to edit starts with nothing to undo.
    /// </summary>
    [Fact]
    public void The_editor_undoes_and_redoes_by_keys_and_buttons()
    {
        using var game = TestGame.Boot(app: new AppServices());
        LevelEditorPopup.RequestOpenEditor(new LevelText("x", Puzzle.Parse("3 3 3 W; 4 3 3 1; 4 4 3 W").Cubes.Select(c => c with { Position = BoardExtent.Default.ToLocal(c.Position) }).ToList(), []));
        var editor = WhenOpened(game, () => LevelEditorPopup.Instance);
        var board = editor.Board;
        Assert.False(board.CanUndo);
        var input = game.Host.Input;
        input.KeyDown(KeyCode.LeftControl).Key(KeyCode.Z).KeyUp(KeyCode.LeftControl);
        game.Step(4);
        Assert.Equal(3, board.CubeCount);

        editor.OnCheckClicked();
        WaitForCheck(game, editor);
        Assert.True(editor.CheckedSolvable);
        var placed = board.Cursor + new Cell3(0, 0, -1);
        board.SetCursor(placed);
        Keys(game, KeyCode.Alpha2, KeyCode.Space);
        Assert.Equal(2, board.TypeAt(placed));
        Keys(game, KeyCode.Right, KeyCode.Right);
        input.KeyDown(KeyCode.LeftControl).Key(KeyCode.Z).KeyUp(KeyCode.LeftControl);
        game.Step(4);
        Assert.Equal(LevelEditorBoard.Empty, board.TypeAt(placed));
        Assert.Equal(placed, board.Cursor);
        // The board is as it was checked, but it changed since: the check has to be made again.
        Assert.False(editor.CheckedSolvable);
        input.KeyDown(KeyCode.LeftControl).Key(KeyCode.Y).KeyUp(KeyCode.LeftControl);
        game.Step(4);
        Assert.Equal(2, board.TypeAt(placed));
        input.KeyDown(KeyCode.LeftControl).Key(KeyCode.Z).KeyUp(KeyCode.LeftControl);
        game.Step(4);
        input.KeyDown(KeyCode.LeftControl).KeyDown(KeyCode.LeftShift).Key(KeyCode.Z).KeyUp(KeyCode.LeftShift).KeyUp(KeyCode.LeftControl);
        game.Step(4);
        Assert.Equal(2, board.TypeAt(placed));

        Tap(game, editor._undoBtnRt);
        Assert.Equal(LevelEditorBoard.Empty, board.TypeAt(placed));
        Tap(game, editor._redoBtnRt);
        Assert.Equal(2, board.TypeAt(placed));

        // Tab brings the frame into the editor; then the arrows move the frame, not the cursor, and Enter presses.
        var navigator = KeyboardFocusNavigator.Instance!;
        var reachable = navigator.CollectReachable();
        Assert.Contains(reachable, c => ReferenceEquals(c.Transform, editor._undoBtnRt));
        Assert.Contains(reachable, c => ReferenceEquals(c.Transform, editor._redoBtnRt));
        for (int i = 0; i < 80 && !ReferenceEquals(navigator.Focused?.Transform, editor._undoBtnRt); i++)
            Keys(game, KeyCode.Tab);
        Assert.Same(editor._undoBtnRt, navigator.Focused!.Transform);
        Keys(game, KeyCode.Enter);
        Assert.Equal(LevelEditorBoard.Empty, board.TypeAt(placed));
        Assert.Equal(3, board.CubeCount);
        Keys(game, KeyCode.Left);
        Assert.Equal(placed, board.Cursor);
    }

    /// <summary>Every view shows each cell of the board once, and moving on screen moves in the slice.</summary>
    [Fact]
    public void Every_view_maps_the_screen_onto_the_board_one_to_one()
    {
        var board = new LevelEditorBoard(BoardExtent.Default);
        for (int view = 0; view < 6; view++)
        {
            var seen = new HashSet<Cell3>();
            for (int layer = 0; layer < board.LayerCount; layer++)
            for (int row = 0; row < 7; row++)
            for (int column = 0; column < 7; column++)
            {
                var cell = board.CellAt(column, row, layer);
                Assert.True(board.Contains(cell));
                Assert.True(seen.Add(cell), $"view {view} shows {cell} twice");
            }
            Assert.Equal(343, seen.Count);
            board.SetCursor(new Cell3(3, 3, 3));
            var before = board.CursorOnScreen;
            board.MoveCursor(1, 1);
            Assert.Equal((before.Column + 1, before.Row + 1), board.CursorOnScreen);
            board.MoveLayer(1);
            board.MoveCursor(-10, -10);
            Assert.Equal((0, 0), board.CursorOnScreen);
            board.TurnView();
        }
    }

    /// <summary>Every label of the editor (with a result) and of My levels fits in every language.</summary>
    [Theory]
    [MemberData(nameof(LabelFitTests.LanguageScreens), MemberType = typeof(LabelFitTests))]
    public void Every_language_fits_the_editor_and_my_levels(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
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

        LevelEditorPopup.RequestOpenEditor();
        var editor = WhenOpened(game, () => LevelEditorPopup.Instance);
        EveryLanguage("the editor");
        editor.Board.Load(Puzzle.Parse("3 3 3 W; 4 3 3 1; 4 4 3 W"));
        editor.OnCheckClicked();
        WaitForCheck(game, editor);
        game.Step(2);
        EveryLanguage("the editor with a result");
        foreach (var turn in Enumerable.Range(0, 5))
        {
            editor.OnTurnViewClicked();
            EveryLanguage("the editor turned " + (turn + 1));
        }
        editor.OnSaveClicked();
        editor.Board.Load(Puzzle.Parse("3 3 3 W; 4 3 3 1; 0 0 0 W"));
        editor.OnCheckClicked();
        WaitForCheck(game, editor);
        game.Step(2);
        EveryLanguage("the editor refusing a level");
        editor.RequestClose();
        Assert.True(game.StepUntil(() => editor.State == Popup.AnimationState.Closed, 120));
        MyLevelsPopup.RequestOpenMyLevels();
        WhenOpened(game, () => MyLevelsPopup.Instance);
        EveryLanguage("my levels");
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }
}
