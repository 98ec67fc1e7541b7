/*
 * Stacks layouts in one column: a first pass over them sizes the picture, a second draws each box,
 * its rasterized text and its sprite outlines, and the result is encoded as PNG. Both passes must
 * add up heights in the same way, or labels run off the bottom.
 */
using SkiaSharp;

namespace Albedo.Engine.Text;

/// <summary>
/// Writes laid-out labels to a PNG, one under the other on white, with each box and sprite rectangle
/// outlined: a developer's aid for looking at what the text engine produces.
/// </summary>
public static class TextPreview
{
    public static void SavePng(ITextEngine engine, IReadOnlyList<TextLayout> layouts, string path, int padding = 8)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(layouts);
        // Starts at 1 so that an empty list still gives a width.
        var width = 1f;
        var height = (float)padding;
        foreach (var layout in layouts)
        {
            width = Math.Max(width, layout.Width + padding * 2);
            // With padding 8, layouts 20 and 30 high give 8 + 28 + 38 = 74.
            height += layout.Height + padding;
        }

        using var surface = new SKBitmap((int)MathF.Ceiling(width), (int)MathF.Ceiling(height));
        using (var canvas = new SKCanvas(surface))
        {
            canvas.Clear(SKColors.White);
            using var box = new SKPaint { Color = new SKColor(0, 120, 255, 90), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
            using var spriteBox = new SKPaint { Color = new SKColor(255, 0, 160, 200), Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            var y = (float)padding;
            foreach (var layout in layouts)
            {
                canvas.DrawRect(padding, y, layout.Width, layout.Height, box);
                var bitmap = engine.Rasterize(layout);
                // A bitmap without width has no pixels to copy; the box is still drawn.
                if (bitmap.Width > 0)
                {
                    var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                    using var image = SKImage.FromPixelCopy(info, bitmap.Pixels, bitmap.Stride);
                    // The bitmap includes a margin around the text, so its origin is added to put
                    // the glyphs back in place relative to the box.
                    canvas.DrawImage(image, padding + bitmap.OriginX, y + bitmap.OriginY, SKSamplingOptions.Default, null);
                }
                foreach (var sprite in layout.Sprites)
                    canvas.DrawRect(padding + sprite.Rect.X, y + sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height, spriteBox);
                y += layout.Height + padding;
            }
        }
        using var data = surface.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces a file that already exists at the path.
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
