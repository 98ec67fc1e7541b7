using System.Numerics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;

namespace TarnwickEngine.UI.SafeArea;

/// <summary>
/// Fits a rectangle's anchors to the safe area, on one axis or both. The first fit tells the listed
/// components (<see cref="ISafeAreaAutoSizer"/>), so they can read their heights after the safe-area layout.
/// Later fits follow a resized window and only move the anchors.
/// </summary>
public class SafeAreaAutoSizer : Component
{
    public Component[] _safeAreaAutoSizersToNotify = [];
    public RectTransform? _rectTransform;
    public bool _conformX = true;
    public bool _conformY = true;
    private bool _initialized;
    private int _fittedScreenVersion = -1;

    public bool Initialized => _initialized;

    /// <summary>The safe area to fit: the screen's own.</summary>
    public virtual PixelRect GetSafeArea() => GameObject.World.Screen.SafeArea;

    protected override void Awake()
    {
        _rectTransform ??= Transform as RectTransform;
        FirstFit();
    }

    /// <summary>Fits at once; a subclass may wait for what it fits to.</summary>
    protected virtual void FirstFit() => RefreshSafeArea(GetSafeArea());

    protected override void Update()
    {
        if (_initialized && _fittedScreenVersion != GameObject.World.Screen.Version)
            RefreshSafeArea(GetSafeArea());
    }

    public void RefreshSafeArea(PixelRect safeArea)
    {
        var screen = GameObject.World.Screen;
        _fittedScreenVersion = screen.Version;
        float w = screen.Width, h = screen.Height;
        if (!_conformX)
            safeArea = safeArea with { X = 0f, Width = w };
        if (!_conformY)
            safeArea = safeArea with { Y = 0f, Height = h };
        if (_rectTransform is { } rt)
        {
            rt.AnchorMin = new Vector2(safeArea.X / w, safeArea.Y / h);
            rt.AnchorMax = new Vector2(safeArea.XMax / w, safeArea.YMax / h);
        }
        if (_initialized)
            return;
        _initialized = true;
        for (int i = 0; i < _safeAreaAutoSizersToNotify.Length; i++)
        {
            if (_safeAreaAutoSizersToNotify[i] is ISafeAreaAutoSizer listener)
                listener.OnSafeAreaAutoResizeInitialized();
        }
    }
}
