/*
 * Assembles the cloud sync popup in one call to Build, which CloudSyncPopup runs when no instance
 * is registered. Page makes four rects that fill the same body area, so they overlap until the
 * popup's OnStart registers them with its sub-panels, which then switch between them. Text and
 * Side fill the pages, and the labels whose words change are handed to the popup, while fixed
 * captions are bound to their key here. Button presses go straight to the popup's handlers, which
 * decide whether they count.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>Builds the cloud copy's popup by code: its four pages between the title and the close button.</summary>
public static class CloudSyncPopupBuilder
{
    /// <summary>
    /// One below the account form's 39.
    /// </summary>
    public const int SORTING_ORDER = 38;
    public const float PANEL_WIDTH = 600f;
    public const float PANEL_HEIGHT = 760f;
    /// <summary>
    /// Room kept for the title above and the close button below: the body is 760 - 110 - 150 = 500
    /// units high.
    /// </summary>
    private const float BODY_TOP = 110f;
    private const float BODY_BOTTOM = 150f;
    private const float INNER_WIDTH = PANEL_WIDTH - 80f;

    private static readonly Color SideColor = new(0.93f, 0.93f, 0.95f);

    public static CloudSyncPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<CloudSyncPopup>(CloudSyncPopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, CloudTexts.CLOUD_SYNC, PANEL_WIDTH);

        var body = Rect("Body", panel);
        body.Stretch();
        // With 40 units off each side the body is 520 wide, the same as INNER_WIDTH.
        body.OffsetMin = new Vector2(40f, BODY_BOTTOM);
        body.OffsetMax = new Vector2(-40f, -BODY_TOP);

        // A message and its button.
        popup._infoPanel = Page("Info", body);
        // Not bound to a key, since the message varies: ShowInfo writes it, and RefreshTexts
        // writes it again when the language changes.
        popup._infoTxt = Text("Text", popup._infoPanel, 36, GameBarsBuilder.Ink, 0f, 1f, 0f, 0f);

        // The wait: a line and the spinner.
        popup._loadingPanel = Page("Loading", body);
        var waiting = Text("Text", popup._loadingPanel, 34, GameBarsBuilder.Muted, 0.55f, 1f, 0f, 0f);
        LocalizeText.On(waiting, CloudTexts.LOADING);
        var spinner = Rect("Spinner", popup._loadingPanel);
        CenterOn(spinner, new Vector2(0f, -80f), new Vector2(160f, 40f));
        spinner.GameObject.AddComponent<UISpinner>().Build(GameBarsBuilder.Accent);

        // The choice: the cloud copy above, this computer's progress below, each a button with what it holds.
        popup._saveSelectionPanel = Page("Selection", body);
        // Bands are fractions of the 500-unit body: the question takes the top 90, each side 0.38
        // x 500 = 190, with 10 units between neighbours.
        var question = Text("Question", popup._saveSelectionPanel, 32, GameBarsBuilder.Muted, 0.82f, 1f, 0f, 0f);
        LocalizeText.On(question, CloudTexts.CHOOSE);
        // Side returns the lower label of the button, which FillSelection later fills with the
        // currency and level of that copy.
        popup._onlineSaveInfoTxt = Side("OnlineSaveBtn", popup._saveSelectionPanel, 0.42f, 0.8f, CloudTexts.CLOUD_SIDE, popup.OnOnlineSaveSelected);
        popup._localSaveInfoTxt = Side("LocalSaveBtn", popup._saveSelectionPanel, 0.02f, 0.4f, CloudTexts.LOCAL_SIDE, popup.OnLocalSaveSelected);

        // The confirmation: what is kept, what is replaced, yes or no.
        popup._confirmationPanel = Page("Confirmation", body);
        // Both labels stay empty until FillConfirmation, which picks the pair from the side
        // chosen: keeping the online copy names the local one as discarded, and the reverse.
        popup._confirmationKeepSaveTxt = Text("Keep", popup._confirmationPanel, 40, GameBarsBuilder.Ink, 0.62f, 1f, 0f, 0f);
        popup._confirmationKeepSaveTxt.Bold = true;
        // Ends at 0.3 x 500 = 150 units above the body's bottom, which leaves the space under it
        // to the two buttons.
        popup._confirmationDiscardSaveTxt = Text("Discard", popup._confirmationPanel, 32, GameBarsBuilder.Muted, 0.3f, 0.62f, 0f, 0f);
        var (yes, _, _) = PopupFrame.TextButton("YesBtn", popup._confirmationPanel, SettingsTexts.YES, GameBarsBuilder.Accent, new Vector2(0.5f, 0f),
            new Vector2(130f, 60f), new Vector2(220f, 96f), LudraUIButton.Type.CloudSyncSaveSelectionConfirmationBtn, popup.OnConfirmationAcceptBtnClick);
        // Refusing leads back to the choice and keeps the fetched copy, so the player can pick
        // again.
        var (no, _, _) = PopupFrame.TextButton("NoBtn", popup._confirmationPanel, SettingsTexts.NO, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(-130f, 60f), new Vector2(220f, 96f), LudraUIButton.Type.PopupBackBtn, popup.OnConfirmationDenyBtnClick);
        var mirror = popup._confirmationPanel.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([yes, no]);
        mirror.Refresh();

        // A child of the panel and not of the body, so it stays on whichever page is shown.
        // Closing during the wait cancels the pending download through the popup's OnClosing.
        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 84f), new Vector2(260f, 100f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;

        // Comes after the pages are assigned, because the popup's OnStart hands all four to its
        // sub-panels.
        root.GameObject.SetActive(true);
        return popup;
    }

    private static RectTransform Page(string name, RectTransform body)
    {
        var page = Rect(name, body);
        page.Stretch();
        return page;
    }

    /// <summary>A wrapping text filling the band between two heights of its parent (0 bottom, 1 top).</summary>
    private static Label Text(string name, RectTransform parent, float size, Color color, float fromY, float toY, float left, float right)
    {
        var label = MakeLabel(name, parent, "", size, color, bold: false);
        label.Wrap = true;
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0f, fromY);
        rt.AnchorMax = new Vector2(1f, toY);
        rt.OffsetMin = new Vector2(left, 0f);
        // The right margin is passed as a positive number and negated here, as the offset runs
        // inwards from the right edge: 20 becomes -20.
        rt.OffsetMax = new Vector2(-right, 0f);
        return label;
    }

    /// <summary>One side of the choice: a light button with its name in bold and what it holds under it.</summary>
    private static Label Side(string name, RectTransform parent, float fromY, float toY, string captionKey, Action onClick)
    {
        var main = Rect(name, parent);
        main.AnchorMin = new Vector2(0f, fromY);
        main.AnchorMax = new Vector2(1f, toY);
        main.OffsetMin = main.OffsetMax = Vector2.Zero;
        // The visible face is a child of the rect that carries the button, and is given to it
        // below as the override transform, so the outer rect keeps its place in the page.
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_panel");
        face.Type = ImageType.Sliced;
        face.Color = SideColor;
        face.RectTransform.Stretch();
        var caption = Text("Caption", face.RectTransform, 38, GameBarsBuilder.Accent, 0.5f, 0.95f, 20f, 20f);
        caption.Bold = true;
        caption.Wrap = false;
        LocalizeText.On(caption, captionKey);
        var info = Text("Info", face.RectTransform, 34, GameBarsBuilder.Ink, 0.08f, 0.5f, 20f, 20f);
        info.Wrap = false;
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.CloudSyncSaveSelectionBtn;
        button._overrideTransform = face.Transform;
        // The handler may be called on another page or during an animation; the popup ignores it
        // unless the choice is showing and the popup is fully open.
        button._onClickEvents.Add(onClick);
        return info;
    }
}
