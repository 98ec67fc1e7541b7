using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;

namespace GameUI;

/// <summary>The small layout helpers the popup builders share.</summary>
internal static class UILayout
{
    public static RectTransform Rect(string name, Transform parent)
    {
        var obj = new GameObject(name, RectTransform.Factory);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return (RectTransform)obj.Transform;
    }

    /// <summary>Centred on the parent's centre, moved by <paramref name="offset"/>.</summary>
    public static void CenterOn(RectTransform rt, Vector2 offset, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
    }

    /// <summary>A centred label that shrinks its text down to half its size to fit.</summary>
    public static Label MakeLabel(string name, RectTransform parent, string text, float size, Color color, bool bold)
    {
        var label = Rect(name, parent).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.AutoSize = true;
        label.MaxSize = size;
        label.MinSize = size * 0.5f;
        label.RaycastTarget = false;
        return label;
    }
}
