/*
 * Turns the broken lines into positioned glyphs, sprites and line records. Place breaks the text
 * at the final size, applies overflow and aligns each line, then PlaceLine clips the runs to the
 * line, puts the pieces in visual order and passes a pen from left to right through PlaceSegment
 * and PlaceEllipsis. Both return the pen's new position. The output and segment lists are scratch
 * space, cleared before each use, and the output is copied into the finished layout. Y grows
 * downwards.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Text.Bidi;
using Albedo.Engine.Text.Breaking;
using Albedo.Engine.Text.Fonts;
using Albedo.Engine.Text.Markup;

namespace Albedo.Engine.Text.Layout;

internal sealed partial class LayoutBuilder
{
    private const int Ellipsis = '\u2026';

    private readonly List<PositionedGlyph> _outGlyphs = [];
    private readonly List<SpritePlacement> _outSprites = [];
    private readonly List<TextLine> _outLines = [];
    private readonly List<int> _segmentRuns = [];
    private readonly List<int> _segmentStarts = [];
    private readonly List<int> _segmentEnds = [];
    private byte[] _segmentLevels = new byte[16];
    private int[] _segmentOrder = new int[16];

    private TextLayout Place(string source, float size)
    {
        // Needed even after auto-sizing, since the search leaves the lines of its last trial,
        // which may not be the chosen size; with a fixed size nothing has been broken yet.
        BreakLines(size);
        var truncated = ApplyOverflow(size);

        var contentWidth = 0f;
        foreach (var line in _lines)
            contentWidth = Math.Max(contentWidth, line.Width);
        var contentHeight = TotalHeight(_lines.Count, size);
        var boxWidth = _settings.Width > 0f ? _settings.Width : contentWidth;
        var boxHeight = _settings.Height > 0f ? _settings.Height : contentHeight;
        // Content taller than the box gives a negative offset: 140 in a box of 100 starts at -20
        // when centred and at -40 when aligned to the bottom.
        var top = _settings.VerticalAlignment switch
        {
            VerticalAlignment.Middle => (boxHeight - contentHeight) / 2f,
            VerticalAlignment.Bottom => boxHeight - contentHeight,
            _ => 0f,
        };

        _outGlyphs.Clear();
        _outSprites.Clear();
        _outLines.Clear();
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var baseline = top + line.Ascent;
            var x = _settings.HorizontalAlignment switch
            {
                HorizontalAlignment.Center => (boxWidth - line.Width) / 2f,
                HorizontalAlignment.Right => boxWidth - line.Width,
                _ => 0f,
            };
            var rtl = (_paragraphs[line.Paragraph].Level & 1) == 1;
            // The counts before and after PlaceLine give the line's own range in the shared glyph
            // and sprite lists.
            var firstGlyph = _outGlyphs.Count;
            var firstSprite = _outSprites.Count;
            PlaceLine(line, x, baseline, size, rtl);
            _outLines.Add(new TextLine(line.Start, line.End, firstGlyph, _outGlyphs.Count - firstGlyph, firstSprite,
                _outSprites.Count - firstSprite, x, baseline, line.Width, line.Ascent, line.Descent, rtl));
            top += line.Ascent + line.Descent + Spacing(size);
        }

        // The lists are spread into new collections, so the next build can clear them without
        // touching this layout.
        return new TextLayout(source, _text, _settings, size, boxWidth, boxHeight, contentWidth, contentHeight, truncated,
            [.. _outLines], [.. _outGlyphs], [.. _outSprites]);
    }

    private void PlaceLine(LineInfo line, float x, float baseline, float size, bool rtl)
    {
        CollectSegments(line);
        var count = _segmentRuns.Count;
        // Both arrays grow together, and their old contents can go because they are refilled for
        // each line.
        if (_segmentLevels.Length < count)
        {
            _segmentLevels = new byte[count * 2];
            _segmentOrder = new int[count * 2];
        }
        for (var s = 0; s < count; s++)
            _segmentLevels[s] = _runs[_segmentRuns[s]].Level;
        // The order array maps a visual position to a logical segment, which is how the loop below
        // reads it.
        BidiResolver.ReorderRuns(_segmentLevels.AsSpan(0, count), _segmentOrder.AsSpan(0, count));

        var pen = x;
        // Text that runs right to left ends on the left, so its ellipsis is placed first and
        // pushes the rest of the line right.
        if (line.Ellipsis && rtl)
            pen = PlaceEllipsis(line, pen, baseline, size);
        for (var v = 0; v < count; v++)
        {
            var s = _segmentOrder[v];
            pen = PlaceSegment(_runs[_segmentRuns[s]], _segmentStarts[s], _segmentEnds[s], pen, baseline, size);
        }
        if (line.Ellipsis && !rtl)
            PlaceEllipsis(line, pen, baseline, size);
    }

    /// <summary>The parts of runs that fall on the line's visible characters, in logical order.</summary>
    private void CollectSegments(LineInfo line)
    {
        _segmentRuns.Clear();
        _segmentStarts.Clear();
        _segmentEnds.Clear();
        for (var r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            // A run may span several lines, so only the overlap counts: run 3 to 12 on a line
            // starting at 8 gives 8 to 12.
            var start = Math.Max(run.Start, line.Start);
            var end = Math.Min(run.End, line.VisibleEnd);
            if (start >= end)
                continue;
            _segmentRuns.Add(r);
            _segmentStarts.Add(start);
            _segmentEnds.Add(end);
        }
    }

    private float PlaceSegment(in ShapedRun run, int start, int end, float pen, float baseline, float size)
    {
        var px = run.SizeFactor * size;
        if (run.IsSprite)
        {
            var sprite = _parser.Sprites[_spriteAt[run.Start]];
            var style = StyleAt(run.Start);
            // A sprite is a square as tall as the text's ascent plus descent, matching the width
            // ShapeRuns stored for it. An untinted one is drawn with white at the text's alpha, so
            // it still fades with the text.
            var side = (_ascent + _descent) * px;
            var tint = sprite.Tinted ? style.Color : Color.White.WithAlpha(style.Color.A);
            _outSprites.Add(new SpritePlacement(sprite.SheetName, sprite.Index,
                new TextRect(pen, baseline - _ascent * px, side, side), tint, run.Start));
            return pen + _unit[run.Start] * size;
        }

        var spacing = _settings.CharacterSpacing / 100f;
        var glyphEnd = run.GlyphStart + run.GlyphCount;
        // HarfBuzz returns glyphs in visual order, so cluster numbers fall along a right-to-left
        // run. Testing each glyph's cluster picks the right part in either direction.
        for (var g = run.GlyphStart; g < glyphEnd; g++)
        {
            var cluster = _glyphCluster[g];
            if (cluster < start || cluster >= end)
                continue;
            // Spaces produce no glyph but still move the pen.
            if (!LineBreakRules.IsSpace(_text[cluster]))
            {
                var style = StyleAt(cluster);
                var flags = (style.Italic ? GlyphStyle.Italic : GlyphStyle.None) | (run.Embolden ? GlyphStyle.Embolden : GlyphStyle.None);
                _outGlyphs.Add(new PositionedGlyph(run.Face, _glyphId[g], pen + _glyphOffsetX[g] * px,
                    baseline - _glyphOffsetY[g] * px, px, style.Color, flags, cluster));
            }
            pen += _glyphAdvance[g] * px;
            // Character spacing is added once per cluster, after its last glyph, so a base and its
            // marks stay together and the total agrees with the widths ShapeRuns gave to line
            // breaking.
            var lastOfCluster = g + 1 >= glyphEnd || _glyphCluster[g + 1] != cluster;
            if (lastOfCluster && spacing != 0f)
                pen += spacing * StyleAt(cluster).SizeFactor * size;
        }
        return pen;
    }

    private float PlaceEllipsis(LineInfo line, float pen, float baseline, float size)
    {
        var style = StyleAt(line.EllipsisStyleChar);
        var advance = EllipsisGlyph(line.EllipsisStyleChar, out var face, out var glyph, out var embolden) * size;
        var flags = (style.Italic ? GlyphStyle.Italic : GlyphStyle.None) | (embolden ? GlyphStyle.Embolden : GlyphStyle.None);
        // The cluster is -1 because the ellipsis matches no character of the text. No character
        // spacing follows it, just as Cut reserves only its plain advance.
        _outGlyphs.Add(new PositionedGlyph(face, glyph, pen, baseline, style.SizeFactor * size, style.Color, flags, -1));
        return pen + advance;
    }

    /// <summary>The character whose style an ellipsis on this line takes: the last one shown.</summary>
    private int StyleCharOf(LineInfo line) =>
        Math.Clamp(line.VisibleEnd - 1, 0, Math.Max(0, _text.Length - 1)) is var at && at >= line.Start ? at : Math.Clamp(line.Start, 0, _text.Length - 1);

    /// <summary>"…" in the main face and the style of a character; returns its advance per pixel of base size.</summary>
    private float EllipsisGlyph(int styleChar, out int face, out ushort glyph, out bool embolden)
    {
        var style = StyleAt(styleChar);
        face = _fonts.FaceOf(FontCollection.Latin, style.Bold, out embolden);
        // A negative result means no face was found for the style, so the collection's first face
        // is used.
        if (face < 0)
            face = 0;
        var font = _fonts[face];
        font.Font.TryGetGlyph(Ellipsis, out var id);
        glyph = (ushort)id;
        // The font is scaled to its units per em, so dividing gives ems. Callers multiply by the
        // base size: 1000 of 1000 units at factor 1.5 and size 20 is 30 pixels.
        return font.Font.GetHorizontalGlyphAdvance(id) / (float)font.UnitsPerEm * style.SizeFactor;
    }
}
