using Albedo.Engine.Timing;
using GameData;
using GameMechanics;
using GameNetworking;
using TarnwickEngine.Core;

namespace GameUI;

/// <summary>
/// The settings during a level: the music and sound switches, the way to the display and sound settings, and the way back to the main menu (the level is
/// left as it stands). Opened by the bottom bar's cog. Built by <see cref="SettingsPopupBuilder"/>.
/// </summary>
public sealed class GameSettingsPopup : PopupLudra
{
    public const string CONTEXT_NAME = "GameSettingsPopup";

    public UILocalPrefsSetting _musicSetting = null!;
    public UILocalPrefsSetting _soundSetting = null!;
    public Albedo.Engine.UI.RectTransform _homeBtnRt = null!;
    public Albedo.Engine.UI.RectTransform _displaySettingsBtnRt = null!;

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

    /// <summary>
    /// Leaves the level for the main menu; its play time so far is booked, and a level left while it was played
    /// is reported with that time and the stars of its best score.
    /// </summary>
    public void OnBackBtnClicked()
    {
        if (State != AnimationState.Opened)
            return;
        RequestClose();
        if (GameController.Instance is not { } controller)
            return;
        bool inGame = controller.m_gameStateManager.CurrentState == GameStateManager.State.InGame;
        bool leaving = controller.IsLoadingMainMenu;
        // The way back books the attempt's time; only a way back that has started counts as leaving the level.
        controller.LoadMainMenu();
        if (!inGame || leaving || !controller.IsLoadingMainMenu || controller.CurrentLevel is not { } level || PlayerLocalData.Current is not { } data)
            return;
        AnalyticsManager.LogEvent(new AnalyticsManager.LevelQuitEventLog(controller.m_gameLevelIndex, data.GetLevelAttemptsCount(level.GuidHash),
            data.GetTotalPlayedTime(level.GuidHash), (int)level.GetStarsFromScore(data.GetLevelHighScore(level.GuidHash))));
    }

    /// <summary>The display and sound settings open over these, which come back when they close.</summary>
    public void OnDisplaySettingsBtnClicked()
    {
        if (State == AnimationState.Opened)
            DisplaySettingsPopup.RequestOpenDisplaySettings();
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
