using Albedo.Engine.Timing;
using Albedo.Engine.UI;
using GameLocalization;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The main menu's settings: the language with its two arrows (the choice is stored and every text follows at
/// once), the music, sound and usage statistics switches, the way to the display and sound settings, places
/// for the statistics button and the cloud copy's block, the credits and a mail to support. Built by
/// <see cref="SettingsPopupBuilder"/> in the scene that first asks for it.
/// </summary>
public sealed class MainMenuSettingsPopup : PopupLudra
{
    public const string CONTEXT_NAME = "MainMenuSettingsPopup";

    public Label _languageTxt = null!;
    public RectTransform _previousLanguageBtnRt = null!;
    public RectTransform _nextLanguageBtnRt = null!;
    public UILocalPrefsSetting _musicSetting = null!;
    public UILocalPrefsSetting _soundSetting = null!;
    public UILocalPrefsSetting _analyticsSetting = null!;
    /// <summary>Where the statistics button's row goes, under the statistics switch; empty until it exists.</summary>
    public RectTransform _statisticsSlot = null!;
    public RectTransform _displaySettingsBtnRt = null!;
    public RectTransform _supportBtnRt = null!;
    /// <summary>Where the cloud copy's block goes, and the block.</summary>
    public RectTransform _cloudSettingsSlot = null!;
    public UICloudSettings? _cloudSettings;
    public RectTransform _creditsBtnRt = null!;
    public RectTransform _statisticsBtnRt = null!;

    public static MainMenuSettingsPopup? Instance => WorldInstance.Get<MainMenuSettingsPopup>();

    public override string ContextName => CONTEXT_NAME;

    // The desktop shows no advertising.
    public override bool DisplayAdBanner => false;


    /// <summary>Opens the running world's settings, building them first when this world has none.</summary>
    public static void RequestOpenSettings()
    {
        var popup = Instance ?? SettingsPopupBuilder.BuildMainMenu();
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


    public void SetPreviousLanguage() => Choose(texts => texts.GetPreviousLanguage());

    public void SetNextLanguage() => Choose(texts => texts.GetNextLanguage());

    private void Choose(Func<LocalizationManager, int> pick)
    {
        if (State != AnimationState.Opened || LocalizationManager.Instance is not LudraLocalizationManager texts)
            return;
        texts.ChooseLanguage(pick(texts));
    }

    /// <summary>The display and sound settings open over these, which come back when they close.</summary>
    public void OnDisplaySettingsBtnClicked()
    {
        if (State == AnimationState.Opened)
            DisplaySettingsPopup.RequestOpenDisplaySettings();
    }

    /// <summary>The credits open over the settings, which come back when they close.</summary>
    public void OnCreditsBtnClicked()
    {
        if (State == AnimationState.Opened)
            CreditsPopup.RequestOpenCredits();
    }

    /// <summary>The player's statistics open over the settings, which come back when they close.</summary>
    public void OnStatisticsBtnClicked()
    {
        if (State == AnimationState.Opened)
            StatisticsPopup.RequestOpenStatistics();
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }
}
