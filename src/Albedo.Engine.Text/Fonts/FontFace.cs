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
    public static FontFace? TryOpen(string path) => TryOpen(path, out _);

    /// <summary>
    /// Opens a font file; null when it is missing or cannot be used, with <paramref name="problem"/> saying why
    /// when the file is there but damaged (a file cut short still opens in the shaper, so its table directory is
    /// checked against the file's length first).
    /// </summary>
    public static FontFace? TryOpen(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
            return null;
        problem = CheckTables(path);
        if (problem is not null)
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

    /// <summary>Null when every table the file's directory names lies inside the file; else what is wrong.</summary>
    internal static string? CheckTables(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            long length = stream.Length;
            Span<byte> header = stackalloc byte[12];
            if (stream.Read(header) < 12)
                return $"it is {length} bytes long, too short for a font's header";
            int tables = header[4] << 8 | header[5];
            var record = new byte[16];
            for (int i = 0; i < tables; i++)
            {
                if (stream.Read(record, 0, 16) < 16)
                    return $"its table directory ends past the end of the file ({length} bytes)";
                long offset = (long)(uint)(record[8] << 24 | record[9] << 16 | record[10] << 8 | record[11]);
                long size = (long)(uint)(record[12] << 24 | record[13] << 16 | record[14] << 8 | record[15]);
                if (offset + size > length)
                {
                    string tag = System.Text.Encoding.ASCII.GetString(record, 0, 4);
                    return $"its table '{tag}' ends at byte {offset + size}, past the end of the file ({length} bytes): the file is cut short";
                }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message;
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
