using Albedo.Engine.Diagnostics;
using GameResources;

namespace GameData;

/// <summary>
/// A record's skins: the ones owned, the one in use, buying a premium skin with Lumite, and the look the cubes
/// take from the skin in use.
/// </summary>
internal sealed class SkinCollection(PlayerLocalData data)
{
    private bool _unknownSkinLogged;

    public void SetCurrentSkinData(SkinsData.Type type, int number)
    {
        data.m_currentSkinData = new SkinsData.SerializableData(type, number);
        _unknownSkinLogged = false;
        data.RaiseCurrentSkinDataChanged();
        data.RequestSave();
    }

    public void AddSkinData(SkinsData.Type type, int number)
    {
        var skin = new SkinsData.SerializableData(type, number);
        if (data.m_skinsData.Contains(skin))
        {
            Log.Warning("GameSave.AddCurrentSkinData", "Skin data already contained in m_skinData");
            return;
        }

        data.m_skinsData.Add(skin);
        data.RequestSave();
    }

    // A balance short of the price buys nothing: spending would be refused, and the skin must not come free.
    public bool PurchaseSkinData(SkinsData.Type type, int number)
    {
        if (type != SkinsData.Type.Premium)
            return false;
        if (FindPremiumSkin(number) is not { } skin)
        {
            Log.Error("PlayerLocalData.PurchaseSkinData", $"No premium skin has the number {number}; nothing was bought.");
            return false;
        }
        if (data.m_skinsData.Contains(new SkinsData.SerializableData(type, number)))
        {
            Log.Warning("PlayerLocalData.PurchaseSkinData", $"The skin {number} is owned already; nothing was spent.");
            return false;
        }
        if (!data.HasCurrency(skin.m_scPrice))
        {
            Log.Warning("PlayerLocalData.PurchaseSkinData", $"The skin {number} costs {skin.m_scPrice} but the balance is {data.m_currencyAmount}; nothing was bought.");
            return false;
        }

        data.SpendCurrency(skin.m_scPrice);
        AddSkinData(SkinsData.Type.Premium, number);
        data.RaiseSkinDataPurchaseMade(SkinsData.Type.Premium, number);
        data.RequestSave();
        return true;
    }

    // A skin this version does not ship (a save from another version, a damaged skins file) shows as a skin
    // that is shipped: the default one, else the first owned one, else the first one; with none shipped at all
    // the cubes keep their built-in look. The record keeps its skin, so it is back once the file is mended.
    // Logged once until the skin is changed.
    public VisualProperties? GetCurrentVisualProperties()
    {
        var current = data.m_currentSkinData;
        if (current.a == SkinsData.Type.Premium && FindPremiumSkin(current.b) is { } skin)
            return skin.m_visualProperties;

        var fallback = FallbackSkin();
        if (!_unknownSkinLogged)
        {
            _unknownSkinLogged = true;
            Log.Warning("PlayerLocalData.GetCurrentVisualProperties", fallback is null
                ? $"The skin {current} is not shipped, and no skin is shipped at all; showing the built-in look instead."
                : $"The skin {current} is not shipped; showing {new SkinsData.SerializableData(SkinsData.Type.Premium, fallback.Number)} instead.");
        }

        return fallback?.m_visualProperties;
    }

    private PremiumSkin? FallbackSkin()
    {
        if (FindPremiumSkin(PlayerLocalData.DefaultSkin.b) is { } defaultSkin)
            return defaultSkin;
        foreach (var owned in data.m_skinsData)
        {
            if (owned.a == SkinsData.Type.Premium && FindPremiumSkin(owned.b) is { } ownedSkin)
                return ownedSkin;
        }
        var skins = PlayerLocalData.Services.PremiumSkins;
        return skins.Count > 0 ? skins[0] : null;
    }

    private static PremiumSkin? FindPremiumSkin(int number)
    {
        var skins = PlayerLocalData.Services.PremiumSkins;
        for (int i = 0; i < skins.Count; i++)
        {
            if (skins[i].Number == number)
                return skins[i];
        }

        return null;
    }
}
