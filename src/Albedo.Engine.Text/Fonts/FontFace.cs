using HarfBuzzSharp;
using SkiaSharp;

namespace Albedo.Engine.Text.Fonts;

/// <summary>
/// One shipped font file: the HarfBuzz font that shapes with it (scaled to font units, so shaping does not
/// depend on the size) and, once something is drawn, the Skia typeface that paints its glyphs.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private SKTypeface? _typeface;

    private FontFace(string name, string path, Blob blob, Face face, Font font)
    {
        Name = name;
        Path = path;
        _blob = blob;
        _face = face;
        Font = font;
        UnitsPerEm = face.UnitsPerEm;
        if (font.TryGetHorizontalFontExtents(out var extents))
        {
            Ascent = extents.Ascender / (float)UnitsPerEm;
            Descent = -extents.Descender / (float)UnitsPerEm;
        }
        if (Ascent <= 0f)
            Ascent = 0.8f;
        if (Descent < 0f)
            Descent = 0.2f;
    }

    public string Name { get; }

    public string Path { get; }

    public Font Font { get; }

    public int UnitsPerEm { get; }

    /// <summary>Ascent and descent in ems (both positive).</summary>
    public float Ascent { get; }

    public float Descent { get; }

    public SKTypeface Typeface => _typeface ??= SKTypeface.FromFile(Path) ?? SKTypeface.Default;

    /// <summary>Opens a font file; null when it is missing or is not a usable font.</summary>
    public static FontFace? TryOpen(string path)
    {
        if (!File.Exists(path))
            return null;
        Blob? blob = null;
        Face? face = null;
        try
        {
            blob = Blob.FromFile(path);
            face = new Face(blob, 0);
            if (face.GlyphCount <= 0 || face.UnitsPerEm <= 0)
            {
                face.Dispose();
                blob.Dispose();
                return null;
            }
            var font = new Font(face);
            font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            font.SetFunctionsOpenType();
            return new FontFace(System.IO.Path.GetFileNameWithoutExtension(path), path, blob, face, font);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            face?.Dispose();
            blob?.Dispose();
            return null;
        }
    }

    public bool HasGlyph(int codePoint) => Font.TryGetGlyph((uint)codePoint, out var glyph) && glyph != 0;

    public void Dispose()
    {
        _typeface?.Dispose();
        Font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
