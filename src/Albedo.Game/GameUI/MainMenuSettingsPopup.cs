using Albedo.Engine.Timing;
using Albedo.Engine.UI;
using GameLocalization;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The main menu's settings: the language with its two arrows (the choice is stored and every text follows at
/// once), the music and sound switches, a place for the cloud copy's block and the credits. Built by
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
    /// <summary>Where the cloud copy's block goes, and the block.</summary>
    public RectTransform _cloudSettingsSlot = null!;
    public UICloudSettings? _cloudSettings;
    public RectTransform _creditsBtnRt = null!;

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

    /// <summary>The credits open over the settings, which come back when they close.</summary>
    public void OnCreditsBtnClicked()
    {
        if (State == AnimationState.Opened)
            CreditsPopup.RequestOpenCredits();
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }
}
