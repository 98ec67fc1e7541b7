using Albedo.Engine.UI;

namespace GameUI;

/// <summary>A bar hanging from the top edge: hidden above the screen, past the safe area's top inset.</summary>
public class TopBar : UIBar
{
    public static TopBar? Instance => TarnwickEngine.Core.WorldInstance.Get<TopBar>();

    public RectTransform? _rootCanvasRectTransform;

    /// <summary>The settings cog: the main menu's settings open.</summary>
    public void RequestSettingsPanelOpen() => MainMenuSettingsPopup.RequestOpenSettings();

    protected override void CalculateAnchoredPositions()
    {
        _endAnchoredPositionY = 0f;
        float pad = (GameResources.ServicesManager.SafeAreaManager?.Percentage01Padding.m_top ?? 0f) * (_rootCanvasRectTransform?.Size.Y ?? 0f);
        _startAnchoredPositionY = ((RectTransform)Transform).Size.Y + pad;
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
