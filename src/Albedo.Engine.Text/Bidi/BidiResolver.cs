namespace Albedo.Engine.Text.Bidi;

/// <summary>
/// A compact form of the Unicode bidirectional algorithm for one paragraph without explicit embeddings,
/// overrides or isolates (those controls are treated as boundary neutrals): the paragraph level from the
/// first strong character (P2, P3), weak types (W1-W7), neutrals (N1, N2), implicit levels (I1, I2), and the
/// per-line reordering (L1, L2) in <see cref="ReorderRuns"/>. Works in place on caller-owned buffers.
/// </summary>
internal static class BidiResolver
{
    /// <summary>0 for left-to-right, 1 for right-to-left: the first strong character decides; none means 0.</summary>
    public static byte ParagraphLevel(ReadOnlySpan<BidiClass> classes)
    {
        foreach (var c in classes)
        {
            if (c == BidiClass.L)
                return 0;
            if (c is BidiClass.R or BidiClass.AL)
                return 1;
        }
        return 0;
    }

    /// <summary>
    /// Resolves the level of every character. <paramref name="types"/> is overwritten with the resolved types.
    /// </summary>
    public static void ResolveLevels(Span<BidiClass> types, byte paragraphLevel, Span<byte> levels)
    {
        var n = types.Length;
        var sos = (paragraphLevel & 1) == 0 ? BidiClass.L : BidiClass.R;

        // W1: marks (and ignorables, standing in for X9's removal) take the type of what precedes them.
        var prev = sos;
        for (var i = 0; i < n; i++)
        {
            if (types[i] is BidiClass.NSM or BidiClass.BN)
                types[i] = prev;
            else
                prev = types[i];
        }

        // W2: European digits after Arabic letters are Arabic numbers. W3: AL becomes R.
        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.L or BidiClass.R or BidiClass.AL)
                lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.AL)
                types[i] = BidiClass.AN;
        }
        for (var i = 0; i < n; i++)
        {
            if (types[i] == BidiClass.AL)
                types[i] = BidiClass.R;
        }

        // W4: one separator between two numbers of the same kind joins them.
        for (var i = 1; i < n - 1; i++)
        {
            var t = types[i];
            var before = types[i - 1];
            var after = types[i + 1];
            if (t == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN)
                types[i] = BidiClass.EN;
            else if (t == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN)
                types[i] = before;
        }

        // W5: terminators next to European numbers belong to them.
        for (var i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET)
                continue;
            var end = i;
            while (end < n && types[end] == BidiClass.ET)
                end++;
            var joins = (i > 0 && types[i - 1] == BidiClass.EN) || (end < n && types[end] == BidiClass.EN);
            if (joins)
                types[i..end].Fill(BidiClass.EN);
            i = end - 1;
        }

        // W6: leftover separators and terminators are neutral. W7: European digits in left-to-right text are L.
        lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.ES or BidiClass.ET or BidiClass.CS)
                types[i] = BidiClass.ON;
            else if (t is BidiClass.L or BidiClass.R)
                lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.L)
                types[i] = BidiClass.L;
        }

        // N1, N2: a stretch of neutrals between two sides of one direction takes it, else the paragraph's.
        var embedding = sos;
        for (var i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i]))
                continue;
            var end = i;
            while (end < n && IsNeutral(types[end]))
                end++;
            var leading = i == 0 ? sos : StrongDirection(types[i - 1]);
            var trailing = end == n ? sos : StrongDirection(types[end]);
            types[i..end].Fill(leading == trailing ? leading : embedding);
            i = end - 1;
        }

        // I1, I2.
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            if ((paragraphLevel & 1) == 0)
                levels[i] = t switch
                {
                    BidiClass.R => (byte)(paragraphLevel + 1),
                    BidiClass.AN or BidiClass.EN => (byte)(paragraphLevel + 2),
                    _ => paragraphLevel,
                };
            else
                levels[i] = t is BidiClass.L or BidiClass.EN or BidiClass.AN ? (byte)(paragraphLevel + 1) : paragraphLevel;
        }
    }

    /// <summary>
    /// L2 over a line's runs: from the highest level down to the lowest odd one, reverse every stretch of
    /// runs at that level or above. <paramref name="order"/> receives the visual order as run indices.
    /// Trailing whitespace (L1) is left out of the runs by the caller.
    /// </summary>
    public static void ReorderRuns(ReadOnlySpan<byte> runLevels, Span<int> order)
    {
        var n = runLevels.Length;
        byte highest = 0;
        byte lowest = byte.MaxValue;
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
            highest = Math.Max(highest, runLevels[i]);
            lowest = Math.Min(lowest, runLevels[i]);
        }
        var lowestOdd = lowest | 1;
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (var i = 0; i < n; i++)
            {
                if (runLevels[order[i]] < level)
                    continue;
                var end = i;
                while (end < n && runLevels[order[end]] >= level)
                    end++;
                order[i..end].Reverse();
                i = end;
            }
        }
    }

    private static bool IsNeutral(BidiClass t) => t is BidiClass.ON or BidiClass.WS or BidiClass.S or BidiClass.B;

    private static BidiClass StrongDirection(BidiClass t) => t == BidiClass.L ? BidiClass.L : BidiClass.R;
}
