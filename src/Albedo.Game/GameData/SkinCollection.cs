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

    public void PurchaseSkinData(SkinsData.Type type, int number)
    {
        if (type != SkinsData.Type.Premium)
            return;
        if (FindPremiumSkin(number) is not { } skin)
        {
            Log.Error("PlayerLocalData.PurchaseSkinData", $"No premium skin has the number {number}; nothing was bought.");
            return;
        }

        data.SpendCurrency(skin.m_scPrice);
        AddSkinData(SkinsData.Type.Premium, number);
        data.RaiseSkinDataPurchaseMade(SkinsData.Type.Premium, number);
        data.RequestSave();
    }

    // A skin this version does not ship (a save from another version) shows as the default skin, logged once
    // until the skin is changed.
    public VisualProperties? GetCurrentVisualProperties()
    {
        var current = data.m_currentSkinData;
        if (current.a == SkinsData.Type.Premium && FindPremiumSkin(current.b) is { } skin)
            return skin.m_visualProperties;

        if (!_unknownSkinLogged)
        {
            _unknownSkinLogged = true;
            Log.Warning("PlayerLocalData.GetCurrentVisualProperties", $"The skin {current} is not shipped; showing {PlayerLocalData.DefaultSkin} instead.");
        }

        return FindPremiumSkin(PlayerLocalData.DefaultSkin.b)?.m_visualProperties;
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
