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
    private float _laidOutTop = -1f;

    /// <summary>
    /// The room the top bar takes. In the lesson of a first launch the bars are away and its texts take bands as
    /// tall as the bars' own row, so the counters' row under the top bar is not kept free: the board stays in the
    /// middle between the lesson's texts and above its Next.
    /// </summary>
    public float TopBarHeight => TopBar is null ? 0f
        : GameMechanics.GameController.TutorialRunning() ? MathF.Min(TopBar.Height, GameBarsBuilder.TOP_BAR_HEIGHT) : TopBar.Height;

    public float BottomBarHeight => BottomBar?.Height ?? 0f;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        float height = ((RectTransform)Transform).Size.Y;
        float top = TopBarHeight;
        if ((height == _laidOutHeight && top == _laidOutTop) || height <= 0f)
            return;
        _laidOutHeight = height;
        _laidOutTop = top;
        (Camera ?? InGameMainCamera.Instance)?.SetBarHeights(top, BottomBarHeight, height);
    }
}
