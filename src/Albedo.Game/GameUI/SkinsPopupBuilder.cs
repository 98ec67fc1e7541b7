/*
 * Assembles the skins popup in code: Build makes the frame, the list view and the preview over the
 * same panel area, and stores what it creates in the popup's fields, where the popup's own
 * handlers can reach it. It gives the skins list MakeEntry as a function, so rows are made when
 * the list asks for them, not here. Arrow draws the preview's two paging buttons. Positions are
 * fixed numbers measured from the panel's edges or centre, so a changed size usually means
 * checking its neighbours too. Names and prices start as empty labels, and the popup and the
 * entries fill them later.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameMechanics.Grid;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the skins popup by code: its title, the list of skins with a close button, and the preview of a skin
/// (its name, four pages of levels drawn in it, page dots, arrows, the buy button and the way back).
/// </summary>
public static class SkinsPopupBuilder
{
    public const int SORTING_ORDER = 37;
    public const float PANEL_WIDTH = 660f;
    public const float PANEL_HEIGHT = 900f;
    /// <summary>
    /// Leaves 10 units above and below an entry of ENTRY_HEIGHT: (470 - 450) / 2.
    /// </summary>
    public const float LIST_HEIGHT = 470f;
    public const float ENTRY_HEIGHT = 450f;
    public const float SAMPLE_CUBE_SIZE = 64f;
    /// <summary>
    /// Side of the square preview window and also the distance from one page to the next, so the
    /// window shows exactly one page when the strip rests on a multiple of it.
    /// </summary>
    public const float PAGE_SIZE = 440f;
    /// <summary>
    /// With the arrow's centre 266 from the middle, a 72-unit button spans 230 to 302: clear of the
    /// page window, which ends at 220, and inside the panel, which ends at 330.
    /// </summary>
    public const float ARROW_SIZE = 72f;

    /// <summary>
    /// Makes a new popup on each call and keeps no copy. The handlers wired below are methods of
    /// this popup instance, so the popup has to exist before any button is made.
    /// </summary>
    public static SkinsPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<SkinsPopup>(SkinsPopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, SkinsTexts.TITLE, PANEL_WIDTH);

        // ----- The list -----
        var listPanel = Rect("PremiumSkinsPanel", panel);
        // Covers the whole panel, as the preview does further down, so the two views overlap and
        // are meant to be shown one at a time. The popup holds both rectangles for switching.
        listPanel.Stretch();
        popup._premiumSkinsPanelRT = listPanel;
        var viewport = Rect("SkinsScrollList", listPanel);
        // The viewport is 640 wide. The list reads this width to pad its ends: (640 - 300) / 2 =
        // 170 on each side, which lets the first and last entries reach the middle.
        PopupFrame.Top(viewport, 130f, PANEL_WIDTH - 20f, LIST_HEIGHT);
        var face = viewport.GameObject.AddComponent<Image>();
        // Invisible, but not taken out of raycasts as the decorative images are, so the gaps
        // between entries can still take a drag.
        face.Color = Color.Clear;
        viewport.GameObject.AddComponent<RectMask>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var content = Rect("Content", viewport);
        // Sits on the viewport's own object because the list treats its own transform as the
        // viewport when it measures the width.
        var list = viewport.GameObject.AddComponent<SkinsScrollList>();
        // Content and template must both be set before the list's Initialize runs, which throws if
        // either is missing.
        list._content = content;
        list._itemTemplate = MakeEntry;
        popup._skinsScrollLists = [list];

        // The balance, under the list: what the prices are weighed against.
        var balancePill = Rect("Balance", listPanel).GameObject.AddComponent<Image>();
        // The pill starts 22 units under the list, at 130 + 470 + 22 = 622 from the top, and ends
        // at 686.
        balancePill.Sprite = SpriteLibrary.Get("ui_panel");
        balancePill.Type = ImageType.Sliced;
        balancePill.Color = GameBarsBuilder.Ink;
        balancePill.RaycastTarget = false;
        PopupFrame.Top(balancePill.RectTransform, 130f + LIST_HEIGHT + 22f, 220f, 64f);
        var balance = MakeLabel("Lumite", balancePill.RectTransform, "", 32, new Color(0.62f, 0.86f, 1f), bold: true);
        // Rich text is on here and on the price labels because prices come as formatted markup;
        // without it the tags would show as plain characters.
        balance.RichText = true;
        balance.RectTransform.Stretch();
        balance.RectTransform.OffsetMin = new Vector2(12f, 4f);
        balance.RectTransform.OffsetMax = new Vector2(-12f, -4f);
        popup._currencyTxt = balance;

        var (close, _, _) = PopupFrame.TextButton("CloseBtn", listPanel, UITexts.CLOSE, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 84f), new Vector2(260f, 100f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;

        // ----- The preview -----
        var preview = Rect("PreviewPanel", panel);
        preview.Stretch();
        popup._previewPanelRT = preview;
        var name = MakeLabel("Name", preview, "", 40, GameBarsBuilder.Accent, bold: true);
        PopupFrame.Top(name.RectTransform, 100f, PANEL_WIDTH - 80f, 56f);
        popup._previewNameTxt = name;

        var pages = Rect("PreviewScrollRect", preview);
        PopupFrame.Top(pages, 166f, PAGE_SIZE, PAGE_SIZE);
        pages.GameObject.AddComponent<RectMask>();
        var strip = Rect("Pages", pages);
        // Anchored and pivoted at its left edge, so at x = 0 page 0 fills the window, and moving
        // the strip by -440 brings in page 1.
        strip.AnchorMin = strip.AnchorMax = new Vector2(0f, 0.5f);
        strip.Pivot = new Vector2(0f, 0.5f);
        strip.SizeDelta = new Vector2(PAGE_SIZE * SkinsPopup.PREVIEW_PAGES, PAGE_SIZE);
        popup._previewPagesContent = strip;
        // The popup gets the page step from here, so it must stay equal to the spacing used to
        // place the pages below.
        popup._previewPageWidth = PAGE_SIZE;
        // The page, backdrop and dot arrays share one index: entry i of each belongs to page i.
        popup._previewImgs = new LevelPreviewPanel[SkinsPopup.PREVIEW_PAGES];
        popup._previewBackdrops = new Image[SkinsPopup.PREVIEW_PAGES];
        for (int i = 0; i < SkinsPopup.PREVIEW_PAGES; i++)
        {
            var page = Rect("Page" + i, strip).GameObject.AddComponent<Image>();
            page.Sprite = SpriteLibrary.Get("ui_panel");
            page.Type = ImageType.Sliced;
            page.RaycastTarget = false;
            var pageRt = page.RectTransform;
            pageRt.AnchorMin = pageRt.AnchorMax = new Vector2(0f, 0.5f);
            pageRt.Pivot = new Vector2(0f, 0.5f);
            // Each page is 12 narrower than its slot and starts 6 in, leaving a 12-unit gap
            // between neighbours. Page 1 runs from 446 to 874 inside the slot 440 to 880.
            pageRt.SizeDelta = new Vector2(PAGE_SIZE - 12f, PAGE_SIZE - 12f);
            pageRt.AnchoredPosition = new Vector2(i * PAGE_SIZE + 6f, 0f);
            var anchor = Rect("PreviewAnchor", pageRt);
            // The level is drawn in a centred 350-unit square, which leaves a 39-unit border of
            // backdrop around it.
            CenterOn(anchor, Vector2.Zero, new Vector2(PAGE_SIZE - 90f, PAGE_SIZE - 90f));
            var level = pageRt.GameObject.AddComponent<LevelPreviewPanel>();
            level._previewAnchor = anchor;
            popup._previewImgs[i] = level;
            popup._previewBackdrops[i] = page;
        }

        float arrowX = PAGE_SIZE * 0.5f + 46f;
        // Measured down from the panel's top: 166 to the window plus half its 440 height puts the
        // arrows at -386, level with the middle of the page.
        float arrowY = -166f - PAGE_SIZE * 0.5f;
        popup._previewLeftGoToImgBtn = Arrow("LeftArrow", preview, new Vector2(-arrowX, arrowY), left: true,
            LudraUIButton.Type.SkinPreviewLeftArrowBtn, popup.OnPreviewGoToLeftScreen, popup._previewArrowBars);
        popup._previewRightGoToImgBtn = Arrow("RightArrow", preview, new Vector2(arrowX, arrowY), left: false,
            LudraUIButton.Type.SkinPreviewRightArrowBtn, popup.OnPreviewGoToRightScreen, popup._previewArrowBars);

        popup._previewPanelCursors = new Image[SkinsPopup.PREVIEW_PAGES];
        for (int i = 0; i < SkinsPopup.PREVIEW_PAGES; i++)
        {
            var dot = Rect("Cursor" + i, preview).GameObject.AddComponent<Image>();
            dot.Sprite = SpriteLibrary.Get("ui_circle");
            dot.Color = GameBarsBuilder.Ink;
            dot.RaycastTarget = false;
            var rt = dot.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(18f, 18f);
            // Centres the row whatever the page count: with four pages the dots fall at -51, -17,
            // 17 and 51. They sit 26 units below the window, at -632.
            rt.AnchoredPosition = new Vector2((i - (SkinsPopup.PREVIEW_PAGES - 1) * 0.5f) * 34f, -166f - PAGE_SIZE - 26f);
            popup._previewPanelCursors[i] = dot;
        }

        // The buy button: its caption above the price, white when the balance covers it, grey when not.
        var buy = Rect("PurchaseBtn", preview);
        // Placed from the panel's bottom edge, unlike the dots. It spans 135 to 245 above the
        // bottom, which is 655 to 765 from the top of a 900-unit panel, so it starts 14 units
        // below the dots.
        buy.AnchorMin = buy.AnchorMax = new Vector2(0.5f, 0f);
        buy.Pivot = new Vector2(0.5f, 0.5f);
        buy.SizeDelta = new Vector2(340f, 110f);
        buy.AnchoredPosition = new Vector2(0f, 190f);
        var buyFace = Rect("Face", buy).GameObject.AddComponent<Image>();
        buyFace.Sprite = SpriteLibrary.Get("ui_panel");
        buyFace.Type = ImageType.Sliced;
        buyFace.Color = GameBarsBuilder.Accent;
        buyFace.RectTransform.Stretch();
        var buyLabel = MakeLabel("Caption", buyFace.RectTransform, "", 30, Color.White, bold: true);
        CenterOn(buyLabel.RectTransform, new Vector2(0f, 22f), new Vector2(300f, 40f));
        LocalizeText.On(buyLabel, SkinsTexts.BUY);
        var enabled = MakeLabel("Price", buyFace.RectTransform, "", 34, Color.White, bold: true);
        // Both price labels take the same rectangle, so only one should be visible at a time; the
        // popup holds both and picks.
        CenterOn(enabled.RectTransform, new Vector2(0f, -20f), new Vector2(300f, 44f));
        enabled.RichText = true;
        var disabled = MakeLabel("PriceShort", buyFace.RectTransform, "", 34, new Color(0.86f, 0.87f, 0.9f), bold: true);
        CenterOn(disabled.RectTransform, new Vector2(0f, -20f), new Vector2(300f, 44f));
        disabled.RichText = true;
        var buyButton = buy.GameObject.AddComponent<LudraUIButton>();
        buyButton._type = LudraUIButton.Type.SkinPreviewPurchaseBtn;
        // The press effect acts on the face, a child of the button, so the button's own rectangle
        // keeps its size while pressed.
        buyButton._overrideTransform = buyFace.Transform;
        buyButton._onClickEvents.Add(popup.OnPreviewPurchaseBtnClick);
        popup._previewPanelEnabledPrice = enabled;
        popup._previewPanelDisabledPrice = disabled;
        popup._previewPurchaseBtnFace = buyFace;
        popup._previewPurchaseBtn = buy;

        PopupFrame.TextButton("ExitBtn", preview, MainMenuTexts.BACK, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 70f), new Vector2(240f, 86f), LudraUIButton.Type.SkinPreviewExitBtn, popup.OnPreviewExitBtnClick);

        // Right to left, the popup mirrors the pages, their dots and the arrows when the preview shows.
        root.GameObject.SetActive(true);
        // By now the fields filled above are set and the root has been switched on, so code that
        // runs on activation finds its references in place.
        return popup;
    }

    /// <summary>An arrow button: a round face with a chevron of two bars.</summary>
    private static RectTransform Arrow(string name, RectTransform parent, Vector2 position, bool left, LudraUIButton.Type type, Action onClick,
        List<RectTransform> bars)
    {
        // Position is taken from the top centre of the parent, so a negative y goes down. The bars
        // are added to the caller's list, which both arrows share: the left arrow's two first,
        // then the right's.
        var main = Rect(name, parent);
        main.AnchorMin = main.AnchorMax = new Vector2(0.5f, 1f);
        main.Pivot = new Vector2(0.5f, 0.5f);
        main.SizeDelta = new Vector2(ARROW_SIZE, ARROW_SIZE);
        main.AnchoredPosition = position;
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_circle");
        face.Color = GameBarsBuilder.Ink;
        face.RectTransform.Stretch();
        float side = left ? -1f : 1f;
        for (int k = 0; k < 2; k++)
        {
            var bar = Rect("Bar" + k, face.RectTransform).GameObject.AddComponent<Image>();
            bar.Color = Color.White;
            bar.RaycastTarget = false;
            var rt = bar.RectTransform;
            CenterOn(rt, new Vector2(side * 4f, k == 0 ? 8f : -8f), new Vector2(28f, 7f));
            // The two bars lean opposite ways and meet at the tip. For the left arrow the upper
            // bar turns +45 degrees and the lower one -45, which gives "<"; side flips both signs
            // and the x offset to give ">".
            float degrees = (k == 0 ? -45f : 45f) * side;
            rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            bars.Add(rt);
        }
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = type;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(onClick);
        return main;
    }

    /// <summary>One entry of the list, with both its faces (owned: name and badge; not owned: name and price).</summary>
    public static GameObject MakeEntry()
    {
        var entryObj = new GameObject("SingleSkin", RectTransform.Factory);
        // The entry is handed back still inactive; nothing here turns it on, so that is left to
        // the caller.
        entryObj.SetActive(false);
        var entryRt = (RectTransform)entryObj.Transform;
        var contentRt = Rect("Content", entryRt);
        // The visible part is a child of the entry, so the list can place the entry while the
        // carousel scales only this content.
        CenterOn(contentRt, Vector2.Zero, new Vector2(SkinsScrollList.ITEM_WIDTH, ENTRY_HEIGHT));
        var hit = contentRt.GameObject.AddComponent<Image>();
        // A clear image over the full 300 by 450 area makes the whole entry clickable, not just
        // its drawn parts.
        hit.Color = Color.Clear;

        var background = Rect("Background", contentRt);
        background.Stretch();
        background.GameObject.AddComponent<RectMask>();
        var setter = background.GameObject.AddComponent<UIBackgroundMatPropertiesSetter>();
        setter.Build(bands: 16);

        var premium = Rect("PremiumPanel", contentRt);
        premium.Stretch();
        SingleSkin.CubeProp Prop(Cube.Type type, Vector2 at)
        {
            // Uses the premium panel from the enclosing method as parent, so the sample cubes
            // shrink with the rest of the face on a press.
            var cube = Rect("Cube" + (int)type, premium);
            CenterOn(cube, at, new Vector2(SAMPLE_CUBE_SIZE, SAMPLE_CUBE_SIZE));
            var view = cube.GameObject.AddComponent<SkinCubeView>();
            view.Build(SAMPLE_CUBE_SIZE);
            return new SingleSkin.CubeProp { m_cubeType = type, m_cubeSubType = Cube.SubType.None, m_meshRenderer = view };
        }

        var unlocked = Rect("UnlockedPanel", premium);
        // The owned and not-owned panels cover the same area, with name at -110 and badge or price
        // at -170 in both, so the layout holds still when an entry changes state. Only one should
        // show at once.
        unlocked.Stretch();
        var unlockedName = MakeLabel("Name", unlocked, "", 36, GameBarsBuilder.Ink, bold: true);
        CenterOn(unlockedName.RectTransform, new Vector2(0f, -110f), new Vector2(SkinsScrollList.ITEM_WIDTH - 30f, 48f));
        var badge = Rect("CurrentBadge", unlocked).GameObject.AddComponent<Image>();
        badge.Sprite = SpriteLibrary.Get("ui_panel");
        badge.Type = ImageType.Sliced;
        badge.Color = GameBarsBuilder.Accent;
        badge.RaycastTarget = false;
        CenterOn(badge.RectTransform, new Vector2(0f, -170f), new Vector2(190f, 54f));
        var badgeText = MakeLabel("Text", badge.RectTransform, "", 28, Color.White, bold: true);
        badgeText.RectTransform.Stretch();
        badgeText.RectTransform.OffsetMin = new Vector2(10f, 4f);
        badgeText.RectTransform.OffsetMax = new Vector2(-10f, -4f);
        LocalizeText.On(badgeText, SkinsTexts.CURRENT);

        var locked = Rect("LockedPanel", premium);
        locked.Stretch();
        var lockedName = MakeLabel("Name", locked, "", 36, GameBarsBuilder.Ink, bold: true);
        CenterOn(lockedName.RectTransform, new Vector2(0f, -110f), new Vector2(SkinsScrollList.ITEM_WIDTH - 30f, 48f));
        var pill = Rect("PricePill", locked).GameObject.AddComponent<Image>();
        pill.Sprite = SpriteLibrary.Get("ui_panel");
        pill.Type = ImageType.Sliced;
        pill.Color = GameBarsBuilder.Ink;
        pill.RaycastTarget = false;
        CenterOn(pill.RectTransform, new Vector2(0f, -170f), new Vector2(190f, 54f));
        var price = MakeLabel("Price", pill.RectTransform, "", 30, Color.White, bold: true);
        price.RichText = true;
        price.RectTransform.Stretch();
        price.RectTransform.OffsetMin = new Vector2(10f, 4f);
        price.RectTransform.OffsetMax = new Vector2(-10f, -4f);

        // Goes on the entry's root object, because the list looks for SingleSkin there and throws
        // if it finds none.
        var skin = entryObj.AddComponent<SingleSkin>();
        skin._contentTransform = contentRt;
        skin._backgroundMatPropertiesSetter = setter;
        skin._premiumSkinPanel = premium;
        // The three samples form a triangle pointing down: two at y = 120, 140 apart, and one
        // centred at y = 10. The lowest edge is at -22, well above the name, whose box starts at
        // -86.
        skin._premiumCubeColor1Prop = Prop(Cube.Type.Color1, new Vector2(-70f, 120f));
        skin._premiumCubeColor2Prop = Prop(Cube.Type.Color2, new Vector2(70f, 120f));
        skin._premiumCubeColor3Prop = Prop(Cube.Type.Color3, new Vector2(0f, 10f));
        skin._premiumSkinUnlockedPanel = unlocked;
        skin._premiumSkinUnlockedNameTxt = unlockedName;
        skin._premiumSkinUnlockedCurrentBadgeImg = badge.RectTransform;
        skin._premiumSkinLockedPanel = locked;
        skin._premiumSkinLockedNameTxt = lockedName;
        skin._premiumSkinLockedPriceTxt = price;

        var button = contentRt.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.SingleSkinBtn;
        // The press shrinks the entry's face; the carousel owns the content's own scale.
        button._overrideTransform = premium;
        // Bound to this entry's own SingleSkin. As rows are reused for other skins, the click must
        // go by the data the entry holds at that moment.
        button._onClickEvents.Add(skin.OnClick);
        return entryObj;
    }
}
