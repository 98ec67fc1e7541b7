/*
 * Assembles the level code popup from labels, images and buttons and stores in the popup's fields
 * the parts it changes later. LevelCodePopup.RequestOpenCode calls Build only when no instance
 * exists, then fills in the code and status on opening. The popup uses most of these fields
 * without null checks, so they have to be set before it opens.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the level code popup by code: the title, the level's code with its Copy button, how to paste a code
/// with the Paste button, a progress bar and a status line, and the close button.
/// </summary>
public static class LevelCodePopupBuilder
{
    /// <summary>
    /// One below KeysHelpPopupBuilder's 40, since the keys list can open over this popup.
    /// </summary>
    public const int SORTING_ORDER = 39;
    public const float PANEL_WIDTH = 620f;
    public const float PANEL_HEIGHT = 820f;

    /// <summary>
    /// Also colours LevelEditorPopup's failed results, so a change here shows there too.
    /// </summary>
    public static readonly Color ErrorColor = new(0.78f, 0.2f, 0.18f, 1f);

    public static LevelCodePopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<LevelCodePopup>(LevelCodePopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, ExtrasTexts.CODE_TITLE, PANEL_WIDTH);

        var codeBand = Rect("CodeBand", panel).GameObject.AddComponent<Image>();
        codeBand.Sprite = SpriteLibrary.Get("ui_panel");
        codeBand.Type = ImageType.Sliced;
        codeBand.Color = GameBarsBuilder.Ink.WithAlpha(0.06f);
        PopupFrame.Top(codeBand.RectTransform, 112f, PANEL_WIDTH - 60f, 96f);
        popup._codeTxt = MakeLabel("CodeTxt", codeBand.RectTransform, "", 40, GameBarsBuilder.Accent, bold: true);
        popup._codeTxt.RectTransform.Stretch();
        // Insets the text from the stretched band: 560 x 96 less 14 at each side and 6 above and
        // below leaves 532 x 84. OffsetMax is negative because it counts from the top right
        // corner.
        popup._codeTxt.RectTransform.OffsetMin = new Vector2(14f, 6f);
        popup._codeTxt.RectTransform.OffsetMax = new Vector2(-14f, -6f);
        popup._codeTxt.Wrap = true;

        var top = new Vector2(0.5f, 1f);
        var (copy, _, _) = PopupFrame.TextButton("CopyBtn", panel, ExtrasTexts.CODE_COPY, GameBarsBuilder.Accent, top,
            new Vector2(0f, -272f), new Vector2(260f, 90f), LudraUIButton.Type.PopupBackBtn, popup.OnCopyBtnClicked);
        // Kept because ShowCodeOf hides the button together with the code when there is no level
        // to share.
        popup._copyBtnRt = copy;

        var hint = MakeLabel("PasteHint", panel, "", 28, GameBarsBuilder.Muted, bold: false);
        hint.Wrap = true;
        hint.MinSize = 18f;
        LocalizeText.On(hint, ExtrasTexts.CODE_PASTE_HINT);
        PopupFrame.Top(hint.RectTransform, 342f, PANEL_WIDTH - 80f, 110f);

        PopupFrame.TextButton("PasteBtn", panel, ExtrasTexts.CODE_PASTE, GameBarsBuilder.Accent, top,
            new Vector2(0f, -518f), new Vector2(340f, 100f), LudraUIButton.Type.PopupBackBtn, popup.OnPasteBtnClicked);

        var track = Rect("Progress", panel).GameObject.AddComponent<Image>();
        track.Sprite = SpriteLibrary.Get("ui_panel");
        track.Type = ImageType.Sliced;
        track.Color = GameBarsBuilder.Ink.WithAlpha(0.1f);
        PopupFrame.Top(track.RectTransform, 586f, PANEL_WIDTH - 140f, 16f);
        var fill = Rect("Fill", track.RectTransform).GameObject.AddComponent<Image>();
        fill.Sprite = SpriteLibrary.Get("ui_panel");
        // Filled lets PollJob reveal the bar through FillAmount, from 0 towards 1: after 5 seconds
        // it is 1 - 1 / (1 + 3) = 0.75.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.Color = GameBarsBuilder.Accent;
        fill.RectTransform.Stretch();
        popup._progressRt = track.RectTransform;
        popup._progressFill = fill;
        // Hidden until OpenCode starts a job that doesn't fail at once; the fill is its child and
        // hides with it.
        track.GameObject.SetActive(false);

        // Has no LocalizeText, unlike the hint, because the popup's RefreshStatus writes both its
        // text and its colour.
        popup._statusTxt = MakeLabel("StatusTxt", panel, "", 28, GameBarsBuilder.Muted, bold: true);
        popup._statusTxt.Wrap = true;
        popup._statusTxt.MinSize = 18f;
        PopupFrame.Top(popup._statusTxt.RectTransform, 612f, PANEL_WIDTH - 80f, 80f);

        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 74f), new Vector2(260f, 96f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;

        root.GameObject.SetActive(true);
        return popup;
    }
}
