/*
 * Builds a pair of linked popups whose buttons drive the open and close requests in DemoPopup.
 * BuildPair makes the second popup first and hands it to the first, and that reference alone
 * decides whether Build adds the open-over button. Build wires the canvas, overlay, panel, labels
 * and buttons while the root is inactive, then activates it; Button and Place are its layout
 * helpers.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using static GameUI.UILayout;

using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>Builds the two demo popups by code, each on a canvas of its own above the game's screens.</summary>
public static class DemoPopupBuilder
{
    /// <summary>
    /// Order of the first popup; the second takes 31 so that it draws above the first.
    /// </summary>
    public const int SORTING_ORDER = 30;
    public const float PANEL_WIDTH = 560f;
    public const float PANEL_HEIGHT = 420f;

    private static readonly Color Overlay = new(0.08f, 0.09f, 0.14f, 1f);

    /// <summary>The first popup, and the second that opens over it.</summary>
    public static (DemoPopup first, DemoPopup second) BuildPair()
    {
        // Has to exist before the first popup, whose m_additivePopup points to it; its own
        // additive argument is null, which ends the chain.
        var second = Build(DemoPopup.SECOND_CONTEXT_NAME, UITexts.DEMO_POPUP_SECOND_TITLE, UITexts.DEMO_POPUP_SECOND_TEXT,
            GameBarsBuilder.Danger, null, SORTING_ORDER + 1);
        var first = Build(DemoPopup.FIRST_CONTEXT_NAME, UITexts.DEMO_POPUP_FIRST_TITLE, UITexts.DEMO_POPUP_FIRST_TEXT,
            GameBarsBuilder.Accent, second, SORTING_ORDER);
        return (first, second);
    }

    /// <summary>
    /// The title and text arguments are localization keys for LocalizeText.On, not display text;
    /// additive is null for a popup that opens nothing over itself.
    /// </summary>
    private static DemoPopup Build(string contextName, string title, string text, Color accent, DemoPopup? additive, int order)
    {
        var root = new GameObject(contextName + "Canvas", RectTransform.Factory);
        // Kept inactive so the popup is not enabled before its context name, canvas, panel and
        // buttons are assigned.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        GameCanvasScaling.AddTo(root);
        var popup = root.AddComponent<DemoPopup>();
        popup.m_contextName = contextName;
        popup.m_additivePopup = additive;
        popup._rootCanvas = canvas;

        var overlay = Rect("Overlay", (RectTransform)root.Transform).GameObject.AddComponent<Image>();
        overlay.RectTransform.Stretch();
        overlay.Color = Overlay;
        popup._overlay = overlay;

        var panelImg = Rect("Panel", (RectTransform)root.Transform).GameObject.AddComponent<Image>();
        panelImg.Sprite = SpriteLibrary.Get("ui_panel");
        panelImg.Type = ImageType.Sliced;
        panelImg.Color = GameBarsBuilder.Paper.WithAlpha(1f);
        var panel = panelImg.RectTransform;
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.SizeDelta = new Vector2(PANEL_WIDTH, PANEL_HEIGHT);
        popup._panel = panel;
        popup._raycastableBackground = panelImg;

        var titleTxt = MakeLabel("Title", panel, "", 48, accent, bold: true);
        LocalizeText.On(titleTxt, title);
        Place(titleTxt.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(PANEL_WIDTH - 60f, 60f));
        popup._popupTitleTxt = titleTxt;
        var body = MakeLabel("Text", panel, "", 28, GameBarsBuilder.Muted, bold: false);
        LocalizeText.On(body, text);
        body.Wrap = true;
        Place(body.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(PANEL_WIDTH - 80f, 150f));

        bool two = additive is not null;
        // With two buttons the centres are at -130 and 130; at 230 wide they span -245 to -15 and
        // 15 to 245, leaving a gap of 30. A lone Close sits in the middle.
        popup._closeBtnRt = Button("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink,
            new Vector2(two ? -130f : 0f, 80f), popup.OnCloseBtnClicked);
        popup._backBtnRt = popup._closeBtnRt;
        if (two)
            popup._openOverBtnRt = Button("OpenOverBtn", panel, UITexts.DEMO_POPUP_OPEN_OVER, accent, new Vector2(130f, 80f), popup.OnOpenOverBtnClicked);

        root.SetActive(true);
        return popup;
    }

    private static RectTransform Button(string name, RectTransform panel, string text, Color color, Vector2 fromBottom, Action onClick)
    {
        var main = Rect(name, panel);
        Place(main, new Vector2(0.5f, 0f), fromBottom, new Vector2(230f, 96f));
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_panel");
        face.Type = ImageType.Sliced;
        face.Color = color;
        face.RectTransform.Stretch();
        var label = MakeLabel("Text", face.RectTransform, "", 36, Color.White, bold: true);
        // Stretch fills the face first, then the offsets inset the label, so a 230 by 96 button
        // leaves 202 by 84 for its text.
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(14f, 6f);
        label.RectTransform.OffsetMax = new Vector2(-14f, -6f);
        LocalizeText.On(label, text);
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.PopupBackBtn;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(onClick);
        return main;
    }

    /// <summary>
    /// Anchors to a single point, so SizeDelta is the real size and position runs from that point
    /// to the rect's centre: the title, 60 below the top edge and 60 high, covers 30 to 90.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }
}
