using Albedo.Engine.UI;

namespace GameUI;

/// <summary>A bar standing on the bottom edge; a plain show brings back the buttons shown before the last hide.</summary>
public class BottomBar : UIBar
{
    public static BottomBar? Instance => TarnwickEngine.Core.WorldInstance.Get<BottomBar>();

    protected override bool SaveAndRestoreState => true;

    protected override void CalculateAnchoredPositions()
    {
        _endAnchoredPositionY = 0f;
        _startAnchoredPositionY = -((RectTransform)Transform).Size.Y;
    }

    protected override void Start()
    {
        TarnwickEngine.Core.WorldInstance.Register(this);
        base.Start();
    }

    protected override void OnDestroy()
    {
        TarnwickEngine.Core.WorldInstance.Unregister(this);
    }
}
