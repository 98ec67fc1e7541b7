using Albedo.Engine.UI;

namespace GameUI;

/// <summary>A bar standing on the bottom edge; a plain show brings back the buttons shown before the last hide.</summary>
public class BottomBar : UIBar
{
    public static BottomBar? Instance { get; private set; }

    protected override bool SaveAndRestoreState => true;

    protected override void CalculateAnchoredPositions()
    {
        _endAnchoredPositionY = 0f;
        _startAnchoredPositionY = -((RectTransform)Transform).Size.Y;
    }

    protected override void Start()
    {
        Instance = this;
        base.Start();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }
}
