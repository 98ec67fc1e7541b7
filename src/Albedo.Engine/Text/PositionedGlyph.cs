using Albedo.Engine.Core;

namespace Albedo.Engine.Text;

[Flags]
public enum GlyphStyle : byte
{
    None = 0,

    /// <summary>Slanted when drawn (no shipped face is italic).</summary>
    Italic = 1,

    /// <summary>Thickened when drawn, for faces that ship no bold cut.</summary>
    Embolden = 2,
}

/// <summary>
/// One glyph ready to draw: the face it comes from, its id in that face, and its pen position on the
/// baseline in box space (origin at the box's top-left corner, Y down, like the rasterised bitmap).
/// </summary>
public readonly record struct PositionedGlyph(
    int FaceIndex,
    ushort GlyphId,
    float X,
    float Y,
    float Size,
    Color Color,
    GlyphStyle Style,
    int Cluster);
