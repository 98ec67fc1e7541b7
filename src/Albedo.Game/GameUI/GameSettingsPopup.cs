using Albedo.Engine.Timing;
using GameMechanics;
using TarnwickEngine.Core;

namespace GameUI;

/// <summary>
/// The settings during a level: the music and sound switches, and the way back to the main menu (the level is
/// left as it stands). Opened by the bottom bar's cog. Built by <see cref="SettingsPopupBuilder"/>.
/// </summary>
public sealed class GameSettingsPopup : PopupLudra
{
    public const string CONTEXT_NAME = "GameSettingsPopup";

    public UILocalPrefsSetting _musicSetting = null!;
    public UILocalPrefsSetting _soundSetting = null!;
    public Albedo.Engine.UI.RectTransform _homeBtnRt = null!;

    public static GameSettingsPopup? Instance => WorldInstance.Get<GameSettingsPopup>();

    public override string ContextName => CONTEXT_NAME;

    // The desktop shows no advertising.
    public override bool DisplayAdBanner => false;


    /// <summary>Opens the running world's in-game settings, building them first when this world has none.</summary>
    public static void RequestOpenSettings()
    {
        var popup = Instance ?? SettingsPopupBuilder.BuildInGame();
        WhenStarted(popup, () =>
        {
            if (popup.CanOpen())
                popup.RequestOpen();
        });
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }


    // The music steps back while the settings are open, over the popup's own animation time.
    protected override void OnOpening(OnOpeningVars vars)
    {
        base.OnOpening(vars);
        GameAudio.AudioManager.Instance?.FadeMusic(false, LoadTime);
    }

    protected override void OnClosing(OnClosingVars vars)
    {
        base.OnClosing(vars);
        GameAudio.AudioManager.Instance?.FadeMusic(true, LoadTime);
    }

    /// <summary>Leaves the level for the main menu; its play time so far is booked.</summary>
    public void OnBackBtnClicked()
    {
        if (State != AnimationState.Opened)
            return;
        RequestClose();
        GameController.Instance?.LoadMainMenu();
    }

    /// <summary>The level's code to share, and a code to paste, over the settings.</summary>
    public void OnLevelCodeBtnClicked()
    {
        if (State == AnimationState.Opened)
            LevelCodePopup.RequestOpenCode();
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }
}
