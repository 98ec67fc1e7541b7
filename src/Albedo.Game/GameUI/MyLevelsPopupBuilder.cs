/*
 * Assembles the popup's canvas once, when none exists yet, and hands it back ready to be opened.
 * The frame comes switched off; the rows, pager and bottom buttons are then hung on its panel and
 * stored in the popup's fields, and the canvas is switched on last. Texts that depend on the list
 * are left empty here for the popup's Refresh to fill. Rows and pager are measured from the
 * panel's top and the bottom buttons from its lower edge, so a change of height or row count must
 * keep the two groups apart.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>Builds "My levels" by code: the title, five rows of a name with Play and Edit, the page arrows, and Close and the editor.</summary>
public static class MyLevelsPopupBuilder
{
    public const int SORTING_ORDER = 38;
    public const float PANEL_WIDTH = 640f;
    public const float PANEL_HEIGHT = 820f;
    private const float ROW_TOP = 110f;
    /// <summary>
    /// From one row's top to the next, including the gap of 12: each band is 92 high.
    /// </summary>
    private const float ROW_PITCH = 104f;

    public static MyLevelsPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<MyLevelsPopup>(MyLevelsPopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, EditorTexts.MY_LEVELS, PANEL_WIDTH);
        // Covers the buttons placed directly on the panel; each row gets a mirror of its own for
        // its contents.
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();

        for (int i = 0; i < MyLevelsPopup.ROWS; i++)
        {
            var band = Rect("Row" + i, panel).GameObject.AddComponent<Image>();
            band.Sprite = SpriteLibrary.Get("ui_panel");
            band.Type = ImageType.Sliced;
            band.Color = GameBarsBuilder.Ink.WithAlpha(0.05f);
            PopupFrame.Top(band.RectTransform, ROW_TOP + i * ROW_PITCH, PANEL_WIDTH - 60f, ROW_PITCH - 12f);
            var rowRt = band.RectTransform;
            var name = MakeLabel("Name", rowRt, "", 30, GameBarsBuilder.Ink, bold: true);
            name.RectTransform.AnchorMin = new Vector2(0f, 0f);
            name.RectTransform.AnchorMax = new Vector2(1f, 1f);
            name.RectTransform.OffsetMin = new Vector2(20f, 6f);
            // Keeps the name clear of the buttons: Play's left edge lies 265 + 75 = 340 from the
            // row's right edge, leaving 10 between them.
            name.RectTransform.OffsetMax = new Vector2(-350f, -6f);
            name.HorizontalAlignment = HorizontalAlignment.Left;
            // A lambda captures the loop variable itself, so without this copy every button would
            // pass 5, its value after the loop.
            int captured = i;
            var (play, _, playLabel) = PopupFrame.TextButton("PlayBtn", rowRt, EditorTexts.PLAY, GameBarsBuilder.Accent, new Vector2(1f, 0.5f),
                new Vector2(-265f, 0f), new Vector2(150f, 72f), LudraUIButton.Type.LevelInfoPlayBtn, () => popup.OnPlayClicked(captured));
            var (edit, _, editLabel) = PopupFrame.TextButton("EditBtn", rowRt, EditorTexts.EDIT, GameBarsBuilder.Ink.WithAlpha(0.6f), new Vector2(1f, 0.5f),
                new Vector2(-95f, 0f), new Vector2(170f, 72f), LudraUIButton.Type.PopupBackBtn, () => popup.OnEditClicked(captured));
            playLabel.MinSize = editLabel.MinSize = 14f;
            // Refresh goes through all the rows without a null check, so each slot must be filled
            // before it first runs.
            popup._rows[i] = new MyLevelsPopup.Row { Root = rowRt, Name = name, PlayBtn = play, EditBtn = edit };
            var rowMirror = rowRt.GameObject.AddComponent<ReadingDirectionMirror>();
            rowMirror.m_mirroredRects.AddRange([play, edit]);
            rowMirror.m_mirroredLabels.Add(name);
            rowMirror.Refresh();
        }

        // Shares the space of the rows, which are all hidden when the list is empty.
        popup._emptyTxt = MakeLabel("EmptyTxt", panel, "", 30, GameBarsBuilder.Muted, bold: false);
        popup._emptyTxt.Wrap = true;
        popup._emptyTxt.MinSize = 18f;
        PopupFrame.Top(popup._emptyTxt.RectTransform, 260f, PANEL_WIDTH - 100f, 140f);

        // Just under the last row: 110 + 5 * 104 + 4 = 634.
        float pagerTop = ROW_TOP + MyLevelsPopup.ROWS * ROW_PITCH + 4f;
        popup._pageTxt = MakeLabel("PageTxt", panel, "", 28, GameBarsBuilder.Ink, bold: true);
        PopupFrame.Top(popup._pageTxt.RectTransform, pagerTop, 200f, 60f);
        // The key is empty so that no localized text is attached; Refresh writes the arrow sign.
        // The extra 30 is half the button's height, because the position is that of its centre,
        // which lines it up with the page text.
        var (previous, _, previousLabel) = PopupFrame.TextButton("PreviousBtn", panel, "", GameBarsBuilder.Ink.WithAlpha(0.5f), new Vector2(0.5f, 1f),
            new Vector2(-160f, -pagerTop - 30f), new Vector2(80f, 60f), LudraUIButton.Type.PopupBackBtn, popup.OnPreviousClicked);
        popup._previousTxt = previousLabel;
        var (next, _, nextLabel) = PopupFrame.TextButton("NextBtn", panel, "", GameBarsBuilder.Ink.WithAlpha(0.5f), new Vector2(0.5f, 1f),
            new Vector2(160f, -pagerTop - 30f), new Vector2(80f, 60f), LudraUIButton.Type.PopupBackBtn, popup.OnNextClicked);
        popup._nextTxt = nextLabel;
        popup._previousBtnRt = previous;
        popup._nextBtnRt = next;

        var bottom = new Vector2(0.5f, 0f);
        // Centred 64 above the lower edge and 90 high, so its top is at 109, or 711 from the
        // panel's top; the pager ends at 694.
        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, bottom,
            new Vector2(-150f, 64f), new Vector2(260f, 90f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        // As the back button, Close is shrunk to nothing when the popup starts opening and grows
        // in once it is open.
        popup._backBtnRt = close;
        var (editor, _, _) = PopupFrame.TextButton("EditorBtn", panel, EditorTexts.TITLE, GameBarsBuilder.Accent, bottom,
            new Vector2(150f, 64f), new Vector2(260f, 90f), LudraUIButton.Type.PopupBackBtn, popup.OnNewClicked);
        mirror.m_mirroredRects.AddRange([previous, next, close, editor]);
        mirror.Refresh();

        // Comes last, so the popup is not enabled while its fields are still unset.
        root.GameObject.SetActive(true);
        return popup;
    }
}
