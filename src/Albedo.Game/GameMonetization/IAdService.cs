namespace GameMonetization;

/// <summary>How a shown placement ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter = 0,
    TopCenter = 1,
}

/// <summary>What the advertising service tells the game; placements are named by their <see cref="LudraAd.PlacementId"/> name.</summary>
public interface IAdServiceListener
{
    void OnAdsReady(string placementName);

    void OnAdsDidError(string message);

    void OnAdsDidStart(string placementName);

    void OnAdsDidFinish(string placementName, ShowResult showResult);
}

/// <summary>
/// The advertising service behind <see cref="AdManager"/>: rewarded videos shown by placement name, and a banner.
/// The desktop game uses <see cref="LocalAdService"/>, which shows the game's own card; another service can take
/// its place without the rest of the game knowing.
/// </summary>
public interface IAdService
{
    void Initialize(IAdServiceListener listener);

    bool IsReady(string placementName);

    void Show(string placementName);

    void SetBannerPosition(BannerPosition position);

    bool IsBannerLoaded { get; }

    void ShowBanner(string placementName);

    /// <summary>Hides the banner; it stays loaded for the next show.</summary>
    void HideBanner();
}
