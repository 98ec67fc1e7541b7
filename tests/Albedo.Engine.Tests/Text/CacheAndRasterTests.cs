/*
 * Checks the text engine's layout and bitmap caches, the pixel format of its bitmaps, and what it
 * does when fonts are missing or damaged. Tests of normal drawing share the fixture's engine,
 * while those that need small caches or another font folder build and dispose their own. Where log
 * output is tested, the capturing sink is opened before the engine, so that messages from its
 * construction are caught too.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Text;

namespace Albedo.Engine.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class CacheAndRasterTests(TextFixture fixture)
{
    [Fact]
    public void CachedLayoutAndBitmapComeBackWithoutAllocating()
    {
        var settings = TextSettings.Default with { FontSize = 30f, Width = 300f, Color = Color.Black };
        const string text = "Level <color=#FF0000>12</color> <sprite=\"Lumite\" index=0> 250";
        var layout = fixture.Engine.Layout(text, settings);
        var bitmap = fixture.Engine.Rasterize(layout);
        // A copy of the text with equal content hits the same entry.
        var sameText = new string(text.AsSpan());
        // This hit comes before the measurement, so anything allocated once on the first hit is
        // not counted.
        fixture.Engine.Layout(sameText, settings);

        // The counter covers the current thread only, so work on other threads cannot disturb the
        // expected zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = fixture.Engine.Layout(sameText, settings);
        var bitmapAgain = fixture.Engine.Rasterize(again);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(layout, again);
        Assert.Same(bitmap, bitmapAgain);
        Assert.Equal(0, allocated);
        // The settings are part of the cache key: the same text in bold is another entry.
        Assert.NotSame(layout, fixture.Engine.Layout(text, settings with { Bold = true }));
    }

    [Fact]
    public void CachesAreBoundedLeastRecentlyUsedFirst()
    {
        // Room for two layouts, and a byte budget that no real bitmap fits into.
        using var engine = new SkiaTextEngine(SkiaTextEngine.DefaultFontsDirectory, layoutCacheCount: 2, bitmapCacheBytes: 1);
        var a = engine.Layout("a", TextSettings.Default);
        var b = engine.Layout("b", TextSettings.Default);
        // Reading `a` again makes `b` the oldest entry, which decides what the next new layout
        // pushes out.
        Assert.Same(a, engine.Layout("a", TextSettings.Default));
        engine.Layout("c", TextSettings.Default); // evicts b, the least recently used

        Assert.Same(a, engine.Layout("a", TextSettings.Default));
        // `b` has to be built anew, which in turn pushes out `c`, so the count stays at two.
        Assert.NotSame(b, engine.Layout("b", TextSettings.Default));
        Assert.Equal(2, engine.CachedLayoutCount);
        // A bitmap larger than the whole byte budget is handed out but not kept.
        Assert.NotSame(engine.Rasterize(a), engine.Rasterize(a));
        Assert.Equal(0, engine.CachedBitmapBytes);
    }

    [Fact]
    public void BitmapHoldsStraightAlphaColouredGlyphsWhereTheLayoutPutThem()
    {
        var settings = TextSettings.Default with { FontSize = 40f, Color = new Color(1f, 0f, 0f) };
        var layout = fixture.Engine.Layout("Hi <color=#00FF00>there</color>", settings);
        var bitmap = fixture.Engine.Rasterize(layout);

        // Four bytes for each pixel in the order red, green, blue, alpha, with no padding between
        // rows.
        Assert.Equal(bitmap.Width * bitmap.Height * 4, bitmap.Pixels.Length);
        // The bitmap's origin is given in layout coordinates; it must lie at or before the text's
        // left and top edges, or ink would be cut off.
        Assert.True(bitmap.OriginX <= 0f && bitmap.OriginY <= layout.Lines[0].Top);
        Assert.True(bitmap.OriginX + bitmap.Width >= layout.ContentWidth);
        var partial = 0;
        for (var i = 0; i < bitmap.Pixels.Length; i += 4)
        {
            var (r, g, b, a) = (bitmap.Pixels[i], bitmap.Pixels[i + 1], bitmap.Pixels[i + 2], bitmap.Pixels[i + 3]);
            // Opaque pixels look the same with or without multiplied alpha and clear ones hold no
            // ink, so only partly covered pixels can tell. Pure red at alpha 128 would read 128 if
            // multiplied, and fail the check for more than 250.
            if (a is 0 or 255)
                continue;
            partial++;
            // Edge pixels keep the full colour: the alpha is not multiplied in.
            Assert.True((r > 250 && g < 5) || (g > 250 && r < 5), $"pixel {r},{g},{b},{a}");
            Assert.True(b < 5);
        }
        // Without enough edge pixels the loop above would pass having tested nothing.
        Assert.True(partial > 20);
        // Ink of the "H" stem sits just right of the line start, on the baseline's side of the line.
        var stemX = (int)(layout.Glyphs[0].X - bitmap.OriginX + 5f);
        // Y grows downwards, so this is ten units above the baseline; taking away the origin turns
        // layout coordinates into bitmap pixels.
        var stemY = (int)(layout.Lines[0].Baseline - bitmap.OriginY - 10f);
        Assert.True(bitmap.AlphaAt(stemX, stemY) > 200);
    }

    [Fact]
    public void MissingFontsGiveEmptyLayoutsAndAnError()
    {
        using var log = new CapturingLogSink();
        var folder = Path.Combine(Path.GetTempPath(), "albedo-no-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var engine = new SkiaTextEngine(folder);
            var layout = engine.Layout("Albedo", TextSettings.Default with { Width = 100f, Height = 50f });

            Assert.Empty(layout.Glyphs.ToArray());
            // The box keeps its requested size even when nothing can be drawn in it.
            Assert.Equal((100f, 50f), (layout.Width, layout.Height));
            Assert.Same(TextBitmap.Empty, engine.Rasterize(layout));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("No font could be opened", StringComparison.Ordinal));
        }
        finally
        {
            // The engine is declared inside the `try`, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Half a file still has its header but lacks data further on; the tiny fraction leaves only a
    /// few bytes, so even the header is incomplete. The two must be reported with different
    /// reasons.
    /// </summary>
    [Theory]
    [InlineData(0.5, "cut short")]
    [InlineData(0.00001, "too short for a font's header")]
    public void A_damaged_font_file_is_named_and_its_texts_use_another_font(double keep, string why)
    {
        using var log = new CapturingLogSink();
        var folder = Directory.CreateTempSubdirectory("albedo-cut-font-").FullName;
        try
        {
            // Works on copies, so the fonts used by other tests stay intact.
            foreach (var file in Directory.GetFiles(SkiaTextEngine.DefaultFontsDirectory, "*.ttf"))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            var damaged = Path.Combine(folder, "NotoSans-Regular.ttf");
            var bytes = File.ReadAllBytes(damaged);
            // At least one byte is kept: a file of 600,000 bytes is cut to 6, and one under
            // 100,000 would otherwise round down to none.
            File.WriteAllBytes(damaged, bytes[..Math.Max(1, (int)(bytes.Length * keep))]);

            using var engine = new SkiaTextEngine(folder);
            var layout = engine.Layout("Albedo", TextSettings.Default with { Width = 400f, Height = 80f });

            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("NotoSans-Regular.ttf", StringComparison.Ordinal)
                && l.Line.Contains("damaged", StringComparison.Ordinal) && l.Line.Contains(why, StringComparison.Ordinal));
            // One glyph for each letter of "Albedo", so another font in the folder has taken over.
            Assert.Equal(6, layout.Glyphs.Length);
            Assert.NotSame(TextBitmap.Empty, engine.Rasterize(layout));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_shipped_fonts_pass_the_table_check()
    {
        using var log = new CapturingLogSink();
        using var engine = new SkiaTextEngine(SkiaTextEngine.DefaultFontsDirectory);
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains("damaged", StringComparison.Ordinal));
    }
}
