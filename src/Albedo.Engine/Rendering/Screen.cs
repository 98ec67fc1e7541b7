using System.Numerics;

namespace Albedo.Engine.Rendering;

/// <summary>A rectangle in pixels with its origin at the bottom-left, Y up.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
}

/// <summary>How far the unsafe border reaches in from each edge of the screen, in pixels.</summary>
public readonly record struct SafeAreaInsets(float Left, float Top, float Right, float Bottom)
{
    public static readonly SafeAreaInsets None = default;
}

/// <summary>The window's drawable size, pixel density and safe area. The backend keeps it current.</summary>
public sealed class Screen
{
    private SafeAreaInsets _insets;

    public int Width { get; private set; } = 720;

    public int Height { get; private set; } = 1280;

    public float Dpi { get; set; } = 96f;

    /// <summary>
    /// The part of the screen free of notches and system bars; the whole screen on the desktop unless insets
    /// are given. Setting it keeps its distances to the edges, so a resized window keeps the same borders.
    /// </summary>
    public PixelRect SafeArea
    {
        get
        {
            // Insets wider than a small window leave an empty area rather than a negative one.
            float x = MathF.Min(_insets.Left, Width), y = MathF.Min(_insets.Bottom, Height);
            float w = MathF.Max(0f, Width - _insets.Right - x), h = MathF.Max(0f, Height - _insets.Top - y);
            return new PixelRect(x, y, w, h);
        }
        set => SafeAreaInsets = new SafeAreaInsets(value.X, Height - value.YMax, Width - value.XMax, value.Y);
    }

    /// <summary>The safe area as distances from the four edges (never negative).</summary>
    public SafeAreaInsets SafeAreaInsets
    {
        get => _insets;
        set
        {
            value = new SafeAreaInsets(MathF.Max(0f, value.Left), MathF.Max(0f, value.Top), MathF.Max(0f, value.Right), MathF.Max(0f, value.Bottom));
            if (value == _insets)
                return;
            _insets = value;
            Version++;
        }
    }

    /// <summary>Bumped when the size or the safe area changes, so layouts know to refresh.</summary>
    public int Version { get; private set; }

    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        Version++;
        Resized?.Invoke(width, height);
    }
}
