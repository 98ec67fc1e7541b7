/*
 * Turns a finished text layout into plain values that tests can compare: glyph clusters in drawing
 * order, the text of its lines, and whether it stays inside its box. The helpers only read the
 * layout and share no state.
 */
using Albedo.Engine.Text;

namespace Albedo.Engine.Tests.Text;

internal static class TextAssert
{
    /// <summary>The clusters of the drawn glyphs from left to right, each once.</summary>
    public static List<int> VisualClusters(TextLayout layout)
    {
        var clusters = new List<int>();
        var glyphs = layout.Glyphs.ToArray();
        foreach (var glyph in glyphs.OrderBy(g => g.Y).ThenBy(g => g.X))
        {
            if (!clusters.Contains(glyph.Cluster))
                clusters.Add(glyph.Cluster);
        }
        return clusters;
    }

    public static string[] LineTexts(TextLayout layout)
    {
        var lines = new string[layout.Lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = layout.Lines[i];
            lines[i] = layout.PlainText[line.Start..line.End];
        }
        return lines;
    }

    /// <summary>
    /// A width or height of zero or less leaves that axis unchecked; the 0.01 slack absorbs float
    /// rounding.
    /// </summary>
    public static bool FitsBox(TextLayout layout)
    {
        if (layout.Settings.Height > 0f && layout.ContentHeight > layout.Settings.Height + 0.01f)
            return false;
        foreach (var line in layout.Lines)
        {
            if (layout.Settings.Width > 0f && line.Width > layout.Settings.Width + 0.01f)
                return false;
        }
        return true;
    }
}
