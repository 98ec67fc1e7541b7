using Albedo.Engine.Core;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.UI;
using GameMechanics;
using GameMechanics.Grid;
using GameResources;
using GameScenes;
using LevelSolver;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The level editor: one slice of the 7x7x7 board as a grid of squares, a turning picture of the whole level,
/// the cube palette (white, colours 1 to 3, locked, erase), the slice and view controls, and Check, Save and
/// Play. A press on a square puts the palette's cube there (or takes it away when it is already there);
/// the keyboard does the same (arrows move, Shift with Up or Down changes the slice, V turns the view, Space
/// or Enter puts, Backspace takes away, 0 to 3 and L pick the palette, C checks, Ctrl+Z undoes an edit and
/// Ctrl+Y or Ctrl+Shift+Z redoes it, as the two arrow buttons by Check do). Check runs the solver on
/// worker threads with a progress bar and Cancel; only a level the check found solvable, unchanged since,
/// can be saved or played. Built by <see cref="LevelEditorPopupBuilder"/>.
/// </summary>
public sealed class LevelEditorPopup : PopupLudra, IOwnsKeys
{
    public const string CONTEXT_NAME = "LevelEditorPopup";
    public const int ERASE = -1;

    public readonly Image[] _squares = new Image[49];
    public readonly RectTransform[] _squareRts = new RectTransform[49];
    public Image _cursorRing = null!;
    public LevelPreviewPanel _preview = null!;
    public Label _viewTxt = null!;
    public Label _layerTxt = null!;
    public readonly List<(int type, Image face)> _palette = [];
    public RectTransform _checkBtnRt = null!;
    public RectTransform _undoBtnRt = null!;
    public RectTransform _redoBtnRt = null!;
    public Image _undoIcon = null!;
    public Image _redoIcon = null!;
    public RectTransform _cancelBtnRt = null!;
    public RectTransform _progressRt = null!;
    public Image _progressFill = null!;
    public Label _resultTxt = null!;
    public Label _detailTxt = null!;

    private readonly LanguageListener _language;
    private readonly LevelEditorBoard _board = new(BoardExtent.Default);
    private readonly Level _previewLevel = new() { IsExtra = true };
    private int _shownVersion = -1;
    private int _paletteType = PuzzleCube.Base;
    private LevelEditorCheck? _check;
    private string _messageKey = EditorTexts.HINT;
    private string? _editedName;

    public LevelEditorPopup()
    {
        _language = new LanguageListener(RefreshTexts);
    }

    public static LevelEditorPopup? Instance => WorldInstance.Get<LevelEditorPopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;

    public LevelEditorBoard Board => _board;

    public int PaletteType => _paletteType;

    /// <summary>The last check, running or ended; null before the first.</summary>
    public LevelEditorCheck? Check => _check;

    /// <summary>The key of the message under the check, for tests and the pictures.</summary>
    public string MessageKey => _messageKey;

    /// <summary>The name the level was last saved under, in My levels.</summary>
    public string? SavedName => _editedName;

    /// <summary>Whether the board as it is now was checked and found solvable.</summary>
    public bool CheckedSolvable => _check is { Result: LevelEditorCheck.Outcome.Solvable } c && c.Version == _board.Version;

    /// <summary>Opens the editor on an empty board, or on a level of the player's own to edit again.</summary>
    public static void RequestOpenEditor(LevelText? level = null, string? name = null)
    {
        var popup = Instance ?? LevelEditorPopupBuilder.Build();
        WhenStarted(popup, () => Open(popup, level, name));
    }

    private static void Open(LevelEditorPopup popup, LevelText? level, string? name)
    {
        if (!popup.CanOpen())
            return;
        popup._check?.Cancel();
        popup._check = null;
        popup._editedName = name;
        if (level is not null)
            popup._board.Load(level.ToPuzzle(BoardExtent.Default));
        popup._messageKey = EditorTexts.HINT;
        popup.Refresh();
        if (ActivePopup is { State: AnimationState.Opened })
            popup.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
        else if (ActivePopup is null)
            popup.RequestOpen();
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnEnable() => _language.Listen();

    protected override void OnDisable() => _language.Stop();

    protected override void OnDestroy()
    {
        _check?.Cancel();
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    /// <summary>
    /// The cursor, the palette and the check answer the keys while the editor is open, unless Tab brought the
    /// focus frame onto one of its buttons: then the arrows, Space and Enter move and press the frame.
    /// </summary>
    public bool TakesKeys => State == AnimationState.Opened && GameSession.Current is not { UIKeyFocusEngaged: true };

    protected override void Update()
    {
        if (State == AnimationState.Opened)
            HandleKeys(World.Current.Input);
        if (_check is { } check && _cancelBtnRt.GameObject.ActiveSelf)
        {
            _progressFill.FillAmount = check.Progress01;
            if (check.Poll())
                OnCheckEnded(check);
        }
    }

    private void HandleKeys(InputState input)
    {
        if (input.Control)
        {
            if (input.GetKeyDown(KeyCode.Y) || (input.Shift && input.GetKeyDown(KeyCode.Z)))
                OnRedoClicked();
            else if (input.GetKeyDown(KeyCode.Z))
                OnUndoClicked();
            return;
        }
        if (!TakesKeys)
            return;
        if (input.GetKeyDown(KeyCode.Left)) MoveCursor(-1, 0);
        else if (input.GetKeyDown(KeyCode.Right)) MoveCursor(1, 0);
        else if (input.GetKeyDown(KeyCode.Up)) MoveCursor(0, input.Shift ? 0 : -1, input.Shift ? 1 : 0);
        else if (input.GetKeyDown(KeyCode.Down)) MoveCursor(0, input.Shift ? 0 : 1, input.Shift ? -1 : 0);
        else if (input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.Enter)) PutAtCursor();
        else if (input.GetKeyDown(KeyCode.Backspace)) RemoveAt(_board.Cursor);
        else if (input.GetKeyDown(KeyCode.V)) OnTurnViewClicked();
        else if (input.GetKeyDown(KeyCode.C)) OnCheckClicked();
        else if (input.GetKeyDown(KeyCode.Alpha0)) SelectPalette(PuzzleCube.Base);
        else if (input.GetKeyDown(KeyCode.Alpha1)) SelectPalette(1);
        else if (input.GetKeyDown(KeyCode.Alpha2)) SelectPalette(2);
        else if (input.GetKeyDown(KeyCode.Alpha3)) SelectPalette(3);
        else if (input.GetKeyDown(KeyCode.L)) SelectPalette(PuzzleCube.Locked);
        else if (input.GetKeyDown(KeyCode.E)) SelectPalette(ERASE);
    }

    private void MoveCursor(int columns, int rows, int layers = 0)
    {
        if (layers != 0)
            _board.MoveLayer(layers);
        else
            _board.MoveCursor(columns, rows);
        Refresh();
    }

    public void SelectPalette(int type)
    {
        _paletteType = type;
        Refresh();
    }

    /// <summary>A press on the square at <paramref name="index"/> (row by row from the top left).</summary>
    public void OnSquareClicked(int index)
    {
        if (State != AnimationState.Opened)
            return;
        var (columns, rows) = _board.SliceSize;
        int column = index % 7, row = index / 7;
        if (column >= columns || row >= rows)
            return;
        var cell = _board.CellAt(column, row);
        _board.SetCursor(cell);
        if (_paletteType != ERASE && _board.TypeAt(cell) == _paletteType)
            RemoveAt(cell);
        else
            PutAtCursor();
    }

    /// <summary>The palette's cube on the cursor's cell (erase takes it away).</summary>
    public void PutAtCursor()
    {
        if (_paletteType == ERASE)
            RemoveAt(_board.Cursor);
        else
        {
            _board.Place(_board.Cursor, _paletteType);
            Changed();
        }
    }

    private void RemoveAt(Cell3 cell)
    {
        _board.Remove(cell);
        Changed();
    }

    // An edit makes the last check old: a check still running is stopped.
    private void Changed()
    {
        if (_check is { Result: LevelEditorCheck.Outcome.Running } running)
            running.Cancel();
        _messageKey = EditorTexts.HINT;
        Refresh();
    }

    /// <summary>Takes back the last edit of the cubes (a check of the board as it was is old again).</summary>
    public void OnUndoClicked()
    {
        if (State == AnimationState.Opened && _board.Undo())
            Changed();
    }

    public void OnRedoClicked()
    {
        if (State == AnimationState.Opened && _board.Redo())
            Changed();
    }

    public void OnTurnViewClicked()
    {
        _board.TurnView();
        Refresh();
    }

    public void OnLayerUpClicked() => MoveCursor(0, 0, 1);

    public void OnLayerDownClicked() => MoveCursor(0, 0, -1);

    public void OnCheckClicked()
    {
        if (State != AnimationState.Opened || _check is { Result: LevelEditorCheck.Outcome.Running })
            return;
        _check = LevelEditorCheck.Start(_board.ToPuzzle(), _board.Version);
        _progressFill.FillAmount = 0f;
        _messageKey = EditorTexts.CHECKING;
        SetRunning(_check.Result == LevelEditorCheck.Outcome.Running);
        if (_check.Poll())
            OnCheckEnded(_check);
        RefreshTexts();
    }

    public void OnCancelClicked() => _check?.Cancel();

    private void OnCheckEnded(LevelEditorCheck check)
    {
        SetRunning(false);
        _messageKey = check.Result switch
        {
            LevelEditorCheck.Outcome.Solvable => EditorTexts.FEWEST_MOVES,
            LevelEditorCheck.Outcome.NoSolution => EditorTexts.NO_SOLUTION,
            LevelEditorCheck.Outcome.Disconnected => EditorTexts.DISCONNECTED,
            LevelEditorCheck.Outcome.NoWhite => EditorTexts.NO_WHITE,
            LevelEditorCheck.Outcome.Cancelled => EditorTexts.STOPPED,
            _ => EditorTexts.TOO_HARD,
        };
        if (check.Proof is { } proof)
            Albedo.Engine.Diagnostics.Log.Info("LevelEditorPopup.Check",
                $"{check.Result}: {proof.Length} moves, {proof.OptimalSolutions} shortest solutions, {proof.NodesStored} states in {check.Elapsed.TotalMilliseconds:F0} ms");
        RefreshTexts();
    }

    private void SetRunning(bool running)
    {
        _checkBtnRt.GameObject.SetActive(!running);
        _cancelBtnRt.GameObject.SetActive(running);
        _progressRt.GameObject.SetActive(running);
    }

    /// <summary>Keeps the checked level in My levels; a level not checked solvable as it is now is refused.</summary>
    public void OnSaveClicked()
    {
        if (State != AnimationState.Opened)
            return;
        if (!CheckedSolvable)
        {
            _messageKey = EditorTexts.CHECK_FIRST;
            RefreshTexts();
            return;
        }
        var name = GameSession.Current?.CustomLevels.Save(_check!.Puzzle, _check.Proof!.Moves, _editedName);
        if (name is null)
            return;
        _editedName = name;
        _messageKey = EditorTexts.SAVED;
        RefreshTexts();
    }

    /// <summary>Plays the checked level at once (it is kept in My levels first).</summary>
    public void OnPlayClicked()
    {
        if (State != AnimationState.Opened)
            return;
        OnSaveClicked();
        if (!CheckedSolvable)
            return;
        var text = LevelText.FromPuzzle(LevelCode.GuidOf(_check!.Puzzle), _check.Puzzle, BoardExtent.Default, _check.Proof!.Moves);
        var job = ExtraLevelJob.ForText(text, ExtraLevelKind.Custom, _editedName ?? "");
        if (job.TryFinish() && job.Level is { } level)
        {
            RequestClose();
            MainMenuFlow.PlayExtraLevel(level);
        }
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }

    protected override void OnClosing(OnClosingVars vars)
    {
        base.OnClosing(vars);
        if (_check is { Result: LevelEditorCheck.Outcome.Running } running)
            running.Cancel();
    }

    /// <summary>The slice, the cursor, the palette, the picture of the level and the texts.</summary>
    public void Refresh()
    {
        if (_squares[0] is null)
            return;
        var (columns, rows) = _board.SliceSize;
        for (int i = 0; i < _squares.Length; i++)
        {
            int column = i % 7, row = i / 7;
            bool inSlice = column < columns && row < rows;
            _squareRts[i].GameObject.SetActive(inSlice);
            if (!inSlice)
                continue;
            int type = _board.TypeAt(_board.CellAt(column, row));
            _squares[i].Color = type == LevelEditorBoard.Empty ? GameBarsBuilder.Ink.WithAlpha(0.22f) : ColorOf(type);
        }
        var (cursorColumn, cursorRow) = _board.CursorOnScreen;
        var ring = _cursorRing.RectTransform;
        ring.SetParent(_squareRts[cursorRow * 7 + cursorColumn]);
        ring.Stretch();
        if (_undoIcon is not null)
        {
            _undoIcon.Color = GameBarsBuilder.Ink.WithAlpha(_board.CanUndo ? 1f : 0.3f);
            _redoIcon.Color = GameBarsBuilder.Ink.WithAlpha(_board.CanRedo ? 1f : 0.3f);
        }
        foreach (var (type, face) in _palette)
            face.Transform.LocalScale = type == _paletteType ? new System.Numerics.Vector3(1.12f) : System.Numerics.Vector3.One;
        if (_shownVersion != _board.Version)
        {
            _shownVersion = _board.Version;
            var puzzle = _board.ToPuzzle();
            var defs = new Level.CubeDef[puzzle.Cubes.Count];
            for (int i = 0; i < defs.Length; i++)
            {
                var local = BoardExtent.Default.ToLocal(puzzle.Cubes[i].Position);
                defs[i] = new Level.CubeDef(new GridPosition(local.X, local.Y, local.Z), (Cube.Type)puzzle.Cubes[i].Type);
            }
            _previewLevel.CubesDef = defs;
            _preview.Refresh(_previewLevel, locked: false, returnToPoolBeforeRefresh: true);
        }
        RefreshTexts();
    }

    internal static Color ColorOf(int type) => CubesInfoPanel.LookOf((Cube.Type)type).m_mainProperties.m_color.WithAlpha(1f);

    private void RefreshTexts()
    {
        if (_viewTxt is null)
            return;
        // Undo's arrow turns back against the reading direction, redo's along it.
        float back = LocalizationManager.Instance?.IsRightToLeft == true ? -1f : 1f;
        _undoIcon.Transform.LocalScale = new System.Numerics.Vector3(back, 1f, 1f);
        _redoIcon.Transform.LocalScale = new System.Numerics.Vector3(-back, 1f, 1f);
        _viewTxt.Text = UITexts.Get((_board.ViewAxis, _board.Flipped) switch
        {
            (1, false) => EditorTexts.VIEW_TOP,
            (2, false) => EditorTexts.VIEW_FRONT,
            (0, false) => EditorTexts.VIEW_SIDE,
            (1, true) => EditorTexts.VIEW_BOTTOM,
            (2, true) => EditorTexts.VIEW_BACK,
            _ => EditorTexts.VIEW_OTHER_SIDE,
        });
        int layer = _board.Flipped ? _board.LayerCount - _board.Layer : _board.Layer + 1;
        _layerTxt.Text = UITexts.Get(EditorTexts.LAYER, layer);
        bool solved = _messageKey == EditorTexts.FEWEST_MOVES && _check?.Proof is { } proof;
        _resultTxt.Text = solved ? UITexts.Get(EditorTexts.FEWEST_MOVES, _check!.Proof!.Length) : UITexts.Get(_messageKey);
        _resultTxt.Color = _messageKey is EditorTexts.NO_SOLUTION or EditorTexts.DISCONNECTED or EditorTexts.NO_WHITE or EditorTexts.TOO_HARD
            or EditorTexts.CHECK_FIRST ? LevelCodePopupBuilder.ErrorColor : GameBarsBuilder.Ink;
        _detailTxt.Text = solved ? UITexts.Get(EditorTexts.OPTIMAL_SOLUTIONS, _check!.Proof!.OptimalSolutions) : "";
    }
}
