using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the dialog by code on a canvas above every other popup (it opens over the settings): the title, the
/// small page (one text) and the medium page (a title and a longer text), the accept button with its two faces
/// (Yes beside No, or OK alone) and the deny button.
/// </summary>
public static class GenericDialogPopupBuilder
{
    public const int SORTING_ORDER = 45;
    public const float PANEL_WIDTH = 580f;
    public const float SMALL_PANEL_HEIGHT = 420f;
    public const float MEDIUM_PANEL_HEIGHT = 560f;
    public static readonly Vector2 ButtonSize = new(230f, 96f);

    public static GenericDialogPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<GenericDialogPopup>("GenericDialogPopup", SORTING_ORDER,
            new Vector2(PANEL_WIDTH, SMALL_PANEL_HEIGHT));
        popup._subPanelSmallPanelHeight = SMALL_PANEL_HEIGHT;
        popup._subPanelMediumPanelHeight = MEDIUM_PANEL_HEIGHT;
        popup._popupTitleTxt = PopupFrame.Title(panel, "", PANEL_WIDTH);

        // The pages fill the room between the title and the buttons, whatever the panel's height.
        var small = Page("SubPanelSmall", panel);
        popup._subPanelSmallRt = small;
        popup._subPanelSmallContextTxt = Text("Text", small, 32, GameBarsBuilder.Ink);
        popup._subPanelSmallContextTxt.RectTransform.Stretch();

        var medium = Page("SubPanelMedium", panel);
        popup._subPanelMediumRt = medium;
        popup._subPanelMediumTitleTxt = MakeLabel("Title", medium, "", 36, GameBarsBuilder.Accent, bold: true);
        PopupFrame.Top(popup._subPanelMediumTitleTxt.RectTransform, 0f, PANEL_WIDTH - 80f, 50f);
        popup._subPanelMediumContextTxt = Text("Text", medium, 30, GameBarsBuilder.Ink);
        var mediumText = popup._subPanelMediumContextTxt.RectTransform;
        mediumText.Stretch();
        mediumText.OffsetMax = new Vector2(0f, -60f);

        var bottom = new Vector2(0.5f, 0f);
        var (accept, acceptFace, _) = PopupFrame.TextButton("AcceptBtn", panel, SettingsTexts.YES, GameBarsBuilder.Accent, bottom,
            new Vector2(popup._twoButtonsX, popup._buttonsY), ButtonSize, LudraUIButton.Type.PopupBackBtn, popup.OnAcceptBtnClicked);
        popup._backBtnRt = accept;
        popup._acceptImg = acceptFace;
        // The accept button alone says OK: a second face, shown instead of the first.
        var (okFace, _) = PopupFrame.Face(accept, SettingsTexts.OK, GameBarsBuilder.Accent);
        okFace.GameObject.SetActive(false);
        popup._backImg = okFace;

        var (deny, _, _) = PopupFrame.TextButton("DenyBtn", panel, SettingsTexts.NO, GameBarsBuilder.Ink, bottom,
            new Vector2(-popup._twoButtonsX, popup._buttonsY), ButtonSize, LudraUIButton.Type.PopupBackBtn, popup.OnDenyBtnClicked);
        popup._quitBtnRt = deny;

        root.GameObject.SetActive(true);
        return popup;
    }

    private static RectTransform Page(string name, RectTransform panel)
    {
        var page = Rect(name, panel);
        page.Stretch();
        page.OffsetMin = new Vector2(40f, 150f);
        page.OffsetMax = new Vector2(-40f, -104f);
        return page;
    }

    private static Label Text(string name, RectTransform parent, float size, Color color)
    {
        var label = MakeLabel(name, parent, "", size, color, bold: false);
        label.Wrap = true;
        label.MinSize = size * 0.6f;
        return label;
    }
}
