/*
 * Sorts the active screen labels and draws them through raylib, keeping a GPU texture for each
 * bitmap the text engine hands back. Render advances a frame counter and passes labels with text
 * to Draw, which uploads an unseen bitmap and stamps its cache entry with the current frame. Evict
 * compares those stamps with the counter to free idle textures. The cache owns its textures and
 * they live in the window's GL context, so the window must be open for drawing and still open when
 * Dispose runs.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Albedo.Engine.Hosting;
using Albedo.Engine.Rendering;
using Albedo.Engine.Text;
using Raylib_cs;

namespace Albedo.Engine.RaylibBackend;

/// <summary>
/// Draws the screen labels over the world. Each distinct text and style is laid out and rasterised once by
/// the text engine and uploaded once as a texture; later frames only draw the cached texture. Textures not
/// drawn for a while are released.
/// </summary>
public sealed unsafe class LabelRenderer : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly ITextEngine? _engine;
    /// <summary>
    /// Keyed by instance, not content: a hit needs the engine to return the same TextBitmap object
    /// again.
    /// </summary>
    private readonly Dictionary<TextBitmap, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextBitmap> _stale = [];
    private readonly List<ScreenText> _ordered = [];
    private readonly Comparison<ScreenText> _byOrder = static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);
    private int _frame;

    public LabelRenderer(ITextEngine? engine)
    {
        _engine = engine;
        if (engine is null)
            Diagnostics.Log.Warning("LabelRenderer", "No text engine; labels use the window's built-in font (Latin only).");
    }

    public int CachedTextures => _textures.Count;

    private struct Entry
    {
        public Texture2D Texture;
        public int LastUsed;
    }

    public void Render(World world)
    {
        _frame++;
        var labels = ScreenText.GetActive(world);
        if (labels.Count == 0)
            return;
        _ordered.Clear();
        for (int i = 0; i < labels.Count; i++)
            _ordered.Add(labels[i]);
        _ordered.Sort(_byOrder);
        var screen = world.Screen;
        for (int i = 0; i < _ordered.Count; i++)
        {
            var label = _ordered[i];
            if (!string.IsNullOrEmpty(label.Text))
                Draw(label, screen);
        }
        if (_frame % 120 == 0)
            Evict();
    }

    private void Draw(ScreenText label, Rendering.Screen screen)
    {
        var settings = label.Settings;
        if (_engine is null)
        {
            // Without an engine nothing is cached; raylib measures and draws the text directly,
            // with the font size cut to a whole number.
            int size = (int)settings.FontSize;
            var fallbackSize = new Vector2(Raylib.MeasureText(label.Text, size), size);
            var corner = label.GetBottomLeft(screen, fallbackSize);
            Raylib.DrawText(label.Text, (int)corner.X, (int)(screen.Height - corner.Y - fallbackSize.Y), size, WorldRenderer.ToRaylib(settings.Color));
            return;
        }

        var layout = _engine.Layout(label.Text, settings);
        var bitmap = _engine.Rasterize(layout);
        if (bitmap.Width == 0 || bitmap.Height == 0)
            return;
        // One lookup both finds and adds the entry. The ref points into the dictionary's storage,
        // so nothing may add to or remove from _textures while it is in use.
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_textures, bitmap, out bool exists);
        if (!exists)
            entry.Texture = Upload(bitmap);
        entry.LastUsed = _frame;

        var box = new Vector2(layout.Width, layout.Height);
        var bottomLeft = label.GetBottomLeft(screen, box);
        // Screen pixels run up from the bottom; the window's run down from the top.
        float top = screen.Height - (bottomLeft.Y + box.Y);
        // Whole pixels keep the bilinear filter from blurring glyphs. With a screen height of
        // 1080, a bottom at 100 and a box 30 high, top is 950 before the bitmap's own offset is
        // added.
        var position = new Vector2(MathF.Round(bottomLeft.X + bitmap.OriginX), MathF.Round(top + bitmap.OriginY));
        Raylib.DrawTextureV(entry.Texture, position, Raylib_cs.Color.White);
    }

    private static Texture2D Upload(TextBitmap bitmap)
    {
        // The pixels stay pinned only during the upload, which copies them to the GPU. The image
        // is not unloaded because its data belongs to the managed bitmap.
        fixed (byte* pixels = bitmap.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>
    /// Runs on frame numbers divisible by 120, so release comes a little after the limit: a texture
    /// last used in frame 10 stays at 600 (590 idle) and goes at 720 (710 idle).
    /// </summary>
    private void Evict()
    {
        foreach (var (bitmap, entry) in _textures)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
                _stale.Add(bitmap);
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            Raylib.UnloadTexture(_textures[_stale[i]].Texture);
            _textures.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
            Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
    }
}
