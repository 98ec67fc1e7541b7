using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Rendering;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using Raylib_cs;

namespace Albedo.Engine.RaylibBackend;

/// <summary>
/// Draws the canvases' draw list in screen pixels. UI coordinates already have their origin at the bottom-left
/// with Y up, which is what an orthographic projection from (0, 0) to (width, height) gives GL, so only the
/// texture rows are flipped (images are stored top row first). Label bitmaps are uploaded once and kept while
/// they are drawn; textures unused for a while are released.
/// </summary>
public sealed unsafe class UIRenderer : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly TextureCache _textures;
    private readonly Dictionary<TextBitmap, (Texture2D Texture, int LastUsed)> _text = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextBitmap> _stale = [];
    private int _frame;
    private uint _whiteId;

    public UIRenderer(TextureCache textures)
    {
        _textures = textures;
    }

    public int CachedTextTextures => _text.Count;

    /// <summary>Builds the frame's draw list once; call before the Render calls of the frame.</summary>
    public UIDrawList Prepare(World world)
    {
        _frame++;
        if ((_frame & 63) == 0)
            EvictStale();
        return world.UI.BuildDrawList();
    }

    /// <summary>
    /// Draws the batches of the canvases that match: camera-space canvases of <paramref name="camera"/> (drawn
    /// behind that camera's world), or with a null camera the overlay canvases.
    /// </summary>
    public void Render(UIDrawList list, Camera? camera, int width, int height)
    {
        // Indexed loops: a foreach over the read-only list would allocate an enumerator every frame.
        var batches = list.Batches;
        bool any = false;
        for (int b = 0; b < batches.Count; b++)
        {
            if (Matches(batches[b].Canvas, camera))
            {
                any = true;
                break;
            }
        }
        if (!any)
            return;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _whiteId = Rlgl.GetTextureIdDefault();

        bool scissorOn = false;
        Rect scissor = default;
        var cmds = list.Commands;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (!Matches(batch.Canvas, camera))
                continue;
            for (int i = batch.Start; i < batch.Start + batch.Count; i++)
            {
                ref readonly var c = ref cmds[i];
                if (c.Clipped != scissorOn || (c.Clipped && c.Clip != scissor))
                {
                    Rlgl.DrawRenderBatchActive();
                    if (c.Clipped)
                    {
                        Rlgl.EnableScissorTest();
                        int x = (int)MathF.Floor(c.Clip.X), y = (int)MathF.Floor(c.Clip.Y);
                        Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(c.Clip.XMax) - x), Math.Max(0, (int)MathF.Ceiling(c.Clip.YMax) - y));
                    }
                    else
                    {
                        Rlgl.DisableScissorTest();
                    }
                    scissorOn = c.Clipped;
                    scissor = c.Clip;
                }
                uint tex = _whiteId;
                if (c.Kind == UIDrawKind.Text && c.Payload is TextBitmap bitmap)
                    tex = TextTexture(bitmap);
                else if (c.Texture is not null && _textures.TryGet(c.Texture, out var t))
                    tex = t.Id;
                if (tex == 0)
                    continue;
                DrawQuad(c, tex);
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (scissorOn)
            Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private static bool Matches(Canvas canvas, Camera? camera)
    {
        if (camera is null)
            return canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
        if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceCamera)
            return false;
        var owner = canvas.WorldCamera ?? canvas.GameObject.World.Renderers.Main;
        return ReferenceEquals(owner, camera);
    }

    private static void DrawQuad(in UIDrawCommand c, uint texture)
    {
        var col = c.Color;
        byte r = ToByte(col.R), g = ToByte(col.G), b = ToByte(col.B), a = ToByte(col.A);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        // Counter-clockwise on screen: bottom-left, bottom-right, top-right, top-left.
        Vertex(c.P0, c.Uv0);
        Vertex(c.P3, c.Uv3);
        Vertex(c.P2, c.Uv2);
        Vertex(c.P1, c.Uv1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private uint TextTexture(TextBitmap bitmap)
    {
        if (bitmap.Width <= 0 || bitmap.Height <= 0)
            return 0;
        if (_text.TryGetValue(bitmap, out var entry))
        {
            if (entry.LastUsed != _frame)
                _text[bitmap] = (entry.Texture, _frame);
            return entry.Texture.Id;
        }
        Texture2D texture;
        fixed (byte* pixels = bitmap.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _text[bitmap] = (texture, _frame);
        return texture.Id;
    }

    private void EvictStale()
    {
        foreach (var (bitmap, entry) in _text)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
                _stale.Add(bitmap);
        }
        foreach (var bitmap in _stale)
        {
            Raylib.UnloadTexture(_text[bitmap].Texture);
            _text.Remove(bitmap);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _text)
            Raylib.UnloadTexture(entry.Texture);
        _text.Clear();
    }
}
