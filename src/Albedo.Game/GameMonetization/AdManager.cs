using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using GameData;
using GameResources;
using GameUI;
using TarnwickEngine.Core;
using Content = GameUI.LudraInGameSingleNotification.ContentInfo;

namespace GameMonetization;

/// <summary>
/// Shows and hides the advertising placements and turns a finished rewarded placement into its reward. The
/// placements come from <see cref="AdvertisementsData"/>; a player who has switched the ads off (by taking a
/// pack) no longer sees those that may be switched off. The service behind it is the desktop's local one unless
/// <see cref="UseService"/> gives another. One for the whole run, on the boot scene's services object.
/// </summary>
public sealed class AdManager : SceneSingleton<AdManager>, IAdServiceListener
{
    public enum TryShowAdResult
    {
        Success = 0,
        Disabled = 1,
        NotReady = 2,
    }

    /// <summary>The placement names, by placement id, made once.</summary>
    public static readonly string[] PlacementNames = Enum.GetNames<LudraAd.PlacementId>();

    public string _videoAdPackOpenedLocKey = ShopTexts.FREE_PACK_OPENED;

    private readonly Dictionary<string, LudraAd> _rewardedAds = new(StringComparer.Ordinal);
    private IAdService _service = new LocalAdService();
    private bool _started;

    public IAdService Service => _service;

    public static string NameOf(LudraAd.PlacementId id) =>
        (uint)id < (uint)PlacementNames.Length ? PlacementNames[(int)id] : id.ToString();

    /// <summary>Puts another advertising service in place (tests, a store build); the placements are registered with it again.</summary>
    public void UseService(IAdService service)
    {
        _service = service;
        if (_started)
            _service.Initialize(this);
    }

    /// <summary>The placements by name, read from the resources once they are there.</summary>
    private void EnsurePlacements()
    {
        if (_rewardedAds.Count > 0 || ServicesManager.ResourcesManager?.m_advertisementsData.m_ads is not { Count: > 0 } ads)
            return;
        foreach (var ad in ads)
            _rewardedAds.TryAdd(NameOf(ad.m_placementId), ad);
    }

    protected override void Start()
    {
        _started = true;
        _service.Initialize(this);
        // The popups ask for the banner through the session's hook.
        if (GameScenes.GameSession.Current is { } session)
            session.AdBanner = _onBannerRequest ??= OnBannerRequest;
    }

    private Action<bool>? _onBannerRequest;

    private void OnBannerRequest(bool show)
    {
        if (show)
            TryShowBannerAd(LudraAd.PlacementId.Banner, BannerPosition.BottomCenter);
        else
            TryHideAd(LudraAd.PlacementId.Banner);
    }

    private static LudraAd? GetAd(LudraAd.PlacementId placementId) =>
        ServicesManager.ResourcesManager?.m_advertisementsData.GetAd(placementId);

    private static bool AdsActive => PlayerLocalData.Current?.AreAdsActive() ?? true;

    public TryShowAdResult TryShowAd(LudraAd.PlacementId placementId, bool openAdditivePopupIfNotReady)
    {
        var ad = GetAd(placementId);
        if (ad is null)
        {
            Log.Error("AdManager.ShowAd", "The placement " + NameOf(placementId) + " is not authored");
            return TryShowAdResult.NotReady;
        }
        if (!ad.m_showIfAdDisabled && !AdsActive)
            return TryShowAdResult.Disabled;
        string name = NameOf(placementId);
        bool banner = ad.m_format == LudraAd.Format.Banner;
        if (_service.IsReady(name) || (banner && _service.IsBannerLoaded))
        {
            if (banner)
                _service.ShowBanner(name);
            else
                _service.Show(name);
            return TryShowAdResult.Success;
        }
        Log.Warning("AdManager.ShowAd", "Ad " + name + " is not ready");
        if (openAdditivePopupIfNotReady)
            OpenVideoAdNotReadyPopupAdditive();
        return TryShowAdResult.NotReady;
    }

    public TryShowAdResult TryShowBannerAd(LudraAd.PlacementId placementId, BannerPosition bannerPosition)
    {
        _service.SetBannerPosition(bannerPosition);
        return TryShowAd(placementId, false);
    }

    public bool TryHideAd(LudraAd.PlacementId placementId)
    {
        if (GetAd(placementId) is not { m_format: LudraAd.Format.Banner })
            return false;
        if (_service.IsBannerLoaded)
            _service.HideBanner();
        else
            FrameTasks.Run(HideBannerOnceLoadedCo(), GameObject, HIDE_BANNER_TAG);
        return true;
    }

    public const string HIDE_BANNER_TAG = "AdManager.HideBanner";

    private IEnumerator<float> HideBannerOnceLoadedCo()
    {
        while (!_service.IsBannerLoaded)
            yield return FrameTasks.NextFrame;
        _service.HideBanner();
    }

    public void HideAllAdsThatCanBeDisabled()
    {
        if (AdsActive || ServicesManager.ResourcesManager?.m_advertisementsData.m_ads is not { } ads)
            return;
        foreach (var ad in ads)
        {
            if (!ad.m_showIfAdDisabled)
                TryHideAd(ad.m_placementId);
        }
    }

    public bool IsAdReady(LudraAd.PlacementId placementId) => _service.IsReady(NameOf(placementId));

    public void DisplayFreePackOpenedNotification(int currencyReward) =>
        DisplayPackNotification(Content.Type.FreeVideoAdPack, _videoAdPackOpenedLocKey, currencyReward);

    /// <summary>
    /// The notification of Lumite from a pack: the amount counts up and the shown balance refreshes at its end.
    /// Where no notification can show (the main menu), the balance refreshes at once.
    /// </summary>
    public static void DisplayPackNotification(Content.Type type, string bottomKey, int currencyReward)
    {
        if (LudraInGameNotificationsManager.Instance is { } notifications)
        {
            notifications.DisplayNotification(new Content
            {
                m_type = type,
                m_descriptionBottom = UITexts.Get(bottomKey),
                m_enableCurrencyAnimation = true,
                m_currencyRewardAmount = currencyReward,
            });
        }
        else
        {
            PlayerLocalData.Current?.RaiseCurrencyChanged(true);
        }
    }

    public void OpenVideoAdNotReadyPopupAdditive() =>
        GenericDialogPopup.RequestOpen(GenericDialogPopup.Type.VideoAdNotReady, null);

    // ----- The service's callbacks -----

    public void OnAdsReady(string placementName)
    {
        EnsurePlacements();
        // Before the authored placements are read there is nothing to check them against.
        if (_rewardedAds.Count > 0 && !_rewardedAds.ContainsKey(placementName))
            Log.Warning("AdManager.OnAdsReady", "The placement " + placementName + " is not one of the game's");
    }

    public void OnAdsDidError(string message) => Log.Error("AdManager.OnAdsDidError", message);

    public void OnAdsDidStart(string placementName)
    {
    }

    public void OnAdsDidFinish(string placementName, ShowResult showResult)
    {
        if (showResult == ShowResult.Failed)
        {
            Log.Error("AdManager.OnAdsDidFinish", "The ad " + placementName + " did not finish because of an error");
            return;
        }
        if (showResult != ShowResult.Finished || !Enum.TryParse(placementName, out LudraAd.PlacementId placement)
            || !Enum.IsDefined(placement))
            return;
        switch (placement)
        {
            case LudraAd.PlacementId.SCGameOverGiftAD:
                GiveGameOverGift();
                break;
            case LudraAd.PlacementId.HintsPopupVideoAD:
                GameHintsPopup.Instance?.UnlockHints();
                break;
            case LudraAd.PlacementId.SCPackVideoAD:
                if (ServicesManager.RewardsManager is { } rewards)
                {
                    rewards.GiveSCPackVideoAdRewards(out int amount);
                    DisplayFreePackOpenedNotification(amount);
                }
                break;
        }
    }

    /// <summary>The gift is granted, the gift box opens with its animation, then the notification shows the amount.</summary>
    private void GiveGameOverGift()
    {
        if (ServicesManager.RewardsManager is not { } rewards)
            return;
        rewards.GiveGameOverGiftRewards(out int amount);
        var container = GameOverGiftContainer.Instance;
        container?.OnGiftOpening();
        void Done()
        {
            container?.OnGiftOpened();
            DisplayFreePackOpenedNotification(amount);
        }
        if (GatchasManager.Instance is { } gatchas)
            gatchas.RequestGatchaAnimation(StoreProduct.Type.SCPackGameOverGiftAD, Done);
        else
            Done();
    }
}
