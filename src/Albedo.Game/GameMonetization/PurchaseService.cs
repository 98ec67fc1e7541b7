using System.Globalization;
using Albedo.Engine.Diagnostics;
using GameData;
using GameResources;
using GameUI;
using static TarnwickEngine.Localization.LocalizationManager;
using Content = GameUI.LudraInGameSingleNotification.ContentInfo;

namespace GameMonetization;

/// <summary>
/// How a store pack is paid for. The desktop's <see cref="LocalPurchaseService"/> only asks the player to
/// confirm; a real store would take the payment here, and the rest of the game stays as it is.
/// </summary>
public interface IPurchaseService
{
    /// <summary>Asks for <paramref name="type"/>; <paramref name="onPurchased"/> runs once it is bought, never when it is not.</summary>
    void RequestPurchase(StoreProduct.Type type, Action<StoreProduct.Type> onPurchased);
}

/// <summary>No payment on the desktop: the dialog asks whether to take the pack, and a yes gives it.</summary>
public sealed class LocalPurchaseService : IPurchaseService
{
    public void RequestPurchase(StoreProduct.Type type, Action<StoreProduct.Type> onPurchased)
    {
        int amount = ServicesManager.ResourcesManager?.m_storeData.GetProduct(type)?.m_softCurrencyPrice ?? 0;
        string price = StoreData.GetRichTextFormattedPrice(amount, true, false, StoreData.LumiteColor.Dark);
        GenericDialogPopup.RequestOpen(GenericDialogPopup.Type.PurchasePack, new LocalizedTextGetterOptions(price),
            () => onPurchased(type));
    }
}

/// <summary>Everything that taking a store pack does, once it is bought.</summary>
public static class StorePackGrant
{
    /// <summary>
    /// Adds the pack's Lumite, plays its gift box and, when the box is over, shows the pack's notification with the
    /// amount; the first pack ever also switches off the ads that can be switched off. False (nothing given) for a
    /// type that is not a store pack.
    /// </summary>
    public static bool Grant(StoreProduct.Type type)
    {
        if (ServicesManager.RewardsManager is not { } rewards)
            return false;
        rewards.GiveSCPackRewards(type, out int amount);
        if (amount < 0)
            return false;
        string key = ShopTexts.PackOpened(type);
        void Done() => AdManager.DisplayPackNotification(Content.Type.SectionUnlocked, key, amount);
        if (GatchasManager.Instance is { } gatchas)
            gatchas.RequestGatchaAnimation(type, Done);
        else
            Done();
        if (PlayerLocalData.Current is { } data && !data.HCPurchaseMade())
        {
            data.SetPurchaseMade();
            AdManager.Instance?.HideAllAdsThatCanBeDisabled();
        }
        Log.Info("StorePackGrant.Grant", "Pack " + type + " taken: +" + amount.ToString(CultureInfo.InvariantCulture) + " Lumite");
        return true;
    }
}
