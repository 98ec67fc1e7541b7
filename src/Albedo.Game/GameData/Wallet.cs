/*
 * Adding and spending both end in SetCurrency, which stores the balance in the record, raises the
 * change event and requests a save.
 */
using Albedo.Engine.Diagnostics;

namespace GameData;

/// <summary>
/// A record's Lumite balance, which never goes negative and saturates instead of wrapping, and the real-money
/// purchase that turns the ads off.
/// </summary>
internal sealed class Wallet(PlayerLocalData data)
{
    public bool HasCurrency(int amount)
    {
        if (amount < 0)
        {
            Log.Error("PlayerData.HasCurrency", $"Invalid currency amount: {amount}");
            return false;
        }

        return data.m_currencyAmount >= amount;
    }

    public void AddCurrency(int amount, bool refreshUI)
    {
        if (amount < 0)
        {
            Log.Error("PlayerData.AddCurrency", $"Can't add a negative currency amount: {amount}");
            return;
        }

        // The sum is taken in long because int would wrap: 2147483600 + 100 becomes 2147483647,
        // not a negative balance.
        SetCurrency((int)Math.Min(int.MaxValue, (long)data.m_currencyAmount + amount), refreshUI);
    }

    /// <summary>
    /// Returns nothing on refusal, so a caller that hands something over must check HasCurrency
    /// first. A negative amount fails that check too, so it can't raise the balance.
    /// </summary>
    public void SpendCurrency(int amount)
    {
        if (HasCurrency(amount))
            SetCurrency(data.m_currencyAmount - amount, true);
        else
            Log.Warning("PlayerData.SpendCurrency", $"Can't spend {amount} of lumite because player only has {data.m_currencyAmount}");
    }

    public void SetCurrency(int amount, bool refreshUI)
    {
        // An unchanged balance, such as after adding 0, raises no event and requests no save.
        if (amount == data.m_currencyAmount)
            return;
        if (amount < 0)
        {
            Log.Error("PlayerData.SetCurrency", $"Invalid currency amount: {amount}");
            return;
        }

        data.m_currencyAmount = amount;
        data.RaiseCurrencyChanged(refreshUI);
        data.RequestSave();
    }

    public void SetPurchaseMade()
    {
        data.m_hcPurchaseMade = true;
        data.RaiseHCPurchaseMade();
        data.RequestSave();
    }
}
