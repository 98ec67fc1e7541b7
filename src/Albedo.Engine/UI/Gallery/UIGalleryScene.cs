/*
 * Builds the gallery scene in code: a canvas with a backdrop, a title, a panel of widgets, a panel
 * of text samples and two scrolling lists. Register ties the scene name to Build, which creates
 * each panel through a helper and stores its rectangle in a GalleryLayout on the canvas. The
 * helpers fix positions inside the widgets panel, while GalleryLayout positions the outer panels
 * and the text labels. After that, listeners on the controls and FillSpinner change what is shown.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using static Albedo.Engine.UI.Gallery.GalleryWidgets;

namespace Albedo.Engine.UI.Gallery;

/// <summary>
/// One of every widget of the UI toolkit on one screen: a button with a counter, toggles, a slider, the fill
/// modes, labels in eight scripts with an inline icon, a 200-row vertical list and a horizontal list.
/// Portrait screens stack the panels; landscape screens put them in two columns.
/// </summary>
public static class UIGalleryScene
{
    public const string SceneName = "ui-gallery";

    /// <summary>
    /// The order matters: BuildTexts right-aligns entries 1 and 2 by index, and GalleryLayout fills
    /// its two columns row by row in this order.
    /// </summary>
    public static readonly (string Language, string Text)[] Samples =
    [
        ("English", "The quick brown fox jumps over the lazy dog"),
        ("العربية", "مرحبا بكم في ألبيدو، المستوى 12"),
        ("עברית", "ברוכים הבאים לאלבדו, שלב 12"),
        ("ไทย", "ยินดีต้อนรับสู่อัลบีโด้ ด่านที่ 12"),
        ("日本語", "アルベドへようこそ、レベル12"),
        ("한국어", "알베도에 오신 것을 환영합니다"),
        ("中文", "欢迎来到阿尔贝多，第12关"),
        ("Русский", "Добро пожаловать в Альбедо"),
    ];

    public static void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var root = new GameObject("gallery-canvas", RectTransform.Factory);
        root.AddComponent<Canvas>();
        root.AddComponent<ReferenceResolutionScaler>();
        var layout = root.AddComponent<GalleryLayout>();

        var backdrop = Rect("backdrop", root.Transform).GameObject.AddComponent<Image>();
        backdrop.Color = new Color(0.90f, 0.92f, 0.96f);
        // The backdrop covers the whole canvas, so it must not take pointer hits.
        backdrop.RaycastTarget = false;
        ((RectTransform)backdrop.Transform).Stretch();

        layout.Title = MakeLabel("title", root.Transform, "Albedo · UI gallery", 44, Ink).RectTransform;
        layout.Widgets = BuildWidgets(root.Transform);
        layout.Texts = BuildTexts(root.Transform);
        layout.LevelList = BuildLevelList(root.Transform);
        layout.CardList = BuildCardList(root.Transform);
        // Comes last because Relayout uses all five rectangles assigned above.
        layout.Relayout();
    }

    private static RectTransform BuildWidgets(Transform parent)
    {
        var panel = Panel("widgets", parent, Paper);
        var p = panel.Transform;

        // A button that counts its clicks.
        var button = Panel("button", p, Accent);
        button.RectTransform.Place(24, 24, 260, 72);
        var buttonText = MakeLabel("label", button.Transform, "Press me", 32, Color.White, HorizontalAlignment.Center);
        buttonText.RectTransform.Stretch();
        var counter = MakeLabel("counter", p, "Pressed 0 times", 28, Ink);
        counter.RectTransform.Place(310, 24, 340, 72);
        var b = button.GameObject.AddComponent<Button>();
        int clicks = 0;
        // The listener captures clicks and counter, so the count lives as long as the listener. It
        // is raised before the comparison: the first click gives "Pressed once", the second
        // "Pressed 2 times".
        b.OnClick.AddListener(() => counter.Text = ++clicks == 1 ? "Pressed once" : $"Pressed {clicks} times");

        // Two toggles.
        MakeToggle(p, "Music", 24, 116, true);
        MakeToggle(p, "Sound", 330, 116, false);

        // A slider with its value.
        var track = Panel("slider", p, Soft);
        track.RectTransform.Place(24, 210, 420, 36);
        var fillArea = Rect("fill-area", track.Transform);
        fillArea.Stretch();
        var fill = Panel("fill", fillArea, Accent);
        // Fill and handle ignore the pointer, which leaves the track, where the Slider sits, as
        // the target.
        fill.RaycastTarget = false;
        fill.RectTransform.SizeDelta = Vector2.Zero; // the slider sets the anchors; the fill spans them exactly
        var handle = Rect("handle", fillArea).GameObject.AddComponent<Image>();
        handle.Sprite = SpriteLibrary.Get("ui_circle");
        handle.Color = Ink;
        handle.RaycastTarget = false;
        // The handle spans the track's height (anchors) plus 16 units, and is as wide as that.
        handle.RectTransform.SizeDelta = new Vector2(52, 16);
        var sliderValue = MakeLabel("value", p, "Volume 70", 28, Ink);
        sliderValue.RectTransform.Place(470, 200, 200, 56);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TintByState = false;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        // One text for each whole value from 0 to 100, hence 101 entries. The listener uses the
        // value as an index, so a larger MaxValue needs a longer array; dragging creates no new
        // strings.
        var volumeTexts = new string[101];
        for (int i = 0; i <= 100; i++)
            volumeTexts[i] = "Volume " + i;
        slider.OnValueChanged.AddListener(v => sliderValue.Text = volumeTexts[(int)v]);
        // Set after the range and whole-number mode. The label already reads "Volume 70", so the
        // two agree even before a change is reported.
        slider.Value = 70;

        // The fill modes, turning.
        var h = FilledImage(p, "fill-h", FillMethod.Horizontal, "ui_panel", 24, 280, 200, 44);
        var v = FilledImage(p, "fill-v", FillMethod.Vertical, "ui_panel", 250, 270, 44, 90);
        var r = FilledImage(p, "fill-r", FillMethod.Radial360, "ui_circle", 320, 270, 90, 90);
        var spinner = panel.GameObject.AddComponent<FillSpinner>();
        // The position in this array sets each image's phase in FillSpinner.
        spinner.Images = [h, v, r];
        var faded = Panel("faded", p, Accent);
        faded.RectTransform.Place(440, 276, 210, 80);
        // The text is a child of this panel, so the group's alpha reaches it too: its white is
        // drawn at 0.45 opacity.
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.45f;
        MakeLabel("faded-text", faded.Transform, "Faded group", 26, Color.White, HorizontalAlignment.Center).RectTransform.Stretch();
        return panel.RectTransform;
    }

    private static void MakeToggle(Transform parent, string name, float x, float y, bool on)
    {
        var box = Panel("toggle-" + name, parent, Soft);
        box.RectTransform.Place(x, y, 64, 64);
        var check = Icon("check", box.Transform, 4, Accent);
        check.RectTransform.SizeDelta = new Vector2(48, 48);
        var caption = MakeLabel("caption", parent, name, 30, Ink);
        // Starts 16 units right of the 64-unit box. The caption is the box's sibling and ignores
        // the pointer, so the box alone is the target.
        caption.RectTransform.Place(x + 80, y, 200, 64);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        // Sets the starting state without raising a change event, and after the checkmark has been
        // assigned.
        toggle.SetIsOnWithoutNotify(on);
    }

    private static Image FilledImage(Transform parent, string name, FillMethod method, string sprite, float x, float y, float w, float hgt)
    {
        // The pale back image has the same rectangle as the fill stretched inside it, so the
        // unfilled part stays visible.
        var back = Rect(name + "-back", parent).Place(x, y, w, hgt).GameObject.AddComponent<Image>();
        bool radial = method == FillMethod.Radial360;
        // Bars fill with plain colour: a stretched rounded sprite would smear its corners.
        back.Sprite = radial ? SpriteLibrary.Get(sprite) : null;
        back.Color = Soft;
        back.RaycastTarget = false;
        var img = Rect(name, back.Transform).GameObject.AddComponent<Image>();
        img.RectTransform.Stretch();
        img.Sprite = radial ? SpriteLibrary.Get(sprite) : null;
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.Color = Accent;
        img.RaycastTarget = false;
        return img;
    }

    private static RectTransform BuildTexts(Transform parent)
    {
        var panel = Panel("texts", parent, Paper);
        var p = panel.Transform;
        for (int i = 0; i < Samples.Length; i++)
        {
            var (language, text) = Samples[i];
            // Arabic and Hebrew in Samples; reordering that array means changing these indices.
            bool rtl = i is 1 or 2;
            // The empty rectangle is a placeholder until GalleryLayout.LayoutTexts sizes the
            // labels. It finds them by child index, so each name must be followed directly by its
            // sample.
            MakeLabel("lang-" + i, p, language, 22, Accent, rtl ? HorizontalAlignment.Right : HorizontalAlignment.Left).RectTransform.Place(0, 0, 0, 0);
            MakeLabel("text-" + i, p, text, 28, Ink, rtl ? HorizontalAlignment.Right : HorizontalAlignment.Left).RectTransform.Place(0, 0, 0, 0);
        }
        // Must stay the last child, because LayoutTexts gives that one the full-width bottom row.
        // The sprite tags rely on the label's rich text being on; Label.Emit draws them from
        // frames of the named sheet.
        MakeLabel("icon-line", p, "<sprite=\"ui_icons\" index=1> 1 250 Lumite   <color=#D98A1E><b>+50</b></color> <sprite=\"ui_icons\" index=0>", 30, Ink)
            .RectTransform.Place(0, 0, 0, 0);
        return panel.RectTransform;
    }

    private static RectTransform BuildLevelList(Transform parent)
    {
        var (frame, viewport, content) = ListFrame("level-list", parent);
        var list = viewport.GameObject.AddComponent<LevelRowList>();
        // Init supplies the content rectangle, row factory and row height before items are filled
        // in and Refresh is called.
        list.Init(new ListSettings { Content = content, ItemTemplate = LevelRowList.MakeRow, ItemSize = 76 });
        // Items are zero-based while the titles count from 1, so 0 shows "Level 1". The 200 values
        // match the 200 prepared titles, so no title repeats.
        list.Items.Reset(Enumerable.Range(0, 200));
        list.Refresh();
        // Returns the outer frame, which the layout resizes; the viewport follows because it is
        // stretched inside it.
        return frame;
    }

    private static RectTransform BuildCardList(Transform parent)
    {
        var (frame, viewport, content) = ListFrame("card-list", parent);
        var list = viewport.GameObject.AddComponent<CardList>();
        // Same sequence as the level list, but ItemSize now runs along the horizontal axis, so 120
        // is a card's width.
        list.Init(new ListSettings { Content = content, ItemTemplate = CardList.MakeCard, ItemSize = 120, Orientation = ListOrientation.Horizontal });
        list.Items.Reset(Enumerable.Range(0, 30));
        list.Refresh();
        return frame;
    }

    /// <summary>A panel with a clipped viewport (which also catches drags between rows) and its content rectangle.</summary>
    private static (RectTransform Frame, RectTransform Viewport, RectTransform Content) ListFrame(string name, Transform parent)
    {
        var frame = Panel(name, parent, Paper);
        var viewport = Rect("viewport", frame.Transform);
        viewport.Stretch();
        viewport.OffsetMin = new Vector2(8, 8);
        viewport.OffsetMax = new Vector2(-8, -8);
        // A clear image draws nothing, as Image.Emit stops at zero alpha, yet it is still a
        // raycast target.
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        viewport.GameObject.AddComponent<RectMask>();
        return (frame.RectTransform, viewport, Rect("content", viewport));
    }
}

/// <summary>Turns the gallery's fill images round and round.</summary>
internal sealed class FillSpinner : Component
{
    public Image[] Images = [];

    protected internal override void Update()
    {
        float t = GameObject.World.Clock.Time;
        // The sine is mapped from -1..1 to 0..1. Each image is 1.7 radians ahead of the one
        // before: at time 0 the fills are 0.5, about 0.996 and about 0.37. A full cycle takes 2π /
        // 1.3, about 4.83 units of clock time.
        for (int i = 0; i < Images.Length; i++)
            Images[i].FillAmount = 0.5f + 0.5f * MathF.Sin(t * 1.3f + i * 1.7f);
    }
}
