/*
 * Draws one sample for each of several scripts and requires visible ink in every bitmap,
 * optionally saving all of them as one PNG for viewing. Two environment variables choose the font
 * folder and the output path; with neither set, the test uses the shared engine and writes
 * nothing.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Text;

namespace Albedo.Engine.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class PreviewTests(TextFixture fixture)
{
    public static readonly string[] Samples =
    [
        "Albedo", "Привет", "Καλημέρα", "مرحبا بالعالم 123", "שלום עולם", "สวัสดีครับ", "こんにちは世界", "안녕하세요", "你好，世界",
    ];

    /// <summary>
    /// Every script draws ink. Set ALBEDO_TEXT_PREVIEW to a .png path to look at the result (and
    /// ALBEDO_TEXT_FONTS to try another font folder).
    /// </summary>
    [Fact]
    public void EveryShippedScriptRasterisesWithInk()
    {
        var settings = TextSettings.Default with { FontSize = 40f, Color = Color.Black, Wrap = false };
        var fonts = Environment.GetEnvironmentVariable("ALBEDO_TEXT_FONTS");
        // Only an engine created here is disposed; the fixture's engine belongs to the whole
        // collection and must outlive this test.
        using var own = string.IsNullOrEmpty(fonts) ? null : new SkiaTextEngine(fonts);
        var engine = own ?? fixture.Engine;
        var layouts = new List<TextLayout>();
        foreach (var sample in Samples)
        {
            var layout = engine.Layout(sample, settings);
            var bitmap = engine.Rasterize(layout);
            Assert.True(InkPixels(bitmap) > 100, sample);
            layouts.Add(layout);
        }
        // Reached only when each sample has passed, so a failing script leaves no preview.
        var path = Environment.GetEnvironmentVariable("ALBEDO_TEXT_PREVIEW");
        if (!string.IsNullOrEmpty(path))
            TextPreview.SavePng(engine, layouts, path);
    }

    internal static int InkPixels(TextBitmap bitmap)
    {
        var count = 0;
        // Starts at byte 3 and steps by 4 to read alpha alone; values up to 128 are faint edges
        // and do not count as ink.
        for (var i = 3; i < bitmap.Pixels.Length; i += 4)
        {
            if (bitmap.Pixels[i] > 128)
                count++;
        }
        return count;
    }
}
