namespace Albedo.Engine.Text;

/// <summary>
/// One laid-out line. Glyphs and sprites of the line are the ranges given here of the layout's arrays, in
/// visual order (left to right on screen). Start and End are character indices into the layout's plain text.
/// </summary>
public readonly record struct TextLine(
    int Start,
    int End,
    int FirstGlyph,
    int GlyphCount,
    int FirstSprite,
    int SpriteCount,
    float X,
    float Baseline,
    float Width,
    float Ascent,
    float Descent,
    bool RightToLeft)
{
    public float Top => Baseline - Ascent;

    public float Bottom => Baseline + Descent;
}
