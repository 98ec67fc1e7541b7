using System.Numerics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameResources;

namespace GameUI;

/// <summary>
/// Fits the level-selection content inside the safe area without laying it out again: the content shrinks by
/// the share of the screen the borders take and is lifted clear of the bottom border. It follows a resized
/// window, so the list stays clear of the borders whatever the window's shape.
/// </summary>
public sealed class LevelSelectionSafeAreaAdapter : Component
{
    public RectTransform? _rootCanvasRectTransform;
    public RectTransform? _rectTransform;

    private int _adaptedScreenVersion = -1;

    protected override void Start() => RefreshSafeArea(CurrentSafeArea());

    protected override void Update()
    {
        if (_adaptedScreenVersion != GameObject.World.Screen.Version)
            RefreshSafeArea(CurrentSafeArea());
    }

    public void RefreshSafeArea(PixelRect safeArea)
    {
        var screen = GameObject.World.Screen;
        _adaptedScreenVersion = screen.Version;
        if (_rectTransform is not { } content)
            return;
        float w = screen.Width, h = screen.Height;
        float bottom = safeArea.Y / h;
        float s = 1f - (safeArea.X / w + (1f - safeArea.XMax / w) + bottom + (1f - safeArea.YMax / h));
        content.LocalScale = new Vector3(s, s, 1f);
        float rootHeight = _rootCanvasRectTransform?.Size.Y ?? 0f;
        content.OffsetMin = new Vector2(content.OffsetMin.X, bottom * rootHeight - (1f - s) * 0.5f * rootHeight);
    }

    private PixelRect CurrentSafeArea() => ServicesManager.SafeAreaManager?.SafeArea ?? GameObject.World.Screen.SafeArea;
}
