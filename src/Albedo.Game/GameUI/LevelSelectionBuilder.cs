/*
 * Builds the level selection screen as a tree of rects, images, labels and buttons, and hands
 * references to the pieces to the components that drive them. Build makes an inactive root, puts a
 * safe area in it, adds the list and then the top bar, and switches the root on last. The list
 * gets MakeRow as a delegate, so rows are made when the list calls it. MakeRow runs four section
 * methods that store their labels and images in fields of the same UILevelSelectorRow, and these
 * fields are the only link between the layout and the code that fills it. The class keeps no
 * changing state; positions are fixed canvas units set through the small helpers at the end.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// Builds the level selection screen by code: the main menu's top bar (settings, title, Lumite) and the level
/// list under it, with the row template the list fills.
/// </summary>
public static class LevelSelectionBuilder
{
    /// <summary>
    /// Used both as the bar's height and as the list's top inset, so changing it moves the two
    /// together and the list still starts where the bar ends.
    /// </summary>
    public const float TOP_BAR_HEIGHT = 150f;
    /// <summary>Room left free under the list for the main menu's bottom bar.</summary>
    public const float DEFAULT_BOTTOM_INSET = 150f;
    /// <summary>
    /// The pieces on a card are placed by fixed offsets, partly from the left and partly from the
    /// right. At 480 the preview tile begins at x = 480 - 8 - 92 = 380, just where the attempts and
    /// locked captions end, so a narrower card makes them overlap.
    /// </summary>
    public const float LEVEL_CARD_WIDTH = 480f;
    /// <summary>The square tile at the end of a level's card where its cubes turn.</summary>
    public const float PREVIEW_TILE_SIZE = 92f;
    /// <summary>
    /// Shared by level cards and section headers. The offsets inside them assume 108, for example
    /// the number disc with 10 above, 88 of disc and 10 below.
    /// </summary>
    public const float CARD_HEIGHT = 108f;
    /// <summary>
    /// At 600 the header's left texts end at 358 or 384 and its star begins at 388, so there is
    /// little room to make it narrower.
    /// </summary>
    public const float SECTION_CARD_WIDTH = 600f;

    /// <summary>
    /// These four come from GameBarsBuilder, so a change of palette there also reaches this screen.
    /// </summary>
    private static readonly Color Ink = GameBarsBuilder.Ink;
    private static readonly Color Paper = GameBarsBuilder.Paper;
    private static readonly Color Muted = GameBarsBuilder.Muted;
    private static readonly Color Accent = GameBarsBuilder.Accent;
    private static readonly Color Gold = new(1f, 0.78f, 0.2f);
    private static readonly Color LockedPaper = new(0.86f, 0.88f, 0.92f, 0.9f);
    private static readonly Color LockedInk = new(0.55f, 0.58f, 0.65f);
    private static readonly Color LightText = new(0.82f, 0.88f, 1f);
    private static readonly Color PreviewTile = new(0.23f, 0.36f, 0.62f);
    private static readonly Color LockedPreviewTile = new(0.62f, 0.66f, 0.74f);

    /// <summary>
    /// Frame numbers in the "ui_icons" sheet. They depend on the order of its frames, so
    /// rearranging the sheet changes which icon appears.
    /// </summary>
    private const int ICON_STAR = GameBarsBuilder.ICON_STAR;
    private const int ICON_LOCK = 2;
    private const int ICON_CHECK = 4;
    private const int ICON_SETTINGS = GameBarsBuilder.ICON_SETTINGS;

    /// <summary>Builds the whole level selection stretched inside <paramref name="parent"/>.</summary>
    public static LevelSelectionPanel Build(RectTransform parent, float bottomInset = DEFAULT_BOTTOM_INSET)
    {
        // If the parent is itself inactive, as in LevelSelectionOverlay.Open, switching this root
        // on at the end wakes nothing yet; the pieces wake when the parent is switched on. The
        // list makes its rows later still, so a caller has to wait until List.Settings is set
        // before scrolling to a section.
        var root = UILayout.Rect("LevelSelection", parent);
        // Everything is wired while inactive, so the pieces wake up in place.
        root.GameObject.SetActive(false);
        root.Stretch();
        var panel = root.GameObject.AddComponent<LevelSelectionPanel>();
        panel._rectTransform = root;

        var safe = UILayout.Rect("SafeArea", root);
        safe.Stretch();
        var sizer = safe.GameObject.AddComponent<LudraSafeAreaAutoSizer>();
        sizer._rectTransform = safe;

        panel._list = BuildList(safe, bottomInset);
        // The bar is laid out inside the safe area, but the rect it receives as its root canvas is
        // the caller's parent, not the panel's own root.
        panel._topBar = BuildTopBar(safe, parent);
        // This needs the finished bar, so it comes after BuildTopBar, and it is set while the root
        // is still inactive.
        sizer._safeAreaAutoSizersToNotify = [panel._topBar];
        root.GameObject.SetActive(true);
        return panel;
    }

    // ----- The top bar -----

    private static MainMenuTopBar BuildTopBar(RectTransform parent, RectTransform root)
    {
        // The anchors span the parent's top edge, so a width of 0 in SizeDelta means the full
        // width of the parent, while the height is exactly TOP_BAR_HEIGHT. The pivot at the top
        // makes the bar hang down from that edge.
        var barRt = UILayout.Rect("MainMenuTopBar", parent);
        barRt.AnchorMin = new Vector2(0f, 1f);
        barRt.AnchorMax = new Vector2(1f, 1f);
        barRt.Pivot = new Vector2(0.5f, 1f);
        barRt.SizeDelta = new Vector2(0f, TOP_BAR_HEIGHT);
        barRt.AnchoredPosition = Vector2.Zero;
        var bar = barRt.GameObject.AddComponent<MainMenuTopBar>();
        bar._rootCanvasRectTransform = root;
        var group = barRt.GameObject.AddComponent<CanvasGroup>();
        bar._graphicRaycasters.Add(group);

        // The settings cog, at the left.
        var settings = Slot("SettingsBtn", barRt, new Vector2(0f, 1f), new Vector2(24f, 0f), new Vector2(100f, TOP_BAR_HEIGHT - 24f));
        var cogFace = Img("Face", settings, SpriteLibrary.Get("ui_circle"), Paper);
        // The slot is 126 high and the face covers 24 to 124 below its top, which leaves the free
        // strip above the cog inside the slot.
        TopLeft(cogFace.RectTransform, 0f, -24f, 100f, 100f);
        var cog = Img("Icon", cogFace.RectTransform, SpriteLibrary.GetFrame("ui_icons", ICON_SETTINGS), Ink);
        cog.PreserveAspect = true;
        // The icon lets the pointer through, so a press on the cog lands on the round face behind
        // it.
        cog.RaycastTarget = false;
        UILayout.CenterOn(cog.RectTransform, Vector2.Zero, new Vector2(52f, 52f));
        var settingsBtn = settings.GameObject.AddComponent<LudraUIButton>();
        settingsBtn._type = LudraUIButton.Type.MainMenuSettingsBtn;
        settingsBtn._overrideTransform = cogFace.Transform;
        settingsBtn._onClickEvents.Add(bar.RequestSettingsPanelOpen);
        bar._leftBtn = settings;

        // The title, in the middle.
        var title = Slot("Title", barRt, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300f, TOP_BAR_HEIGHT - 24f));
        var titleLabel = UILayout.MakeLabel("Text", title, "", 44, Ink, bold: true);
        TopLeft(titleLabel.RectTransform, 0f, -24f, 300f, 100f);
        // The title's text comes from the localisation key; the label made above only fixes its
        // size, colour and place.
        LocalizeText.On(titleLabel, UITexts.LEVEL_SELECTION_TITLE);
        bar._middleBtn = title;

        // The Lumite balance, at the right, with its plus: pressing it opens the store.
        var currency = Slot("Currency", barRt, new Vector2(1f, 1f), new Vector2(-24f, 0f), new Vector2(LumiteBalanceLabel.BAR_BUTTON_WIDTH, TOP_BAR_HEIGHT - 24f));
        // The pill has to carry a LumiteBalanceLabel, because its label is read from that
        // component just below and handed to the bar.
        var pill = LumiteBalanceLabel.BuildButton(currency, "CurrencyBtn", LudraUIButton.Type.HomeCurrencyTxtBtn, LumiteBalanceLabel.BAR_BUTTON_WIDTH);
        TopLeft(pill, 0f, -36f, LumiteBalanceLabel.BAR_BUTTON_WIDTH, LumiteBalanceLabel.BUTTON_HEIGHT);
        bar._currencyTxt = pill.GameObject.GetComponent<LumiteBalanceLabel>()!._label;
        bar._rightBtn = currency;

        // Right to left, the cog and the balance change sides.
        var mirror = barRt.GameObject.AddComponent<ReadingDirectionMirror>();
        // The title is left out because it is anchored to the middle and stays there in both
        // directions.
        mirror.m_mirroredRects.AddRange([settings, currency]);
        return bar;
    }

    // ----- The list -----

    private static LevelSelectionScrollList BuildList(RectTransform parent, float bottomInset)
    {
        var viewport = UILayout.Rect("LevelSelectionScrollList", parent);
        viewport.Stretch();
        // The viewport fills the safe area less the two insets. With a height of 1000 and an inset
        // of 150 at the bottom, the list gets 1000 - 150 - 150 = 700.
        viewport.OffsetMin = new Vector2(0f, bottomInset);
        viewport.OffsetMax = new Vector2(0f, -TOP_BAR_HEIGHT);
        // A clear face takes the drags and the wheel between the rows.
        var face = viewport.GameObject.AddComponent<Image>();
        face.Color = Color.Clear;
        // Clips the rows to the viewport, so a row scrolled past an end does not show under the
        // top bar or in the space left at the bottom.
        viewport.GameObject.AddComponent<RectMask>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        var content = UILayout.Rect("Content", viewport);
        var list = viewport.GameObject.AddComponent<LevelSelectionScrollList>();
        list._content = content;
        // Passed as a method, not called: no row exists until the list invokes it, and each call
        // returns a new row that shares no objects with the others.
        list._rowTemplate = MakeRow;
        return list;
    }

    /// <summary>One row object with its four looks (locked and open level, locked and open section header).</summary>
    public static GameObject MakeRow()
    {
        // The row is made without a parent, so placing it under the content and giving it a size
        // is left to whoever calls this.
        var rowObj = new GameObject("LevelSelectorRow", RectTransform.Factory);
        // Wired while inactive: the mirrors read their lists when they are first enabled.
        rowObj.SetActive(false);
        var row = rowObj.AddComponent<UILevelSelectorRow>();
        row._canvasGroup = rowObj.AddComponent<CanvasGroup>();
        var content = UILayout.Rect("Content", rowObj.Transform);
        // The content stretches with the row, while the cards inside keep a fixed size and stay
        // centred, whatever the row's width.
        content.Stretch();
        row._contentTransform = content;
        // The four looks lie on top of each other and none is switched off here. Which one shows
        // is decided through the canvas fields these methods fill in.
        BuildUnlockedLevel(row, content);
        BuildLockedLevel(row, content);
        BuildUnlockedSection(row, content);
        BuildLockedSection(row, content);
        rowObj.SetActive(true);
        return rowObj;
    }

    /// <summary>
    /// Fills the open level's fields of the row. Pieces are added from back to front: the ring,
    /// then the face, then what lies on the face.
    /// </summary>
    private static void BuildUnlockedLevel(UILevelSelectorRow row, RectTransform parent)
    {
        var canvas = UILayout.Rect("UnlockedLevel", parent);
        canvas.Stretch();
        row._unlockedLevelCanvas = canvas.GameObject;
        var card = UILayout.Rect("Card", canvas);
        UILayout.CenterOn(card, Vector2.Zero, new Vector2(LEVEL_CARD_WIDTH, CARD_HEIGHT));
        row._unlockedLevelCard = card;

        // The current level stands out with a ring of the accent colour round its card.
        var current = Img("CurrentLevel", card, SpriteLibrary.Get("ui_panel"), Accent);
        current.Type = ImageType.Sliced;
        current.RaycastTarget = false;
        // The ring is 16 larger than the card both ways, so 8 units show on each side. It is made
        // before the face, which covers its middle.
        UILayout.CenterOn(current.RectTransform, Vector2.Zero, new Vector2(LEVEL_CARD_WIDTH + 16f, CARD_HEIGHT + 16f));
        row._backgroundCurrentLevel = current.GameObject;

        var faceImg = Img("Face", card, SpriteLibrary.Get("ui_panel"), Paper);
        faceImg.Type = ImageType.Sliced;
        UILayout.CenterOn(faceImg.RectTransform, Vector2.Zero, new Vector2(LEVEL_CARD_WIDTH, CARD_HEIGHT));
        // The pieces below are children of the face, so their offsets count from the card's own
        // corner and not from the row's.
        var f = faceImg.RectTransform;

        var circle = Img("NumberDisc", f, SpriteLibrary.Get("ui_circle"), Accent);
        circle.RaycastTarget = false;
        TopLeft(circle.RectTransform, 14f, -10f, 88f, 88f);
        var number = UILayout.MakeLabel("Number", circle.RectTransform, "", 40, Color.White, bold: true);
        UILayout.CenterOn(number.RectTransform, Vector2.Zero, new Vector2(80f, 60f));
        row._unlockedLevelNumberTxt = number;

        var sprite = SpriteLibrary.GetFrame("ui_icons", ICON_STAR);
        // The stars are 40 wide and 44 apart, which leaves gaps of 4. The third ends at 208 + 40 =
        // 248, and the check mark follows at 254.
        row._star1 = Star(f, sprite, 120f);
        row._star2 = Star(f, sprite, 164f);
        row._star3 = Star(f, sprite, 208f);

        var attempts = UILayout.MakeLabel("Attempts", f, "", 24, Muted, bold: false);
        attempts.HorizontalAlignment = HorizontalAlignment.Left;
        // Starts level with the first star and runs to 120 + 260 = 380, where the preview tile
        // begins. Its top at 60 is 4 below the stars, which end at 56.
        TopLeft(attempts.RectTransform, 120f, -60f, 260f, 36f);
        row._attemptsTxt = attempts;

        var trophy = Img("ThreeStars", f, SpriteLibrary.GetFrame("ui_icons", ICON_CHECK), Gold);
        trophy.PreserveAspect = true;
        trophy.RaycastTarget = false;
        TopLeft(trophy.RectTransform, 254f, -12f, 40f, 40f);
        row._enableIf3StarsImgs = [trophy.GameObject];

        var (tile, preview) = PreviewTileOn(f, PreviewTile);
        row._unlockedLevelPreviewPanel = preview;

        // The button sits on the face, which still takes the pointer, while the images on it let
        // the pointer through so that they don't come between a press and the button.
        var button = f.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.LevelSelectionUnlockedLevelBackgroundBtn;
        button._onClickEvents.Add(row.OnClick);

        // The number label is not listed because it is centred in the disc and moves with it. Only
        // the attempts label also needs its alignment turned, since it is set to the left.
        Mirror(f, [circle.RectTransform, row._star1.RectTransform, row._star2.RectTransform, row._star3.RectTransform,
            attempts.RectTransform, trophy.RectTransform, tile], [attempts]);
    }

    /// <summary>
    /// Uses the same card size, disc and tile places as the open level, so a row keeps its shape
    /// when it changes from one look to the other.
    /// </summary>
    private static void BuildLockedLevel(UILevelSelectorRow row, RectTransform parent)
    {
        var canvas = UILayout.Rect("LockedLevel", parent);
        canvas.Stretch();
        row._lockedLevelCanvas = canvas.GameObject;
        var card = UILayout.Rect("Card", canvas);
        UILayout.CenterOn(card, Vector2.Zero, new Vector2(LEVEL_CARD_WIDTH, CARD_HEIGHT));
        row._lockedLevelCard = card;

        var faceImg = Img("Face", card, SpriteLibrary.Get("ui_panel"), LockedPaper);
        faceImg.Type = ImageType.Sliced;
        UILayout.CenterOn(faceImg.RectTransform, Vector2.Zero, new Vector2(LEVEL_CARD_WIDTH, CARD_HEIGHT));
        // The face image itself goes to the row here, while the open card's face is not handed
        // over.
        row._lockedLevelCanvasBackgroundBtnImg = faceImg;
        var f = faceImg.RectTransform;

        var circle = Img("NumberDisc", f, SpriteLibrary.Get("ui_circle"), new Color(0.74f, 0.77f, 0.83f));
        circle.RaycastTarget = false;
        TopLeft(circle.RectTransform, 14f, -10f, 88f, 88f);
        var number = UILayout.MakeLabel("Number", circle.RectTransform, "", 40, Color.White, bold: true);
        UILayout.CenterOn(number.RectTransform, Vector2.Zero, new Vector2(80f, 60f));
        row._lockedLevelNumberTxt = number;
        // Levels far ahead show a lock in place of their number.
        var far = Img("FarLock", circle.RectTransform, SpriteLibrary.GetFrame("ui_icons", ICON_LOCK), Color.White);
        far.PreserveAspect = true;
        far.RaycastTarget = false;
        // Centred on the disc just like the number, so only one of the two should be visible at a
        // time. Both are left switched on here.
        UILayout.CenterOn(far.RectTransform, Vector2.Zero, new Vector2(44f, 44f));
        row._questionMarkImg = far;

        var lockIcon = Img("Lock", f, SpriteLibrary.GetFrame("ui_icons", ICON_LOCK), LockedInk);
        lockIcon.PreserveAspect = true;
        lockIcon.RaycastTarget = false;
        // Icon and caption share the card's middle line at 54: the icon covers 34 to 74 and the
        // caption 30 to 78.
        TopLeft(lockIcon.RectTransform, 120f, -34f, 40f, 40f);
        var caption = UILayout.MakeLabel("Locked", f, "", 28, LockedInk, bold: true);
        caption.HorizontalAlignment = HorizontalAlignment.Left;
        TopLeft(caption.RectTransform, 170f, -30f, 210f, 48f);
        LocalizeText.On(caption, UITexts.LEVEL_SELECTION_LOCKED);
        row._lockedLevelTxt = caption;

        // Near the player's progress a locked level shows its shape, all in the locked grey.
        var (tile, preview) = PreviewTileOn(f, LockedPreviewTile);
        row._lockedLevelPreviewPanel = preview;

        // A locked card can be pressed too. It calls the same row.OnClick as the open card, and
        // only the button type set here differs.
        var button = f.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.LevelSelectionLockedLevelBackgroundBtn;
        button._onClickEvents.Add(row.OnClick);

        Mirror(f, [circle.RectTransform, lockIcon.RectTransform, caption.RectTransform, tile], [caption]);
    }

    /// <summary>
    /// Lays out an open section's header: number and name at the left, star count, bar and check
    /// mark at the right.
    /// </summary>
    private static void BuildUnlockedSection(UILevelSelectorRow row, RectTransform parent)
    {
        var canvas = UILayout.Rect("UnlockedSection", parent);
        canvas.Stretch();
        row._unlockedSectionCanvas = canvas.GameObject;
        var faceImg = Img("Face", canvas, SpriteLibrary.Get("ui_panel"), Ink);
        faceImg.Type = ImageType.Sliced;
        // A header has no button, so its face lets the pointer through and drags that start on it
        // reach the clear face of the viewport.
        faceImg.RaycastTarget = false;
        UILayout.CenterOn(faceImg.RectTransform, Vector2.Zero, new Vector2(SECTION_CARD_WIDTH, CARD_HEIGHT));
        row._unlockedSectionCanvasFace = faceImg;
        var f = faceImg.RectTransform;

        var number = UILayout.MakeLabel("Number", f, "", 24, LightText, bold: true);
        number.HorizontalAlignment = HorizontalAlignment.Left;
        TopLeft(number.RectTransform, 28f, -12f, 300f, 34f);
        row._unlockedSectionCanvasSectionNumber = number;
        var name = UILayout.MakeLabel("Name", f, "", 44, Color.White, bold: true);
        name.HorizontalAlignment = HorizontalAlignment.Left;
        TopLeft(name.RectTransform, 28f, -44f, 330f, 56f);
        row._unlockedSectionCanvasSectionName = name;

        var star = Img("Star", f, SpriteLibrary.GetFrame("ui_icons", ICON_STAR), Gold);
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        TopRight(star.RectTransform, -176f, -18f, 36f, 36f);
        var stars = UILayout.MakeLabel("Stars", f, "", 30, Color.White, bold: true);
        stars.HorizontalAlignment = HorizontalAlignment.Right;
        // The count ends 28 from the right edge and is 144 wide, so it begins at 172 from that
        // edge. The star's right side is at 176, which leaves 4 between them.
        TopRight(stars.RectTransform, -28f, -14f, 144f, 44f);
        row._unlockedSectionCanvasSectionStars = stars;

        var (bg, fill) = FillBar(f, -70f);
        row._unlockedSectionCanvasBackgroundStarFillImg = bg;
        row._unlockedSectionCanvasStarFillImg = fill;
        var trophy = Img("Trophy", f, SpriteLibrary.GetFrame("ui_icons", ICON_CHECK), Gold);
        trophy.PreserveAspect = true;
        trophy.RaycastTarget = false;
        // Shares the bar's right edge and middle line: the bar covers 70 to 86 below the top and
        // the mark 58 to 98, both centred on 78. The mark therefore lies over the last 40 units of
        // the bar when both are shown.
        TopRight(trophy.RectTransform, -28f, -58f, 40f, 40f);
        row._unlockedSectionCanvasTrophyImg = trophy;

        // The fill is not listed because it is a child of the track and moves with it.
        Mirror(f, [number.RectTransform, name.RectTransform, star.RectTransform, stars.RectTransform, bg.RectTransform, trophy.RectTransform],
            [number, name, stars]);
    }

    /// <summary>
    /// Has the same star, count and bar places as the open header, so the right side doesn't jump
    /// when a section opens. The left side holds a lock, the number and the line for the missing
    /// stars.
    /// </summary>
    private static void BuildLockedSection(UILevelSelectorRow row, RectTransform parent)
    {
        var canvas = UILayout.Rect("LockedSection", parent);
        canvas.Stretch();
        row._lockedSectionCanvas = canvas.GameObject;
        var faceImg = Img("Face", canvas, SpriteLibrary.Get("ui_panel"), new Color(0.3f, 0.32f, 0.4f, 0.95f));
        faceImg.Type = ImageType.Sliced;
        faceImg.RaycastTarget = false;
        UILayout.CenterOn(faceImg.RectTransform, Vector2.Zero, new Vector2(SECTION_CARD_WIDTH, CARD_HEIGHT));
        var f = faceImg.RectTransform;

        var lockIcon = Img("Lock", f, SpriteLibrary.GetFrame("ui_icons", ICON_LOCK), LightText);
        lockIcon.PreserveAspect = true;
        lockIcon.RaycastTarget = false;
        TopLeft(lockIcon.RectTransform, 26f, -28f, 52f, 52f);
        var number = UILayout.MakeLabel("Number", f, "", 36, Color.White, bold: true);
        number.HorizontalAlignment = HorizontalAlignment.Left;
        // Starts at 94, past the lock that ends at 78, and runs to 384, just short of the star at
        // 388.
        TopLeft(number.RectTransform, 94f, -12f, 290f, 48f);
        row._lockedSectionCanvasSectionNumber = number;
        var missing = UILayout.MakeLabel("Missing", f, "", 22, LightText, bold: false);
        missing.HorizontalAlignment = HorizontalAlignment.Left;
        TopLeft(missing.RectTransform, 94f, -62f, 290f, 34f);
        row._lockedSectionStarsMissingTxt = missing;

        var star = Img("Star", f, SpriteLibrary.GetFrame("ui_icons", ICON_STAR), Gold);
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        TopRight(star.RectTransform, -176f, -18f, 36f, 36f);
        var stars = UILayout.MakeLabel("Stars", f, "", 30, Color.White, bold: true);
        stars.HorizontalAlignment = HorizontalAlignment.Right;
        TopRight(stars.RectTransform, -28f, -14f, 144f, 44f);
        row._lockedSectionStarsTxt = stars;
        var (bg, fill) = FillBar(f, -70f);
        // Only the fill goes to the row; the track is needed here just for mirroring.
        row._lockedSectionCanvasStarFillImg = fill;

        Mirror(f, [lockIcon.RectTransform, number.RectTransform, missing.RectTransform, star.RectTransform, stars.RectTransform, bg.RectTransform],
            [number, missing, stars]);
    }

    /// <summary>The section's star bar at the header's right: a track and its gold fill.</summary>
    private static (Image Track, Image Fill) FillBar(RectTransform parent, float y)
    {
        var track = Img("StarTrack", parent, SpriteLibrary.Get("ui_panel"), new Color(1f, 1f, 1f, 0.22f));
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        // The y given by the caller is the bar's top, negative downwards, while its right inset,
        // width and height are fixed here for both headers.
        TopRight(track.RectTransform, -28f, y, 180f, 16f);
        var fill = Img("StarFill", track.RectTransform, null, Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        // The fill rect always covers the whole track. Its visible share comes from the image's
        // fill amount, so progress is shown without resizing anything.
        fill.RectTransform.Stretch();
        return (track, fill);
    }

    // ----- Small helpers -----

    private static Image Star(RectTransform parent, Sprite? sprite, float x)
    {
        // Every star starts in the same grey, so nothing built here marks one as earned; the row
        // gets the images to do that.
        var img = Img("Star", parent, sprite, new Color(0.8f, 0.82f, 0.87f));
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        TopLeft(img.RectTransform, x, -16f, 40f, 40f);
        return img;
    }

    /// <summary>The tile at the right end of a level's card and the turning preview on it.</summary>
    private static (RectTransform tile, LevelPreviewPanel preview) PreviewTileOn(RectTransform card, Color color)
    {
        // Half of what the tile leaves free of the card's height, (108 - 92) / 2 = 8. It is also
        // used as the distance from the right edge, so the tile has the same gap above, below and
        // beside it.
        float inset = (CARD_HEIGHT - PREVIEW_TILE_SIZE) * 0.5f;
        var tile = Img("PreviewTile", card, SpriteLibrary.Get("ui_panel"), color);
        tile.Type = ImageType.Sliced;
        tile.RaycastTarget = false;
        TopRight(tile.RectTransform, -inset, -inset, PREVIEW_TILE_SIZE, PREVIEW_TILE_SIZE);
        var anchor = UILayout.Rect("PreviewAnchor", tile.RectTransform);
        // The preview gets a square of 92 - 18 = 74, which keeps 9 units of the tile visible on
        // each side.
        UILayout.CenterOn(anchor, Vector2.Zero, new Vector2(PREVIEW_TILE_SIZE - 18f, PREVIEW_TILE_SIZE - 18f));
        var preview = tile.GameObject.AddComponent<LevelPreviewPanel>();
        preview._previewAnchor = anchor;
        // The tile is returned for the caller's mirror list and the preview for the row's field.
        return (tile.RectTransform, preview);
    }

    /// <summary>
    /// Adds a mirror to the card's face for pieces that change sides when the reading direction
    /// does. Rects should be direct children of that face, as nested ones already move with their
    /// parent. It has to be called before MakeRow switches the row on, because the lists are read
    /// when the mirror is first enabled.
    /// </summary>
    private static void Mirror(RectTransform on, RectTransform[] rects, Label[] labels)
    {
        var mirror = on.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange(rects);
        mirror.m_mirroredLabels.AddRange(labels);
    }

    /// <summary>
    /// Sets only the sprite and the colour, so callers choose slicing, aspect and pointer handling
    /// themselves. The sprite may be null, as for the star bar's plain fill.
    /// </summary>
    private static Image Img(string name, RectTransform parent, Sprite? sprite, Color color)
    {
        var img = UILayout.Rect(name, parent).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }

    /// <summary>A bar piece hanging from the top edge (pivot at its top, shown at 0).</summary>
    private static RectTransform Slot(string name, RectTransform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = UILayout.Rect(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        // The pivot takes the anchor's x, so the offset is measured from the matching edge or the
        // middle. With an anchor of 1 and an offset of -24, the slot's right side lies 24 inside
        // the parent's right.
        rt.Pivot = new Vector2(anchor.X, 1f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    /// <summary>x from the parent's left, y (negative) down from its top.</summary>
    private static void TopLeft(RectTransform rt, float x, float y, float w, float h)
    {
        // Both anchors and the pivot are the same corner, so the position is that of the rect's
        // own top left corner and SizeDelta is its real size. The second star, at 164 and -16 with
        // 40 by 40, covers 164 to 204 across and 16 to 56 down.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
    }

    /// <summary>x (negative) from the parent's right, y (negative) down from its top.</summary>
    private static void TopRight(RectTransform rt, float x, float y, float w, float h)
    {
        // Works as TopLeft does but from the right corner, so a piece keeps its distance from the
        // right edge if the card's width changes. On a header 600 wide, x = -28 with a width of
        // 144 covers 428 to 572.
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(1f, 1f);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
    }
}
