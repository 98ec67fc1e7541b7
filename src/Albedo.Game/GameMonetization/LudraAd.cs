namespace GameMonetization;

/// <summary>One advertising placement: which it is, its kind, and whether it shows even once the ads are off.</summary>
public sealed class LudraAd
{
    public PlacementId m_placementId;
    public Format m_format;

    /// <summary>Shown even to a player who has switched the ads off (by taking a pack).</summary>
    public bool m_showIfAdDisabled;

    /// <summary>The placements; the names are also the names the advertising service knows them by.</summary>
    public enum PlacementId
    {
        SCPackVideoAD = 0,
        Banner = 1,
        HintsPopupVideoAD = 2,
        SCGameOverGiftAD = 3,
    }

    public enum Format
    {
        RewardedVideo = 0,
        Banner = 1,
    }
}
