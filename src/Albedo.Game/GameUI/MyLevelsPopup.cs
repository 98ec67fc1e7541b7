/*
 * Shows the player's own levels in pages of five rows. RequestOpenMyLevels reuses the popup or has
 * it built, and Open then reads the list, goes to the first page and fills the rows before the
 * opening starts. The list and the page number are the state behind the view: Refresh turns them
 * into rows, arrows and texts, so a change to either needs a Refresh after it. The row buttons act
 * on the entry Refresh last stored in their row. Play and Edit close the popup before handing the
 * level on.
 */
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameScenes;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// "My levels": the player's own levels from the data folder, five to a page, each with Play and Edit, and
/// the editor's door for a new one. A file that does not read as a playable level shows its name greyed and
/// cannot be played (the log names the file and the field). Built by <see cref="MyLevelsPopupBuilder"/>.
/// </summary>
public sealed class MyLevelsPopup : PopupLudra
{
    public const string CONTEXT_NAME = "MyLevelsPopup";
    public const int ROWS = 5;

    public readonly Row[] _rows = new Row[ROWS];
    public Label _emptyTxt = null!;
    public Label _pageTxt = null!;
    public RectTransform _previousBtnRt = null!;
    public RectTransform _nextBtnRt = null!;
    public Label _previousTxt = null!;
    public Label _nextTxt = null!;

    private readonly LanguageListener _language;
    private List<CustomLevels.Entry> _entries = [];
    /// <summary>
    /// Counts from zero. The paging methods keep it on a page that has entries, or at 0 when the
    /// list is empty.
    /// </summary>
    private int _page;

    /// <summary>One row: the level's name and its two buttons.</summary>
    public sealed class Row
    {
        public RectTransform Root = null!;
        public Label Name = null!;
        public RectTransform PlayBtn = null!;
        public RectTransform EditBtn = null!;
        /// <summary>
        /// Null while the row is past the end of the list; the click methods then do nothing.
        /// </summary>
        public CustomLevels.Entry? Entry;
    }

    public MyLevelsPopup()
    {
        // The page number, the arrows and the empty message are written by code, so a language
        // change has to run Refresh again.
        _language = new LanguageListener(Refresh);
    }

    public static MyLevelsPopup? Instance => WorldInstance.Get<MyLevelsPopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;

    public IReadOnlyList<CustomLevels.Entry> Entries => _entries;

    public static void RequestOpenMyLevels()
    {
        var popup = Instance ?? MyLevelsPopupBuilder.Build();
        WhenStarted(popup, () => Open(popup));
    }

    private static void Open(MyLevelsPopup popup)
    {
        if (!popup.CanOpen())
            return;
        // Read at each opening, so levels added since the last one appear; without a session the
        // list is empty.
        popup._entries = GameSession.Current?.CustomLevels.List() ?? [];
        popup._page = 0;
        popup.Refresh();
        // Over an open popup this one is added on top, and with none it opens alone. If the active
        // popup is still moving, neither branch runs and nothing opens.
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
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    public void OnPlayClicked(int row)
    {
        // Clicks during the opening or closing movement are dropped, as are rows whose entry has
        // no level text.
        if (State != AnimationState.Opened || _rows[row].Entry is not { Level: { } text } entry)
            return;
        var job = ExtraLevelJob.ForText(text, ExtraLevelKind.Custom, entry.Name);
        // The popup closes only once the job has given a level; otherwise it stays open on the
        // same page.
        if (job.TryFinish() && job.Level is { } level)
        {
            RequestClose();
            MainMenuFlow.PlayExtraLevel(level);
        }
    }

    public void OnEditClicked(int row)
    {
        if (State != AnimationState.Opened || _rows[row].Entry is not { Level: { } text } entry)
            return;
        RequestClose();
        LevelEditorPopup.RequestOpenEditor(text, entry.Name);
    }

    public void OnNewClicked()
    {
        if (State != AnimationState.Opened)
            return;
        RequestClose();
        LevelEditorPopup.RequestOpenEditor();
    }

    public void OnPreviousClicked()
    {
        if (_page > 0)
        {
            _page--;
            Refresh();
        }
    }

    public void OnNextClicked()
    {
        // With 11 entries, page 1 may advance because 2 * 5 = 10 is below 11; page 2 may not, as
        // 15 is not.
        if ((_page + 1) * ROWS < _entries.Count)
        {
            _page++;
            Refresh();
        }
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }

    public void Refresh()
    {
        // Without its labels the popup has nothing to write to; this one label is tested on behalf
        // of all.
        if (_emptyTxt is null)
            return;
        _emptyTxt.Text = _entries.Count == 0 ? UITexts.Get(EditorTexts.NO_LEVELS) : "";
        for (int i = 0; i < ROWS; i++)
        {
            int index = _page * ROWS + i;
            var row = _rows[i];
            // Stored before the skip below, so a hidden row also lets go of the entry it had on
            // the previous page.
            row.Entry = index < _entries.Count ? _entries[index] : null;
            row.Root.GameObject.SetActive(row.Entry is not null);
            if (row.Entry is not { } entry)
                continue;
            row.Name.Text = entry.Name;
            row.Name.Color = entry.Level is null ? GameBarsBuilder.Muted : GameBarsBuilder.Ink;
            row.PlayBtn.GameObject.SetActive(entry.Level is not null);
            row.EditBtn.GameObject.SetActive(entry.Level is not null);
        }
        // The builder mirrors the two arrow buttons for right-to-left reading, so their signs swap
        // too and keep pointing outwards.
        bool rtl = LocalizationManager.Instance?.IsRightToLeft ?? false;
        _previousTxt.Text = rtl ? ">" : "<";
        _nextTxt.Text = rtl ? "<" : ">";
        // Rounds up: 11 entries give 15 / 5 = 3 pages. An empty list gives 4 / 5 = 0, raised to 1,
        // which hides the page text and both arrows.
        int pages = Math.Max(1, (_entries.Count + ROWS - 1) / ROWS);
        _pageTxt.Text = pages > 1 ? UITexts.Number(_page + 1) + " / " + UITexts.Number(pages) : "";
        _previousBtnRt.GameObject.SetActive(_page > 0);
        _nextBtnRt.GameObject.SetActive(_page + 1 < pages);
    }
}
