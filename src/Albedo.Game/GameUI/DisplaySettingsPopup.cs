using Albedo.Engine.Timing;
using TarnwickEngine.Core;

namespace GameUI;

/// <summary>
/// The desktop's own settings, opened from both settings popups (over them): the music and sound volumes as
/// sliders, fullscreen, and reduced motion. Each is stored with the preferences and takes effect at once.
/// Built by <see cref="DisplaySettingsPopupBuilder"/>.
/// </summary>
public sealed class DisplaySettingsPopup : PopupLudra
{
    public const string CONTEXT_NAME = "DisplaySettingsPopup";

    public UIVolumeSetting _musicVolume = null!;
    public UIVolumeSetting _soundVolume = null!;
    public UILocalPrefsSetting _fullscreenSetting = null!;
    public UILocalPrefsSetting _reduceMotionSetting = null!;

    public static DisplaySettingsPopup? Instance => WorldInstance.Get<DisplaySettingsPopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;

    /// <summary>Opens over the popup open now (the settings), or alone when none is.</summary>
    public static void RequestOpenDisplaySettings()
    {
        var popup = Instance ?? DisplaySettingsPopupBuilder.Build();
        WhenStarted(popup, () =>
        {
            if (!popup.CanOpen())
                return;
            if (ActivePopup is { State: AnimationState.Opened })
                popup.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
            else if (ActivePopup is null)
                popup.RequestOpen();
        });
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }
}
