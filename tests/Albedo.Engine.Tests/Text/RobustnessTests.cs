/*
 * Feeds 400 random mixtures of text pieces and settings through layout and rasterizing, to find
 * combinations that throw, give positions that are not finite, or let truncated lines leave the
 * box. Each round joins pieces from a fixed table, draws its settings at random and then checks
 * the resulting glyphs and lines.
 */
using Albedo.Engine.Text;

namespace Albedo.Engine.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class RobustnessTests(TextFixture fixture)
{
    /// <summary>
    /// Mixes writing directions, combining marks without a base, surrogate pairs, control
    /// characters and tags that are unclosed, unopened or cut off, so joins between pieces also
    /// make odd sequences.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "Albedo", " ", "  ", "\n", "-", "שלום", "مرحبا", "لا", "123", "١٢", "%", ",", "สวัสดี", "\u200B", "こんにちは", "。", "「",
        "世界", "e\u0301", "\u0301", "\U0001F600", "\U00010000", "<b>", "</b>", "<i>", "</i>", "<color=#FF0000>", "</color>",
        "<size=150%>", "<size=5>", "</size>", "<sprite=\"Lumite\" index=1>", "<sprite=>", "<", ">", "<size=", "\uFFFC", "\t", "\r",
    ];

    /// <summary>Random mixes of scripts, tags and settings: nothing throws and truncated text stays in its box.</summary>
    [Fact]
    public void RandomTextAndSettingsNeverThrowAndTruncationFits()
    {
        // A fixed seed makes a failure repeatable. Adding a piece or another random call changes
        // all the cases that follow.
        var random = new Random(1234);
        for (var n = 0; n < 400; n++)
        {
            // Upper bounds are exclusive: 0 to 13 pieces, where 0 gives empty text.
            var text = string.Concat(Enumerable.Range(0, random.Next(0, 14)).Select(_ => Pieces[random.Next(Pieces.Length)]));
            // The ranges include values without a sensible meaning: negative sizes and boxes, or a
            // minimum size of 29 with a maximum of 10.
            var settings = TextSettings.Default with
            {
                FontSize = random.Next(-5, 80),
                Width = random.Next(-10, 300),
                Height = random.Next(-10, 200),
                Wrap = random.Next(2) == 0,
                AutoSize = random.Next(3) == 0,
                MinSize = random.Next(0, 30),
                MaxSize = random.Next(0, 90),
                Overflow = (TextOverflow)random.Next(3),
                CharacterSpacing = random.Next(-20, 40),
                LineSpacing = random.Next(-50, 100),
                HorizontalAlignment = (HorizontalAlignment)random.Next(3),
                VerticalAlignment = (VerticalAlignment)random.Next(3),
                RichText = random.Next(4) != 0,
            };

            var layout = fixture.Engine.Layout(text, settings);
            fixture.Engine.Rasterize(layout);

            foreach (var glyph in layout.Glyphs)
                Assert.True(float.IsFinite(glyph.X) && float.IsFinite(glyph.Y), text);
            // A width of zero or less sets no limit to test, and Overflow mode may leave the box
            // by design.
            if (settings.Overflow != TextOverflow.Overflow && settings.Width > 0f && layout.Lines.Length > 0)
            {
                foreach (var line in layout.Lines)
                {
                    // Only a single cluster (or a lone ellipsis) wider than the whole box may stick out.
                    var clusters = layout.Glyphs.Slice(line.FirstGlyph, line.GlyphCount).ToArray().Select(g => g.Cluster).Distinct().Count();
                    // Glyphs of one cluster count once, and an ellipsis counts as a cluster
                    // through its -1. The 0.05 absorbs rounding in summed widths.
                    Assert.True(line.Width <= settings.Width + 0.05f || clusters + line.SpriteCount <= 1, $"{text} | {line.Width} > {settings.Width}");
                }
            }
        }
    }
}
