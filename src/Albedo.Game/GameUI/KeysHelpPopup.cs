using Albedo.Engine.UI;
using TarnwickEngine.Core;

namespace GameUI;

/// <summary>
/// The list of the keys: playing the board, turning it, undo and redo, restart, zoom, the buttons, sliders, text
/// boxes, the level code, fullscreen and screenshots. F1 or ? opens it over any screen and closes it again; Esc
/// and its button close it. Opened during the lesson, the board's rows are dimmed and a line says they are off.
/// Built by <see cref="KeysHelpPopupBuilder"/>.
/// </summary>
public sealed class KeysHelpPopup : PopupLudra
{
    public const string CONTEXT_NAME = "KeysHelpPopup";

    public static KeysHelpPopup? Instance => WorldInstance.Get<KeysHelpPopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;

    internal readonly List<(Label Keys, Label Action, bool Board)> _rows = [];
    internal Label? _editorNote;
    internal Label? _lessonNote;

    /// <summary>Whether the list shows the board's keys as off (opened during the lesson).</summary>
    public bool ShowsLesson { get; private set; }

    /// <summary>Opens the list, over the popup open now when there is one.</summary>
    public static void RequestOpenHelp()
    {
        var popup = Instance ?? KeysHelpPopupBuilder.Build();
        WhenStarted(popup, () => Open(popup));
    }

    /// <summary>F1 or ?: the list opens, or closes when it is open.</summary>
    public static void Toggle()
    {
        if (Instance is { } open && open.State is AnimationState.Opened or AnimationState.Opening)
        {
            open.OnCloseBtnClicked();
            return;
        }
        RequestOpenHelp();
    }

    private static void Open(KeysHelpPopup popup)
    {
        if (!popup.CanOpen())
            return;
        popup.ShowLesson(Ludra.Tutorial.TutorialManager.InTutorial);
        if (ActivePopup is { State: AnimationState.Opened } other && !ReferenceEquals(other, popup))
            popup.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
        else if (ActivePopup is null)
            popup.RequestOpen();
    }

    /// <summary>In the lesson the board's keys do nothing: their rows are dimmed and the note says so.</summary>
    internal void ShowLesson(bool lesson)
    {
        ShowsLesson = lesson;
        foreach (var (keys, action, board) in _rows)
        {
            float alpha = lesson && board ? KeysHelpPopupBuilder.DIMMED_ALPHA : 1f;
            keys.Color = keys.Color.WithAlpha(alpha);
            action.Color = action.Color.WithAlpha(alpha);
        }
        _editorNote?.GameObject.SetActive(!lesson);
        _lessonNote?.GameObject.SetActive(lesson);
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }
}
