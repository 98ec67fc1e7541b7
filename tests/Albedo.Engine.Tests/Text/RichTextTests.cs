/*
 * Checks how markup tags turn into glyph colours, faces, sizes and sprites, and how faulty tags
 * fall back to plain text. Glyph clusters index `PlainText`, which has valid tags removed, and the
 * tests use them to put glyphs in text order or to find one character. Most tests share the
 * fixture's engine; the one on warnings needs a new engine because warnings are remembered per
 * engine.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Text;

namespace Albedo.Engine.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class RichTextTests(TextFixture fixture)
{
    private static readonly TextSettings Rich = TextSettings.Default with { FontSize = 36f, Wrap = false };

    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);
    /// <summary>
    /// The bytes are red, green, blue, alpha, so 0x80 is an alpha of 128 out of 255, the same as
    /// `#0000FF80` in a tag.
    /// </summary>
    private static readonly Color HalfBlue = Color.FromRgba32(0x0000FF80);

    /// <summary>
    /// A closing tag brings back the colour outside it, not the default. The last case shows that
    /// tag names ignore case, values may be quoted, and an unclosed tag lasts to the end of the
    /// text.
    /// </summary>
    public static TheoryData<string, string, Color[]> ColorCases => new()
    {
        { "a<color=#FF0000>b</color>c", "abc", [Color.White, Red, Color.White] },
        { "<color=#FF0000>a<color=#00FF00>b</color>c</color>d", "abcd", [Red, Green, Red, Color.White] },
        { "<color=#0000FF80>a</color>", "a", [HalfBlue] },
        { "<COLOR=\"#00FF00\">a", "a", [Green] },
    };

    [Theory]
    [MemberData(nameof(ColorCases))]
    public void ColourTagsNestAsAStack(string text, string plain, Color[] colors)
    {
        var layout = fixture.Engine.Layout(text, Rich);
        Assert.Equal(plain, layout.PlainText);
        Assert.Equal(colors, layout.Glyphs.ToArray().OrderBy(g => g.Cluster).Select(g => g.Color));
    }

    [Fact]
    public void BoldItalicAndSizeApplyToTheirSpan()
    {
        var layout = fixture.Engine.Layout("<b>A<i>A</i></b><size=72>A<size=50%>A</size></size><size=150%>A</size>A", Rich);
        var glyphs = layout.Glyphs.ToArray().OrderBy(g => g.Cluster).ToArray();

        Assert.Equal(
            ["NotoSans-Bold", "NotoSans-Bold", "NotoSans-Regular", "NotoSans-Regular", "NotoSans-Regular", "NotoSans-Regular"],
            glyphs.Select(g => fixture.Engine.GetFaceName(g.FaceIndex)));
        // Italic is a flag on the glyph, not a face: the second glyph still uses the plain bold
        // font.
        Assert.Equal([false, true, false, false, false, false], glyphs.Select(g => (g.Style & GlyphStyle.Italic) != 0));
        // Percentages refer to the size around the tag: 50% inside 72 gives 36, and 150% of the
        // base 36 gives 54. Each closing tag returns to the size before it.
        Assert.Equal([36f, 36f, 72f, 36f, 54f, 36f], glyphs.Select(g => g.Size));
        // The line grows to hold its largest text.
        Assert.Equal(2f * fixture.Engine.Layout("A", Rich).Lines[0].Ascent, layout.Lines[0].Ascent, 2);
    }

    [Fact]
    public void SpriteTagLeavesALineHighSquareOnTheLine()
    {
        var layout = fixture.Engine.Layout("Cost <sprite=\"Lumite\" index=2> 5", Rich);

        var sprite = Assert.Single(layout.Sprites.ToArray());
        var line = layout.Lines[0];
        Assert.Equal(("Lumite", 2), (sprite.SheetName, sprite.Index));
        // The square's side is the line's ascent plus descent, so it fills the line from its top.
        Assert.Equal(line.Ascent + line.Descent, sprite.Rect.Height, 3);
        Assert.Equal(sprite.Rect.Height, sprite.Rect.Width, 3);
        Assert.Equal(line.Top, sprite.Rect.Y, 3);
        // `Single` works because the tag's own letters are not in `PlainText`; otherwise "sprite"
        // would add a second 't'.
        var five = layout.Glyphs.ToArray().Single(g => layout.PlainText[g.Cluster] == '5');
        var t = layout.Glyphs.ToArray().Single(g => layout.PlainText[g.Cluster] == 't');
        Assert.InRange(sprite.Rect.X, t.X, five.X);
        Assert.True(five.X >= sprite.Rect.Right);
        Assert.Equal(Color.White, sprite.Tint);
    }

    [Fact]
    public void SpritesFollowSizeAndMayTakeTheTint()
    {
        // The sheet name may be written with or without quotes, and the index may be left out.
        var layout = fixture.Engine.Layout("<color=#FF0000><size=200%><sprite=Lumite tint=1></size><sprite=\"LumiteDark\"></color>", Rich);
        var sprites = layout.Sprites.ToArray();

        Assert.Equal(["Lumite", "LumiteDark"], sprites.Select(s => s.SheetName));
        // Both sprites are on one line, so their width comes from the size at the tag and not from
        // the line's height.
        Assert.Equal(2f * sprites[1].Rect.Width, sprites[0].Rect.Width, 3);
        // Only `tint=1` takes the surrounding red; without it a sprite stays white.
        Assert.Equal([Red, Color.White], sprites.Select(s => s.Tint));
    }

    /// <summary>
    /// In order: unknown name, colour that is not hex, five hex digits, closing tag with nothing
    /// open, size that is no number, and sprite without a sheet.
    /// </summary>
    public static TheoryData<string> BadTags => new()
    {
        "<foo>x",
        "<color=red>x",
        "<color=#12345>x",
        "</b>x",
        "<size=abc>x",
        "<sprite index=0>x",
    };

    [Theory]
    [MemberData(nameof(BadTags))]
    public void UnknownOrMalformedTagsAreShownLiterallyWithOneWarning(string text)
    {
        // Warnings are once per engine, so a fresh one keeps other tests' tags out of the count.
        using var engine = new SkiaTextEngine();
        using var log = new CapturingLogSink();
        var tag = text[..(text.IndexOf('>') + 1)];

        var layout = engine.Layout(text, Rich);
        // The changed size misses the layout cache, so the text is processed again and a repeated
        // warning would show up.
        engine.Layout(text, Rich with { FontSize = 12f });

        Assert.Equal(text, layout.PlainText);
        // Spaces make no glyphs: "<sprite index=0>x" has 17 characters and gives 16.
        Assert.Equal(text.Count(c => c != ' '), layout.Glyphs.Length);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains(tag, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a < b > c")]
    [InlineData("<b>bold</b>")]
    public void PlainTextKeepsAngleBracketsWithoutWarnings(string text)
    {
        using var log = new CapturingLogSink();
        // The first text is read with tags on, where a space after "<" keeps it from being a tag;
        // the second is read with tags off, so its valid tags are shown as text.
        var layout = fixture.Engine.Layout(text, Rich with { RichText = text.Contains("<b>", StringComparison.Ordinal) is false });

        Assert.Equal(text, layout.PlainText);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);
    }
}
