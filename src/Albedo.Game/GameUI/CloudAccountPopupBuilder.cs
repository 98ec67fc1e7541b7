/*
 * Assembles the sign-in form in one call to Build, which CloudAccountPopup runs when no instance
 * is registered. Build creates the frame, has Field make each captioned box, hands the boxes and
 * the problem label to the popup's public fields, and wires the two buttons to the popup's own
 * handlers. It only lays things out: filling the boxes, checking the address and switching the
 * account stay in CloudAccountPopup. The root is activated last, so the popup's references are set
 * by then.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>Builds the storage account's form by code: three captioned boxes, a line for what is wrong, Sign in and Close.</summary>
public static class CloudAccountPopupBuilder
{
    /// <summary>
    /// One above the cloud sync popup's 38.
    /// </summary>
    public const int SORTING_ORDER = 39;
    public const float PANEL_WIDTH = 600f;
    public const float PANEL_HEIGHT = 780f;
    /// <summary>
    /// 600 - 80 = 520 units, shared by the captions, the boxes and the problem line.
    /// </summary>
    private const float INNER_WIDTH = PANEL_WIDTH - 80f;

    public static CloudAccountPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<CloudAccountPopup>(CloudAccountPopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, CloudTexts.ACCOUNT, PANEL_WIDTH);
        // Each field takes 120 units from its top (caption 40, gap 4, box 76) and the next starts
        // 140 lower, which leaves 20 between them. The password box ends at 390 + 120 = 510, just
        // above the problem line at 530.
        popup._addressField = Field("Address", panel, 110f, CloudTexts.ADDRESS, masked: false);
        popup._userField = Field("User", panel, 250f, CloudTexts.USER_NAME, masked: false);
        popup._passwordField = Field("Password", panel, 390f, CloudTexts.APP_PASSWORD, masked: true);

        popup._problemTxt = MakeLabel("Problem", panel, "", 26, new Color(0.86f, 0.3f, 0.28f), bold: false);
        popup._problemTxt.Wrap = true;
        PopupFrame.Top(popup._problemTxt.RectTransform, 530f, INNER_WIDTH, 80f);

        var bottom = new Vector2(0.5f, 0f);
        var (signIn, _, _) = PopupFrame.TextButton("SignInBtn", panel, CloudTexts.SIGN_IN, GameBarsBuilder.Accent, bottom,
            new Vector2(140f, 84f), new Vector2(240f, 100f), LudraUIButton.Type.CloudSyncSaveSelectionConfirmationBtn, popup.OnSignInBtnClicked);
        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, bottom,
            new Vector2(-140f, 84f), new Vector2(240f, 100f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;
        // Close stands on the left and Sign in on the right; the mirror needs both rects in its
        // list before Refresh places them for the current reading direction.
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([close, signIn]);
        mirror.Refresh();

        // Comes after every assignment above, because the popup's OnStart links the three boxes
        // for focus, Tab and submit.
        root.GameObject.SetActive(true);
        return popup;
    }

    /// <summary>A caption and its box under it, <paramref name="fromTop"/> below the panel's top edge.</summary>
    private static UITextField Field(string name, RectTransform panel, float fromTop, string captionKey, bool masked)
    {
        var caption = MakeLabel(name + "Caption", panel, "", 28, GameBarsBuilder.Muted, bold: true);
        caption.HorizontalAlignment = HorizontalAlignment.Left;
        caption.Wrap = false;
        LocalizeText.On(caption, captionKey);
        PopupFrame.Top(caption.RectTransform, fromTop, INNER_WIDTH, 40f);

        var box = Rect(name + "Box", panel);
        PopupFrame.Top(box, fromTop + 44f, INNER_WIDTH, 76f);
        var background = box.GameObject.AddComponent<Image>();
        background.Sprite = SpriteLibrary.Get("ui_panel");
        background.Type = ImageType.Sliced;
        var button = box.GameObject.AddComponent<Button>();
        button.TintByState = false;
        var text = MakeLabel("Text", box, "", 30, GameBarsBuilder.Ink, bold: false);
        text.Wrap = false;
        // Addresses and user names read left to right in every language.
        text.HorizontalAlignment = HorizontalAlignment.Left;
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(18f, 6f);
        text.RectTransform.OffsetMax = new Vector2(-18f, -6f);

        var field = box.GameObject.AddComponent<UITextField>();
        field._label = text;
        field._background = background;
        field._button = button;
        field._masked = masked;
        // Set once the label, background, button and mask flag are in place.
        field.Text = "";

        // Mirrors the caption alone; the box's text is left out so that it keeps its left
        // alignment.
        var captionMirror = caption.GameObject.AddComponent<ReadingDirectionMirror>();
        captionMirror.m_mirroredLabels.Add(caption);
        captionMirror.Refresh();
        return field;
    }
}
