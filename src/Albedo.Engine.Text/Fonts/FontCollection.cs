using Albedo.Engine.Diagnostics;
using HarfBuzzSharp;

namespace Albedo.Engine.Text.Fonts;

/// <summary>
/// The shipped faces grouped by the scripts they serve, and the choice of face for each character: the
/// family of its script first, then every other family, then the fallback face's missing-glyph box.
/// </summary>
internal sealed class FontCollection : IDisposable
{
    public const int Latin = 0;
    public const int Arabic = 1;
    public const int Hebrew = 2;
    public const int Thai = 3;
    public const int Cjk = 4;
    public const int Korean = 5;
    private const int MaxRememberedCodePoints = 4096;

    // The Korean face is optional: the CJK fallback face has almost no Hangul syllables, so a Hangul face
    // shipped beside it takes Korean over; without one, Korean falls back like any other script.
    private static readonly (string Regular, string? Bold, bool Optional)[] FamilyFiles =
    [
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf", false),
        ("NotoSansArabic-Regular.ttf", "NotoSansArabic-Bold.ttf", false),
        ("NotoSansHebrew-Regular.ttf", "NotoSansHebrew-Bold.ttf", false),
        ("NotoSansThai-Regular.ttf", "NotoSansThai-Bold.ttf", false),
        ("DroidSansFallbackFull.ttf", null, false),
        ("NanumGothic.ttf", "NanumGothicBold.ttf", true),
    ];

    private static readonly UnicodeFunctions Unicode = UnicodeFunctions.Default;

    private readonly List<FontFace> _faces = [];
    private readonly int[] _regular = new int[FamilyFiles.Length];
    private readonly int[] _bold = new int[FamilyFiles.Length];
    private readonly HashSet<int> _reportedMissing = [];

    public FontCollection(string directory)
    {
        for (var family = 0; family < FamilyFiles.Length; family++)
        {
            var optional = FamilyFiles[family].Optional;
            _regular[family] = Open(directory, FamilyFiles[family].Regular, optional);
            _bold[family] = FamilyFiles[family].Bold is { } bold ? Open(directory, bold, optional) : -1;
            if (_regular[family] < 0 && _bold[family] >= 0)
                _regular[family] = _bold[family];
        }
        Primary = _regular[Latin] >= 0 ? _faces[_regular[Latin]] : _faces.Count > 0 ? _faces[0] : null;
        FallbackFamily = _regular[Cjk] >= 0 ? Cjk : FirstAvailableFamily();
        if (Primary is null)
            Log.Error("SkiaTextEngine.LoadFonts", "No font could be opened in " + directory + "; labels will be empty.");
    }

    public int FaceCount => _faces.Count;

    public bool IsEmpty => _faces.Count == 0;

    /// <summary>The face whose metrics set the line height.</summary>
    public FontFace? Primary { get; }

    /// <summary>The family used for characters nothing else covers (its missing glyph is drawn).</summary>
    public int FallbackFamily { get; }

    public FontFace this[int index] => _faces[index];

    public bool HasFamily(int family) => _regular[family] >= 0;

    /// <summary>The face of a family in the wanted weight; embolden is set when the family has no bold cut.</summary>
    public int FaceOf(int family, bool bold, out bool embolden)
    {
        embolden = false;
        if (bold)
        {
            if (_bold[family] >= 0)
                return _bold[family];
            embolden = true;
        }
        return _regular[family];
    }

    /// <summary>The family that serves a script before any fallback.</summary>
    public static int PreferredFamily(uint script)
    {
        if (script == Script.Arabic || script == Script.Syriac || script == Script.Thaana)
            return Arabic;
        if (script == Script.Hebrew)
            return Hebrew;
        if (script == Script.Thai)
            return Thai;
        if (script == Script.Hangul)
            return Korean;
        if (script == Script.Han || script == Script.Hiragana || script == Script.Katakana || script == Script.Bopomofo)
            return Cjk;
        return Latin;
    }

    /// <summary>
    /// Picks the family for a grapheme cluster: <paramref name="preferred"/> when it has every character,
    /// else the first family that does. When none has the base character, the fallback family is used and
    /// each character no face has is reported once.
    /// </summary>
    public int FamilyFor(ReadOnlySpan<char> cluster, int preferred)
    {
        if (preferred >= 0 && HasFamily(preferred) && Covers(preferred, cluster))
            return preferred;
        for (var family = 0; family < FamilyFiles.Length; family++)
        {
            if (family != preferred && HasFamily(family) && Covers(family, cluster))
                return family;
        }
        ReportMissing(cluster);
        var baseOnly = cluster[..(char.IsHighSurrogate(cluster[0]) && cluster.Length > 1 ? 2 : 1)];
        if (preferred >= 0 && HasFamily(preferred) && Covers(preferred, baseOnly))
            return preferred;
        for (var family = 0; family < FamilyFiles.Length; family++)
        {
            if (HasFamily(family) && Covers(family, baseOnly))
                return family;
        }
        return FallbackFamily;
    }

    public static int ScriptOf(int codePoint) => (int)(uint)Unicode.GetScript((uint)codePoint);

    private bool Covers(int family, ReadOnlySpan<char> cluster)
    {
        var face = _faces[_regular[family]];
        for (var i = 0; i < cluster.Length; i++)
        {
            var cp = CodePointAt(cluster, i);
            if (cp > 0xFFFF)
                i++;
            if (!IsDefaultIgnorable(cp) && !face.HasGlyph(cp))
                return false;
        }
        return true;
    }

    private void ReportMissing(ReadOnlySpan<char> cluster)
    {
        for (var i = 0; i < cluster.Length; i++)
        {
            var cp = CodePointAt(cluster, i);
            if (cp > 0xFFFF)
                i++;
            if (IsDefaultIgnorable(cp) || AnyFaceHas(cp))
                continue;
            if (_reportedMissing.Count < MaxRememberedCodePoints && _reportedMissing.Add(cp))
                Log.Warning("SkiaTextEngine.Layout", $"No shipped font has U+{cp:X4}; drawing the missing-glyph box.");
        }
    }

    private bool AnyFaceHas(int cp)
    {
        for (var family = 0; family < FamilyFiles.Length; family++)
        {
            if (HasFamily(family) && _faces[_regular[family]].HasGlyph(cp))
                return true;
        }
        return false;
    }

    public static int CodePointAt(ReadOnlySpan<char> text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
            ? char.ConvertToUtf32(text[i], text[i + 1])
            : text[i];

    /// <summary>Joiners, variation selectors and direction marks: shaping hides them, so any face will do.</summary>
    public static bool IsDefaultIgnorable(int cp) => cp is 0x00AD or 0x034F or 0x061C or 0x180E
        or >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x206F
        or 0xFEFF or >= 0xFE00 and <= 0xFE0F or >= 0xE0000 and <= 0xE0FFF or 0xFFFC;

    private int FirstAvailableFamily()
    {
        for (var family = 0; family < FamilyFiles.Length; family++)
        {
            if (HasFamily(family))
                return family;
        }
        return 0;
    }

    private int Open(string directory, string file, bool optional)
    {
        var face = FontFace.TryOpen(Path.Combine(directory, file), out string? problem);
        if (face is null)
        {
            if (problem is not null)
            {
                // A damaged file is worth a word even when the face is optional: the texts fall back to another face.
                Log.Error("SkiaTextEngine.LoadFonts", "Font " + file + " in " + directory + " is damaged (" + problem + "); its texts use another font.");
                return -1;
            }
            if (optional)
                return -1;
            Log.Error("SkiaTextEngine.LoadFonts", "Font " + file + " is missing or unreadable in " + directory + ".");
            return -1;
        }
        _faces.Add(face);
        return _faces.Count - 1;
    }

    public void Dispose()
    {
        foreach (var face in _faces)
            face.Dispose();
        _faces.Clear();
    }
}
