using Albedo.Engine.Diagnostics;
using GameMonetization;

namespace GameResources;

/// <summary>The advertising placements as authored (content/data/advertisements.json), by placement.</summary>
public sealed class AdvertisementsData
{
    public List<LudraAd> m_ads = [];

    private readonly Dictionary<LudraAd.PlacementId, LudraAd> _adsDict = [];

    public void Initialize()
    {
        _adsDict.Clear();
        foreach (var ad in m_ads)
        {
            if (!_adsDict.TryAdd(ad.m_placementId, ad))
                Log.Error("AdvertisementsData.Initialize", $"The placement {ad.m_placementId} is listed twice; the first one is kept.");
        }
    }

    /// <summary>The placement, or null when it is not authored.</summary>
    public LudraAd? GetAd(LudraAd.PlacementId placementId) => _adsDict.GetValueOrDefault(placementId);
}
