/*
 * Turns a sprite or plain colour into quads and triangles for a canvas draw list. Emit works out
 * the tint, the rectangle and the texture coordinates, then picks a path by Type: one quad, a
 * nine-slice grid, or a partial fill. EmitFilled crops a quad for the two straight methods and
 * passes the rest to EmitRadial, which builds a fan from the centre. Geometry is in the
 * rectangle's local space with Y up, and the matrix goes along with each command.
 */
using System.Numerics;
using Albedo.Engine.Core;

namespace Albedo.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite or a plain colour filling its rectangle; nine-slice and fill modes.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Null draws the plain colour.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.
    /// Radial: 0 starts at the bottom, 1 left, 2 top, 3 right.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        // Clamping here lets the fill code take 0 to 1 for granted: 1.4 is stored as 1.
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Loads a sprite by name from content/textures.</summary>
    public void SetSprite(string? name) => Sprite = name is null ? null : SpriteLibrary.Get(name);

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        // Without a sprite the rectangle keeps its size.
        if (Sprite is { } s)
            RectTransform.SetSize(s.Size);
    }

    internal override void Emit(UIDrawList list, float alpha, in Rect clip, bool clipped)
    {
        var color = Color.WithAlpha(Color.A * alpha);
        if (color.A <= 0f)
            return;
        var rt = RectTransform;
        var rect = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        // A placeholder sprite counts as no sprite, so the image falls back to plain colour,
        // without aspect fitting or slicing.
        var sprite = Sprite is { IsPlaceholder: false } sp ? sp : null;
        if (PreserveAspect && sprite is not null && sprite.Size.X > 0 && sprite.Size.Y > 0)
            rect = FitAspect(rect, sprite.Size.X / sprite.Size.Y);

        var uv = sprite is null ? new Rect(0, 0, 1, 1) : UvOf(sprite, sprite.Region);
        switch (Type)
        {
            // A sliced image with no sprite or no border has nothing to slice and drops to the
            // single quad below.
            case ImageType.Sliced when sprite is not null && !sprite.Border.IsZero:
                EmitSliced(list, sprite, rect, m, color, clip, clipped);
                break;
            case ImageType.Filled:
                EmitFilled(list, sprite, rect, uv, m, color, clip, clipped);
                break;
            default:
                list.AddQuad(m, rect, uv, color, sprite?.Texture, clip, clipped);
                break;
        }
    }

    /// <summary>
    /// Converts a region in texture pixels to fractions of the texture: 64 pixels of 256 become
    /// 0.25.
    /// </summary>
    private static Rect UvOf(Sprite s, Rect region) =>
        new(region.X / s.TextureSize.X, region.Y / s.TextureSize.Y, region.Width / s.TextureSize.X, region.Height / s.TextureSize.Y);

    private static Rect FitAspect(Rect r, float aspect)
    {
        // A rectangle wider than the sprite keeps its height and is centred sideways: 200 by 100
        // with aspect 1 becomes 100 by 100, moved in by 50. Otherwise the width is kept and the
        // height shrinks.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void EmitSliced(UIDrawList list, Sprite s, Rect r, Matrix4x4 m, Color color, in Rect clip, bool clipped)
    {
        // Borders are in sprite pixels; one sprite pixel is one reference unit at 100 pixels per unit.
        float scale = 100f / s.PixelsPerUnit;
        var b = s.Border;
        float l = b.Left * scale, bo = b.Bottom * scale, ri = b.Right * scale, t = b.Top * scale;
        // Shrink the borders when the rectangle is smaller than they are.
        float kx = l + ri > r.Width && l + ri > 0 ? r.Width / (l + ri) : 1f;
        float ky = bo + t > r.Height && bo + t > 0 ? r.Height / (bo + t) : 1f;
        l *= kx; ri *= kx; bo *= ky; t *= ky;
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - t, r.YMax];
        var reg = s.Region;
        // Texture cuts use the unscaled pixel borders: shrunken borders still show the whole
        // corner art, only smaller.
        Span<float> us = [reg.XMin, reg.XMin + b.Left, reg.XMax - b.Right, reg.XMax];
        Span<float> vs = [reg.YMin, reg.YMin + b.Bottom, reg.YMax - b.Top, reg.YMax];
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                var part = Rect.MinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]);
                // Skips cells with no area, such as the middle column when the borders meet, or
                // the sides of a sprite without side borders.
                if (part.Width <= 0 || part.Height <= 0)
                    continue;
                var uv = UvOf(s, Rect.MinMax(us[xi], vs[yi], us[xi + 1], vs[yi + 1]));
                list.AddQuad(m, part, uv, color, s.Texture, clip, clipped);
            }
        }
    }

    private void EmitFilled(UIDrawList list, Sprite? s, Rect r, Rect uv, Matrix4x4 m, Color color, in Rect clip, bool clipped)
    {
        float f = _fillAmount;
        if (f <= 0f)
            return;
        string? tex = s?.Texture;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and texture are cut by the same fraction, so the sprite is revealed
                // rather than squeezed. A width of 200 at 0.25 gives a 50-unit part, from the left
                // or, with origin 1, ending at the right edge.
                float w = r.Width * f, uw = uv.Width * f;
                var part = FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                var puv = FillOrigin == 1 ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : new Rect(uv.X, uv.Y, uw, uv.Height);
                list.AddQuad(m, part, puv, color, tex, clip, clipped);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * f, uh = uv.Height * f;
                // Y points up, so the default origin keeps the bottom part and origin 1 the top.
                var part = FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                var puv = FillOrigin == 1 ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : new Rect(uv.X, uv.Y, uv.Width, uh);
                list.AddQuad(m, part, puv, color, tex, clip, clipped);
                break;
            }
            default:
                EmitRadial(list, r, uv, m, color, tex, clip, clipped, f);
                break;
        }
    }

    private void EmitRadial(UIDrawList list, Rect r, Rect uv, Matrix4x4 m, Color color, string? tex, in Rect clip, bool clipped, float f)
    {
        // A fan of triangles from the centre, one per eighth of a turn; the last one is cut at the fill angle.
        float start = FillOrigin switch { 1 => MathF.PI, 2 => MathF.PI * 0.5f, 3 => 0f, _ => -MathF.PI * 0.5f };
        // Angles grow anticlockwise with Y up, so clockwise needs a negative step.
        float dir = FillClockwise ? -1f : 1f;
        float total = f * MathF.Tau;
        const int Segments = 32;
        var c = r.Center;
        var prev = EdgePoint(r, start);
        for (int i = 1; i <= Segments; i++)
        {
            // Each full step is 1/32 of a turn, 11.25 degrees. A fill of 0.3 is 108 degrees: nine
            // full triangles reach 101.25, the tenth is cut at 108 and the loop ends.
            float swept = MathF.Min(total, MathF.Tau * i / Segments);
            float a = start + dir * swept;
            var p = EdgePoint(r, a);
            list.AddTriangle(m, c, prev, p, ToUv(r, uv, c), ToUv(r, uv, prev), ToUv(r, uv, p), color, tex, clip, clipped);
            prev = p;
            if (swept >= total)
                break;
        }
    }

    /// <summary>
    /// Maps a point by its relative place in the rectangle, so the sprite stays still while the fan
    /// uncovers it.
    /// </summary>
    private static Vector2 ToUv(Rect r, Rect uv, Vector2 p) =>
        new(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (p.Y - r.Y) / r.Height * uv.Height);

    /// <summary>Where a ray from the centre at angle <paramref name="a"/> leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Rect r, float a)
    {
        var c = r.Center;
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        // Distance along the ray to the vertical and horizontal sides; the nearer one is the exit.
        // A ray almost parallel to a pair of sides gets a huge distance instead of a division by
        // nearly zero. In a 100 by 60 rectangle at 45 degrees these are about 70.7 and 42.4, so it
        // leaves through the top, 30 right of and 30 above the centre.
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hx / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hy / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }
}
