using Albedo.Engine.UI;
using GameData;
using GameNetworking;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;
using static TarnwickEngine.Localization.LocalizationManager;
using Content = GameUI.LudraInGameSingleNotification.ContentInfo;
using FetchStatus = GameNetworking.FirebaseStorageManager.CloudSaveFetchStatus;

namespace GameUI;

/// <summary>
/// Opens when the player switches cloud sync on: it looks for the cloud copy and, when one differs from the
/// progress here, lets the player keep either; the other is replaced as a whole once confirmed. Its pages: a
/// message, the wait, the choice and the confirmation. Closing it (its button or Esc) while it waits cancels
/// the download and leaves cloud sync off. Built by <see cref="CloudSyncPopupBuilder"/>.
/// </summary>
public sealed class CloudSyncPopup : PopupLudra
{
    public const string CONTEXT_NAME = "CloudSyncPopup";

    public enum SubPanelType
    {
        Info = 0,
        Loading = 1,
        Selection = 2,
        Confirmation = 3,
    }

    public RectTransform _infoPanel = null!;
    public Label _infoTxt = null!;
    public RectTransform _loadingPanel = null!;
    public RectTransform _saveSelectionPanel = null!;
    public Label _onlineSaveInfoTxt = null!;
    public Label _localSaveInfoTxt = null!;
    public RectTransform _confirmationPanel = null!;
    public Label _confirmationKeepSaveTxt = null!;
    public Label _confirmationDiscardSaveTxt = null!;

    public string _cloudSyncEnabledLocKey = CloudTexts.ENABLED;
    public string _saveInfoLocKey = CloudTexts.SAVE_INFO;
    public string _keepOnlineSaveLocKey = CloudTexts.KEEP_ONLINE;
    public string _keepLocalSaveLocKey = CloudTexts.KEEP_LOCAL;
    public string _discardOnlineSaveLocKey = CloudTexts.DISCARD_ONLINE;
    public string _discardLocalSaveLocKey = CloudTexts.DISCARD_LOCAL;
    public string _onlineSaveRestoredLocKey = CloudTexts.ONLINE_RESTORED;
    public string _localSaveSyncedLocKey = CloudTexts.LOCAL_SYNCED;

    private bool _keepOnlineSave;
    private string _infoKey = CloudTexts.ERROR_SERVER;
    private Action? _afterOpened;
    private readonly PopupSubPanels<SubPanelType> _subPanels = new(playOpeningSound: false);
    private readonly LanguageListener _language;

    public CloudSyncPopup() => _language = new LanguageListener(RefreshTexts);

    public static CloudSyncPopup? Instance => WorldInstance.Get<CloudSyncPopup>();

    /// <summary>The fetched cloud copy waiting for the player's choice, or null. The sign-in forgets it when the account's state flips.</summary>
    public static PlayerCloudData? OnlineSave
    {
        get => GameScenes.GameSession.Current?.CloudOnlineSave;
        set
        {
            if (GameScenes.GameSession.Current is { } session)
                session.CloudOnlineSave = value;
        }
    }

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;

    public PopupSubPanels<SubPanelType> SubPanels => _subPanels;

    public SubPanelType CurrentPanel => _subPanels.GetCurrentPanelType();

    /// <summary>Whether the player chose the cloud copy (on the confirmation page).</summary>
    public bool KeepOnlineSave => _keepOnlineSave;

    /// <summary>Opens over the settings (from the bottom, the settings stepping aside), or alone.</summary>
    public static void RequestOpenCloudSync()
    {
        var popup = Instance ?? CloudSyncPopupBuilder.Build();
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

    protected override void OnStart()
    {
        base.OnStart();
        _subPanels.AddPanel(SubPanelType.Info, _infoPanel);
        _subPanels.AddPanel(SubPanelType.Loading, _loadingPanel);
        _subPanels.AddPanel(SubPanelType.Selection, _saveSelectionPanel);
        _subPanels.AddPanel(SubPanelType.Confirmation, _confirmationPanel);
    }

    protected override void OnEnable() => _language.Listen();

    protected override void OnDisable() => _language.Stop();

    protected override void OnOpening(OnOpeningVars vars)
    {
        base.OnOpening(vars);
        if (vars.m_backFromAdditive)
            return;
        _afterOpened = null;
        _subPanels.SetPanel(SubPanelType.Loading, instantly: true);
        if (OnlineSave is null)
            FirebaseStorageManager.Instance?.FetchCloudSave(OnSaveFetchedFromCloud);
        else
            _afterOpened = OnFoundNew;
    }

    protected override void OnOpened()
    {
        base.OnOpened();
        if (_afterOpened is { } action)
        {
            _afterOpened = null;
            action();
        }
    }

    protected override void OnClosing(OnClosingVars vars)
    {
        base.OnClosing(vars);
        if (vars.m_openingNewAdditive)
            return;
        // Closed while waiting: the download is abandoned and cloud sync stays off.
        if (FirebaseStorageManager.Instance is { CloudSaveFetchRequestPending: true } storage)
            storage.RequestCloudSaveFetchCancellation();
        _afterOpened = null;
    }

    /// <summary>The download's answer, on the main thread.</summary>
    public void OnSaveFetchedFromCloud(FetchStatus status, PlayerCloudData? onlineSave)
    {
        OnlineSave = onlineSave;
        Action? action = status switch
        {
            FetchStatus.NotFound or FetchStatus.FoundSameThanCurrent => OnInstantlyEnableCloudSync,
            FetchStatus.FoundNew => OnFoundNew,
            FetchStatus.FirebaseError => OnFirebaseError,
            // An unreadable copy is still the player's progress: it is kept, cloud sync stays off, the player is told.
            FetchStatus.DeserializationFailed => OnUnreadableCloudSave,
            _ => null,
        };
        if (status != FetchStatus.FoundNew)
            OnlineSave = null;
        if (action is null || State is AnimationState.Closing or AnimationState.Closed)
            return;
        if (State == AnimationState.Opening)
            _afterOpened = action;
        else
            action();
    }

    /// <summary>Nothing to choose between: the progress here becomes the cloud copy.</summary>
    public void OnInstantlyEnableCloudSync()
    {
        Notify(_cloudSyncEnabledLocKey);
        EnableCloudSaveManually();
        PlayerLocalData.Current?.RequestSave();
        RequestClose();
    }

    public void OnFoundNew()
    {
        if (OnlineSave is null)
        {
            OnFirebaseError();
            return;
        }
        FillSelection();
        _subPanels.SetPanel(SubPanelType.Selection, instantly: false);
    }

    public void OnOnlineSaveSelected()
    {
        if (CurrentPanel != SubPanelType.Selection || State != AnimationState.Opened)
            return;
        _keepOnlineSave = true;
        ShowConfirmation();
    }

    public void OnLocalSaveSelected()
    {
        if (CurrentPanel != SubPanelType.Selection || State != AnimationState.Opened)
            return;
        _keepOnlineSave = false;
        ShowConfirmation();
    }

    private void ShowConfirmation()
    {
        FillConfirmation();
        _subPanels.SetPanel(SubPanelType.Confirmation, instantly: false);
    }

    public void OnConfirmationDenyBtnClick()
    {
        if (CurrentPanel == SubPanelType.Confirmation && State == AnimationState.Opened)
            _subPanels.SetPanel(SubPanelType.Selection, instantly: false);
    }

    public void OnConfirmationAcceptBtnClick()
    {
        if (CurrentPanel != SubPanelType.Confirmation || State != AnimationState.Opened)
            return;
        string message = _localSaveSyncedLocKey;
        if (_keepOnlineSave)
        {
            if (OnlineSave is not { } online || !PlayerLocalData.Restore(online))
            {
                // A copy with values this game cannot take changes nothing: the player is told, sync stays off.
                OnlineSave = null;
                ShowInfo(CloudTexts.RESTORE_FAILED);
                return;
            }
            message = _onlineSaveRestoredLocKey;
        }
        Notify(message);
        EnableCloudSaveManually();
        PlayerLocalData.Current?.RequestSave();
        RequestClose();
    }

    /// <summary>Cloud sync on from now: the current progress (restored or not) becomes the cloud copy and goes up.</summary>
    public static void EnableCloudSaveManually()
    {
        OnlineSave = null;
        if (PlayerLocalData.Current is not { } local)
            return;
        local.SetCloudSaveActive(true);
        local.UpdateLastCloudSyncManualActivationTime();
    }

    public void OnFirebaseError() => ShowInfo(CloudTexts.ERROR_SERVER);

    public void OnUnreadableCloudSave() => ShowInfo(CloudTexts.UNREADABLE);

    internal void ShowInfo(string key)
    {
        _infoKey = key;
        _infoTxt.Text = UITexts.Get(key);
        _subPanels.SetPanel(SubPanelType.Info, instantly: false);
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }

    private static void Notify(string key) =>
        LudraInGameNotificationsManager.Instance?.DisplayNotification(new Content { m_type = Content.Type.None, m_descriptionCenter = UITexts.Get(key) });

    private void FillSelection()
    {
        if (OnlineSave is { } online)
            _onlineSaveInfoTxt.Text = SaveInfo(online.a, online.b.Count);
        if (PlayerLocalData.Current is { } local)
            _localSaveInfoTxt.Text = SaveInfo(local.GetCurrency(), local.GetCurrentLevelNumber());
    }

    private string SaveInfo(int lumite, int level) =>
        LocalizationManager.Instance?.GetLocalizedText(_saveInfoLocKey, new LocalizedTextGetterOptions(lumite, level)) ?? "";

    private void FillConfirmation()
    {
        _confirmationKeepSaveTxt.Text = UITexts.Get(_keepOnlineSave ? _keepOnlineSaveLocKey : _keepLocalSaveLocKey);
        _confirmationDiscardSaveTxt.Text = UITexts.Get(_keepOnlineSave ? _discardLocalSaveLocKey : _discardOnlineSaveLocKey);
    }

    private void RefreshTexts()
    {
        _infoTxt.Text = UITexts.Get(_infoKey);
        FillSelection();
        FillConfirmation();
    }
}
