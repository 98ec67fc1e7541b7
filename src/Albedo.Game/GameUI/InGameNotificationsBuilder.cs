using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using GameResources;
using TarnwickEngine.Pooling;

namespace GameUI;

/// <summary>
/// Builds the notifications by code: a canvas above the bars and the result popup whose whole area the
/// notifications slide across, and the notification template (a card hanging from the top with three lines).
/// The pool of notifications is made with the first canvas of the run and parked under the shared pool parent.
/// </summary>
public static class InGameNotificationsBuilder
{
    public const int SORTING_ORDER = 30;
    public const float MARGIN = 24f;
    public const float NOTIFICATION_HEIGHT = 120f;
    public const float CARD_WIDTH = 600f;

    /// <summary>Up to this width the card spans the area like the top bar does; beyond, it is <see cref="CARD_WIDTH"/> wide.</summary>
    public const float FULL_WIDTH_CARD_MAX = 720f;
    public const float CARD_HEIGHT = 104f;
    public const int POOL_SIZE = 2;

    public static LudraInGameNotificationsManager Build()
    {
        CreatePool();
        var root = new GameObject("InGameNotificationsCanvas", RectTransform.Factory);
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        GameCanvasScaling.AddTo(root);
        // The cards come in inside the safe area, as the bars do.
        var safe = Rect("SafeArea", (RectTransform)root.Transform);
        safe.Stretch();
        safe.GameObject.AddComponent<LudraSafeAreaAutoSizer>()._rectTransform = safe;
        var content = Rect("Content", safe);
        content.Stretch();
        var manager = root.AddComponent<LudraInGameNotificationsManager>();
        manager._contentRectTransform = content;
        manager._margin = MARGIN;
        manager._sideMargin = MARGIN;
        root.AddComponent<SaveProblemNotifier>()._manager = manager;
        root.SetActive(true);
        return manager;
    }

    /// <summary>The pool, once per run: made and filled here, its objects parked, inactive, under the shared parent.</summary>
    public static void CreatePool()
    {
        if (PoolManager.HasPool<LudraInGameSingleNotification>())
            return;
        var shared = LudraPoolParentManager.Instance?.m_sharedPool;
        if (shared is null)
            Log.Error("InGameNotificationsBuilder.CreatePool", "There is no pool parent manager: parked notifications go down with their scene.");
        PoolManager.CreatePool<LudraInGameSingleNotification>(null, _ => CreateNotification(), n =>
        {
            n.Reset();
            n.GameObject.SetActive(false);
            n.Transform.SetParent(shared, worldPositionStays: false);
        }).Populate(POOL_SIZE);
    }

    /// <summary>A notification: as wide as its area, a card centred in it with the top, centre and bottom lines.</summary>
    public static LudraInGameSingleNotification CreateNotification()
    {
        var obj = new GameObject("InGameNotification", RectTransform.Factory);
        obj.SetActive(false);
        var rt = (RectTransform)obj.Transform;
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, NOTIFICATION_HEIGHT);

        var cardRt = Panel("Card", rt, GameBarsBuilder.Ink);
        cardRt.AnchorMin = cardRt.AnchorMax = cardRt.Pivot = new Vector2(0.5f, 1f);
        cardRt.SizeDelta = new Vector2(CARD_WIDTH, CARD_HEIGHT);

        var stripeRt = Panel("Accent", cardRt, GameBarsBuilder.Accent);
        stripeRt.AnchorMin = new Vector2(0f, 0f);
        stripeRt.AnchorMax = new Vector2(0f, 1f);
        stripeRt.Pivot = new Vector2(0f, 0.5f);
        stripeRt.OffsetMin = new Vector2(12f, 14f);
        stripeRt.OffsetMax = new Vector2(22f, -14f);

        var notif = obj.AddComponent<LudraInGameSingleNotification>();
        notif._rectTransform = rt;
        notif._cardRectTransform = cardRt;
        notif._descriptionTopTxt = Line("Top", cardRt, 26, new Color(0.62f, 0.86f, 1f), bold: true, top: 10f, height: 36f);
        notif._descriptionCenterTxt = Line("Center", cardRt, 36, Color.White, bold: true, top: 0f, height: CARD_HEIGHT);
        notif._descriptionBottomTxt = Line("Bottom", cardRt, 26, Color.White, bold: false, top: CARD_HEIGHT - 46f, height: 36f);
        return notif;
    }

    private static Label Line(string name, RectTransform card, float size, Color color, bool bold, float top, float height)
    {
        var label = Rect(name, card).GameObject.AddComponent<Label>();
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.OffsetMin = new Vector2(40f, -top - height);
        rt.OffsetMax = new Vector2(-24f, -top);
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.AutoSize = true;
        label.MaxSize = size;
        label.MinSize = size * 0.5f;
        label.RaycastTarget = false;
        label.GameObject.SetActive(false);
        return label;
    }

    private static RectTransform Rect(string name, Transform parent) => GameBarsBuilder.Rect(name, parent);

    /// <summary>A rounded panel that takes no presses.</summary>
    private static RectTransform Panel(string name, RectTransform parent, Color color)
    {
        var img = Rect(name, parent).GameObject.AddComponent<Image>();
        img.Sprite = SpriteLibrary.Get("ui_panel");
        img.Type = ImageType.Sliced;
        img.Color = color;
        img.RaycastTarget = false;
        return img.RectTransform;
    }
}
