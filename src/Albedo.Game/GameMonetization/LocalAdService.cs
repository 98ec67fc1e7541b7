using GameUI;

namespace GameMonetization;

/// <summary>
/// The desktop's advertising service: nothing leaves the computer. A rewarded placement shows the game's own
/// full-screen card (<see cref="LocalAdCard"/>) for a few seconds and finishes when the player closes it; the
/// banner is the game's own strip (<see cref="LocalAdBanner"/>). Both are built on first use in the running world.
/// </summary>
public sealed class LocalAdService : IAdService
{
    private IAdServiceListener? _listener;
    private BannerPosition _bannerPosition = BannerPosition.BottomCenter;
    private readonly Action<string, ShowResult> _onCardEnded;

    public LocalAdService() => _onCardEnded = OnCardEnded;

    public void Initialize(IAdServiceListener listener)
    {
        _listener = listener;
        foreach (string name in AdManager.PlacementNames)
            listener.OnAdsReady(name);
    }

    /// <summary>The card is the game's own: it is ready whenever no other card is showing.</summary>
    public bool IsReady(string placementName) => _listener is not null && LocalAdCard.Instance is not { IsShowing: true };

    public void Show(string placementName)
    {
        if (_listener is null)
            return;
        var card = LocalAdCard.Instance ?? LocalAdCardBuilder.Build();
        _listener.OnAdsDidStart(placementName);
        card.Show(placementName, _onCardEnded);
    }

    private void OnCardEnded(string placementName, ShowResult result) => _listener?.OnAdsDidFinish(placementName, result);

    public void SetBannerPosition(BannerPosition position) => _bannerPosition = position;

    public bool IsBannerLoaded => _listener is not null;

    public void ShowBanner(string placementName)
    {
        if (_listener is null)
            return;
        (LocalAdBanner.Instance ?? LocalAdBannerBuilder.Build()).Show(_bannerPosition);
    }

    public void HideBanner() => LocalAdBanner.Instance?.Hide();
}
