namespace Albedo.Engine.Text;

/// <summary>
/// A rasterised layout: RGBA bytes, 4 per pixel, rows from the top, <b>straight (not premultiplied)</b>
/// alpha, so it uploads as an ordinary R8G8B8A8 texture drawn with normal alpha blending. Pixel (0, 0)
/// sits at (<see cref="OriginX"/>, <see cref="OriginY"/>) in the layout's box space; the bitmap covers the
/// box and any ink that runs past it. Sprites are not painted.
/// </summary>
public sealed class TextBitmap
{
    public static readonly TextBitmap Empty = new(0, 0, 0f, 0f, []);

    public TextBitmap(int width, int height, float originX, float originY, byte[] pixels)
    {
        Width = width;
        Height = height;
        OriginX = originX;
        OriginY = originY;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Stride => Width * 4;

    public float OriginX { get; }

    public float OriginY { get; }

    public byte[] Pixels { get; }

    public long ByteSize => Pixels.LongLength;

    /// <summary>Alpha of the pixel at (x, y), 0 outside the bitmap.</summary>
    public byte AlphaAt(int x, int y) =>
        x < 0 || y < 0 || x >= Width || y >= Height ? (byte)0 : Pixels[(y * Width + x) * 4 + 3];
}
