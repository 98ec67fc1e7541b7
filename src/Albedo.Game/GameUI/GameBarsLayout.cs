using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameMechanics.View;

namespace GameUI;

/// <summary>Keeps the board between the bars: tells the camera the bars' heights whenever the canvas changes size.</summary>
public sealed class GameBarsLayout : Component
{
    public InGameMainCamera? Camera;
    public GameTopBar? TopBar;
    public GameBottomBar? BottomBar;

    private float _laidOutHeight = -1f;

    public float TopBarHeight => TopBar?.Height ?? 0f;

    public float BottomBarHeight => BottomBar?.Height ?? 0f;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        float height = ((RectTransform)Transform).Size.Y;
        if (height == _laidOutHeight || height <= 0f)
            return;
        _laidOutHeight = height;
        (Camera ?? InGameMainCamera.Instance)?.SetBarHeights(TopBarHeight, BottomBarHeight, height);
    }
}
