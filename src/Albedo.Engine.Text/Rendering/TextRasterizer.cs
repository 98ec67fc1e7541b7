/*
 * Turns a finished TextLayout into a TextBitmap in three steps: Rasterize measures the area to
 * cover, DrawGlyphs paints the glyphs on a premultiplied Skia bitmap, and the pixels are then
 * converted to straight alpha in a managed array. The bitmap's origin is its top left corner in
 * the layout's coordinates, so a caller adds it to the label's position when drawing. Face indices
 * in the glyphs refer to the font collection given to the constructor, which must be the one the
 * layout was built with; this class does not dispose it.
 */
using System.Runtime.InteropServices;
using Albedo.Engine.Text.Fonts;
using SkiaSharp;

namespace Albedo.Engine.Text.Rendering;

/// <summary>
/// Paints a layout's glyphs with Skia into a straight-alpha RGBA buffer that covers the lines' boxes plus
/// a margin for ink that overhangs them (accents, Thai marks, italic slant).
/// </summary>
internal sealed class TextRasterizer
{
    private const float ItalicSkew = -0.2f;

    private readonly FontCollection _fonts;

    public TextRasterizer(FontCollection fonts)
    {
        _fonts = fonts;
    }

    public TextBitmap Rasterize(TextLayout layout)
    {
        var lines = layout.Lines;
        if (lines.Length == 0 || layout.Glyphs.Length == 0)
            return TextBitmap.Empty;

        // The extremes start inverted, so the first line replaces all four.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue, maxSize = 0f;
        foreach (var line in lines)
        {
            left = Math.Min(left, line.X);
            right = Math.Max(right, line.X + line.Width);
            top = Math.Min(top, line.Top);
            bottom = Math.Max(bottom, line.Bottom);
        }
        foreach (var glyph in layout.Glyphs)
        {
            left = Math.Min(left, glyph.X);
            // Allows one full glyph size to the right of the glyph's position, as an estimate that
            // needs no measuring of outlines.
            right = Math.Max(right, glyph.X + glyph.Size);
            maxSize = Math.Max(maxSize, glyph.Size);
        }
        // Grows with the largest glyph: at size 32 it is ceil(9.6) + 1 = 11 pixels on each side.
        var margin = MathF.Ceiling(maxSize * 0.3f) + 1f;
        // Rounded down to whole pixels, so the shift moves no glyph by a fraction. Width and
        // height are measured from this origin, which can be negative.
        var originX = MathF.Floor(left - margin);
        var originY = MathF.Floor(top - margin);
        var width = (int)MathF.Ceiling(right + margin - originX);
        var height = (int)MathF.Ceiling(bottom + margin - originY);
        // The limit is 64 Mi pixels, or 256 MiB at 4 bytes each. Multiplying as long keeps the
        // test from overflowing, and passing it means width * height * 4 below fits an int.
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            return TextBitmap.Empty;

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-originX, -originY);
            DrawGlyphs(canvas, layout.Glyphs);
        }

        var pixels = new byte[width * height * 4];
        // ReadPixels writes to a raw address, so the array must not move until the copy is done;
        // the finally block unpins it even if the copy throws.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            // Skia draws on premultiplied pixels; asking for Unpremul here makes ReadPixels divide
            // the colour by alpha as it copies.
            var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            pixmap.ReadPixels(straight, handle.AddrOfPinnedObject(), width * 4);
        }
        finally
        {
            handle.Free();
        }
        return new TextBitmap(width, height, originX, originY, pixels);
    }

    /// <summary>Draws glyphs in batches that share face, size, style and colour.</summary>
    private void DrawGlyphs(SKCanvas canvas, ReadOnlySpan<PositionedGlyph> glyphs)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // Sized for the case of one batch holding all glyphs; each batch refills the arrays from
        // index 0.
        var ids = new ushort[glyphs.Length];
        var points = new SKPoint[glyphs.Length];
        var start = 0;
        while (start < glyphs.Length)
        {
            var first = glyphs[start];
            var end = start + 1;
            // Joins neighbours only, which keeps the layout's drawing order where glyphs overlap.
            while (end < glyphs.Length && SameBatch(first, glyphs[end]))
                end++;
            // A batch whose face is not in the collection is skipped, but start still moves past
            // it.
            if (first.FaceIndex >= 0 && first.FaceIndex < _fonts.FaceCount)
            {
                for (var i = start; i < end; i++)
                {
                    ids[i - start] = glyphs[i].GlyphId;
                    points[i - start] = new SKPoint(glyphs[i].X, glyphs[i].Y);
                }
                using var font = new SKFont(_fonts[first.FaceIndex].Typeface, first.Size)
                {
                    Edging = SKFontEdging.Antialias,
                    Subpixel = true,
                    Hinting = SKFontHinting.None,
                    SkewX = (first.Style & GlyphStyle.Italic) != 0 ? ItalicSkew : 0f,
                    Embolden = (first.Style & GlyphStyle.Embolden) != 0,
                };
                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(ids.AsSpan(0, end - start), font, points.AsSpan(0, end - start));
                using var blob = builder.Build();
                if (blob is not null)
                {
                    var c = first.Color.ToRgba32();
                    // The packed colour has red in the top byte and alpha in the lowest:
                    // 0xFF000080 is red at alpha 128.
                    paint.Color = new SKColor((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);
                    canvas.DrawText(blob, 0f, 0f, paint);
                }
            }
            start = end;
        }
    }

    /// <summary>
    /// Size is compared exactly; a tiny difference just starts another batch.
    /// </summary>
    private static bool SameBatch(in PositionedGlyph a, in PositionedGlyph b) =>
        a.FaceIndex == b.FaceIndex && a.Size == b.Size && a.Style == b.Style && a.Color == b.Color;
}
