using System.Numerics;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the list of the keys by code: a row per action, the keys on one side (as printed on the keys, the same in
/// every language) and what they do on the other; right to left the two sides swap. Under the rows a line says the
/// editor has keys of its own, or, during the lesson, that the board's keys are off (their rows dimmed).
/// </summary>
public static class KeysHelpPopupBuilder
{
    public const int SORTING_ORDER = 40;
    // The panel fits the layout's smallest room (720 x 960 units, a landscape window) with its margins.
    public const float PANEL_WIDTH = 700f;
    public const float PANEL_HEIGHT = 950f;
    public const float ROWS_TOP = 100f;
    public const float ROW_HEIGHT = 44f;
    public const float KEYS_WIDTH = 230f;
    public const float ACTION_WIDTH = 404f;
    public const float NOTE_HEIGHT = 40f;

    /// <summary>How much of its colour a row of a key that does nothing now (the board's, in the lesson) keeps.</summary>
    public const float DIMMED_ALPHA = 0.35f;

    /// <summary>
    /// The rows: the keys as printed on them, the key of the text saying what they do, and whether they play the
    /// board (those are off in the lesson).
    /// </summary>
    public static readonly (string Keys, string Text, bool Board)[] Rows =
    [
        ("\u2190 \u2191 \u2192 \u2193", KeysHelpTexts.FOCUS, true),
        ("Space, Enter", KeysHelpTexts.SELECT, true),
        ("Shift + \u2190 \u2191 \u2192 \u2193", KeysHelpTexts.EXTEND, true),
        ("\u2190 \u2191 \u2192 \u2193, PgUp, PgDn", KeysHelpTexts.DIRECTION, true),
        ("Esc", KeysHelpTexts.DROP, true),
        ("Q, E, Ctrl + \u2190 \u2191 \u2192 \u2193", KeysHelpTexts.TURN, true),
        ("Ctrl + Z", KeysHelpTexts.UNDO, true),
        ("Ctrl + Y, Ctrl + Shift + Z", KeysHelpTexts.REDO, true),
        ("R", KeysHelpTexts.RESTART, true),
        ("+ / -", KeysHelpTexts.ZOOM, false),
        ("Tab, Shift + Tab", KeysHelpTexts.BUTTONS, false),
        ("\u2190 \u2192", KeysHelpTexts.SLIDER, false),
        ("Ctrl + V", KeysHelpTexts.PASTE, false),
        ("Ctrl + C, Ctrl + V", KeysHelpTexts.CODE, false),
        ("F11", KeysHelpTexts.FULLSCREEN, false),
        ("F12", KeysHelpTexts.SCREENSHOT, false),
    ];

    public static KeysHelpPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<KeysHelpPopup>(KeysHelpPopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, KeysHelpTexts.TITLE, PANEL_WIDTH);
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();

        float y = ROWS_TOP;
        for (int i = 0; i < Rows.Length; i++)
        {
            var keys = MakeLabel("Keys", panel, Rows[i].Keys, 21, GameBarsBuilder.Accent, bold: true);
            keys.MinSize = 21 * 0.7f;
            keys.Wrap = true;
            keys.HorizontalAlignment = HorizontalAlignment.Right;
            Row(keys.RectTransform, y, 24f, KEYS_WIDTH);
            var action = MakeLabel("Action", panel, "", 22, GameBarsBuilder.Ink, bold: false);
            action.Wrap = true;
            action.MinSize = 22 * 0.6f;
            action.HorizontalAlignment = HorizontalAlignment.Left;
            LocalizeText.On(action, Rows[i].Text);
            Row(action.RectTransform, y, 24f + KEYS_WIDTH + 18f, ACTION_WIDTH);
            mirror.m_mirroredRects.Add(keys.RectTransform);
            mirror.m_mirroredRects.Add(action.RectTransform);
            mirror.m_mirroredLabels.Add(keys);
            mirror.m_mirroredLabels.Add(action);
            popup._rows.Add((keys, action, Rows[i].Board));
            y += ROW_HEIGHT;
        }

        popup._editorNote = Note(panel, KeysHelpTexts.EDITOR, y);
        popup._lessonNote = Note(panel, KeysHelpTexts.LESSON, y);
        popup.ShowLesson(false);

        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 54f), new Vector2(240f, 72f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;
        mirror.Refresh();

        root.GameObject.SetActive(true);
        return popup;
    }

    // The line under the rows, across the panel, centred (so the same either way of reading).
    private static Label Note(RectTransform panel, string key, float y)
    {
        var note = MakeLabel("Note", panel, "", 21, GameBarsBuilder.Ink, bold: false);
        note.MinSize = 21 * 0.6f;
        note.HorizontalAlignment = HorizontalAlignment.Center;
        LocalizeText.On(note, key);
        var rt = note.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(PANEL_WIDTH - 48f, NOTE_HEIGHT);
        rt.AnchoredPosition = new Vector2(0f, -(y + 4f));
        return note;
    }

    // A cell of a row: from the panel's left edge at x, hanging from the top at y.
    private static void Row(RectTransform rt, float y, float x, float width)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(width, ROW_HEIGHT - 6f);
        rt.AnchoredPosition = new Vector2(x, -y);
    }
}
