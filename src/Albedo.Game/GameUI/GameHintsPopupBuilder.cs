/*
 * Assembles the object tree of a GameHintsPopup and hands the popup, through its fields, the
 * labels, images and rects it works with afterwards. Build gets the popup, its root and its panel
 * from PopupFrame, then fills the panel downwards at fixed distances from its top edge, leaving
 * the slider to BuildSlider. BuildAfterPurchase hangs its part from the root instead of the panel,
 * so moving the panel does not carry it along. Nothing is kept here between calls: the result
 * lives in the popup. The call that activates the root stands last, when the fields set here are
 * filled.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the hints popup by code: the title, the caption over the slider, the slider with the count on its
/// handle and the bulb at its end, the price (white when the balance covers it, grey with a note when not),
/// the button that buys, the reward card's button and the way to the store; and, outside the sliding panel, the
/// bulb with the bought count that stays on screen while the popup leaves.
/// </summary>
public static class GameHintsPopupBuilder
{
    /// <summary>Over the result popup and the bars, under the store and the notifications.</summary>
    public const int SORTING_ORDER = 26;
    public const float PANEL_WIDTH = 620f;
    /// <summary>
    /// The rows hang from the top edge and the close button from the bottom one, so a smaller
    /// height narrows the gap between them and rescales nothing.
    /// </summary>
    public const float PANEL_HEIGHT = 760f;
    /// <summary>
    /// Also places the bulb: its offset from the panel's centre is 440 / 2 + 50 = 270, against a
    /// half panel of 310, so a much wider track pushes the bulb over the edge.
    /// </summary>
    public const float TRACK_WIDTH = 440f;
    public const float TRACK_HEIGHT = 34f;

    private static readonly Color Track = new(0.86f, 0.88f, 0.93f);
    private static readonly Color Bulb = new(1f, 0.82f, 0.25f);
    private static readonly Color Video = new(0.2f, 0.66f, 0.6f);

    public static GameHintsPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<GameHintsPopup>(GameHintsPopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, ShopTexts.HINTS_TITLE, PANEL_WIDTH);

        var caption = MakeLabel("Caption", panel, "", 32, GameBarsBuilder.Muted, bold: true);
        PopupFrame.Top(caption.RectTransform, 100f, PANEL_WIDTH - 80f, 44f);
        LocalizeText.On(caption, ShopTexts.HINTS_MOVES_TO_REVEAL);

        // 210 is the centre line of the track, not its top edge as in the PopupFrame.Top calls.
        BuildSlider(popup, panel, fromTop: 210f);

        // The price, over a soft light that grows with the count chosen.
        var priceRow = Rect("Price", panel);
        // The row takes 262 to 342 from the top; the note that the balance is short starts at 352,
        // so a taller row would run into it.
        PopupFrame.Top(priceRow, 262f, 300f, 80f);
        var glow = Rect("Glow", priceRow).GameObject.AddComponent<Image>();
        glow.Sprite = SpriteLibrary.Get("ui_circle");
        glow.Color = Bulb.WithAlpha(0.2f);
        // Decoration is kept out of raycasts here and below, so that it doesn't catch presses
        // meant for the controls.
        glow.RaycastTarget = false;
        CenterOn(glow.RectTransform, Vector2.Zero, new Vector2(300f, 110f));
        popup._behindPriceGlowImg = glow;
        var border = Rect("Border", priceRow).GameObject.AddComponent<Image>();
        border.Sprite = SpriteLibrary.Get("ui_panel");
        border.Type = ImageType.Sliced;
        border.Color = Bulb;
        border.RaycastTarget = false;
        CenterOn(border.RectTransform, Vector2.Zero, new Vector2(230f, 76f));
        popup._scPriceIconBorderImg = border;
        // The frame is made of two panels: 218 x 64 over 230 x 76 leaves a rim of 6 on each side.
        // The paper's alpha is forced to 1 so that the border's colour can't show through the
        // middle.
        var inner = Rect("Inner", border.RectTransform).GameObject.AddComponent<Image>();
        inner.Sprite = SpriteLibrary.Get("ui_panel");
        inner.Type = ImageType.Sliced;
        inner.Color = GameBarsBuilder.Paper.WithAlpha(1f);
        inner.RaycastTarget = false;
        CenterOn(inner.RectTransform, Vector2.Zero, new Vector2(218f, 64f));
        // Both price labels fill the same rectangle and start empty. Neither is hidden here, so
        // the popup must keep them from showing text together.
        popup._scPriceEnabledTxt = PriceLabel("PriceEnabled", priceRow, GameBarsBuilder.Ink);
        popup._scPriceDisabledTxt = PriceLabel("PriceDisabled", priceRow, GameBarsBuilder.Muted);

        var (buy, _, _) = PopupFrame.TextButton("PurchaseBtn", panel, ShopTexts.HINTS_SHOW_SOLUTION, GameBarsBuilder.Accent, new Vector2(0.5f, 1f),
            new Vector2(0f, -456f), new Vector2(460f, 104f), LudraUIButton.Type.HintsPopupRequestPurchaseBtn, popup.RequestSolutionPurchase);
        _ = buy;
        var notEnough = MakeLabel("NotEnough", panel, "", 28, GameBarsBuilder.Danger, bold: true);
        PopupFrame.Top(notEnough.RectTransform, 352f, PANEL_WIDTH - 80f, 36f);
        LocalizeText.On(notEnough, ShopTexts.HINTS_NOT_ENOUGH);
        popup._notEnoughTxt = notEnough;

        // The reward card and the store, side by side.
        var (watch, watchFace, watchLabel) = PopupFrame.TextButton("WatchBtn", panel, ShopTexts.HINTS_WATCH, Video, new Vector2(0.5f, 1f),
            new Vector2(-140f, -584f), new Vector2(260f, 96f), LudraUIButton.Type.HintsPopupRequestWatchRewardedAd, popup.RequestWatchRewardedAd);
        var videoIcon = Rect("Icon", watchFace.RectTransform).GameObject.AddComponent<Image>();
        videoIcon.Sprite = SpriteLibrary.GetFrame("ui_shop_icons", StorePopupBuilder.ICON_VIDEO);
        videoIcon.PreserveAspect = true;
        videoIcon.RaycastTarget = false;
        videoIcon.RectTransform.AnchorMin = videoIcon.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        videoIcon.RectTransform.SizeDelta = new Vector2(52f, 52f);
        videoIcon.RectTransform.AnchoredPosition = new Vector2(40f, 0f);
        // Starts the text to the right of the icon: 52 wide around x = 40, with a centred pivot,
        // the icon ends at 66, and the label begins at 72.
        watchLabel.RectTransform.OffsetMin = new Vector2(72f, 8f);
        var (store, _, _) = PopupFrame.TextButton("StoreBtn", panel, ShopTexts.STORE, GameBarsBuilder.Ink, new Vector2(0.5f, 1f),
            new Vector2(140f, -584f), new Vector2(260f, 96f), LudraUIButton.Type.HintsPopupOpenStoreAdditiveBtn, popup.RequestOpenStorePopupAdditive);
        popup._openStoreAdditiveBtnRt = store;
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();
        // The two rects join the list after the component was added, so Refresh is called to apply
        // the reading direction to them; read right to left, the pair at -140 and 140 changes
        // places.
        mirror.m_mirroredRects.AddRange([watch, store]);
        mirror.Refresh();

        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Muted, new Vector2(0.5f, 0f),
            new Vector2(0f, 66f), new Vector2(240f, 84f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;

        BuildAfterPurchase(popup, root);
        root.GameObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// The 210 x 60 box stays within the 218 x 64 paper, so a larger one could put text over the
    /// border.
    /// </summary>
    private static Label PriceLabel(string name, RectTransform row, Color color)
    {
        var label = MakeLabel(name, row, "", 40, color, bold: true);
        label.RichText = true;
        CenterOn(label.RectTransform, Vector2.Zero, new Vector2(210f, 60f));
        return label;
    }

    private static void BuildSlider(GameHintsPopup popup, RectTransform panel, float fromTop)
    {
        var track = Rect("Slider", panel);
        // Turns the centre line into a top edge: 210 - 17 = 193, so the track runs from 193 to 227
        // and shares its middle with the bulb placed at -fromTop.
        PopupFrame.Top(track, fromTop - TRACK_HEIGHT * 0.5f, TRACK_WIDTH, TRACK_HEIGHT);
        // This image stays open to raycasts, unlike the fill and the knob, so presses anywhere
        // along the track reach the object that carries the Slider.
        var back = track.GameObject.AddComponent<Image>();
        back.Sprite = SpriteLibrary.Get("ui_panel");
        back.Type = ImageType.Sliced;
        back.Color = Track;
        var fill = Rect("Fill", track).GameObject.AddComponent<Image>();
        fill.Sprite = SpriteLibrary.Get("ui_panel");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = GameBarsBuilder.Accent;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        // The Slider below is given only the handle. This reference is therefore the link by which
        // the fill amount can be kept in step with the value.
        popup._sliderBackgroundFillImg = fill;

        // The slider moves the handle inside this area; the fill image follows the value by its fill amount.
        var area = Rect("HandleArea", track);
        area.Stretch();
        var handle = Rect("Handle", area);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        // The height is a difference because the slider stretches the handle over the area's
        // height, which equals the track's. A handle of 84, for example, gets 84 - 34 = 50, and 34
        // + 50 gives 84 again. The width is absolute, as the handle's left and right anchors
        // coincide.
        handle.SizeDelta = new Vector2(GameHintsPopup.HANDLE_HEIGHT, GameHintsPopup.HANDLE_HEIGHT - TRACK_HEIGHT);
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Sprite = SpriteLibrary.Get("ui_circle");
        knob.Color = GameBarsBuilder.Ink;
        knob.RaycastTarget = false;
        var count = MakeLabel("Count", handle, "1", 40, Color.White, bold: true);
        count.RectTransform.Stretch();
        popup._cursorMoveTxt = count;
        popup._handleRectTransform = handle;

        var slider = track.GameObject.AddComponent<Slider>();
        slider.TintByState = false;
        slider.HandleRect = handle;
        slider.WholeNumbers = true;
        // The range starts as the single value 1, matching the "1" on the handle; the handle can't
        // move until a larger maximum is set through _hintsSlider.
        slider.MinValue = 1f;
        slider.MaxValue = 1f;
        popup._hintsSlider = slider;

        // The bulb at the slider's end lights when the whole solution is chosen.
        var bulb = Rect("Bulb", panel).GameObject.AddComponent<Image>();
        bulb.Sprite = SpriteLibrary.GetFrame("ui_icons", GameBarsBuilder.ICON_BULB);
        bulb.Color = Bulb;
        bulb.PreserveAspect = true;
        bulb.RaycastTarget = false;
        bulb.RectTransform.AnchorMin = bulb.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        bulb.RectTransform.SizeDelta = new Vector2(56f, 56f);
        bulb.RectTransform.AnchoredPosition = new Vector2(TRACK_WIDTH * 0.5f + 50f, -fromTop);
        popup._bulbYellowImg = bulb;
    }

    private static void BuildAfterPurchase(GameHintsPopup popup, RectTransform root)
    {
        var after = Rect("AfterPurchase", root);
        after.Stretch();
        popup._afterPurchasePanelRt = after;
        var rays = Rect("GodRays", after);
        CenterOn(rays, Vector2.Zero, new Vector2(10f, 10f));
        // Eight arms 45 degrees apart close the circle. Each beam sits 190 up its own arm's axis,
        // so turning the arm swings the beam around the centre: arm 2, at 90 degrees, points left.
        // A beam 300 long reaches from 40 to 340, and its inner end lies under the bulb's face,
        // whose radius is 95.
        for (int i = 0; i < 8; i++)
        {
            var arm = Rect("Ray" + i, rays);
            CenterOn(arm, Vector2.Zero, new Vector2(10f, 10f));
            arm.LocalEulerAngles = new Vector3(0f, 0f, 45f * i);
            var ray = Rect("Beam", arm).GameObject.AddComponent<Image>();
            ray.Sprite = SpriteLibrary.Get("ui_panel");
            ray.Type = ImageType.Sliced;
            ray.Color = Bulb.WithAlpha(0.35f);
            ray.RaycastTarget = false;
            CenterOn(ray.RectTransform, new Vector2(0f, 190f), new Vector2(40f, 300f));
        }
        // The popup gets the common parent of the arms, so one rotation or scale on it moves all
        // the beams together.
        popup._godRayPT = rays;
        var bulbPanel = Rect("HintsBulb", after);
        CenterOn(bulbPanel, Vector2.Zero, new Vector2(190f, 190f));
        var face = bulbPanel.GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_circle");
        face.Color = GameBarsBuilder.Accent;
        face.RaycastTarget = false;
        var icon = Rect("Bulb", bulbPanel).GameObject.AddComponent<Image>();
        icon.Sprite = SpriteLibrary.GetFrame("ui_icons", GameBarsBuilder.ICON_BULB);
        icon.Color = Bulb;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Measured from the face's centre, the icon spans -19 to 71 and the count -80 to -16, both
        // within the face's 95 up and down.
        CenterOn(icon.RectTransform, new Vector2(0f, 26f), new Vector2(90f, 90f));
        var count = MakeLabel("Count", bulbPanel, "0", 56, Color.White, bold: true);
        CenterOn(count.RectTransform, new Vector2(0f, -48f), new Vector2(150f, 64f));
        popup._afterPurchaseHintsBtnPanelRt = bulbPanel;
        popup._afterPurchaseHintsBtnTxt = count;
        // Hidden on its own, so activating the root doesn't reveal it; it has to be switched on
        // through _afterPurchasePanelRt.
        after.GameObject.SetActive(false);
    }
}
