using Albedo.Engine.Core;

namespace Albedo.Engine.Text;

/// <summary>A rectangle in box space (origin top-left, Y down).</summary>
public readonly record struct TextRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;
}

/// <summary>
/// An inline icon from a named sprite sheet. The text engine leaves room for it and says where it goes;
/// whoever draws the label draws the sprite there, tinted.
/// </summary>
public readonly record struct SpritePlacement(string SheetName, int Index, TextRect Rect, Color Tint, int Cluster);
