using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// The parts the settings, dialog and credits popups are built from: a canvas of their own with a dimmed
/// backdrop and a paper panel, a title, and text buttons.
/// </summary>
internal static class PopupFrame
{
    public static readonly Color Backdrop = new(0.08f, 0.09f, 0.14f, 0.55f);

    /// <summary>A popup on its own canvas (switched off until the caller has finished it), its backdrop and its panel.</summary>
    public static (T popup, RectTransform root, RectTransform panel) Create<T>(string name, int sortingOrder, Vector2 panelSize) where T : PopupLudra, new()
    {
        var rootObj = new GameObject(name + "Canvas", RectTransform.Factory);
        rootObj.SetActive(false);
        var canvas = rootObj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        GameCanvasScaling.AddTo(rootObj);
        var popup = rootObj.AddComponent<T>();
        popup._rootCanvas = canvas;
        popup.m_openingAnimationDirection = TarnwickEngine.UI.Popup.AnimationDirection.Bottom;
        popup.m_closingAnimationDirection = TarnwickEngine.UI.Popup.AnimationDirection.Bottom;
        var root = (RectTransform)rootObj.Transform;

        var overlay = Rect("Overlay", root).GameObject.AddComponent<Image>();
        overlay.RectTransform.Stretch();
        overlay.Color = Backdrop;
        popup._overlay = overlay;
        popup._overlayOpenedAlpha = Backdrop.A;

        var panelImg = Rect("Panel", root).GameObject.AddComponent<Image>();
        panelImg.Sprite = SpriteLibrary.Get("ui_panel");
        panelImg.Type = ImageType.Sliced;
        panelImg.Color = GameBarsBuilder.Paper.WithAlpha(1f);
        var panel = panelImg.RectTransform;
        CenterOn(panel, Vector2.Zero, panelSize);
        popup._panel = panel;
        popup._raycastableBackground = panelImg;
        return (popup, root, panel);
    }

    /// <summary>The popup's title across the top of its panel.</summary>
    public static Label Title(RectTransform panel, string key, float width)
    {
        var title = MakeLabel("Title", panel, "", 50, GameBarsBuilder.Ink, bold: true);
        if (key.Length > 0)
            LocalizeText.On(title, key);
        Top(title.RectTransform, 28f, width - 60f, 64f);
        return title;
    }

    /// <summary>A button with a coloured face and a text, hanging at <paramref name="position"/> from the anchor.</summary>
    public static (RectTransform main, Image face, Label label) TextButton(string name, RectTransform parent, string key, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, LudraUIButton.Type type, Action onClick)
    {
        var main = Rect(name, parent);
        main.AnchorMin = main.AnchorMax = anchor;
        main.Pivot = new Vector2(0.5f, 0.5f);
        main.SizeDelta = size;
        main.AnchoredPosition = position;
        var (face, label) = Face(main, key, color);
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = type;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(onClick);
        return (main, face, label);
    }

    /// <summary>A coloured face filling <paramref name="main"/> with a white text on it.</summary>
    public static (Image face, Label label) Face(RectTransform main, string key, Color color)
    {
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_panel");
        face.Type = ImageType.Sliced;
        face.Color = color;
        face.RectTransform.Stretch();
        var label = MakeLabel("Text", face.RectTransform, "", 38, Color.White, bold: true);
        // One line: a long word shrinks rather than breaks.
        label.Wrap = false;
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(16f, 8f);
        label.RectTransform.OffsetMax = new Vector2(-16f, -8f);
        if (key.Length > 0)
            LocalizeText.On(label, key);
        return (face, label);
    }

    /// <summary>Centred horizontally, hanging from the parent's top edge.</summary>
    public static void Top(RectTransform rt, float fromTop, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(0f, -fromTop - height * 0.5f);
    }
}
