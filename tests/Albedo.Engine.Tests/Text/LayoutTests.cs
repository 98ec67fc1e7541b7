/*
 * Checks the measures a layout reports: automatic font size, alignment, spacing, overflow handling
 * and blank text. Each test builds `TextSettings` from the defaults, lays text out with the shared
 * engine and compares lines and glyphs with values derived from the box. `TextAssert.FitsBox`
 * serves as the common test of whether a result stays inside its box.
 */
using Albedo.Engine.Text;

namespace Albedo.Engine.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class LayoutTests(TextFixture fixture)
{
    /// <summary>
    /// The numbers are width, height, smallest size and largest size. A height of 0 also turns
    /// wrapping off in the test.
    /// </summary>
    public static TheoryData<string, float, float, float, float> AutoSizeCases => new()
    {
        // Width-bound single line.
        { "Albedo", 200f, 0f, 10f, 300f },
        // Height-bound wrapped paragraph.
        { "The quick brown fox jumps over the lazy dog again and again", 300f, 120f, 8f, 100f },
        // Right to left, wrapped.
        { "مرحبا بالعالم، كيف حالك اليوم؟", 160f, 90f, 8f, 80f },
        // Ideographs wrap anywhere.
        { "こんにちは世界、今日はいい天気ですね。", 150f, 100f, 8f, 80f },
    };

    [Theory]
    [MemberData(nameof(AutoSizeCases))]
    public void AutoSizePicksTheLargestSizeThatFits(string text, float width, float height, float min, float max)
    {
        var settings = TextSettings.Default with
        {
            AutoSize = true, MinSize = min, MaxSize = max, Width = width, Height = height, Wrap = height > 0f, RichText = false,
        };
        var layout = fixture.Engine.Layout(text, settings);

        // The upper bound is one below the maximum, so the size tried last in this test is still
        // an allowed one and the box, not the limit, must have stopped the search.
        Assert.InRange(layout.FontSize, min, max - 1f);
        Assert.True(TextAssert.FitsBox(layout));
        // Lays the text out again at the chosen size without the search: that size must fit and
        // one unit more must not, which makes it the largest to within one unit.
        var fixedSize = settings with { AutoSize = false, FontSize = layout.FontSize };
        Assert.True(TextAssert.FitsBox(fixture.Engine.Layout(text, fixedSize)));
        Assert.False(TextAssert.FitsBox(fixture.Engine.Layout(text, fixedSize with { FontSize = layout.FontSize + 1f })));
    }

    /// <summary>
    /// The first text still fits at 60 and stops at the maximum; the second fits at no size and
    /// gets the minimum of 1 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("Hi", 500f, 300f, 60f)]
    [InlineData("A sentence far too long for any size in this box", 20f, 5f, 1f)]
    public void AutoSizeStopsAtItsBounds(string text, float width, float height, float expected)
    {
        var settings = TextSettings.Default with { AutoSize = true, MinSize = 1f, MaxSize = 60f, Width = width, Height = height };
        Assert.Equal(expected, fixture.Engine.Layout(text, settings).FontSize);
    }

    /// <summary>
    /// The last two values are the share of free space before the line: 0 puts it all after, 0.5
    /// splits it, 1 puts it all before.
    /// </summary>
    public static TheoryData<HorizontalAlignment, VerticalAlignment, float, float> AlignmentCases => new()
    {
        { HorizontalAlignment.Left, VerticalAlignment.Top, 0f, 0f },
        { HorizontalAlignment.Center, VerticalAlignment.Middle, 0.5f, 0.5f },
        { HorizontalAlignment.Right, VerticalAlignment.Bottom, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(AlignmentCases))]
    public void AlignmentPlacesLinesInTheBox(HorizontalAlignment h, VerticalAlignment v, float fx, float fy)
    {
        var settings = TextSettings.Default with { Width = 400f, Height = 200f, HorizontalAlignment = h, VerticalAlignment = v };
        var layout = fixture.Engine.Layout("Play", settings);
        var line = layout.Lines[0];

        Assert.Equal((400f - line.Width) * fx, line.X, 2);
        Assert.Equal((200f - layout.ContentHeight) * fy, line.Top, 2);
        // Precision 0 compares rounded whole units, looser than the line positions above.
        Assert.Equal(line.X, layout.Glyphs[0].X, 0);
    }

    [Fact]
    public void SpacingWidensAndHeightensByHundredthsOfTheSize()
    {
        var plain = fixture.Engine.Layout("abc\nabc", TextSettings.Default);
        var spaced = fixture.Engine.Layout("abc\nabc", TextSettings.Default with { CharacterSpacing = 10f, LineSpacing = 50f });

        // Spacing of 10 at the default size of 36 adds 3.6 after each character, the last
        // included, so three characters add 10.8.
        Assert.Equal(plain.ContentWidth + 3 * 3.6f, spaced.ContentWidth, 2);
        // Line spacing of 50 adds half of 36 once, since two lines have one gap.
        Assert.Equal(plain.ContentHeight + 18f, spaced.ContentHeight, 2);
    }

    /// <summary>
    /// The columns are mode, wrapping, expected line count and whether text was dropped. The box
    /// has room for one line of size 20, so wrapped text keeps its three lines only in Overflow
    /// mode.
    /// </summary>
    public static TheoryData<TextOverflow, bool, int, bool> OverflowCases => new()
    {
        { TextOverflow.Overflow, true, 3, false },
        { TextOverflow.Truncate, true, 1, true },
        { TextOverflow.Ellipsis, true, 1, true },
        { TextOverflow.Overflow, false, 1, false },
        { TextOverflow.Truncate, false, 1, true },
        { TextOverflow.Ellipsis, false, 1, true },
    };

    [Theory]
    [MemberData(nameof(OverflowCases))]
    public void OverflowModesDecideWhatShowsOfTooMuchText(TextOverflow overflow, bool wrap, int lines, bool truncated)
    {
        var settings = TextSettings.Default with { FontSize = 20f, Width = 120f, Height = 30f, Wrap = wrap, Overflow = overflow };
        var layout = fixture.Engine.Layout("Collect every cube and win the level", settings);

        Assert.Equal(lines, layout.Lines.Length);
        Assert.Equal(truncated, layout.Truncated);
        if (overflow != TextOverflow.Overflow)
            Assert.True(TextAssert.FitsBox(layout));
        var last = layout.Glyphs[^1];
        // Cluster -1 marks the ellipsis, which stands for no character of the text; code that
        // indexes the text by cluster has to check for it.
        Assert.Equal(overflow == TextOverflow.Ellipsis, last.Cluster == -1);
    }

    [Fact]
    public void EllipsisGoesAtTheEndOfARightToLeftLine()
    {
        var settings = TextSettings.Default with { FontSize = 20f, Width = 90f, Wrap = false, Overflow = TextOverflow.Ellipsis };
        var layout = fixture.Engine.Layout("مرحبا بالعالم كيف حالك", settings);

        // Right-to-left text ends on the left, so the ellipsis must have the smallest X, whatever
        // its place in the glyph array.
        var leftmost = layout.Glyphs.ToArray().MinBy(g => g.X);
        Assert.Equal(-1, leftmost.Cluster);
        Assert.True(TextAssert.FitsBox(layout));
    }

    /// <summary>
    /// Line breaks and spaces produce no glyphs at all, so the rasterizer can hand back the shared
    /// empty bitmap.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n\n")]
    [InlineData("   ")]
    public void EmptyAndBlankTextLaysOutWithoutGlyphs(string text)
    {
        var layout = fixture.Engine.Layout(text, TextSettings.Default with { Width = 100f });
        Assert.Empty(layout.Glyphs.ToArray());
        Assert.Same(TextBitmap.Empty, fixture.Engine.Rasterize(layout));
    }
}
