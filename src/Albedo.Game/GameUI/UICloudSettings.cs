using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.UI;
using GameData;
using GameNetworking;
using GameResources;
using GameScenes;
using TarnwickEngine.Localization;
using static TarnwickEngine.Localization.LocalizationManager;

namespace GameUI;

/// <summary>
/// The cloud copy's block of the main menu's settings: the storage account's switch (signed in or not, with the
/// account or what went wrong under it) and the cloud sync switch. Switching sync on opens
/// <see cref="CloudSyncPopup"/> over the settings; switching it off needs no popup. While sync is on but the
/// account is signed out or the storage does not answer, the sync switch shows the error colour and a tap on it
/// tells the player why. Built by <see cref="CloudSettingsBuilder"/>.
/// </summary>
public sealed class UICloudSettings : Component
{
    public enum CloudSync
    {
        Enabled = 0,
        EnabledLocallyButFirstPartySignedOut = 1,
        EnabledLocallyButOtherError = 2,
        Disabled = 3,
    }

    public string _firstPartyNameAndroid = CloudTexts.ACCOUNT;
    public UIToggleBtn _firstPartyBtn = null!;
    public Image _firstPartyImg = null!;
    public Label _firstPartyTxt = null!;
    public Label _firstPartyStatusTxt = null!;
    /// <summary>The account row itself: a press opens the account's form (another server, user or password).</summary>
    public Button _accountRowBtn = null!;
    public UIToggleBtn _cloudSyncBtn = null!;
    public Image _cloudSyncImg = null!;
    public Label _cloudSyncTxt = null!;
    public Button _cloudSyncBackgroundRaycastableBtn = null!;
    public Color _disabledImgColor = new(0.7f, 0.72f, 0.78f);
    public Color _errorImgColor = new(0.86f, 0.3f, 0.28f);
    public Color _textColor = GameBarsBuilder.Ink;
    public Color _enabledImgColor = GameBarsBuilder.Accent;

    private bool _firstPartyState;
    private CloudSync _cloudSyncState;
    private bool _connected;
    private readonly Action _onAuthStateChanged;
    private readonly LanguageListener _language;
    private AuthenticationManager? _listeningTo;

    public UICloudSettings()
    {
        _onAuthStateChanged = () => RefreshCloudFeatures(false);
        _language = new LanguageListener(RefreshLanguage);
    }

    public bool FirstPartyState => _firstPartyState;

    public CloudSync CloudSyncState => _cloudSyncState;

    protected override void Start() => Connect();

    protected override void Awake() => Connect();

    private void Connect()
    {
        if (_connected || _firstPartyBtn is null)
            return;
        _connected = true;
        _firstPartyBtn._interactableBtn.OnClick.AddListener(OnFirstPartyBtnClicked);
        _cloudSyncBtn._interactableBtn.OnClick.AddListener(OnCloudSyncBtnClicked);
        _cloudSyncBackgroundRaycastableBtn.OnClick.AddListener(OnCloudSyncBackgroundRaycastableClicked);
        _accountRowBtn.OnClick.AddListener(OnAccountRowClicked);
    }

    protected override void OnEnable()
    {
        _listeningTo = AuthenticationManager.Instance;
        if (_listeningTo is not null)
            _listeningTo.OnAuthStateChanged += _onAuthStateChanged;
        _language.Listen();
        RefreshFirstPartyState(true);
        RefreshCloudSync(true);
        RefreshLanguage();
    }

    protected override void OnDisable()
    {
        if (_listeningTo is not null)
            _listeningTo.OnAuthStateChanged -= _onAuthStateChanged;
        _listeningTo = null;
        _language.Stop();
    }

    public void RefreshCloudFeatures(bool force)
    {
        RefreshFirstPartyState(force);
        RefreshCloudSync(force);
    }

    public void RefreshLanguage()
    {
        _firstPartyTxt.Text = UITexts.Get(_firstPartyNameAndroid);
        RefreshStatusLine();
    }

    public void RefreshFirstPartyState(bool force)
    {
        RefreshStatusLine();
        bool state = AuthenticationManager.IsSignedInToFirstParty;
        if (state == _firstPartyState && !force)
            return;
        _firstPartyState = state;
        _firstPartyImg.Color = state ? _enabledImgColor : _disabledImgColor;
        _firstPartyBtn.SetState(state, force);
    }

    // Under the account's name: who is signed in, or why not.
    private void RefreshStatusLine()
    {
        var auth = AuthenticationManager.Instance;
        string text;
        if (AuthenticationManager.IsSignedInToFirstParty && auth?.Account is { } account)
            text = account.DisplayName;
        else if (auth?.LastFailure == StorageOutcome.Unauthorized)
            text = UITexts.Get(CloudTexts.WRONG_PASSWORD);
        else
            text = UITexts.Get(CloudTexts.SIGNED_OUT);
        _firstPartyStatusTxt.Text = text;
        _firstPartyStatusTxt.Color = auth?.LastFailure == StorageOutcome.Unauthorized && !AuthenticationManager.IsSignedInToFirstParty ? _errorImgColor : GameBarsBuilder.Muted;
    }

    public void RefreshCloudSync(bool force)
    {
        bool active = PlayerLocalData.Current?.IsCloudSaveActive() ?? false;
        _cloudSyncBtn.SetState(active, force);
        var state = !active ? CloudSync.Disabled
            : FirebaseStorageManager.ReadyForTransfers ? CloudSync.Enabled
            : AuthenticationManager.IsSignedInToFirstParty ? CloudSync.EnabledLocallyButOtherError
            : CloudSync.EnabledLocallyButFirstPartySignedOut;
        if (state == _cloudSyncState && !force)
            return;
        _cloudSyncState = state;
        // The row behind the switch only has something to say while the switch refuses taps: otherwise it is no
        // stop of the keys' focus.
        _cloudSyncBackgroundRaycastableBtn.Interactable = state is CloudSync.EnabledLocallyButFirstPartySignedOut or CloudSync.EnabledLocallyButOtherError;
        switch (state)
        {
            case CloudSync.Enabled:
                _cloudSyncImg.Color = _enabledImgColor;
                _cloudSyncTxt.Color = _textColor;
                _cloudSyncBtn._interactableBtn.Interactable = true;
                break;
            case CloudSync.Disabled:
                _cloudSyncImg.Color = _disabledImgColor;
                _cloudSyncTxt.Color = _textColor;
                _cloudSyncBtn._interactableBtn.Interactable = true;
                break;
            default:
                _cloudSyncImg.Color = _errorImgColor;
                _cloudSyncTxt.Color = _errorImgColor;
                _cloudSyncBtn.SetState(false, true);
                _cloudSyncBtn._interactableBtn.Interactable = false;
                break;
        }
    }

    public void OnCloudSyncBackgroundRaycastableClicked()
    {
        if (!IsSettingsOpen())
            return;
        if (_cloudSyncState == CloudSync.EnabledLocallyButOtherError)
            PromptServerError();
        else if (_cloudSyncState == CloudSync.EnabledLocallyButFirstPartySignedOut)
            PromptFirstPartySignIn();
    }

    public void OnFirstPartyBtnClicked()
    {
        if (!IsSettingsOpen() || AuthenticationManager.Instance is not { } auth)
            return;
        if (AuthenticationManager.IsSignedInToFirstParty)
            auth.SignOut();
        else if (auth.Account is not { } account || account.Problem() is not null || auth.LastFailure == StorageOutcome.Unauthorized)
            CloudAccountPopup.RequestOpenAccount();
        else
            auth.SignInToPlayGamesThenFirebase(true);
        RefreshFirstPartyState(true);
    }

    public void OnCloudSyncBtnClicked()
    {
        if (!IsSettingsOpen() || PlayerLocalData.Current is not { } local)
            return;
        if (local.IsCloudSaveActive())
        {
            local.SetCloudSaveActive(false);
            RefreshCloudSync(false);
            return;
        }
        // The switch shows the state, not the tap, until cloud sync really is on.
        _cloudSyncBtn.SetState(false, true);
        if (!AuthenticationManager.IsSignedInToFirstParty)
            PromptFirstPartySignIn();
        else if (!FirebaseStorageManager.ReadyForTransfers)
            PromptServerError();
        else if (!local.CanTrySetCloudSyncActive())
        {
            int minutes = (ServicesManager.ResourcesManager?.m_gameVariables.m_S_minTimeBeforeNextManualCloudSyncActivation ?? 0) / 60;
            GenericDialogPopup.RequestOpen(GenericDialogPopup.Type.InfoRestoreTryTooManyTimes, new LocalizedTextGetterOptions(minutes));
        }
        else
            CloudSyncPopup.RequestOpenCloudSync();
    }

    public void PromptFirstPartySignIn() => GenericDialogPopup.RequestOpen(GenericDialogPopup.Type.InfoSignInFirstParty, null);

    public void OnAccountRowClicked()
    {
        if (IsSettingsOpen())
            CloudAccountPopup.RequestOpenAccount();
    }

    public void PromptServerError() => GenericDialogPopup.RequestOpen(GenericDialogPopup.Type.InfoRestoreErrorServer, null);

    private static bool IsSettingsOpen() => MainMenuSettingsPopup.Instance is not { } settings || settings.State == TarnwickEngine.UI.Popup.AnimationState.Opened;

    // ----- The program's option -----

    /// <summary>
    /// Cloud sync switched by the program's options, as the player would in the settings: off at once; on once the
    /// account is signed in and the first scene is up, through the cloud copy's popup (nothing on the server: on
    /// without asking, and the progress goes up).
    /// </summary>
    public static void ApplySyncOption(bool on)
    {
        if (PlayerLocalData.Current is not { } local)
            return;
        if (!on)
        {
            local.SetCloudSaveActive(false);
            return;
        }
        FrameTasks.Run(EnableWhenSignedInCo(), null, "UICloudSettings.ApplySyncOption");
    }

    private static IEnumerator<float> EnableWhenSignedInCo()
    {
        var session = GameSession.Require("UICloudSettings.ApplySyncOption");
        float giveUp = Time.UnscaledTime + 30f;
        while (!FirebaseStorageManager.ReadyForTransfers || !session.Boot.Done || CanvasBackground.Instance is { IsLoading: true })
        {
            if (Time.UnscaledTime > giveUp)
            {
                Albedo.Engine.Diagnostics.Log.Warning("UICloudSettings.ApplySyncOption", "The storage account is not signed in after 30 s; cloud sync stays off.");
                yield break;
            }
            yield return FrameTasks.NextFrame;
        }
        if (PlayerLocalData.Current is { } local && !local.IsCloudSaveActive())
            CloudSyncPopup.RequestOpenCloudSync();
    }
}
