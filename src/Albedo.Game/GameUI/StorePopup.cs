using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameMechanics.Events;
using GameMonetization;
using GameResources;
using TarnwickEngine.Core;

namespace GameUI;

/// <summary>
/// The store: four Lumite packs and a free pack earned with the reward card. Opened from the hints popup when
/// the balance is short (over it), or on its own. While it is open the top bar shows the balance above it.
/// Built by <see cref="StorePopupBuilder"/> in the scene that first asks for it.
/// </summary>
public sealed class StorePopup : PopupLudra
{
    public const string CONTEXT_NAME = "StorePopup";
    public const float VIDEO_ICON_PAUSE = 4f;

    public Image _rewardVideoAdIconImg = null!;
    public Label _anyPurchaseRemoveAdsTxt = null!;
    public UIStoreProduct[] _products = [];
    /// <summary>The player's balance in the title's corner.</summary>
    public LumiteBalanceLabel _balance = null!;

    private SequenceHandle _videoAdIconSequenceIntro;
    private SequenceHandle _videoAdIconSequenceAfterIntro;
    private Action? _restartAfterIntro;
    private Action? _playVideoAdIconSound;

    public static StorePopup? Instance => WorldInstance.Get<StorePopup>();

    public override string ContextName => CONTEXT_NAME;

    /// <summary>The free pack's icon is turning in or shaking.</summary>
    public bool VideoIconAnimating => _videoAdIconSequenceIntro.IsPlaying || _videoAdIconSequenceAfterIntro.IsPlaying;

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _videoAdIconSequenceIntro.Kill();
        _videoAdIconSequenceAfterIntro.Kill();
        WorldInstance.Unregister(this);
    }

    /// <summary>Opens the store over the popup open now (it comes back when the store closes), or on its own.</summary>
    public static void RequestOpenStore()
    {
        var popup = Instance ?? StorePopupBuilder.Build();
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

    protected override void OnOpening(OnOpeningVars vars)
    {
        base.OnOpening(vars);
        _anyPurchaseRemoveAdsTxt.Enabled = PlayerLocalData.Current is not { m_hcPurchaseMade: true };
    }

    protected override void OnOpened()
    {
        base.OnOpened();
        if (!_videoAdIconSequenceAfterIntro.IsActive)
            BuildSequences();
        // With reduced motion the free pack's icon neither spins in nor shakes.
        if (AdManager.Instance?.IsAdReady(LudraAd.PlacementId.SCPackVideoAD) == true && !GameData.PlayerLocalPrefs.ReduceMotion.IsOn)
            _videoAdIconSequenceIntro.Restart();
        if (!(GameController.Instance is not null && ContextContainsHints(ServicesManager.UIContextManager?.GetPreviousContext())))
            ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnCurrencyRelatedPopupOpened);
    }

    protected override void OnClosing(OnClosingVars vars)
    {
        base.OnClosing(vars);
        if (!(GameController.Instance is not null && ContextContainsHints(ServicesManager.UIContextManager?.GetCurrentContext())))
            ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnCurrencyRelatedPopupClosing);
    }

    protected override void OnClosed()
    {
        base.OnClosed();
        if (_videoAdIconSequenceIntro.IsPlaying)
            _videoAdIconSequenceIntro.Pause();
        if (_videoAdIconSequenceAfterIntro.IsPlaying)
            _videoAdIconSequenceAfterIntro.Pause();
        var icon = _rewardVideoAdIconImg.Transform;
        icon.LocalScale = Vector3.One;
        icon.LocalEulerAngles = Vector3.Zero;
    }

    private static bool ContextContainsHints(string? context) =>
        context is not null && context.Contains(GameHintsPopup.CONTEXT_NAME, StringComparison.Ordinal);

    private void BuildSequences()
    {
        var icon = _rewardVideoAdIconImg.Transform;
        _playVideoAdIconSound ??= PlayVideoAdIconSound;
        _restartAfterIntro ??= RestartSequenceAfterIntro;
        // Every few seconds the icon shakes about its centre, with its sound.
        _videoAdIconSequenceAfterIntro = Tweens.Sequence()
            .AppendInterval(VIDEO_ICON_PAUSE)
            .AppendCallback(_playVideoAdIconSound)
            .Append(Tweens.To(icon, static (t, k) => t.LocalEulerAngles = new Vector3(0f, 0f, ShakeAngle(k)), 0f, 1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart).SetAutoKill(false).SetTarget(this).Pause();
        // On opening with a card ready, it spins in and pops once.
        _videoAdIconSequenceIntro = Tweens.Sequence()
            .Append(Tweens.To(icon, static (t, z) => t.LocalEulerAngles = new Vector3(0f, 0f, z), 0f, -360f, 0.7f).SetEase(Ease.OutBack))
            .Join(icon.TweenLocalScale(new Vector3(1.28f, 1.28f, 1f), 0.7f).SetEase(Ease.OutBack))
            .AppendInterval(0.5f)
            .Append(icon.TweenLocalScale(Vector3.One, 0.5f).SetEase(Ease.OutQuint))
            .AppendCallback(_restartAfterIntro)
            .SetAutoKill(false).SetTarget(this).Pause();
    }

    /// <summary>A shake of up to 90 degrees, ten times over, fading out as <paramref name="k"/> goes from 0 to 1.</summary>
    private static float ShakeAngle(float k) => 90f * (1f - k) * MathF.Sin(k * 10f * MathF.Tau) * 0.5f;

    public void RestartSequenceAfterIntro()
    {
        _videoAdIconSequenceIntro.Pause();
        _videoAdIconSequenceAfterIntro.Restart();
    }

    public void PlayVideoAdIconSound() => ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnStoreVideoAdIconBounce);

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }
}

/// <summary>One offer of the store: the pack's Lumite and what a press does.</summary>
public sealed class UIStoreProduct : Component
{
    public StoreProduct.Type _productType;
    public Label _productSoftCurrencyPriceTxt = null!;
    private bool _initialized;
    private Action<StoreProduct.Type>? _onPurchased;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (_initialized)
            return;
        int amount = ServicesManager.ResourcesManager?.m_storeData.GetProduct(_productType)?.m_softCurrencyPrice ?? 0;
        _productSoftCurrencyPriceTxt.Text = StoreData.GetRichTextFormattedPrice(amount, false, false, StoreData.LumiteColor.White);
        _initialized = true;
    }

    public void OnProductClicked()
    {
        if (StorePopup.Instance is not { State: TarnwickEngine.UI.Popup.AnimationState.Opened })
            return;
        switch (_productType)
        {
            case StoreProduct.Type.SCPack1:
            case StoreProduct.Type.SCPack2:
            case StoreProduct.Type.SCPack3:
            case StoreProduct.Type.SCPack4:
                _onPurchased ??= static type => StorePackGrant.Grant(type);
                GameScenes.GameSession.Current?.Purchases.RequestPurchase(_productType, _onPurchased);
                break;
            case StoreProduct.Type.SCPackVideoAD:
                AdManager.Instance?.TryShowAd(LudraAd.PlacementId.SCPackVideoAD, openAdditivePopupIfNotReady: true);
                break;
        }
    }
}
