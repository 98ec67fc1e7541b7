/*
 * Picks the text size, cuts the shaped paragraphs into lines and trims what does not fit the box.
 * ChooseSize tries sizes through Fits, which calls BreakLines; that refills _lines from the
 * per-character widths in _unit, so a trial needs no new shaping. A trial leaves its own lines
 * behind, so _lines must be broken again at the chosen size before ApplyOverflow drops or cuts
 * them. A width or height of zero or less means no limit on that axis.
 */
using Albedo.Engine.Text.Breaking;

namespace Albedo.Engine.Text.Layout;

internal sealed partial class LayoutBuilder
{
    private const float Slack = 0.01f;

    private float MaxLineWidth => _settings.Width > 0f ? _settings.Width : float.PositiveInfinity;

    private float Spacing(float size) => _settings.LineSpacing / 100f * size;

    /// <summary>The settings' size, or with auto-size the largest whole step from the minimum that fits.</summary>
    private float ChooseSize()
    {
        if (!_settings.AutoSize)
            return _settings.FontSize;
        var min = _settings.MinSize;
        var max = _settings.MaxSize;
        // The maximum is tried apart because whole steps from the minimum can miss it: from 10 to
        // 20.5 they end at 20.
        if (Fits(max))
            return max;
        var lo = 0;
        var hi = (int)MathF.Floor(max - min);
        // The maximum has already failed, so a step landing on it is dropped: 10 to 20 gives hi =
        // 9, and equal bounds give -1, which returns the minimum even though it does not fit.
        if (min + hi >= max)
            hi--;
        if (hi < 0 || !Fits(min))
            return min;
        // Invariant: min + lo fits; everything above min + hi is known not to, or is untested.
        while (lo < hi)
        {
            // Rounding up keeps the search moving: with lo = 3 and hi = 4, a mid of 3 that fits
            // would leave lo unchanged forever.
            var mid = (lo + hi + 1) / 2;
            if (Fits(min + mid))
                lo = mid;
            else
                hi = mid - 1;
        }
        return min + lo;
    }

    private bool Fits(float size)
    {
        var height = BreakLines(size);
        if (_settings.Height > 0f && height > _settings.Height + Slack)
            return false;
        if (_settings.Width > 0f)
        {
            // A line can still be too wide after breaking, when wrapping is off or a single
            // cluster is wider than the box.
            foreach (var line in _lines)
            {
                if (line.Width > _settings.Width + Slack)
                    return false;
            }
        }
        return true;
    }

    /// <summary>Fills <see cref="_lines"/> for a base size and returns the height of all lines.</summary>
    private float BreakLines(float size)
    {
        _lines.Clear();
        // _unit holds widths for a base size of 1, so the box is divided by the size: 200 pixels
        // at size 20 gives a limit of 10.
        var limit = _settings.Wrap ? MaxLineWidth / size : float.PositiveInfinity;
        for (var p = 0; p < _paragraphs.Count; p++)
        {
            var paragraph = _paragraphs[p];
            var start = paragraph.Start;
            // The body runs before the test so that an empty paragraph still yields one line.
            do
            {
                var end = FindLineEnd(start, paragraph.End, limit);
                AddLine(start, end, p, size);
                start = end;
            } while (start < paragraph.End);
        }
        return TotalHeight(_lines.Count, size);
    }

    private float TotalHeight(int count, float size)
    {
        var height = 0f;
        for (var i = 0; i < count; i++)
            height += _lines[i].Ascent + _lines[i].Descent;
        return count > 1 ? height + (count - 1) * Spacing(size) : height;
    }

    /// <summary>Greedy: the last opportunity that fits, else the last cluster boundary, else one cluster.</summary>
    private int FindLineEnd(int start, int end, float limit)
    {
        if (float.IsPositiveInfinity(limit))
            return end;
        var width = 0f;
        var lastBreak = -1;
        for (var i = start; i < end; i++)
        {
            if (i > start && _breakBefore[i])
                lastBreak = i;
            var w = _unit[i];
            // Spaces never trigger a break, so they hang past the limit. With limit 5, units of 1
            // and a break allowed before "d", "abc def" overflows at "e" and returns 4, the index
            // of "d".
            if (i > start && IsBoundary(i) && !LineBreakRules.IsSpace(_text[i]) && width + w > limit + Slack / 100f)
            {
                if (lastBreak > start)
                    return lastBreak;
                return i;
            }
            width += w;
        }
        return end;
    }

    private void AddLine(int start, int end, int paragraph, float size)
    {
        var visibleEnd = end;
        while (visibleEnd > start && LineBreakRules.IsSpace(_text[visibleEnd - 1]))
            visibleEnd--;
        var factor = 0f;
        // Trailing spaces count towards the line's height, though not its width. An empty line has
        // no characters to measure, so it takes the style at its start, or the last character's
        // when it follows a final newline.
        for (var i = start; i < end; i++)
            factor = Math.Max(factor, StyleAt(i).SizeFactor);
        if (factor == 0f)
            factor = _text.Length > 0 ? StyleAt(Math.Min(start, _text.Length - 1)).SizeFactor : 1f;
        _lines.Add(new LineInfo
        {
            Start = start,
            End = end,
            VisibleEnd = visibleEnd,
            Width = WidthOf(start, visibleEnd) * size,
            Ascent = _ascent * factor * size,
            Descent = _descent * factor * size,
            Paragraph = paragraph,
        });
    }

    private float WidthOf(int start, int end)
    {
        var width = 0f;
        for (var i = start; i < end; i++)
            width += _unit[i];
        return width;
    }

    /// <summary>
    /// Applies truncation and the ellipsis: lines below the box go, and a line still wider than the box
    /// is cut at a cluster boundary (with "…" when asked). Returns whether anything was dropped.
    /// </summary>
    private bool ApplyOverflow(float size)
    {
        if (_settings.Overflow == TextOverflow.Overflow || _lines.Count == 0)
            return false;
        var truncated = false;
        if (_settings.Height > 0f)
        {
            // The first line is kept even when it is taller than the box.
            var keep = 1;
            while (keep < _lines.Count && TotalHeight(keep + 1, size) <= _settings.Height + Slack)
                keep++;
            if (keep < _lines.Count)
            {
                _lines.RemoveRange(keep, _lines.Count - keep);
                truncated = true;
                if (_settings.Overflow == TextOverflow.Ellipsis)
                    Cut(_lines.Count - 1, size, true);
            }
        }
        var max = MaxLineWidth;
        for (var l = 0; l < _lines.Count; l++)
        {
            if (_lines[l].Width <= max + Slack || _lines[l].Ellipsis)
                continue;
            Cut(l, size, _settings.Overflow == TextOverflow.Ellipsis);
            truncated = true;
        }
        return truncated;
    }

    /// <summary>Shortens a line to the box, making room for the ellipsis when one is added.</summary>
    private void Cut(int index, float size, bool ellipsis)
    {
        var line = _lines[index];
        // The style is read before VisibleEnd moves, because the ellipsis width must be known to
        // work out the room left.
        line.EllipsisStyleChar = StyleCharOf(line);
        var ellipsisWidth = ellipsis ? EllipsisGlyph(line.EllipsisStyleChar, out _, out _, out _) * size : -1f;
        var room = MaxLineWidth - Math.Max(0f, ellipsisWidth);
        var cut = line.Start;
        var width = 0f;
        for (var i = line.Start; i < line.VisibleEnd; i++)
        {
            // Each boundary reached within the room becomes the cut. With room 50 and three
            // clusters of 20, cuts at 20 and 40 pass and the full 60 does not, so two clusters
            // stay; a first cluster that is too wide leaves none.
            if (i > line.Start && IsBoundary(i))
            {
                if (width > room + Slack)
                    break;
                cut = i;
            }
            width += _unit[i] * size;
        }
        if (width <= room + Slack)
            cut = line.VisibleEnd;
        while (cut > line.Start && LineBreakRules.IsSpace(_text[cut - 1]))
            cut--;
        line.VisibleEnd = cut;
        line.Ellipsis = ellipsis;
        line.Width = WidthOf(line.Start, cut) * size + Math.Max(0f, ellipsisWidth);
        _lines[index] = line;
    }
}
