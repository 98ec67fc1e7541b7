using System.Numerics;
using Albedo.Engine.Core;

namespace Albedo.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A textured or plain quad (a triangle repeats its last corner).</summary>
    Quad,
    /// <summary>A label's rasterised text: <see cref="UIDrawCommand.Payload"/> is the label.</summary>
    Text,
}

/// <summary>
/// One thing to draw on a canvas, already in screen pixels (origin bottom-left): four corners with their UVs,
/// a colour, a texture name (null: plain colour), and a clip rectangle.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    public string? Texture;
    public object? Payload;
    public Rect Clip;
    public bool Clipped;
}

/// <summary>The commands of one canvas in drawing order.</summary>
public readonly record struct UICanvasBatch(Canvas Canvas, int Start, int Count);

/// <summary>
/// Everything the canvases draw this frame, in order. Rebuilt each frame into the same arrays, so building it
/// allocates nothing once it has grown to size.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[256];
    private readonly List<UICanvasBatch> _batches = [];
    private int _count;
    private int _batchStart;
    private Canvas? _batchCanvas;

    public int Count => _count;

    public ReadOnlySpan<UIDrawCommand> Commands => _commands.AsSpan(0, _count);

    public IReadOnlyList<UICanvasBatch> Batches => _batches;

    internal void Clear()
    {
        _count = 0;
        _batches.Clear();
    }

    internal void BeginCanvas(Canvas canvas)
    {
        _batchCanvas = canvas;
        _batchStart = _count;
    }

    internal void EndCanvas()
    {
        if (_batchCanvas is not null && _count > _batchStart)
            _batches.Add(new UICanvasBatch(_batchCanvas, _batchStart, _count - _batchStart));
        _batchCanvas = null;
    }

    public void AddQuad(in Matrix4x4 m, Rect r, Rect uv, Color color, string? texture, in Rect clip, bool clipped)
    {
        ref var c = ref Next();
        c.Kind = UIDrawKind.Quad;
        c.P0 = Project(m, r.XMin, r.YMin);
        c.P1 = Project(m, r.XMin, r.YMax);
        c.P2 = Project(m, r.XMax, r.YMax);
        c.P3 = Project(m, r.XMax, r.YMin);
        c.Uv0 = new Vector2(uv.XMin, uv.YMin);
        c.Uv1 = new Vector2(uv.XMin, uv.YMax);
        c.Uv2 = new Vector2(uv.XMax, uv.YMax);
        c.Uv3 = new Vector2(uv.XMax, uv.YMin);
        c.Color = color;
        c.Texture = texture;
        c.Payload = null;
        c.Clip = clip;
        c.Clipped = clipped;
    }

    public void AddTriangle(in Matrix4x4 m, Vector2 a, Vector2 b, Vector2 d, Vector2 uva, Vector2 uvb, Vector2 uvd, Color color, string? texture, in Rect clip, bool clipped)
    {
        ref var c = ref Next();
        c.Kind = UIDrawKind.Quad;
        c.P0 = Project(m, a.X, a.Y);
        c.P1 = Project(m, b.X, b.Y);
        c.P2 = Project(m, d.X, d.Y);
        c.P3 = c.P2;
        c.Uv0 = uva;
        c.Uv1 = uvb;
        c.Uv2 = uvd;
        c.Uv3 = uvd;
        c.Color = color;
        c.Texture = texture;
        c.Payload = null;
        c.Clip = clip;
        c.Clipped = clipped;
    }

    /// <summary>A label's text box: the corners of <paramref name="r"/>; the backend draws the label's texture there.</summary>
    public void AddText(in Matrix4x4 m, Rect r, Color color, object label, in Rect clip, bool clipped)
    {
        AddQuad(m, r, new Rect(0, 0, 1, 1), color, null, clip, clipped);
        ref var c = ref _commands[_count - 1];
        c.Kind = UIDrawKind.Text;
        c.Payload = label;
    }

    private ref UIDrawCommand Next()
    {
        if (_count == _commands.Length)
            Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[_count++];
    }

    private static Vector2 Project(in Matrix4x4 m, float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(p.X, p.Y);
    }
}
