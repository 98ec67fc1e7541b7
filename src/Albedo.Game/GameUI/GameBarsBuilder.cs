using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using GameMechanics.View;

using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// Builds the game scene's bars by code: one canvas holding the top bar (level and moves panels) and the
/// bottom bar (settings, hints, undo and reload, and the replay's buy-more and stop buttons).
/// </summary>
public static class GameBarsBuilder
{
    public static readonly Color Ink = new(0.16f, 0.18f, 0.26f);
    public static readonly Color Paper = new(0.98f, 0.97f, 0.95f, 0.96f);
    public static readonly Color Muted = new(0.45f, 0.48f, 0.56f);
    public static readonly Color Accent = new(0.29f, 0.47f, 0.93f);
    public static readonly Color Danger = new(0.86f, 0.33f, 0.33f);

    public const float TOP_BAR_HEIGHT = 150f;
    /// <summary>The counters' row under the bar's panels.</summary>
    public const float COUNTERS_HEIGHT = 104f;
    public const float BOTTOM_BAR_HEIGHT = 150f;
    public const float BANNER_WIDTH = 180f;
    public const float BUTTON_SIZE = 100f;
    public const float HINTS_BUTTON_SIZE = 120f;
    public const float BUTTON_BOTTOM_MARGIN = 28f;
    public const float BUTTON_SPACING = 126f;

    // Icon frames of the ui_icons sheet.
    public const int ICON_STAR = 0, ICON_BULB = 3, ICON_PLUS = 5, ICON_UNDO = 6, ICON_RELOAD = 7, ICON_SETTINGS = 8, ICON_CLOSE = 9;

    /// <summary>Builds the bars' canvas; the camera is told how much room the bars take.</summary>
    public static GameBarsLayout Build(InGameMainCamera? camera)
    {
        var root = new GameObject("GameBarsCanvas", RectTransform.Factory);
        // Everything is wired while inactive, so the bars wake up with their pieces in place.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = 10;
        GameCanvasScaling.AddTo(root);
        var rootRt = (RectTransform)root.Transform;
        var layout = root.AddComponent<GameBarsLayout>();
        layout.Camera = camera;
        // The bars stand inside the safe area; they slide out past its borders.
        var safeRt = Rect("SafeArea", rootRt);
        safeRt.Stretch();
        var sizer = safeRt.GameObject.AddComponent<LudraSafeAreaAutoSizer>();
        sizer._rectTransform = safeRt;
        var bannerCanvas = BuildBannerCanvas(out var bannerParent);
        layout.TopBar = BuildTopBar(safeRt, rootRt, bannerParent);
        layout.TopBar._gameTargetBannerCanvas = bannerCanvas;
        layout.BottomBar = BuildBottomBar(safeRt, rootRt);
        sizer._safeAreaAutoSizersToNotify = [layout.TopBar];
        bannerCanvas.GameObject.SetActive(true);
        root.SetActive(true);
        return layout;
    }

    // ----- Top bar -----

    /// <summary>
    /// The target banner's own canvas, laid out exactly like the bars' (the same scale, safe area and bar
    /// rectangle), so the banner keeps its place while its canvas is drawn above a popup.
    /// </summary>
    private static Canvas BuildBannerCanvas(out RectTransform barParent)
    {
        var root = new GameObject("GameTargetBannerCanvas", RectTransform.Factory);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = GameTopBar.BANNER_SORTING_ORDER;
        GameCanvasScaling.AddTo(root);
        var safe = Rect("SafeArea", (RectTransform)root.Transform);
        safe.Stretch();
        safe.GameObject.AddComponent<LudraSafeAreaAutoSizer>()._rectTransform = safe;
        barParent = Rect("GameTopBar", safe);
        barParent.Stretch();
        return canvas;
    }

    private static GameTopBar BuildTopBar(RectTransform parent, RectTransform root, RectTransform bannerParent)
    {
        var barRt = Rect("GameTopBar", parent);
        barRt.Stretch();
        var bar = barRt.GameObject.AddComponent<GameTopBar>();
        bar.Height = TOP_BAR_HEIGHT;
        bar._rootCanvasRectTransform = root;

        // The level panel, at the top left: the number, the caption and the best stars.
        var level = PanelSlot("LevelPanel", barRt, new Vector2(0f, 1f), new Vector2(24f, 0f), new Vector2(236f, TOP_BAR_HEIGHT - 24f));
        var levelFace = Face("Face", level, new Vector2(236f, 104f), Paper);
        Place(levelFace, 0, -24f);
        var number = MakeLabel("Number", levelFace, "1", 54, Accent, HorizontalAlignment.Center, bold: true);
        Place(number.RectTransform, 12f, -10f, 92f, 84f, topLeft: true);
        var caption = MakeLabel("Caption", levelFace, "", 24, Muted, HorizontalAlignment.Left, bold: true);
        Place(caption.RectTransform, 110f, -12f, 116f, 34f, topLeft: true);
        LocalizeText.On(caption, UITexts.LEVEL_CAPTION);
        var star = SpriteLibrary.GetFrame("ui_icons", ICON_STAR);
        bar._unlockedStarSprite = star;
        bar._lockedStarSprite = star;
        bar._highscoreStar1 = Star(levelFace, star, 110f, bar._highscoreStarDarkColor);
        bar._highscoreStar2 = Star(levelFace, star, 148f, bar._highscoreStarDarkColor);
        bar._highscoreStar3 = Star(levelFace, star, 186f, bar._highscoreStarDarkColor);
        bar._levelPanelMainRectTransform = level;
        bar._currentLevelNumberTxt = number;
        // Right to left, the number follows its caption and stars: the face's content swaps sides.
        var mirror = levelFace.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([number.RectTransform, caption.RectTransform, bar._highscoreStar1!.RectTransform, bar._highscoreStar2!.RectTransform, bar._highscoreStar3!.RectTransform]);
        mirror.m_mirroredLabels.Add(caption);
        mirror.Refresh();

        // The moves panel, at the top right.
        var moves = PanelSlot("MovesPanel", barRt, new Vector2(1f, 1f), new Vector2(-24f, 0f), new Vector2(180f, TOP_BAR_HEIGHT - 24f));
        var movesFace = Face("Face", moves, new Vector2(180f, 104f), Paper);
        Place(movesFace, 0, -24f);
        var movesCaption = MakeLabel("Caption", movesFace, "", 24, Muted, HorizontalAlignment.Center, bold: true);
        Place(movesCaption.RectTransform, 0f, -10f, 180f, 32f, topLeft: true);
        LocalizeText.On(movesCaption, UITexts.MOVES_CAPTION);
        var movesNumber = MakeLabel("Number", movesFace, "0", 50, Ink, HorizontalAlignment.Center, bold: true);
        Place(movesNumber.RectTransform, 0f, -38f, 180f, 60f, topLeft: true);
        bar._movesPanelMainRectTransform = moves;
        bar._movesUnitTxt = movesNumber;

        // The cube counters, in a row of their own under the others, in the middle.
        var counters = PanelSlot("CubesInfoPanel", barRt, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(480f, TOP_BAR_HEIGHT + COUNTERS_HEIGHT));
        var countersFace = Face("Face", counters, new Vector2(120f, COUNTERS_HEIGHT - 12f), Ink.WithAlpha(0.72f));
        Place(countersFace, 0, -(TOP_BAR_HEIGHT - 12f));
        countersFace.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var container = Rect("Counters", countersFace);
        CenterOn(container, new Vector2(0f, 0f), new Vector2(0f, 0f));
        var cubesInfo = counters.GameObject.AddComponent<CubesInfoPanel>();
        cubesInfo._cubesInfoContainer = container;
        cubesInfo._textColor = Color.White;
        bar._cubesInfoPanelMainRectTransform = counters;
        bar._cubesInfoPanel = cubesInfo;
        bar._cubesInfoPanelFace = countersFace;
        bar.Height = TOP_BAR_HEIGHT + COUNTERS_HEIGHT;

        // The target banner, between the panels; it fades in beside the moves panel (GameTopBar.Banner). It has
        // a canvas of its own, drawn above the bars and, over a popup about Lumite, above the popup too.
        var banner = Rect("TargetBanner", bannerParent);
        banner.AnchorMin = banner.AnchorMax = new Vector2(0.5f, 1f);
        banner.Pivot = new Vector2(0.5f, 1f);
        banner.SizeDelta = new Vector2(BANNER_WIDTH, 104f);
        banner.AnchoredPosition = new Vector2(0f, -24f);
        var bannerFace = banner.GameObject.AddComponent<Image>();
        bannerFace.Sprite = SpriteLibrary.Get("ui_panel");
        bannerFace.Type = ImageType.Sliced;
        bannerFace.Color = Ink;
        bannerFace.RaycastTarget = false;
        var target = MakeLabel("Target", banner, "", 28, Color.White, HorizontalAlignment.Center, bold: false);
        CenterOn(target.RectTransform, Vector2.Zero, new Vector2(BANNER_WIDTH, 40f));
        target.RectTransform.AnchorMin = target.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        target.RectTransform.AnchoredPosition = new Vector2(0f, -30f);
        var balance = MakeLabel("Lumite", banner, "", 28, new Color(0.62f, 0.86f, 1f), HorizontalAlignment.Center, bold: true);
        Place(balance.RectTransform, 0f, -54f, BANNER_WIDTH, 40f, topLeft: true);
        bar._gameTargetBannerRectTransform = banner;
        bar._gameTargetBannerCanvasGroup = banner.GameObject.AddComponent<CanvasGroup>();
        bar._objectiveMovesUnitTxt = target;
        bar._gameTargetBannerBackgroundImg = bannerFace;
        bar._gameTargetBannerTargetStarsPanelRT = target.RectTransform;
        bar._softCurrencyTxt = balance;
        return bar;
    }

    private static Image Star(RectTransform parent, Sprite? sprite, float x, Color color)
    {
        var img = Rect("Star", parent).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        Place(img.RectTransform, x, -50f, 36f, 36f, topLeft: true);
        return img;
    }

    // ----- Bottom bar -----

    private static GameBottomBar BuildBottomBar(RectTransform parent, RectTransform root)
    {
        var barRt = Rect("GameBottomBar", parent);
        barRt.Stretch();
        var bar = barRt.GameObject.AddComponent<GameBottomBar>();
        bar.Height = BOTTOM_BAR_HEIGHT;
        bar._rootCanvasRectTransform = root;

        // Settings at the left; hints in the middle; undo and reload at the right, where the replay's
        // buy-more and stop buttons take their places.
        var settings = RoundButton(bar, barRt, "SettingsBtn", -2f * BUTTON_SPACING, BUTTON_SIZE, ICON_SETTINGS, Ink,
            LudraUIButton.Type.GameBottomBarSettingsBtn, GameSettingsPopup.RequestOpenSettings, out _, out var settingsIcon);
        settings.GameObject.GetComponent<LudraUIButton>()!._additionalComponents.Add(settingsIcon.Transform);
        bar._settingsBtnMainRectTransform = settings;

        var hints = RoundButton(bar, barRt, "HintsBtn", 0f, HINTS_BUTTON_SIZE, ICON_BULB, bar._hintsBtnOffColor,
            LudraUIButton.Type.GameBottomBarHintsBtn, bar.OnHintBtnClicked, out var hintsFace, out var bulb);
        hintsFace.Color = Accent;
        var bulbRt = bulb.RectTransform;
        bulbRt.SizeDelta = new Vector2(54f, 54f);
        bulbRt.AnchoredPosition = new Vector2(0f, 14f);
        // Switched on, the bulb rises and shrinks to make room for the count of moves left to show.
        bar._hintsBulbAnimEndPositionY = 28f;
        bar._hintsBulbAnimEndLocalScale = new Vector3(0.7f, 0.7f, 1f);
        var hintsNumber = MakeLabel("Count", hintsFace.RectTransform, "0", 34, Color.White, HorizontalAlignment.Center, bold: true);
        CenterOn(hintsNumber.RectTransform, new Vector2(0f, -22f), new Vector2(80f, 44f));
        var price = MakeLabel("Price", hintsFace.RectTransform, "", 24, Color.White, HorizontalAlignment.Center, bold: true);
        CenterOn(price.RectTransform, new Vector2(0f, -32f), new Vector2(110f, 30f));
        bar._hintsBtnMainRectTransform = hints;
        bar._hintsBtnImg = bulb;
        bar._hintsBtnTxt = hintsNumber;
        bar._hintsPriceTxt = price;

        var undo = RoundButton(bar, barRt, "UndoBtn", BUTTON_SPACING, BUTTON_SIZE, ICON_UNDO, Ink,
            LudraUIButton.Type.GameBottomBarUndoBtn, bar.OnUndoMoveBtnClicked, out var undoFace, out var undoIcon);
        // The undo face grows in and fades inside its own container, so the press's shrink stays apart.
        var undoInner = Rect("Inner", undo);
        undoInner.SetSiblingIndex(0);
        CenterOn(undoInner, undoFace.RectTransform.AnchoredPosition, undoFace.RectTransform.SizeDelta);
        undoFace.Transform.SetParent(undoInner, worldPositionStays: false);
        CenterOn(undoFace.RectTransform, Vector2.Zero, undoInner.SizeDelta);
        bar._undoBtnSubContainerRectTransform = undoInner;
        bar._undoBtnCanvasGroup = undoInner.GameObject.AddComponent<CanvasGroup>();
        bar._undoBtnImg = undoIcon;
        bar._undoBtnMainRectTransform = undo;

        var reload = RoundButton(bar, barRt, "ReloadBtn", 2f * BUTTON_SPACING, BUTTON_SIZE, ICON_RELOAD, Ink,
            LudraUIButton.Type.GameBottomBarReloadBtn, bar.OnReloadBtnClicked, out _, out var reloadIcon);
        bar._reloadBtnImg = reloadIcon;
        bar._reloadBtnMainRectTransform = reload;

        var plus = RoundButton(bar, barRt, "HintsPlusBtn", BUTTON_SPACING, BUTTON_SIZE, ICON_PLUS, Color.White,
            LudraUIButton.Type.GameBottomBarHintsPlusBtn, bar.OnHintPlusBtnClicked, out var plusFace, out _);
        plusFace.Color = Accent;
        bar._hintsPlusBtnRectTransform = plus;

        var close = RoundButton(bar, barRt, "HintsCloseBtn", 2f * BUTTON_SPACING, BUTTON_SIZE, ICON_CLOSE, Color.White,
            LudraUIButton.Type.GameBottomBarHintsCloseBtn, bar.OnHintCloseBtnClicked, out var closeFace, out _);
        closeFace.Color = Danger;
        bar._hintsCloseBtnRectTransform = close;
        return bar;
    }

    /// <summary>
    /// A button that slides from below the screen: the sliding rectangle (pivot at its bottom, shown at 0),
    /// a round face inside it that takes the press and shrinks while held, and an icon on the face.
    /// </summary>
    private static RectTransform RoundButton(GameBottomBar bar, RectTransform parent, string name, float x, float size,
        int icon, Color iconColor, LudraUIButton.Type type, Action? onClick, out Image face, out Image iconImage)
    {
        _ = bar;
        var main = Rect(name, parent);
        main.AnchorMin = main.AnchorMax = new Vector2(0.5f, 0f);
        main.Pivot = new Vector2(0.5f, 0f);
        main.SizeDelta = new Vector2(size, size + BUTTON_BOTTOM_MARGIN);
        main.AnchoredPosition = new Vector2(x, 0f);

        face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_circle");
        face.Color = Paper;
        CenterOn(face.RectTransform, new Vector2(0f, BUTTON_BOTTOM_MARGIN * 0.5f), new Vector2(size, size));

        iconImage = Rect("Icon", face.RectTransform).GameObject.AddComponent<Image>();
        iconImage.Sprite = SpriteLibrary.GetFrame("ui_icons", icon);
        iconImage.Color = iconColor;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        CenterOn(iconImage.RectTransform, Vector2.Zero, new Vector2(size * 0.52f, size * 0.52f));

        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = type;
        button._overrideTransform = face.Transform;
        if (onClick is not null)
            button._onClickEvents.Add(onClick);
        return main;
    }

    // ----- Small layout helpers -----

    internal static RectTransform Rect(string name, Transform parent)
    {
        var obj = new GameObject(name, RectTransform.Factory);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return (RectTransform)obj.Transform;
    }

    /// <summary>A panel's sliding rectangle hanging from the top edge (pivot at its top, shown at 0).</summary>
    private static RectTransform PanelSlot(string name, RectTransform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = Rect(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(anchor.X, 1f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    private static RectTransform Face(string name, RectTransform parent, Vector2 size, Color color)
    {
        var img = Rect(name, parent).GameObject.AddComponent<Image>();
        img.Sprite = SpriteLibrary.Get("ui_panel");
        img.Type = ImageType.Sliced;
        img.Color = color;
        var rt = img.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = size;
        return rt;
    }

    private static void Place(RectTransform rt, float x, float y) => rt.AnchoredPosition = new Vector2(x, y);

    /// <summary>Top-left placement inside the parent: x from its left, y (negative) down from its top.</summary>
    private static void Place(RectTransform rt, float x, float y, float w, float h, bool topLeft)
    {
        _ = topLeft;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
    }

    private static void CenterOn(RectTransform rt, Vector2 offset, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
    }

    private static Label MakeLabel(string name, RectTransform parent, string text, float size, Color color,
        HorizontalAlignment h, bool bold)
    {
        var label = Rect(name, parent).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.HorizontalAlignment = h;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.AutoSize = true;
        label.MaxSize = size;
        label.MinSize = size * 0.5f;
        label.RaycastTarget = false;
        return label;
    }
}
