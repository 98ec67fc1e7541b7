namespace Albedo.Engine.Text;

/// <summary>
/// Lays out, measures and rasterises labels. The same implementation serves the window and the headless
/// tests, so text measures the same in both. Calls come from the main thread.
/// </summary>
public interface ITextEngine
{
    /// <summary>
    /// Lays the text out. The same text and settings again return the same cached instance without allocating.
    /// Never throws; bad markup is drawn as literal text.
    /// </summary>
    TextLayout Layout(string text, in TextSettings settings);

    /// <summary>Paints the layout's glyphs. Cached per layout instance, like <see cref="Layout"/>.</summary>
    TextBitmap Rasterize(TextLayout layout);

    /// <summary>Name of a face that glyphs refer to by index (the font file's name without extension).</summary>
    string GetFaceName(int faceIndex);
}
