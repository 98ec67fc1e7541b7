using Albedo.Engine.Text.Caching;
using Albedo.Engine.Text.Fonts;
using Albedo.Engine.Text.Layout;
using Albedo.Engine.Text.Rendering;

namespace Albedo.Engine.Text;

/// <summary>
/// The text engine: HarfBuzz shaping with the shipped fonts, Skia rasterising, and bounded caches of
/// layouts (by text and settings) and bitmaps (by layout). Needs no display. Not thread-safe: the game
/// calls it from the main thread.
/// </summary>
public sealed class SkiaTextEngine : ITextEngine, IDisposable
{
    public const int DefaultLayoutCacheCount = 512;
    public const long DefaultBitmapCacheBytes = 32L * 1024 * 1024;

    private readonly FontCollection _fonts;
    private readonly LayoutBuilder _builder;
    private readonly TextRasterizer _rasterizer;
    private readonly LruCache<LayoutKey, TextLayout> _layouts;
    private readonly LruCache<TextLayout, TextBitmap> _bitmaps;

    /// <summary>Uses the fonts shipped next to the program (content/fonts).</summary>
    public SkiaTextEngine()
        : this(DefaultFontsDirectory)
    {
    }

    public SkiaTextEngine(string fontsDirectory, int layoutCacheCount = DefaultLayoutCacheCount, long bitmapCacheBytes = DefaultBitmapCacheBytes)
    {
        _fonts = new FontCollection(fontsDirectory);
        _builder = new LayoutBuilder(_fonts);
        _rasterizer = new TextRasterizer(_fonts);
        _layouts = new LruCache<LayoutKey, TextLayout>(layoutCacheCount);
        _bitmaps = new LruCache<TextLayout, TextBitmap>(Math.Max(16, layoutCacheCount), bitmapCacheBytes, ReferenceEqualityComparer.Instance);
    }

    public static string DefaultFontsDirectory => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    public int CachedLayoutCount => _layouts.Count;

    public long CachedBitmapBytes => _bitmaps.Weight;

    public TextLayout Layout(string text, in TextSettings settings)
    {
        text ??= string.Empty;
        var key = new LayoutKey(text, settings);
        if (_layouts.TryGet(key, out var cached))
            return cached;
        var layout = _builder.Build(text, settings);
        _layouts.Add(key, layout);
        return layout;
    }

    public TextBitmap Rasterize(TextLayout layout)
    {
        if (layout is null)
            return TextBitmap.Empty;
        if (_bitmaps.TryGet(layout, out var cached))
            return cached;
        var bitmap = _rasterizer.Rasterize(layout);
        _bitmaps.Add(layout, bitmap, Math.Max(1, bitmap.ByteSize));
        return bitmap;
    }

    public string GetFaceName(int faceIndex) =>
        faceIndex >= 0 && faceIndex < _fonts.FaceCount ? _fonts[faceIndex].Name : string.Empty;

    /// <summary>Drops every cached layout and bitmap (after a font or language change, say).</summary>
    public void ClearCaches()
    {
        _layouts.Clear();
        _bitmaps.Clear();
    }

    public void Dispose()
    {
        ClearCaches();
        _builder.Dispose();
        _fonts.Dispose();
    }

    private readonly record struct LayoutKey(string Text, TextSettings Settings);
}
