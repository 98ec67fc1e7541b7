/*
 * Builds the panels, labels and icons that the gallery's scene and lists are made of, and holds
 * their shared colours. Panel, MakeLabel and Icon each start from Rect, which creates the object
 * under its parent, and then add and set up one graphic. Place is chained or called afterwards to
 * give a rectangle a fixed position and size.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;

namespace Albedo.Engine.UI.Gallery;

/// <summary>Small builders for the gallery: panels, labels and icons made of the shipped UI sprites.</summary>
internal static class GalleryWidgets
{
    public static readonly Color Ink = new(0.13f, 0.15f, 0.22f);
    public static readonly Color Paper = new(0.97f, 0.96f, 0.93f);
    public static readonly Color Accent = new(0.29f, 0.47f, 0.93f);
    public static readonly Color Soft = new(0.86f, 0.88f, 0.93f);

    public static RectTransform Rect(string name, Transform parent)
    {
        // The factory gives the object a RectTransform, without which Graphic.Awake throws.
        var obj = new GameObject(name, RectTransform.Factory);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return (RectTransform)obj.Transform;
    }

    public static RectTransform Place(this RectTransform rt, float x, float y, float w, float h)
    {
        // Top-left placement inside the parent, in reference units: x from the left, y down from the top.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        // Anchored Y grows upwards, so y is negated: Place(24, 116, ...) gives (24, -116). With
        // both anchors on one point, SizeDelta is the full size.
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image Panel(string name, Transform parent, Color color)
    {
        var img = Rect(name, parent).GameObject.AddComponent<Image>();
        img.Sprite = SpriteLibrary.Get("ui_panel");
        img.Type = ImageType.Sliced;
        img.Color = color;
        return img;
    }

    public static Label MakeLabel(string name, Transform parent, string text, float size, Color color,
        HorizontalAlignment h = HorizontalAlignment.Left, VerticalAlignment v = VerticalAlignment.Middle)
    {
        var label = Rect(name, parent).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlignment = h;
        label.VerticalAlignment = v;
        // Lets long text shrink to fit: a size of 28 may go down to 14 but not above 28.
        label.AutoSize = true;
        label.MaxSize = size;
        label.MinSize = size * 0.5f;
        return label;
    }

    public static Image Icon(string name, Transform parent, int index, Color color)
    {
        var img = Rect(name, parent).GameObject.AddComponent<Image>();
        img.Sprite = SpriteLibrary.GetFrame("ui_icons", index);
        img.Color = color;
        img.PreserveAspect = true;
        // Leaves the pointer to whatever lies under the icon.
        img.RaycastTarget = false;
        return img;
    }
}
