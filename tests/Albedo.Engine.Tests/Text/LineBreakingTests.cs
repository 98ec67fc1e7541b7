/*
 * Checks where wrapped text may break: at spaces, hyphens and zero-width spaces, between clusters
 * of overlong words, and between CJK characters subject to punctuation rules. Tests go through
 * `Wrapped`, which fixes the font size and turns tags off, and then compare the text of each line.
 * `StartOfCluster` and `Clusters` find cluster limits with .NET's own text element rules, as a
 * check independent of the engine.
 */
using System.Globalization;
using Albedo.Engine.Text;
using Albedo.Engine.Text.Breaking;

namespace Albedo.Engine.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class LineBreakingTests(TextFixture fixture)
{
    private const float Size = 20f;

    private TextLayout Wrapped(string text, float width) =>
        fixture.Engine.Layout(text, TextSettings.Default with { FontSize = Size, Width = width, RichText = false });

    /// <summary>
    /// A space, hyphen or zero-width space stays at the end of the line it closes, while a newline
    /// belongs to neither line. The hyphen in "-5" is no place to break, since it leads a number.
    /// </summary>
    public static TheoryData<string, float, string[]> WordCases => new()
    {
        { "hello world foo", 130f, ["hello world ", "foo"] },
        { "one two three", 55f, ["one ", "two ", "three"] },
        { "well-known", 70f, ["well-", "known"] },
        { "-5 degrees", 80f, ["-5 ", "degrees"] },
        // Thai breaks at the zero-width space before it breaks inside words.
        { "สวัสดี\u200Bครับ", 70f, ["สวัสดี\u200B", "ครับ"] },
        { "a\nb", 500f, ["a", "b"] },
    };

    [Theory]
    [MemberData(nameof(WordCases))]
    public void BreaksAtSpacesHyphensAndZeroWidthSpaces(string text, float width, string[] lines)
    {
        Assert.Equal(lines, TextAssert.LineTexts(Wrapped(text, width)));
    }

    public static TheoryData<string, float> ClusterCases => new()
    {
        { "Supercalifragilistic", 60f },
        { "สวัสดีครับผมชื่อสมชาย", 40f },
        { "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", 12f },
        { "こんにちは世界", 45f },
    };

    /// <summary>A word wider than the box breaks between clusters; marks never leave their base.</summary>
    [Theory]
    [MemberData(nameof(ClusterCases))]
    public void OverlongWordsBreakBetweenClustersOnly(string text, float width)
    {
        var layout = Wrapped(text, width);
        var lines = TextAssert.LineTexts(layout);

        Assert.True(lines.Length > 1);
        // Joined lines must give back the whole text, so no character is lost or repeated at a
        // break.
        Assert.Equal(text, string.Concat(lines));
        foreach (var line in layout.Lines)
        {
            Assert.True(line.Width <= width + 0.01f, $"line of {line.Width} in {width}");
            Assert.Equal(0, line.Start - StartOfCluster(layout.PlainText, line.Start));
        }
    }

    public static TheoryData<string, float> CjkPunctuationCases => new()
    {
        { "你好，世界。", 2f },
        { "「你好」世界！", 2f },
        { "こんにちは、世界（日本）です。", 3f },
        { "ちょっと待ってください", 3f },
    };

    [Theory]
    [MemberData(nameof(CjkPunctuationCases))]
    public void CjkBreaksBetweenCharactersButKeepsPunctuationAttached(string text, float ems)
    {
        // A full-width character is one em wide, so 2 ems at size 20 give 40.5: two characters and
        // a little slack for rounding.
        var lines = TextAssert.LineTexts(Wrapped(text, ems * Size + 0.5f));

        // Guards against text that hardly wraps: 6 characters at 2 ems need at least 6 / 2 - 1 = 2
        // lines.
        Assert.True(lines.Length >= text.Length / (int)ems - 1, string.Join("|", lines));
        Assert.Equal(text, string.Concat(lines));
        for (var i = 0; i < lines.Length; i++)
        {
            // The first line's start and the last line's end are exempt, as no break was chosen
            // there.
            Assert.False(i > 0 && LineBreakRules.IsNoBreakBefore(lines[i][0]), $"line {i} starts with {lines[i][0]}");
            Assert.False(i < lines.Length - 1 && LineBreakRules.IsNoBreakAfter(lines[i][^1]), $"line {i} ends with {lines[i][^1]}");
        }
    }

    /// <summary>
    /// Adds up cluster lengths until one reaches past the index, and returns where that cluster
    /// begins. An index at or after the end gives the text's length.
    /// </summary>
    private static int StartOfCluster(string text, int index)
    {
        var start = 0;
        foreach (var length in Clusters(text))
        {
            if (start + length > index)
                return start;
            start += length;
        }
        return start;
    }

    private static IEnumerable<int> Clusters(string text)
    {
        // The loop advances by whole clusters; a text element in a non-empty span has at least one
        // char, so it ends.
        for (var i = 0; i < text.Length;)
        {
            var length = StringInfo.GetNextTextElementLength(text.AsSpan(i));
            yield return length;
            i += length;
        }
    }
}
