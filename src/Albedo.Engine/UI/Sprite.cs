using System.Numerics;

namespace Albedo.Engine.UI;

/// <summary>Border widths in pixels of a nine-slice sprite: left, bottom, right, top.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>
/// A region of a texture: the texture's name (a PNG under content/textures, without extension), the region
/// in pixels (origin bottom-left of the texture), its nine-slice border and its pixel density.
/// </summary>
public sealed record Sprite(string Texture, Rect Region, SpriteBorder Border, float PixelsPerUnit = 100f)
{
    public string Name { get; init; } = Texture;

    /// <summary>Width and height in pixels.</summary>
    public Vector2 Size => Region.Size;

    /// <summary>Size of the whole texture, for turning pixel regions into UVs.</summary>
    public Vector2 TextureSize { get; init; } = Region.Size;

    /// <summary>True when the texture file was missing and this stands in for it.</summary>
    public bool IsPlaceholder { get; init; }
}
