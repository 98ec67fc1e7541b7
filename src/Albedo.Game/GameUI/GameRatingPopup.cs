using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using GameMechanics.Events;
using GameResources;
using TarnwickEngine.Core;

namespace GameUI;

/// <summary>
/// The short questionnaire offered after a won level, when the save's schedule says so: does the player enjoy
/// the game? A yes leads to the store page, a no to a mail to support, and both end on a thank-you when the
/// player comes back to the game. Every way of closing it but "ask me later" means it is not offered again.
/// Built by <see cref="GameRatingPopupBuilder"/> in the scene that first asks for it.
/// </summary>
public sealed class GameRatingPopup : PopupLudra
{
    public const string CONTEXT_NAME = "GameRatingPopup";

    public enum SubPanelType
    {
        DoYouLoveLudra = 0,
        OnLudraLoved = 1,
        OnLudraDisappointed = 2,
        ThankYou = 3,
    }

    public Label _doYouLikeLudraTxt = null!;
    public RectTransform _doYouLoveLudraPanel = null!;
    public RectTransform _onLudraLovedPanel = null!;
    public RectTransform _onLudraDisappointedPanel = null!;
    public RectTransform _thankYouPanel = null!;

    private readonly PopupSubPanels<SubPanelType> _popupSubPanels = new(playOpeningSound: true);
    private readonly Action<float> _onApplicationResume;
    private readonly Action<bool> _onFocusChanged;
    private bool _setIgnoreRatingPopupOnClosing;
    private bool _waitingForReturn;
    private TweenHandle _questionTween;

    public GameRatingPopup()
    {
        _onApplicationResume = OnApplicationResume;
        _onFocusChanged = OnFocusChanged;
    }

    public static GameRatingPopup? Instance => WorldInstance.Get<GameRatingPopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool AutoAnimBackBtn => false;

    public override bool DisplayAdBanner => false;

    /// <summary>The page on show.</summary>
    public SubPanelType CurrentPanelType => _popupSubPanels.GetCurrentPanelType();

    /// <summary>
    /// After a won level, on the way to the next one: when the save's schedule offers the questionnaire it opens
    /// (over whatever is open) and <paramref name="then"/> runs once it has closed; otherwise <paramref name="then"/>
    /// runs at once.
    /// </summary>
    public static void OfferThen(Action then)
    {
        if (PlayerLocalData.Current is not { } save || !save.ShouldDisplayRatingPopup())
        {
            then();
            return;
        }
        var popup = Instance ?? GameRatingPopupBuilder.Build();
        WhenStarted(popup, () =>
        {
            if (!popup.CanOpen())
            {
                then();
                return;
            }
            popup.ActionOnClosedOnce += then;
            popup.RequestOpen(false, false, null);
        });
    }

    /// <summary>Opens the questionnaire now, whatever the schedule says (to look at it: <c>--open rating</c>).</summary>
    public static void RequestOpenRating()
    {
        var popup = Instance ?? GameRatingPopupBuilder.Build();
        WhenStarted(popup, () =>
        {
            if (popup.CanOpen())
                popup.RequestOpen(false, false, null);
        });
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnStart()
    {
        base.OnStart();
        _popupSubPanels.AddPanel(SubPanelType.DoYouLoveLudra, _doYouLoveLudraPanel);
        _popupSubPanels.AddPanel(SubPanelType.OnLudraLoved, _onLudraLovedPanel);
        _popupSubPanels.AddPanel(SubPanelType.OnLudraDisappointed, _onLudraDisappointedPanel);
        _popupSubPanels.AddPanel(SubPanelType.ThankYou, _thankYouPanel);
        _popupSubPanels.AddStartSettingPanelEvent(SubPanelType.ThankYou, (_, _) =>
        {
            ShowBackBtn();
            ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnThankYou);
        });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _questionTween.Kill();
        StopWaitingForReturn();
        WorldInstance.Unregister(this);
    }

    protected override void OnOpening(OnOpeningVars vars)
    {
        base.OnOpening(vars);
        _questionTween.Kill();
        _doYouLikeLudraTxt.Transform.LocalScale = Vector3.One;
        _setIgnoreRatingPopupOnClosing = true;
        _popupSubPanels.SetPanel(SubPanelType.DoYouLoveLudra, instantly: true);
        if (_backBtnRt is { } back)
            back.LocalScale = Vector3.Zero;
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.AppearSoundGeneric3);
    }

    protected override void OnOpened()
    {
        base.OnOpened();
        PlayerLocalData.Current?.UpdateLastShowRatingTime();
    }

    protected override void OnClosing(OnClosingVars vars)
    {
        base.OnClosing(vars);
        if (_setIgnoreRatingPopupOnClosing)
            PlayerLocalData.Current?.SetIgnoreRatingPopup();
        StopWaitingForReturn();
    }

    /// <summary>The back key closes the questionnaire only from its thank-you page.</summary>
    public override void OnBackKey()
    {
        if (State == AnimationState.Opened && CurrentPanelType == SubPanelType.ThankYou)
            RequestClose();
    }

    // ----- Buttons -----

    public void OnILoveLudraClicked() => SwitchTo(SubPanelType.OnLudraLoved);

    public void OnIamDisappointedClicked() => SwitchTo(SubPanelType.OnLudraDisappointed);

    /// <summary>Closes without marking the questionnaire as answered: it may be offered again later.</summary>
    public void OnAnswerLaterClicked()
    {
        if (State != AnimationState.Opened)
            return;
        _setIgnoreRatingPopupOnClosing = false;
        RequestClose();
    }

    public void OnBackBtnClicked() => SwitchTo(SubPanelType.DoYouLoveLudra);

    /// <summary>The store page, in the browser; the thanks wait for the player's return.</summary>
    public void OnGive5StarsClicked()
    {
        if (State != AnimationState.Opened)
            return;
        OpenAndWait(ServicesManager.ResourcesManager?.GetStringFromType(ResourcesManager.StringType.PLAY_STORE_LUDRA_ANDROID_ONLY_LINK));
    }

    public void OnNoThanksClicked() => CloseIfOpened();

    /// <summary>A mail to support, in the mail program, with nothing in it yet; the thanks wait for the player's return.</summary>
    public void OnGiveMyOpinionClicked()
    {
        if (State != AnimationState.Opened)
            return;
        string? address = ServicesManager.ResourcesManager?.GetStringFromType(ResourcesManager.StringType.TARNWICK_SUPPORT_EMAIL);
        OpenAndWait(string.IsNullOrEmpty(address) ? null : "mailto:" + address);
    }

    public void OnNotNowClicked() => CloseIfOpened();

    public void OnCloseBtnClicked() => CloseIfOpened();

    private void CloseIfOpened()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }

    private void SwitchTo(SubPanelType page)
    {
        if (State == AnimationState.Opened)
            _popupSubPanels.SetPanel(page, instantly: false, 1f);
    }

    /// <summary>
    /// Opens the address and waits for the player to come back to the game: from the background (the resume
    /// callback), or, on the desktop, where the browser opens beside the window, when the window has the focus
    /// again. An address that could not be opened leaves the page as it is.
    /// </summary>
    private void OpenAndWait(string? address)
    {
        StopWaitingForReturn();
        if (string.IsNullOrEmpty(address))
        {
            Log.Error("GameRatingPopup.OpenAndWait", $"No address is authored for this button (see content/data/{GameDataLoader.LinksFile}).");
            return;
        }
        var resume = ServicesManager.OnApplicationResume;
        resume.Remove(_onApplicationResume);
        resume.Add(_onApplicationResume);
        if (ServicesManager.AppServices is { } app)
        {
            app.FocusChanged -= _onFocusChanged;
            app.FocusChanged += _onFocusChanged;
        }
        _waitingForReturn = true;
        if (ServicesManager.AppServices?.OpenUrl(address) != true)
        {
            Log.Warning("GameRatingPopup.OpenAndWait", "The address could not be opened; the questionnaire stays as it is.");
            StopWaitingForReturn();
        }
    }

    private void StopWaitingForReturn()
    {
        _waitingForReturn = false;
        if (GameScenes.GameSession.Current is not { } session)
            return;
        session.OnApplicationResume.Remove(_onApplicationResume);
        if (session.AppServices is { } app)
            app.FocusChanged -= _onFocusChanged;
    }

    private void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus && _waitingForReturn)
            OnApplicationResume(0f);
    }

    /// <summary>The player is back: the question line shrinks away and the thanks show.</summary>
    public void OnApplicationResume(float inactiveTime)
    {
        StopWaitingForReturn();
        if (State != AnimationState.Opened)
            return;
        _questionTween.Kill();
        _questionTween = _doYouLikeLudraTxt.Transform.TweenLocalScale(Vector3.Zero, _popupSubPanels.FadeDuration);
        _popupSubPanels.SetPanel(SubPanelType.ThankYou, instantly: false, 1f);
    }
}
