using System.Numerics;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the list of the keys by code: a row per action, the keys on one side (as printed on the keys, the same in
/// every language) and what they do on the other; right to left the two sides swap.
/// </summary>
public static class KeysHelpPopupBuilder
{
    public const int SORTING_ORDER = 40;
    public const float PANEL_WIDTH = 680f;
    public const float PANEL_HEIGHT = 920f;
    public const float ROW_HEIGHT = 64f;
    public const float KEYS_WIDTH = 240f;
    public const float ACTION_WIDTH = 370f;

    /// <summary>The rows: the keys as printed on them, and the key of the text saying what they do.</summary>
    public static readonly (string Keys, string Text)[] Rows =
    [
        ("\u2190 \u2191 \u2192 \u2193", KeysHelpTexts.FOCUS),
        ("Space, Enter", KeysHelpTexts.SELECT),
        ("Shift + \u2190 \u2191 \u2192 \u2193", KeysHelpTexts.EXTEND),
        ("\u2190 \u2191 \u2192 \u2193, PgUp, PgDn", KeysHelpTexts.DIRECTION),
        ("Esc", KeysHelpTexts.DROP),
        ("Q, E, Ctrl + \u2190 \u2191 \u2192 \u2193", KeysHelpTexts.TURN),
        ("Ctrl + Z", KeysHelpTexts.UNDO),
        ("Ctrl + Y, Ctrl + Shift + Z", KeysHelpTexts.REDO),
        ("R", KeysHelpTexts.RESTART),
        ("Tab, Shift + Tab", KeysHelpTexts.BUTTONS),
    ];

    public static KeysHelpPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<KeysHelpPopup>(KeysHelpPopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, KeysHelpTexts.TITLE, PANEL_WIDTH);
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();

        float y = 112f;
        for (int i = 0; i < Rows.Length; i++)
        {
            var keys = MakeLabel("Keys", panel, Rows[i].Keys, 24, GameBarsBuilder.Accent, bold: true);
            keys.Wrap = true;
            keys.HorizontalAlignment = HorizontalAlignment.Right;
            Row(keys.RectTransform, y, 30f, KEYS_WIDTH);
            var action = MakeLabel("Action", panel, "", 25, GameBarsBuilder.Ink, bold: false);
            action.Wrap = true;
            action.MinSize = 25 * 0.6f;
            action.HorizontalAlignment = HorizontalAlignment.Left;
            LocalizeText.On(action, Rows[i].Text);
            Row(action.RectTransform, y, 30f + KEYS_WIDTH + 20f, ACTION_WIDTH);
            mirror.m_mirroredRects.Add(keys.RectTransform);
            mirror.m_mirroredRects.Add(action.RectTransform);
            mirror.m_mirroredLabels.Add(keys);
            mirror.m_mirroredLabels.Add(action);
            y += ROW_HEIGHT;
        }

        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 84f), new Vector2(260f, 100f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;
        mirror.Refresh();

        root.GameObject.SetActive(true);
        return popup;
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
