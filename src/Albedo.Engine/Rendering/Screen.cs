using System.Numerics;

namespace Albedo.Engine.Rendering;

/// <summary>A rectangle in pixels with its origin at the bottom-left, Y up.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
}

/// <summary>The window's drawable size, pixel density and safe area. The backend keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 720;

    public int Height { get; private set; } = 1280;

    public float Dpi { get; set; } = 96f;

    /// <summary>The part of the screen free of notches and system bars; the whole screen on the desktop.</summary>
    public PixelRect SafeArea { get; set; } = new(0, 0, 720, 1280);

    /// <summary>Bumped when the size changes, so layouts know to refresh.</summary>
    public int Version { get; private set; }

    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
            return;
        bool fullSafe = SafeArea == new PixelRect(0, 0, Width, Height);
        Width = width;
        Height = height;
        if (fullSafe)
            SafeArea = new PixelRect(0, 0, width, height);
        Version++;
        Resized?.Invoke(width, height);
    }
}
