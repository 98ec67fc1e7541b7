using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameMechanics.Events;
using GameMonetization;
using GameResources;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;
using TarnwickEngine.UI;

namespace GameUI;

/// <summary>
/// Sells the stored solution of the level being played: a slider chooses how many of its moves to reveal (from
/// one to all, the price is the same), paid in Lumite, or with the reward card, or the store opens over the
/// popup when the balance is short. After the unlock the popup slides away while a bulb with the count stays a
/// moment, then the replay begins. Once part of the solution is bought, the slider cannot go back to it.
/// Opened by the bottom bar's hints and hints-plus buttons; built by <see cref="GameHintsPopupBuilder"/>.
/// </summary>
public sealed class GameHintsPopup : PopupLudra
{
    public const string CONTEXT_NAME = "GameHintsPopup";
    public const float HANDLE_HEIGHT = 88f;
    public const float AFTER_PURCHASE_WAIT = 2.5f;
    public const string DISPLAY_TAG = "GameHintsPopup.Display";

    public enum PanelType
    {
        PurchasePanel = 0,
        AfterPurchasePanel = 1,
    }

    // ----- Authored references (set by the builder) -----
    public Slider _hintsSlider = null!;
    public Label _cursorMoveTxt = null!;
    public Image _sliderBackgroundFillImg = null!;
    public RectTransform _handleRectTransform = null!;
    public RectTransform _openStoreAdditiveBtnRt = null!;
    public Label _scPriceDisabledTxt = null!;
    public Label _scPriceEnabledTxt = null!;
    public Label _notEnoughTxt = null!;
    public Image _scPriceIconBorderImg = null!;
    public Image _bulbYellowImg = null!;
    public Image _behindPriceGlowImg = null!;
    public float _behindPriceMinAlpha = 0.12f;
    public float _behindPriceMaxAlpha = 0.55f;
    public RectTransform _afterPurchasePanelRt = null!;
    public RectTransform _afterPurchaseHintsBtnPanelRt = null!;
    public Label _afterPurchaseHintsBtnTxt = null!;
    public RectTransform _godRayPT = null!;

    // ----- Runtime -----
    private Solution? _currentLevelSolution;
    private int _scPrice = int.MaxValue;
    private int? _currentSolutionMoveUnlocked;
    private bool _needLevelRefresh = true;
    private bool _ignoreNextValueChange;
    private OnOpeningVars _onOpeningVars;
    private GSheetVars? _gSheetVars;
    private bool _godRaysTurning;

    private readonly BusSubscriptions _subscriptions;
    private readonly LanguageListener _language;
    private Action<float>? _onSliderChanged;
    private Action? _startDisplaying;
    private Action? _afterBulbHidden;
    private TweenHandle _storeBtnTween;

    public GameHintsPopup()
    {
        _subscriptions = new BusSubscriptions().Add(GameEventType.OnNewLevelLoaded, _ => _needLevelRefresh = true);
        _language = new LanguageListener(RefreshTexts);
    }

    public static GameHintsPopup? Instance => WorldInstance.Get<GameHintsPopup>();

    public override string ContextName => CONTEXT_NAME;

    /// <summary>The count already bought for this level, when some is.</summary>
    public int? MovesAlreadyUnlocked => _currentSolutionMoveUnlocked;

    /// <summary>The price shown (and asked).</summary>
    public int Price => _scPrice;

    /// <summary>The player's balance covers the price: the price is shown in white, else in grey.</summary>
    public bool PriceAffordable => _scPriceEnabledTxt.GameObject.ActiveSelf;

    /// <summary>The whole solution is chosen (the price's border and the yellow bulb show).</summary>
    public bool WholeSolutionChosen => _bulbYellowImg.GameObject.ActiveSelf;

    /// <summary>The bulb with the bought count is on screen after a purchase.</summary>
    public bool AfterPurchaseShown => _afterPurchasePanelRt.GameObject.ActiveSelf;

    protected override void Awake()
    {
        WorldInstance.Register(this);
        _gSheetVars = ServicesManager.ResourcesManager?.m_gSheetVars;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        _hintsSlider.OnValueChanged.AddListener(_onSliderChanged ??= OnHintsSliderValueChanged);
    }

    protected override void OnEnable()
    {
        _subscriptions.RegisterOn(ServicesManager.GameEventsManager);
        _language.Listen();
    }

    protected override void OnDisable()
    {
        _subscriptions.Unregister();
        _language.Stop();
    }

    /// <summary>
    /// Opens the popup for the level being played. A level without a stored solution has nothing to sell: the
    /// request is refused (the bar shows no hints button for it).
    /// </summary>
    public static void RequestOpenHints()
    {
        if (GameController.Instance?.CurrentLevel is not { SolutionCalculated: true })
        {
            Log.Warning("GameHintsPopup.RequestOpen", "The level has no stored solution: there are no hints to offer.");
            return;
        }
        var popup = Instance ?? GameHintsPopupBuilder.Build();
        WhenStarted(popup, () =>
        {
            if (popup.CanOpen() && ActivePopup is null)
                popup.RequestOpen();
        });
    }

    protected override void OnOpening(OnOpeningVars vars)
    {
        base.OnOpening(vars);
        _onOpeningVars = vars;
        var controller = GameController.Instance;
        var solutions = controller?.m_solutionManager;
        _currentSolutionMoveUnlocked = solutions is not null && solutions.HasSolutionAvailableForCurrentLevel()
            ? solutions.CurrentSolution!.Value.m_moves
            : null;
        int price = _gSheetVars?.m_currencyPricePerSolution ?? 0;
        if (_needLevelRefresh || _currentLevelSolution is null || !ReferenceEquals(_currentLevelSolution, controller?.CurrentLevel?.Solution))
        {
            _needLevelRefresh = false;
            _scPrice = int.MaxValue;
            _currentLevelSolution = controller?.CurrentLevel?.Solution;
            int count = Math.Max(1, _currentLevelSolution?.Moves?.Count ?? 1);
            _hintsSlider.WholeNumbers = true;
            _hintsSlider.MinValue = 1f;
            _hintsSlider.MaxValue = count;
            bool canPay = PlayerLocalData.Current?.HasCurrency(price) ?? false;
            _ignoreNextValueChange = false;
            _hintsSlider.SetValueWithoutNotify(canPay ? count : 1f);
        }
        if (_currentSolutionMoveUnlocked is { } bought && !vars.m_backFromAdditive)
            _hintsSlider.SetValueWithoutNotify(bought + 1);
        OnHintsSliderValueChanged(_hintsSlider.Value);
        _openStoreAdditiveBtnRt.LocalScale = Vector3.Zero;
        _panel.LocalScale = Vector3.One;
        _afterPurchasePanelRt.GameObject.SetActive(false);
    }

    protected override void OnOpened()
    {
        base.OnOpened();
        FixHandleYRect();
        if (!_onOpeningVars.m_backFromAdditive)
            ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnCurrencyRelatedPopupOpened);
        _storeBtnTween.Kill();
        _storeBtnTween = _openStoreAdditiveBtnRt.TweenLocalScale(Vector3.One, 0.2f).SetDelay(0.1f).SetEase(Ease.OutSine);
        // Back from the store, the balance may have grown.
        RefreshSCPrice();
    }

    protected override void OnClosing(OnClosingVars vars)
    {
        base.OnClosing(vars);
        if (!vars.m_openingNewAdditive)
            ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnCurrencyRelatedPopupClosing);
    }

    private int SolutionLength => _currentLevelSolution?.Moves?.Count ?? 0;

    public void OnHintsSliderValueChanged(float value)
    {
        int max = SolutionLength;
        if (_currentSolutionMoveUnlocked is { } bought && value <= bought && bought < max)
        {
            _ignoreNextValueChange = true;
            _hintsSlider.Value = value + 1f;
            // A move that did not change the value notifies nobody: nothing is left to ignore.
            _ignoreNextValueChange = false;
            return;
        }
        if (_ignoreNextValueChange)
        {
            _ignoreNextValueChange = false;
            return;
        }
        float t = max > 1 ? Math.Clamp((value - 1f) / (max - 1f), 0f, 1f) : 1f;
        bool whole = MathF.Abs(t - 1f) < 1e-6f;
        _cursorMoveTxt.Text = UITexts.Number((int)value);
        RefreshSCPrice();
        _sliderBackgroundFillImg.FillAmount = _hintsSlider.NormalizedValue;
        FixHandleYRect();
        _behindPriceGlowImg.Color = _behindPriceGlowImg.Color.WithAlpha(_behindPriceMinAlpha + (_behindPriceMaxAlpha - _behindPriceMinAlpha) * t);
        _scPriceIconBorderImg.GameObject.SetActive(whole);
        _bulbYellowImg.GameObject.SetActive(whole);
        if (State == AnimationState.Opened)
            ServicesManager.GameEventsManager?.FireEvent(GameEventType.GenericButtonClickPointerClick);
    }

    public void RefreshSCPrice()
    {
        int price = _gSheetVars?.m_currencyPricePerSolution ?? 0;
        bool affordable = PlayerLocalData.Current?.HasCurrency(price) ?? false;
        bool changed = _scPriceEnabledTxt.GameObject.ActiveSelf != affordable;
        _scPriceEnabledTxt.GameObject.SetActive(affordable);
        _scPriceDisabledTxt.GameObject.SetActive(!affordable);
        _notEnoughTxt.GameObject.SetActive(!affordable);
        if (price != _scPrice || changed)
        {
            var shown = affordable ? _scPriceEnabledTxt : _scPriceDisabledTxt;
            shown.Text = StoreData.GetRichTextFormattedPrice(price, false, false, affordable ? StoreData.LumiteColor.White : StoreData.LumiteColor.Grey);
            _scPrice = price;
        }
    }

    private void RefreshTexts()
    {
        // The price's FREE and the count follow the language.
        _scPrice = int.MaxValue;
        if (_currentLevelSolution is not null)
        {
            _cursorMoveTxt.Text = UITexts.Number((int)_hintsSlider.Value);
            RefreshSCPrice();
        }
    }

    /// <summary>
    /// The handle keeps its height, centred on the track, whatever the slider does to its anchors: it spans the
    /// track's height and reaches out past it by the same amount above and below.
    /// </summary>
    public void FixHandleYRect()
    {
        var h = _handleRectTransform;
        h.AnchorMin = new Vector2(h.AnchorMin.X, 0f);
        h.AnchorMax = new Vector2(h.AnchorMax.X, 1f);
        float track = ((RectTransform)_hintsSlider.Transform).SizeDelta.Y;
        h.SizeDelta = new Vector2(h.SizeDelta.X, HANDLE_HEIGHT - track);
        h.AnchoredPosition = new Vector2(h.AnchoredPosition.X, 0f);
    }

    public void RequestSolutionPurchase()
    {
        if (State != AnimationState.Opened)
            return;
        var rewards = ServicesManager.RewardsManager;
        if (PlayerLocalData.Current?.HasCurrency(_scPrice) != true || rewards is null)
        {
            RequestOpenStorePopupAdditive();
            return;
        }
        if (!rewards.TrySpendOnSolution(_scPrice))
        {
            RequestOpenStorePopupAdditive();
            return;
        }
        UnlockHints();
    }

    public void RequestOpenStorePopupAdditive()
    {
        if (State != AnimationState.Opened)
            return;
        var store = StorePopup.Instance ?? StorePopupBuilder.Build();
        WhenStarted(store, () =>
        {
            if (store.CanOpen() && ReferenceEquals(ActivePopup, this) && State == AnimationState.Opened)
                store.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
        });
    }

    public void RequestWatchRewardedAd()
    {
        if (State == AnimationState.Opened)
            AdManager.Instance?.TryShowAd(LudraAd.PlacementId.HintsPopupVideoAD, openAdditivePopupIfNotReady: true);
    }

    /// <summary>Grants the count chosen on the slider and starts the hand-over to the replay.</summary>
    public void UnlockHints()
    {
        if (GameController.Instance?.m_solutionManager is not { } solutions || State != AnimationState.Opened)
            return;
        int moves = (int)_hintsSlider.Value;
        solutions.UpdateCurrentSolution(moves);
        if (solutions.HasFullSolutionForCurrentLevel())
            GameBottomBar.RequestHide(false, GameBottomBar.Buttons.HintsPlus);
        _afterPurchaseHintsBtnTxt.Text = UITexts.Number(moves);
        _afterPurchaseHintsBtnPanelRt.LocalScale = Vector3.Zero;
        _afterPurchasePanelRt.GameObject.SetActive(true);
        _afterPurchaseHintsBtnPanelRt.TweenLocalScale(Vector3.One, 1f).SetEase(Ease.OutSine).SetTarget(this);
        RequestClose(new RequestCloseOptions { m_handleOverlayFadeOutManually = true });
        _godRaysTurning = true;
        EventSystemManager.SetActive(false, 1);
        FrameTasks.CallDelayed(AFTER_PURCHASE_WAIT, _startDisplaying ??= StartDisplayingSolutionInGame, GameObject, DISPLAY_TAG);
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnHintBought);
    }

    public void StartDisplayingSolutionInGame()
    {
        FadeOutOverlay();
        _afterPurchaseHintsBtnPanelRt.TweenLocalScale(Vector3.Zero, 0.3f).SetEase(Ease.InSine).SetTarget(this)
            .OnComplete(_afterBulbHidden ??= AfterBulbHidden);
    }

    private void AfterBulbHidden()
    {
        _afterPurchasePanelRt.GameObject.SetActive(false);
        _godRaysTurning = false;
        GameController.Instance?.m_solutionManager.StartDisplayHint();
        EventSystemManager.ResetCurrentPriority();
        EventSystemManager.SetActive(true, 0);
    }

    protected override void Update()
    {
        if (_godRaysTurning)
            _godRayPT.LocalEulerAngles = new Vector3(0f, 0f, Time.GameTime * 30f % 360f);
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }
}
