namespace Albedo.Engine.Text.Layout;

/// <summary>
/// A stretch of one paragraph with one face, script, direction and size, shaped as a unit. A sprite is a
/// run of its own with no face. Glyphs are in the builder's scratch arrays, in HarfBuzz's (visual) order.
/// </summary>
internal struct ShapedRun
{
    public int Start;
    public int End;
    public int Face;
    public bool Embolden;
    public byte Level;
    public uint Script;
    public float SizeFactor;
    public int GlyphStart;
    public int GlyphCount;

    public readonly bool IsSprite => Face < 0;
}

/// <summary>A line found by the line breaker, before glyphs are placed.</summary>
internal struct LineInfo
{
    public int Start;
    public int End;
    public int VisibleEnd;
    public float Width;
    public float Ascent;
    public float Descent;
    public int Paragraph;
    public bool Ellipsis;
    public int EllipsisStyleChar;
}

internal readonly record struct Paragraph(int Start, int End, byte Level);
