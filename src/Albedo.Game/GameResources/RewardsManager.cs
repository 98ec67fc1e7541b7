using Albedo.Engine.Diagnostics;
using GameData;

namespace GameResources;

/// <summary>
/// Grants every Lumite the player earns and books what they spend. The amounts come from the tuning values and the
/// store catalogue; progression rewards add to the balance with the shown balance refreshed and are announced as
/// a currency source, packs add without the refresh (an animated notification refreshes the balance when it
/// ends). Listeners (the analytics) follow <see cref="CurrencySourced"/> and <see cref="CurrencySunk"/>; one
/// manager per game session, reached as <see cref="ServicesManager.RewardsManager"/>.
/// </summary>
public sealed class RewardsManager
{
    public const string CURRENCY_NAME = "Lumite";

    /// <summary>Where Lumite came from or went: the currency, the amount, the kind and the name of the source or sink.</summary>
    public readonly record struct CurrencyFlow(string Currency, int Amount, string Type, string Id);

    private readonly Func<GSheetVars?> _vars;
    private readonly Func<StoreData?> _store;
    private readonly Func<PlayerLocalData?> _data;

    /// <summary>A progression reward was granted.</summary>
    public event Action<CurrencyFlow>? CurrencySourced;

    /// <summary>Lumite was spent on something that is booked (a solution in the hints popup).</summary>
    public event Action<CurrencyFlow>? CurrencySunk;

    public RewardsManager(Func<GSheetVars?> vars, Func<StoreData?> store, Func<PlayerLocalData?> data)
    {
        _vars = vars;
        _store = store;
        _data = data;
    }

    /// <summary>For a level unlocked by play that is not the first of the game or of a section.</summary>
    public void GiveLevelUnlockRewards() =>
        GiveProgression(_vars()?.m_currencyRewardPerLevelUnlock ?? 0, "progression", "level_unlock");

    /// <summary>For a section that opens.</summary>
    public void GiveSectionUnlockRewards() =>
        GiveProgression(_vars()?.m_currencyRewardPerSectionUnlock ?? 0, "progression", "section_unlock");

    /// <summary>The starting Lumite, once, at the end of the lesson.</summary>
    public void GiveTutorialDoneRewards(out int currencyReward) =>
        currencyReward = GiveProgression(_vars()?.m_startingCurrency ?? 0, "only_once", "tutorial_done");

    /// <summary>The game-over gift, once its video has been watched to the end.</summary>
    public void GiveGameOverGiftRewards(out int currencyReward) =>
        currencyReward = GiveProgression(_vars()?.m_currencyRewardPerGameOverGift ?? 0, "progression", "gameover_gift");

    /// <summary>The free pack of the store, once its video has been watched to the end.</summary>
    public void GiveSCPackVideoAdRewards(out int currencyReward) =>
        currencyReward = GivePack(StoreProduct.Type.SCPackVideoAD);

    /// <summary>A currency pack of the store, <see cref="StoreProduct.Type.SCPack1"/> to <see cref="StoreProduct.Type.SCPack4"/>.</summary>
    public void GiveSCPackRewards(StoreProduct.Type type, out int currencyReward)
    {
        if (type < StoreProduct.Type.SCPack1 || type > StoreProduct.Type.SCPack4)
        {
            Log.Error("RewardsManager.GiveSCPackRewards", "Unhandled");
            currencyReward = -1;
            return;
        }
        currencyReward = GivePack(type);
    }

    /// <summary>
    /// Spends the price of a solution when the balance covers it and books the spending; false (nothing spent)
    /// when it does not, and the caller sends the player to the store.
    /// </summary>
    public bool TrySpendOnSolution(int price) => TrySpend(price, "in_level", "solution");

    /// <summary>
    /// Buys a premium skin with Lumite and books the spending; false, with nothing spent or added, when the
    /// balance is short of its price (the caller sends the player to the store) or the skin is owned already.
    /// </summary>
    public bool TryPurchaseSkin(PremiumSkin skin)
    {
        var data = _data();
        if (data is null || skin.m_scPrice < 0 || !data.PurchaseSkinData(SkinsData.Type.Premium, skin.Number))
            return false;
        CurrencySunk?.Invoke(new CurrencyFlow(CURRENCY_NAME, skin.m_scPrice, "skins", "skin_" + skin.Number));
        return true;
    }

    /// <summary>Spends <paramref name="price"/> when the balance covers it; false, with nothing spent, otherwise.</summary>
    public bool TrySpend(int price, string? sinkType = null, string? sinkId = null)
    {
        var data = _data();
        if (data is null || price < 0 || !data.HasCurrency(price))
            return false;
        data.SpendCurrency(price);
        if (sinkType is not null && sinkId is not null)
            CurrencySunk?.Invoke(new CurrencyFlow(CURRENCY_NAME, price, sinkType, sinkId));
        return true;
    }

    private int GiveProgression(int amount, string type, string id)
    {
        var data = _data();
        if (data is null || amount < 0)
            return 0;
        data.AddCurrency(amount, refreshUI: true);
        CurrencySourced?.Invoke(new CurrencyFlow(CURRENCY_NAME, amount, type, id));
        return amount;
    }

    private int GivePack(StoreProduct.Type type)
    {
        var data = _data();
        var product = _store()?.GetProduct(type);
        if (data is null || product is null)
        {
            Log.Error("RewardsManager.GivePack", $"The store catalogue has no product {type}; nothing is granted");
            return 0;
        }
        int amount = Math.Max(0, product.m_softCurrencyPrice);
        data.AddCurrency(amount, refreshUI: false);
        return amount;
    }
}
