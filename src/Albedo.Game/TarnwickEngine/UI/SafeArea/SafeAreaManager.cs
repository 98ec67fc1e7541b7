using System.Numerics;
using Albedo.Engine.Rendering;

namespace TarnwickEngine.UI.SafeArea;

/// <summary>
/// The screen's safe area and its four paddings, in pixels and as fractions of the screen. A phone's safe area
/// never changes while the game runs, but a desktop window does: the values follow the screen whenever its
/// size or its safe area changed, so a resized window never reads the borders of its old size.
/// </summary>
public sealed class SafeAreaManager
{
    private readonly Screen _screen;
    private int _screenVersion = -1;
    private PixelRect _safeArea;
    private Padding _pixelsPadding;
    private Padding _percentage01Padding;
    private Vector2 _totalPaddingPixels;

    public SafeAreaManager(Screen screen)
    {
        _screen = screen;
        Refresh();
    }

    /// <summary>Screen pixels, origin at the bottom-left corner.</summary>
    public PixelRect SafeArea
    {
        get
        {
            RefreshIfScreenChanged();
            return _safeArea;
        }
    }

    public Padding PixelsPadding
    {
        get
        {
            RefreshIfScreenChanged();
            return _pixelsPadding;
        }
    }

    /// <summary>Top and bottom as fractions of the screen height, right and left of its width.</summary>
    public Padding Percentage01Padding
    {
        get
        {
            RefreshIfScreenChanged();
            return _percentage01Padding;
        }
    }

    /// <summary>(left + right, bottom + top) in pixels.</summary>
    public Vector2 TotalPaddingPixels
    {
        get
        {
            RefreshIfScreenChanged();
            return _totalPaddingPixels;
        }
    }

    /// <summary>Reads the screen again.</summary>
    public void Refresh()
    {
        _screenVersion = _screen.Version;
        _safeArea = _screen.SafeArea;
        _pixelsPadding = PaddingsOf(_safeArea, _screen.Width, _screen.Height);
        float w = _screen.Width, h = _screen.Height;
        _percentage01Padding = new Padding(_pixelsPadding.m_top / h, _pixelsPadding.m_bottom / h, _pixelsPadding.m_right / w, _pixelsPadding.m_left / w);
        _totalPaddingPixels = new Vector2(_pixelsPadding.m_left + _pixelsPadding.m_right, _pixelsPadding.m_bottom + _pixelsPadding.m_top);
    }

    /// <summary>The borders a safe area leaves on a screen of that size.</summary>
    public static Padding PaddingsOf(PixelRect safeArea, float width, float height) =>
        new(height - safeArea.YMax, safeArea.Y, width - safeArea.XMax, safeArea.X);

    private void RefreshIfScreenChanged()
    {
        if (_screenVersion != _screen.Version)
            Refresh();
    }
}
