using Albedo.Engine.Diagnostics;
using Albedo.Engine.Text;

namespace Albedo.Engine.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class ShapingTests(TextFixture fixture)
{
    private static readonly TextSettings Line = TextSettings.Default with { Wrap = false, RichText = false };

    [Fact]
    public void ArabicLettersJoinAndRunRightToLeft()
    {
        const string word = "مرحبا";
        var layout = fixture.Engine.Layout(word, Line);

        Assert.Equal(word.Length, layout.Glyphs.Length);
        Assert.True(layout.Lines[0].RightToLeft);
        for (var i = 0; i < word.Length; i++)
        {
            var joined = layout.Glyphs.ToArray().Single(g => g.Cluster == i);
            var isolated = fixture.Engine.Layout(word[i].ToString(), Line).Glyphs[0];
            Assert.NotEqual(isolated.GlyphId, joined.GlyphId);
        }
        // The first letter is drawn rightmost.
        Assert.Equal([4, 3, 2, 1, 0], TextAssert.VisualClusters(layout));
    }

    public static TheoryData<string, int[]> BidiCases => new()
    {
        // Hebrew paragraph: digits after a Latin word are left-to-right with it (W7), so "world 123" reads
        // left to right and stands to the left of the Hebrew word.
        { "שלום world 123", [5, 6, 7, 8, 9, 11, 12, 13, 3, 2, 1, 0] },
        // With the digits first, number and word are separate left-to-right runs placed right to left.
        { "שלום 123 world", [9, 10, 11, 12, 13, 5, 6, 7, 3, 2, 1, 0] },
        // Latin paragraph with a Hebrew word followed by digits: the digits join the right-to-left stretch.
        { "abc אבג 123", [0, 1, 2, 8, 9, 10, 6, 5, 4] },
        // Digits after Arabic letters are Arabic numbers; a percent sign does not join them.
        { "مرحبا 50%", [8, 6, 7, 4, 3, 2, 1, 0] },
        // After Hebrew they stay European numbers, and the percent sign belongs to them.
        { "שלום 50%", [5, 6, 7, 3, 2, 1, 0] },
        // Neutral punctuation between two Hebrew words takes their direction.
        { "אב, גד", [5, 4, 2, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(BidiCases))]
    public void MixedDirectionTextIsInBidiVisualOrder(string text, int[] visual)
    {
        var layout = fixture.Engine.Layout(text, Line);
        Assert.Equal(visual, TextAssert.VisualClusters(layout));
    }

    [Fact]
    public void ThaiMarksSitOnTheirConsonant()
    {
        // Tho thahan with sara ii and mai ek: two marks stacked above one consonant.
        var settings = Line with { FontSize = 60f };
        var marked = fixture.Engine.Layout("ที่", settings);
        var bare = fixture.Engine.Layout("ท", settings);

        // The marks take no room of their own...
        Assert.Equal(3, marked.Glyphs.Length);
        Assert.Equal(bare.ContentWidth, marked.ContentWidth, 2);
        // ...and are drawn above the consonant, not beside it.
        var (markedLeft, markedTop, markedRight) = InkBounds(fixture.Engine.Rasterize(marked));
        var (bareLeft, bareTop, bareRight) = InkBounds(fixture.Engine.Rasterize(bare));
        Assert.True(markedTop < bareTop - 10f, $"marks top {markedTop}, consonant top {bareTop}");
        Assert.InRange(markedLeft, bareLeft - 6f, bareRight);
        Assert.InRange(markedRight, bareLeft, bareRight + 6f);
    }

    /// <summary>Left, top and right of the ink in box space.</summary>
    private static (float Left, float Top, float Right) InkBounds(TextBitmap bitmap)
    {
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.AlphaAt(x, y) < 64)
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
            }
        }
        return (bitmap.OriginX + left, bitmap.OriginY + top, bitmap.OriginX + right);
    }

    public static TheoryData<string, bool, string, bool> FaceCases => new()
    {
        { "A", false, "NotoSans-Regular", false },
        { "П", false, "NotoSans-Regular", false },
        { "λ", true, "NotoSans-Bold", false },
        { "م", false, "NotoSansArabic-Regular", false },
        { "ש", true, "NotoSansHebrew-Bold", false },
        { "ส", false, "NotoSansThai-Regular", false },
        { "世", false, "DroidSansFallbackFull", false },
        { "こ", true, "DroidSansFallbackFull", true },
    };

    [Theory]
    [MemberData(nameof(FaceCases))]
    public void EachScriptGetsItsFace(string text, bool bold, string face, bool embolden)
    {
        var glyph = fixture.Engine.Layout(text, Line with { Bold = bold }).Glyphs[0];
        Assert.Equal(face, fixture.Engine.GetFaceName(glyph.FaceIndex));
        Assert.Equal(embolden, (glyph.Style & GlyphStyle.Embolden) != 0);
        Assert.NotEqual(0, glyph.GlyphId);
    }

    [Fact]
    public void MixedScriptsSplitIntoRunsByFace()
    {
        var layout = fixture.Engine.Layout("Hi שלום 世界", Line);
        var faces = layout.Glyphs.ToArray().OrderBy(g => g.Cluster).Select(g => fixture.Engine.GetFaceName(g.FaceIndex)).Distinct();
        Assert.Equal(["NotoSans-Regular", "NotoSansHebrew-Regular", "DroidSansFallbackFull"], faces);
    }

    [Fact]
    public void MissingGlyphDrawsTheBoxAndWarnsOncePerCodePoint()
    {
        // Warnings are once per engine, so a fresh one keeps other tests' characters out of the count.
        using var engine = new SkiaTextEngine();
        using var log = new CapturingLogSink();
        var first = engine.Layout("a\U00010000b", Line);
        engine.Layout("\U00010000\U00010000", Line);
        engine.Layout("x\U00010000", Line with { FontSize = 20f });

        var tofu = first.Glyphs.ToArray().Single(g => g.Cluster == 1);
        Assert.Equal(0, tofu.GlyphId);
        Assert.Equal("DroidSansFallbackFull", engine.GetFaceName(tofu.FaceIndex));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("U+10000", StringComparison.Ordinal));
    }
}
