/*
 * Creates the object tree of the level information popup in code and returns its LevelInfoPopup
 * component with references to the parts assigned. Build makes the canvas first, then the panel
 * and its children, because each child needs its parent's rectangle; BuildUnlockedPanel and
 * BuildLockedPanel add the two blocks that depend on the level's state, and Top, Star and Button
 * do the repeated placing. No particular level is read here: the level's texts start empty and are
 * reachable through the popup's fields. Nothing is cached between calls, so each call to Build
 * creates another popup.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the level information popup by code on a canvas of its own: a dimmed backdrop and a panel with the
/// level's number, its preview on the board's colour, the cube counters, the target and best score (or, for a
/// locked level, the stars still to earn), and the close and play buttons.
/// </summary>
public static class LevelInfoPopupBuilder
{
    /// <summary>
    /// One above the sections popup's 32, so the two canvases have a defined order when both are
    /// open.
    /// </summary>
    public const int SORTING_ORDER = 33;
    public const float PANEL_WIDTH = 580f;
    /// <summary>
    /// Measured from the top, the title takes 26 to 88, the preview 104 to 434, the counters 450 to
    /// 550 and the state block starts at 556. The buttons hang from the bottom edge and begin at
    /// 706 from the top, so a lower panel pushes them up into the state block.
    /// </summary>
    public const float PANEL_HEIGHT = 840f;
    public const float PREVIEW_WIDTH = 500f;
    public const float PREVIEW_HEIGHT = 330f;

    private static readonly Color Backdrop = new(0.08f, 0.09f, 0.14f, 0.5f);
    private static readonly Color PreviewBackground = new(0.23f, 0.36f, 0.62f);

    public static LevelInfoPopup Build()
    {
        var root = new GameObject("LevelInfoPopupCanvas", RectTransform.Factory);
        // The root stays inactive until the last step, so the popup and its children become active
        // only once the fields below are assigned.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        GameCanvasScaling.AddTo(root);
        var popup = root.AddComponent<LevelInfoPopup>();
        popup._rootCanvas = canvas;
        popup.m_openingAnimationDirection = TarnwickEngine.UI.Popup.AnimationDirection.Bottom;
        popup.m_closingAnimationDirection = TarnwickEngine.UI.Popup.AnimationDirection.Bottom;

        var overlay = Rect("Overlay", (RectTransform)root.Transform).GameObject.AddComponent<Image>();
        overlay.RectTransform.Stretch();
        overlay.Color = Backdrop;
        popup._overlay = overlay;
        // Taken from the backdrop colour itself, so the opened alpha (0.5) and the colour set
        // above cannot drift apart.
        popup._overlayOpenedAlpha = Backdrop.A;

        var panelImg = Rect("Panel", (RectTransform)root.Transform).GameObject.AddComponent<Image>();
        panelImg.Sprite = SpriteLibrary.Get("ui_panel");
        panelImg.Type = ImageType.Sliced;
        panelImg.Color = GameBarsBuilder.Paper.WithAlpha(1f);
        var panel = panelImg.RectTransform;
        CenterOn(panel, Vector2.Zero, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._panel = panel;
        popup._raycastableBackground = panelImg;

        popup._levelTxt = MakeLabel("Title", panel, "", 52, GameBarsBuilder.Ink, bold: true);
        Top(popup._levelTxt.RectTransform, 26f, PANEL_WIDTH - 60f, 62f);
        // Both fields hold the same label, so a text written through one replaces what was written
        // through the other.
        popup._popupTitleTxt = popup._levelTxt;

        // The preview on the board's own colour, so white cubes show as they do in play.
        var previewBg = Rect("LevelPreviewPanel", panel).GameObject.AddComponent<Image>();
        previewBg.Sprite = SpriteLibrary.Get("ui_panel");
        previewBg.Type = ImageType.Sliced;
        previewBg.Color = PreviewBackground;
        previewBg.RaycastTarget = false;
        var previewRt = previewBg.RectTransform;
        previewRt.AnchorMin = previewRt.AnchorMax = new Vector2(0.5f, 1f);
        previewRt.Pivot = new Vector2(0.5f, 1f);
        previewRt.SizeDelta = new Vector2(PREVIEW_WIDTH, PREVIEW_HEIGHT);
        // The locked and unlocked positions are equal, so the preview sits at the same height in
        // both states. At -104 it starts 16 below the title and, being 330 high, ends 16 above the
        // counters.
        popup._unlockedPreviewPanelYAnchoredPosition = popup._lockedPreviewPanelYAnchoredPosition = -104f;
        previewRt.AnchoredPosition = new Vector2(0f, popup._unlockedPreviewPanelYAnchoredPosition);
        popup._previewPanelRt = previewRt;
        var anchor = Rect("PreviewAnchor", previewRt);
        // The anchor measures 440 by 290, and LevelPreviewPanel scales by the shorter side over
        // twice the shape's radius. A single cube has radius 0.866, so it is drawn at 290 / 1.732,
        // about 167 units per edge.
        CenterOn(anchor, Vector2.Zero, new Vector2(PREVIEW_WIDTH - 60f, PREVIEW_HEIGHT - 40f));
        var preview = previewRt.GameObject.AddComponent<LevelPreviewPanel>();
        // The preview reads the anchor's size and parents its faces to it, so this must be set
        // before its Refresh, Reserve or Initialize is called.
        preview._previewAnchor = anchor;
        popup._levelPreviewPanel = preview;

        var counters = Rect("CubesInfoPanel", panel);
        Top(counters, 450f, PANEL_WIDTH - 40f, 100f);
        var cubesInfo = counters.GameObject.AddComponent<CubesInfoPanel>();
        cubesInfo._cubesInfoContainer = counters;
        cubesInfo._textColor = GameBarsBuilder.Ink;
        popup._cubesInfoPanel = cubesInfo;

        // Both blocks are built whatever the level, in the same strip of the panel. They would
        // overlap if shown together, and this builder hides neither.
        BuildUnlockedPanel(popup, panel);
        BuildLockedPanel(popup, panel);

        // Close spans -253 to -23 from the panel's centre line and play spans -6 to 254, which
        // leaves a gap of 17 between them and about 36 to the panel's sides.
        var (closeRt, closeImg) = Button("CloseBtn", panel, UITexts.CLOSE, new Vector2(-138f, 84f), new Vector2(230f, 100f),
            LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = closeRt;
        popup._backBtnImg = closeImg;
        var (playRt, playImg) = Button("PlayBtn", panel, LevelMenuTexts.PLAY, new Vector2(124f, 84f), new Vector2(260f, 100f),
            LudraUIButton.Type.LevelInfoPlayBtn, popup.OnPlayBtnClicked);
        popup._playBtnImg = playImg;
        // Right to left, the way forward is on the left: the two buttons swap sides.
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([closeRt, playRt]);
        // Called after both rectangles are in the list, so that it has them to work on.
        mirror.Refresh();

        root.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Target text, best score and three stars, stacked from the block's top edge at 0, 50 and 90.
    /// The positions are relative to the block, so moving the block moves all of them.
    /// </summary>
    private static void BuildUnlockedPanel(LevelInfoPopup popup, RectTransform panel)
    {
        var unlocked = Rect("UnlockedPanel", panel);
        Top(unlocked, 556f, PANEL_WIDTH - 60f, 120f);
        popup._unlockedPanelCanvas = unlocked;
        popup._objectiveTxt = MakeLabel("Target", unlocked, "", 34, GameBarsBuilder.Ink, bold: true);
        Top(popup._objectiveTxt.RectTransform, 0f, PANEL_WIDTH - 60f, 44f);
        popup._highscoreTxt = MakeLabel("Best", unlocked, "", 30, GameBarsBuilder.Muted, bold: true);
        Top(popup._highscoreTxt.RectTransform, 50f, PANEL_WIDTH - 60f, 38f);
        var stars = Rect("BestStars", unlocked);
        Top(stars, 90f, 150f, 40f);
        popup._highscoreStarsContainerCanvas = stars;
        // Stars 40 wide at steps of 46 leave gaps of 6 and cover 132 of the container's 150.
        popup._highscoreStar1Img = Star(stars, -46f);
        popup._highscoreStar2Img = Star(stars, 0f);
        popup._highscoreStar3Img = Star(stars, 46f);
    }

    /// <summary>
    /// A padlock over a text, in the same place as the unlocked block. The text ends at 124 below
    /// the block's top, which is 680 in the panel and still above the buttons at 706.
    /// </summary>
    private static void BuildLockedPanel(LevelInfoPopup popup, RectTransform panel)
    {
        var locked = Rect("LockedPanel", panel);
        Top(locked, 556f, PANEL_WIDTH - 60f, 120f);
        popup._lockedPanelCanvas = locked;
        var lockImg = Rect("Lock", locked).GameObject.AddComponent<Image>();
        lockImg.Sprite = SpriteLibrary.GetFrame("ui_icons", LevelSectionsPopupBuilder.ICON_LOCK);
        lockImg.PreserveAspect = true;
        lockImg.Color = GameBarsBuilder.Muted;
        lockImg.RaycastTarget = false;
        Top(lockImg.RectTransform, 0f, 44f, 44f);
        popup._lockedTxt = MakeLabel("Text", locked, "", 30, GameBarsBuilder.Ink, bold: true);
        popup._lockedTxt.Wrap = true;
        // Together with wrapping, the minimum size gives a long translation room to fit the 520 by
        // 74 box.
        popup._lockedTxt.MinSize = 16f;
        Top(popup._lockedTxt.RectTransform, 50f, PANEL_WIDTH - 60f, 74f);
    }

    /// <summary>
    /// Places one star x units from the centre of its parent; the image is returned so the caller
    /// can store it on the popup.
    /// </summary>
    private static Image Star(RectTransform parent, float x)
    {
        var star = Rect("Star", parent).GameObject.AddComponent<Image>();
        star.Sprite = SpriteLibrary.GetFrame("ui_icons", GameBarsBuilder.ICON_STAR);
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        CenterOn(star.RectTransform, new Vector2(x, 0f), new Vector2(40f, 40f));
        return star;
    }

    /// <summary>
    /// Returns the outer rectangle for placing and mirroring and the inner face for tinting. No
    /// colour is given to the face here; the caller keeps the image on the popup instead. The
    /// position is that of the button's centre, measured from the middle of the panel's bottom
    /// edge.
    /// </summary>
    private static (RectTransform main, Image face) Button(string name, RectTransform panel, string text, Vector2 fromBottom, Vector2 size,
        LudraUIButton.Type type, Action onClick)
    {
        var main = Rect(name, panel);
        main.AnchorMin = main.AnchorMax = new Vector2(0.5f, 0f);
        main.Pivot = new Vector2(0.5f, 0.5f);
        main.SizeDelta = size;
        main.AnchoredPosition = fromBottom;
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_panel");
        face.Type = ImageType.Sliced;
        face.RectTransform.Stretch();
        var label = MakeLabel("Text", face.RectTransform, "", 40, Color.White, bold: true);
        label.RectTransform.Stretch();
        // The insets come after Stretch and leave 16 at the sides and 8 above and below: a 230 by
        // 100 button gives its label 198 by 84.
        label.RectTransform.OffsetMin = new Vector2(16f, 8f);
        label.RectTransform.OffsetMax = new Vector2(-16f, -8f);
        // The text argument is a localization key, not words to show, which is why the label is
        // created empty.
        LocalizeText.On(label, text);
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = type;
        // The face is a stretched child of the button's own rectangle, so what is applied to the
        // face leaves the rectangle that holds the button's position alone.
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(onClick);
        return (main, face);
    }

    /// <summary>Centred horizontally, hanging from the parent's top edge.</summary>
    private static void Top(RectTransform rt, float fromTop, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        // The pivot is in the middle, so half the height is added to turn a distance to the top
        // edge into one to the centre. The title, 26 from the top and 62 high, lands at -57.
        rt.AnchoredPosition = new Vector2(0f, -fromTop - height * 0.5f);
    }
}
