using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameMonetization;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// The banner slot's own strip: a thin band with the game's name and a line about it, at the bottom (or top) of
/// the screen while a popup that shows a banner is open. Built by code in the scene that first asks for it.
/// </summary>
public sealed class LocalAdBanner : Component
{
    public const int SORTING_ORDER = 44;
    public const float STRIP_HEIGHT = 64f;

    public RectTransform _strip = null!;

    public static LocalAdBanner? Instance => WorldInstance.Get<LocalAdBanner>();

    public bool IsShown => _strip.GameObject.ActiveSelf;

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy() => WorldInstance.Unregister(this);

    public void Show(BannerPosition position)
    {
        float y = position == BannerPosition.TopCenter ? 1f : 0f;
        _strip.AnchorMin = new Vector2(0f, y);
        _strip.AnchorMax = new Vector2(1f, y);
        _strip.Pivot = new Vector2(0.5f, y);
        _strip.GameObject.SetActive(true);
    }

    public void Hide() => _strip.GameObject.SetActive(false);
}

/// <summary>Builds <see cref="LocalAdBanner"/>: a canvas of its own under the dialogs, the strip inside the safe area.</summary>
public static class LocalAdBannerBuilder
{
    public static LocalAdBanner Build()
    {
        var rootObj = new GameObject("LocalAdBannerCanvas", RectTransform.Factory);
        rootObj.SetActive(false);
        rootObj.AddComponent<Canvas>().SortingOrder = LocalAdBanner.SORTING_ORDER;
        GameCanvasScaling.AddTo(rootObj);
        var safe = Rect("SafeArea", (RectTransform)rootObj.Transform);
        safe.Stretch();
        safe.GameObject.AddComponent<LudraSafeAreaAutoSizer>()._rectTransform = safe;
        var banner = rootObj.AddComponent<LocalAdBanner>();

        var strip = Rect("Strip", safe);
        strip.AnchorMin = new Vector2(0f, 0f);
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.SizeDelta = new Vector2(0f, LocalAdBanner.STRIP_HEIGHT);
        strip.AnchoredPosition = Vector2.Zero;
        var face = strip.GameObject.AddComponent<Image>();
        face.Color = new Color(0.09f, 0.11f, 0.2f, 0.94f);
        face.RaycastTarget = false;
        // The game's name leads the line, in bold, in the text itself: one label that follows the language.
        var line = MakeLabel("Line", strip, "", 28, new Color(0.8f, 0.85f, 1f), bold: false);
        line.RichText = true;
        line.RectTransform.Stretch();
        line.RectTransform.OffsetMin = new Vector2(20f, 6f);
        line.RectTransform.OffsetMax = new Vector2(-20f, -6f);
        LocalizeText.On(line, ShopTexts.AD_BANNER);
        banner._strip = strip;
        strip.GameObject.SetActive(false);
        rootObj.SetActive(true);
        return banner;
    }
}
