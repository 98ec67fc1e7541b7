/*
 * Assembles the store popup's object tree once and hands back a StorePopup whose fields point at
 * the parts it later animates, hides or updates. Build works from the top of the panel down with
 * fixed offsets, and passes the free pack and each paid pack through Product, which adds the
 * component and the button that react to a press. Amount labels stay empty here; UIStoreProduct
 * writes them when it starts. StorePopup.RequestOpenStore calls Build only when no instance is
 * registered, and opens the result afterwards.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameResources;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the store by code: the title, the free pack across the top (the reward card's icon, its Lumite and
/// FREE), the four packs two by two, each a gift box in its colours over its Lumite, the note that any pack
/// removes the ads, and the close button.
/// </summary>
public static class StorePopupBuilder
{
    /// <summary>Over the hints popup and under the notifications, so a pack's notification shows over it.</summary>
    public const int SORTING_ORDER = 28;
    public const float PANEL_WIDTH = 620f;
    public const float PANEL_HEIGHT = 860f;
    public const float BALANCE_WIDTH = 140f;
    /// <summary>
    /// Two packs and the 20 gap between them make 560, the same width as the free pack's
    /// PANEL_WIDTH - 60, so both blocks line up with 30 left on either side.
    /// </summary>
    public const float PACK_WIDTH = 270f;
    public const float PACK_HEIGHT = 206f;
    /// <summary>
    /// Frame indices into the "ui_shop_icons" sheet; they must follow the order of its frames.
    /// </summary>
    public const int ICON_VIDEO = 0, ICON_GIFT = 1;

    private static readonly Color PackFace = new(0.9f, 0.91f, 0.95f);
    private static readonly Color FreeFace = new(0.2f, 0.66f, 0.6f);

    /// <summary>
    /// Returns the popup active but not yet opened; the caller still has to request the opening.
    /// </summary>
    public static StorePopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<StorePopup>(StorePopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        // The title gives up room for the balance in the corner: 620 - 2 × 140 + 40 = 380 wide.
        popup._popupTitleTxt = PopupFrame.Title(panel, ShopTexts.STORE, PANEL_WIDTH - 2f * BALANCE_WIDTH + 40f);
        var products = new List<UIStoreProduct>();

        // The player's balance in the title's corner: over the menu no bar shows it, and it follows every pack.
        var balancePill = Rect("Balance", panel);
        // Anchor and pivot both sit in the top right corner, so the negative offsets below move
        // the pill inwards, 16 from the right edge and 30 from the top.
        balancePill.AnchorMin = balancePill.AnchorMax = new Vector2(1f, 1f);
        balancePill.Pivot = new Vector2(1f, 1f);
        balancePill.SizeDelta = new Vector2(BALANCE_WIDTH, 56f);
        balancePill.AnchoredPosition = new Vector2(-16f, -30f);
        var balanceFace = balancePill.GameObject.AddComponent<Image>();
        balanceFace.Sprite = SpriteLibrary.Get("ui_panel");
        balanceFace.Type = ImageType.Sliced;
        balanceFace.Color = GameBarsBuilder.Ink;
        balanceFace.RaycastTarget = false;
        var balance = MakeLabel("Lumite", balancePill, "", 26, new Color(0.62f, 0.86f, 1f), bold: true);
        balance.RectTransform.Stretch();
        balance.RectTransform.OffsetMin = new Vector2(8f, 4f);
        balance.RectTransform.OffsetMax = new Vector2(-8f, -4f);
        // A long balance may shrink from 26 down to 14 to fit the 124 by 48 left inside the pill.
        balance.MinSize = 14f;
        popup._balance = balancePill.GameObject.AddComponent<LumiteBalanceLabel>();
        popup._balance._label = balance;
        balancePill.GameObject.AddComponent<ReadingDirectionMirror>().m_mirroredRects.Add(balancePill);

        // The free pack.
        var free = Rect("FreePackBtn", panel);
        PopupFrame.Top(free, 100f, PANEL_WIDTH - 60f, 130f);
        var (freeFace, freeLabel) = PopupFrame.Face(free, ShopTexts.FREE, FreeFace);
        freeLabel.HorizontalAlignment = Albedo.Engine.Text.HorizontalAlignment.Center;
        freeLabel.RectTransform.AnchorMin = new Vector2(0.62f, 0f);
        freeLabel.RectTransform.AnchorMax = new Vector2(1f, 1f);
        var icon = Rect("VideoIcon", freeFace.RectTransform).GameObject.AddComponent<Image>();
        icon.Sprite = SpriteLibrary.GetFrame("ui_shop_icons", ICON_VIDEO);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Placed by its centre, 80 from the left edge: at 92 wide it covers 34 to 126, and on a
        // 560 wide face the amount starts at 0.24 × 560 = 134. The centred pivot also makes the
        // popup's spin and shake turn the icon about its middle.
        icon.RectTransform.AnchorMin = icon.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        icon.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        icon.RectTransform.SizeDelta = new Vector2(92f, 92f);
        icon.RectTransform.AnchoredPosition = new Vector2(80f, 0f);
        popup._rewardVideoAdIconImg = icon;
        var freeAmount = MakeLabel("Amount", freeFace.RectTransform, "", 44, Color.White, bold: true);
        // The price comes from StoreData.GetRichTextFormattedPrice, whose markup would show as
        // plain characters without this.
        freeAmount.RichText = true;
        freeAmount.RectTransform.AnchorMin = new Vector2(0.24f, 0f);
        freeAmount.RectTransform.AnchorMax = new Vector2(0.62f, 1f);
        freeAmount.RectTransform.SizeDelta = Vector2.Zero;
        // Added first, so the free pack is entry 0 of _products and the paid packs are entries 1
        // to 4.
        products.Add(Product(free, freeFace, freeAmount, StoreProduct.Type.SCPackVideoAD));
        var mirror = free.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([icon.RectTransform, freeAmount.RectTransform, freeLabel.RectTransform]);

        // The four packs, two by two.
        var grid = Rect("Packs", panel);
        // Starts 20 under the free pack, which ends at 100 + 130 = 230, and is 2 × 206 + 16 = 428
        // high, so it ends at 678, just above the note at 692.
        PopupFrame.Top(grid, 250f, 2f * PACK_WIDTH + 20f, 2f * PACK_HEIGHT + 16f);
        for (int i = 0; i < 4; i++)
        {
            // The cast needs the enum's values 0 to 3 to be the four paid packs; reordering the
            // enum would change what each tile sells.
            var type = (StoreProduct.Type)i;
            var pack = Rect("Pack" + (i + 1) + "Btn", grid);
            // Even indices hang from the left edge and odd ones from the right, while the first
            // two form the top row. Pack 3 (i = 2) is therefore on the left, 206 + 16 = 222 down.
            pack.AnchorMin = pack.AnchorMax = new Vector2(i % 2 == 0 ? 0f : 1f, 1f);
            pack.Pivot = new Vector2(i % 2 == 0 ? 0f : 1f, 1f);
            pack.SizeDelta = new Vector2(PACK_WIDTH, PACK_HEIGHT);
            pack.AnchoredPosition = new Vector2(0f, i < 2 ? 0f : -(PACK_HEIGHT + 16f));
            var face = Rect("Face", pack).GameObject.AddComponent<Image>();
            face.Sprite = SpriteLibrary.Get("ui_panel");
            face.Type = ImageType.Sliced;
            face.Color = PackFace;
            face.RectTransform.Stretch();
            var box = Rect("Box", face.RectTransform).GameObject.AddComponent<Image>();
            box.Sprite = SpriteLibrary.GetFrame("ui_shop_icons", ICON_GIFT);
            box.PreserveAspect = true;
            box.RaycastTarget = false;
            // The colour is read once, while building. With no gatchas manager, or no look for
            // this pack, the box takes the accent colour.
            box.Color = GatchasManager.Instance is { } gatchas && gatchas.TryGetLook(type, out var look) ? look.m_box : GameBarsBuilder.Accent;
            // Bigger packs, bigger boxes.
            float size = 84f + 14f * i;
            // Sizes run 84, 98, 112 and 126.
            CenterOn(box.RectTransform, new Vector2(0f, 30f), new Vector2(size, size));
            var amount = MakeLabel("Amount", face.RectTransform, "", 36, GameBarsBuilder.Ink, bold: true);
            amount.RichText = true;
            amount.RectTransform.AnchorMin = amount.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
            amount.RectTransform.SizeDelta = new Vector2(PACK_WIDTH - 24f, 48f);
            amount.RectTransform.AnchoredPosition = new Vector2(0f, 34f);
            products.Add(Product(pack, face, amount, type));
        }
        var packsMirror = grid.GameObject.AddComponent<ReadingDirectionMirror>();
        // Takes each direct child of the grid, so anything else parented there before this loop
        // would change sides too.
        for (int i = 0; i < grid.ChildCount; i++)
            packsMirror.m_mirroredRects.Add((RectTransform)grid.GetChild(i));

        var note = MakeLabel("RemoveAds", panel, "", 26, GameBarsBuilder.Muted, bold: false);
        note.Wrap = true;
        note.MinSize = 16f;
        PopupFrame.Top(note.RectTransform, 692f, PANEL_WIDTH - 70f, 44f);
        LocalizeText.On(note, ShopTexts.REMOVE_ADS);
        // StorePopup switches this label off on opening once a purchase has been recorded.
        popup._anyPurchaseRemoveAdsTxt = note;

        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 70f), new Vector2(260f, 90f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;
        popup._products = [.. products];

        // Both mirrors got their rects after being added, so they are applied here, when the
        // layout is complete.
        mirror.Refresh();
        packsMirror.Refresh();
        // Activated last, so the components start with their fields and labels already assigned.
        root.GameObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Makes a rect a store offer. The type and label must be set before the component starts,
    /// because Initialize reads the price by type, writes it into the label and does so only once.
    /// </summary>
    private static UIStoreProduct Product(RectTransform main, Image face, Label amount, StoreProduct.Type type)
    {
        var product = main.GameObject.AddComponent<UIStoreProduct>();
        product._productType = type;
        product._productSoftCurrencyPriceTxt = amount;
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.HomeStoreBtn;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(product.OnProductClicked);
        return product;
    }
}
