/*
 * Runs a text through every layout stage and holds the state the stages share. Build is the entry
 * point, and its order matters: Prepare resets the per-character arrays, SplitParagraphs sets the
 * levels that Itemize cuts runs by, ShapeRuns fills the widths and cluster starts, and FindBreaks
 * needs those starts. Only then can a size be chosen and the lines placed. Character arrays are
 * indexed by position in the parsed plain text, not in the source with its markup. They may be
 * longer than the text, so loops must stop at the text's length.
 */
using System.Globalization;
using Albedo.Engine.Text.Bidi;
using Albedo.Engine.Text.Breaking;
using Albedo.Engine.Text.Fonts;
using Albedo.Engine.Text.Markup;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Albedo.Engine.Text.Layout;

/// <summary>
/// Builds a <see cref="TextLayout"/>: markup, paragraphs, bidi levels, runs by script, face, direction and
/// size, shaping in font units (so auto-size only rescales), line breaking, overflow, then placement. The
/// scratch buffers are kept between calls; one builder serves one thread.
/// </summary>
internal sealed partial class LayoutBuilder : IDisposable
{
    private static readonly uint CommonScript = Script.Common;
    private static readonly uint InheritedScript = Script.Inherited;
    private static readonly uint UnknownScript = Script.Unknown;

    private readonly FontCollection _fonts;
    private readonly RichTextParser _parser = new();
    private readonly Buffer _buffer = new();
    private readonly List<Paragraph> _paragraphs = [];
    private readonly List<ShapedRun> _runs = [];
    private readonly List<LineInfo> _lines = [];

    private string _text = string.Empty;
    /// <summary>
    /// Index into the parser's style list for each character; _spriteAt does the same for sprites,
    /// with -1 for ordinary characters.
    /// </summary>
    private int[] _styleOf = [];
    private int[] _spriteAt = [];
    /// <summary>
    /// Width at a base size of 1, with the style's size factor and character spacing already
    /// included. A shaped cluster's whole width sits on the character HarfBuzz names as its
    /// cluster, and the others it covers hold 0.
    /// </summary>
    private float[] _unit = [];
    private bool[] _graphemeStart = [];
    private bool[] _shapedStart = [];
    private bool[] _breakBefore = [];
    private BidiClass[] _types = [];
    private byte[] _levels = [];

    /// <summary>
    /// The glyph arrays run in parallel, and each run owns a stretch from its GlyphStart. Advances
    /// and offsets are in ems without the size factor, unlike _unit, so placement multiplies by it.
    /// Only the first _glyphCount entries are current.
    /// </summary>
    private ushort[] _glyphId = [];
    private int[] _glyphCluster = [];
    private float[] _glyphAdvance = [];
    private float[] _glyphOffsetX = [];
    private float[] _glyphOffsetY = [];
    private int _glyphCount;

    private TextSettings _settings;
    private float _ascent;
    private float _descent;

    public LayoutBuilder(FontCollection fonts)
    {
        _fonts = fonts;
    }

    public TextLayout Build(string text, in TextSettings settings)
    {
        _settings = Sanitize(settings);
        if (_fonts.IsEmpty || text.Length == 0)
            return TextLayout.Empty(text, _settings);

        _parser.Parse(text, _settings);
        _text = _parser.PlainText;
        if (_text.Length == 0)
            return TextLayout.Empty(text, _settings);
        // Line heights come from the primary face alone, so a fallback face within a line does not
        // change its height.
        _ascent = _fonts.Primary!.Ascent;
        _descent = _fonts.Primary!.Descent;
        Prepare(_text.Length);
        SplitParagraphs();
        foreach (var paragraph in _paragraphs)
        {
            Itemize(paragraph);
        }
        ShapeRuns();
        FindBreaks();

        var size = ChooseSize();
        return Place(text, size);
    }

    private static TextSettings Sanitize(TextSettings s)
    {
        // A size that is not finite or is below 1 takes the fallback rather than the nearest
        // limit: a font size of 0.5 becomes 36, while 5000 becomes 2000.
        static float Size(float v, float fallback) => float.IsFinite(v) && v >= 1f ? Math.Min(v, 2000f) : fallback;
        var min = Size(s.MinSize, 1f);
        // The maximum never ends up below the minimum, which the size search relies on: 20 and 10
        // become 20 and 20.
        var max = Math.Max(min, Size(s.MaxSize, min));
        return s with
        {
            FontSize = Size(s.FontSize, 36f),
            MinSize = min,
            MaxSize = max,
            Width = float.IsFinite(s.Width) ? s.Width : 0f,
            Height = float.IsFinite(s.Height) ? s.Height : 0f,
            CharacterSpacing = float.IsFinite(s.CharacterSpacing) ? s.CharacterSpacing : 0f,
            LineSpacing = float.IsFinite(s.LineSpacing) ? s.LineSpacing : 0f,
        };
    }

    /// <summary>
    /// Must run after parsing, as it copies the parser's styles and sprite positions. _types and
    /// _levels are not reset because SplitParagraphs overwrites them for each paragraph.
    /// </summary>
    private void Prepare(int n)
    {
        Grow(ref _styleOf, n);
        Grow(ref _spriteAt, n);
        Grow(ref _unit, n);
        Grow(ref _graphemeStart, n);
        Grow(ref _shapedStart, n);
        Grow(ref _breakBefore, n);
        Grow(ref _types, n);
        Grow(ref _levels, n);
        var styles = _parser.StyleOfChar;
        for (var i = 0; i < n; i++)
        {
            _styleOf[i] = styles[i];
            _spriteAt[i] = -1;
            _unit[i] = 0f;
            _graphemeStart[i] = false;
            _shapedStart[i] = false;
            _breakBefore[i] = false;
        }
        var sprites = _parser.Sprites;
        for (var s = 0; s < sprites.Count; s++)
            _spriteAt[sprites[s].CharIndex] = s;
        _paragraphs.Clear();
        _runs.Clear();
        _lines.Clear();
        _glyphCount = 0;
    }

    private static void Grow<T>(ref T[] array, int n)
    {
        // Old contents are dropped, which is fine only because the arrays are filled again for
        // each text. Doubling keeps reallocations rare.
        if (array.Length < n)
            array = new T[Math.Max(n, array.Length * 2)];
    }

    private CharStyle StyleAt(int i) => _parser.Styles[_styleOf[i]];

    private void SplitParagraphs()
    {
        var start = 0;
        // The loop goes one past the last character to close the final paragraph. The newline
        // belongs to no paragraph, and "ab\n" gives 0 to 2 and an empty one at 3.
        for (var i = 0; i <= _text.Length; i++)
        {
            if (i < _text.Length && _text[i] != '\n')
                continue;
            var span = _text.AsSpan(start, i - start);
            for (var j = 0; j < span.Length; j++)
            {
                // The first half of a surrogate pair carries the class of the whole code point.
                // The second is marked BN, which the bidi rules pass over, so the pair does not
                // count twice.
                _types[start + j] = char.IsLowSurrogate(span[j]) && j > 0 && char.IsHighSurrogate(span[j - 1])
                    ? BidiClass.BN
                    : BidiClassifier.Classify(FontCollection.CodePointAt(span, j));
            }
            var types = _types.AsSpan(start, i - start);
            var level = BidiResolver.ParagraphLevel(types);
            BidiResolver.ResolveLevels(types, level, _levels.AsSpan(start, i - start));
            _paragraphs.Add(new Paragraph(start, i, level));
            start = i + 1;
        }
    }

    /// <summary>Cuts a paragraph into runs, choosing a face per grapheme cluster.</summary>
    private void Itemize(Paragraph paragraph)
    {
        var text = _text.AsSpan();
        var previousFamily = -1;
        var runOpen = false;
        var run = default(ShapedRun);
        for (var i = paragraph.Start; i < paragraph.End;)
        {
            var length = StringInfo.GetNextTextElementLength(text[i..paragraph.End]);
            // Guarantees that the loop moves forward.
            if (length <= 0)
                length = 1;
            _graphemeStart[i] = true;
            var style = StyleAt(i);
            var level = _levels[i];

            // A sprite takes one character and is never shaped, so it closes the open run and gets
            // a run of its own with no face.
            if (_spriteAt[i] >= 0)
            {
                if (runOpen)
                    _runs.Add(run);
                _runs.Add(new ShapedRun { Start = i, End = i + 1, Face = -1, Level = level, SizeFactor = style.SizeFactor });
                runOpen = false;
                i++;
                continue;
            }

            var cp = FontCollection.CodePointAt(text, i);
            var script = (uint)FontCollection.ScriptOf(cp);
            var neutral = script == CommonScript || script == InheritedScript || script == UnknownScript;
            // Characters without a script of their own, such as spaces and most punctuation,
            // prefer the family of the cluster before them, so they tend not to split a run. At a
            // paragraph's start they prefer Latin.
            var preferred = neutral
                ? (previousFamily >= 0 ? previousFamily : FontCollection.Latin)
                : FontCollection.PreferredFamily(script);
            // The whole cluster is passed so that a base character and its marks get the same
            // face.
            var family = _fonts.FamilyFor(text.Slice(i, length), preferred);
            var face = _fonts.FaceOf(family, style.Bold, out var embolden);
            previousFamily = family;

            // HarfBuzz shapes a run with one font, direction and script, and widths use one size
            // factor per run, so a change in any of these starts a new one. Colour and italics do
            // not split, which is why PlaceSegment looks up the style for each cluster.
            var split = !runOpen || run.Face != face || run.Level != level || run.SizeFactor != style.SizeFactor
                || run.Embolden != embolden || (!neutral && run.Script != CommonScript && run.Script != script);
            if (split)
            {
                if (runOpen)
                    _runs.Add(run);
                run = new ShapedRun
                {
                    Start = i,
                    Face = face,
                    Embolden = embolden,
                    Level = level,
                    Script = neutral ? CommonScript : script,
                    SizeFactor = style.SizeFactor,
                };
                runOpen = true;
            }
            else if (!neutral && run.Script == CommonScript)
            {
                // A run opened by neutral characters takes the first real script it meets: "("
                // followed by a Cyrillic letter in the same face becomes one Cyrillic run.
                run.Script = script;
            }
            i += length;
            run.End = i;
        }
        if (runOpen)
            _runs.Add(run);
    }

    private void ShapeRuns()
    {
        var spacing = _settings.CharacterSpacing / 100f;
        // The span gives direct access to the list's elements, so the glyph range written through
        // the reference lands in the list. No run may be added or removed while it is in use.
        var runs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_runs);
        for (var r = 0; r < runs.Length; r++)
        {
            ref var run = ref runs[r];
            run.GlyphStart = _glyphCount;
            if (run.IsSprite)
            {
                _unit[run.Start] = (_ascent + _descent) * run.SizeFactor;
                _shapedStart[run.Start] = true;
                continue;
            }
            var face = _fonts[run.Face];
            _buffer.ClearContents();
            // Passing the whole text with an offset lets HarfBuzz see the characters around the
            // run, and makes its cluster values positions in _text, which is how they can index
            // _unit below.
            _buffer.AddUtf16(_text.AsSpan(), run.Start, run.End - run.Start);
            _buffer.Direction = (run.Level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
            _buffer.Script = run.Script;
            face.Font.Shape(_buffer);

            var infos = _buffer.GetGlyphInfoSpan();
            var positions = _buffer.GetGlyphPositionSpan();
            EnsureGlyphs(_glyphCount + infos.Length);
            // Positions come in font units: 600 of 1000 is 0.6 em, which at factor 1.5 adds 0.9 to
            // _unit, or 18 pixels at size 20.
            var toEm = 1f / face.UnitsPerEm;
            for (var g = 0; g < infos.Length; g++)
            {
                var cluster = (int)infos[g].Cluster;
                var at = _glyphCount + g;
                _glyphId[at] = (ushort)infos[g].Codepoint;
                _glyphCluster[at] = cluster;
                _glyphAdvance[at] = positions[g].XAdvance * toEm;
                _glyphOffsetX[at] = positions[g].XOffset * toEm;
                _glyphOffsetY[at] = positions[g].YOffset * toEm;
                // Added rather than assigned, because several glyphs can share a cluster.
                _unit[cluster] += positions[g].XAdvance * toEm * run.SizeFactor;
                _shapedStart[cluster] = true;
            }
            _glyphCount += infos.Length;
            run.GlyphCount = infos.Length;
        }

        if (spacing != 0f)
        {
            // Spacing is a percentage of the em, added once per cluster and to sprites too.
            for (var i = 0; i < _text.Length; i++)
            {
                if (_shapedStart[i] && _text[i] != '\n')
                    _unit[i] += spacing * StyleAt(i).SizeFactor;
            }
        }
    }

    private void EnsureGlyphs(int n)
    {
        if (_glyphId.Length >= n)
            return;
        // Resizing copies the old entries, which must survive because earlier runs of the same
        // text have their glyphs there.
        var size = Math.Max(n, _glyphId.Length * 2);
        Array.Resize(ref _glyphId, size);
        Array.Resize(ref _glyphCluster, size);
        Array.Resize(ref _glyphAdvance, size);
        Array.Resize(ref _glyphOffsetX, size);
        Array.Resize(ref _glyphOffsetY, size);
    }

    /// <summary>Marks where a line may end: rule-based opportunities at cluster boundaries.</summary>
    private void FindBreaks()
    {
        foreach (var p in _paragraphs)
        {
            // Starts at the second character, since a break before the first would leave an empty
            // line.
            for (var i = p.Start + 1; i < p.End; i++)
            {
                if (!IsBoundary(i))
                    continue;
                var beforeBefore = i - 2 >= p.Start ? _text[i - 2] : '\0';
                _breakBefore[i] = LineBreakRules.CanBreakBetween(beforeBefore, _text[i - 1], _text[i]);
            }
        }
    }

    /// <summary>A cluster boundary: a grapheme starts here and shaping did not merge it into the one before.</summary>
    private bool IsBoundary(int i) => _graphemeStart[i] && _shapedStart[i];

    /// <summary>
    /// Releases the native HarfBuzz buffer only; the font collection passed to the constructor is
    /// left alone.
    /// </summary>
    public void Dispose() => _buffer.Dispose();
}
