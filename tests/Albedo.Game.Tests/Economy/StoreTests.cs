using Albedo.Engine.Diagnostics;
using GameMechanics.Events;
using GameMonetization;
using GameResources;
using GameUI;
using TarnwickEngine.UI;
using static Albedo.Game.Tests.Economy.ShopFixture;

namespace Albedo.Game.Tests.Economy;

/// <summary>The store over the running game: packs confirmed and given once, the free pack through the reward card.</summary>
public sealed class StoreTests
{
    private static int Amount(TestGame game, StoreProduct.Type type) => game.Session.Resources!.m_storeData.GetProduct(type)!.m_softCurrencyPrice;

    /// <summary>
    /// A pack asks first; yes gives its Lumite once, plays its gift box with the input off, then shows its
    /// notification, and the first pack ever switches the ads off (the banner goes, the note in the store too).
    /// No gives nothing.
    /// </summary>
    [Fact]
    public void A_pack_is_confirmed_then_given_once_with_its_box_and_notification_and_the_first_one_removes_the_ads()
    {
        using var game = TestGame.Boot();
        var save = game.Save;
        int purchasesMarked = 0;
        save.OnHCPurchaseMade += () => purchasesMarked++;
        var cues = new List<GameEventType>();
        foreach (var cue in new[] { GameEventType.OnGatchaBoxShake, GameEventType.OnGatchaBoxTopJumps, GameEventType.OnThankYou })
            ServicesManager.GameEventsManager!.RegisterEvent(cue, _ => cues.Add(cue));
        var store = OpenStore(game);
        Assert.True(store._anyPurchaseRemoveAdsTxt.Enabled);
        Assert.True(LocalAdBanner.Instance is { IsShown: true }, "the store shows the game's own strip in the banner slot");
        int before = save.GetCurrency();

        // No: nothing is given, the store comes back.
        Press(game, ProductButton(store, StoreProduct.Type.SCPack2));
        var dialog = WaitOpened(game, () => GenericDialogPopup.Instance, "the pack's question");
        Assert.Equal(GenericDialogPopup.Type.PurchasePack, dialog.m_type);
        Assert.Contains("550", dialog._subPanelSmallContextTxt.Text, StringComparison.Ordinal);
        Press(game, dialog._quitBtnRt);
        WaitOpened(game, () => StorePopup.Instance, "the store after No");
        Assert.Equal(before, save.GetCurrency());

        // Yes: the pack, its box, its notification.
        Press(game, ProductButton(store, StoreProduct.Type.SCPack2));
        dialog = WaitOpened(game, () => GenericDialogPopup.Instance, "the pack's question");
        Press(game, dialog._backBtnRt!);
        game.Step();
        int pack = Amount(game, StoreProduct.Type.SCPack2);
        Assert.Equal(before + pack, save.GetCurrency());
        var gatchas = GatchasManager.Instance!;
        Assert.True(gatchas.IsAnimating);
        Assert.Equal(StoreProduct.Type.SCPack2, gatchas.CurrentType);
        Assert.Equal(1, purchasesMarked);
        Assert.False(save.AreAdsActive());
        Assert.False(LocalAdBanner.Instance!.IsShown);
        // The input stays off while the box plays, whatever the dialog's closing does.
        game.Step(40);
        Assert.False(EventSystemManager.IsActive());
        WaitGiftBox(game);
        Assert.True(EventSystemManager.IsActive());
        Assert.Equal([GameEventType.OnGatchaBoxShake, GameEventType.OnGatchaBoxTopJumps, GameEventType.OnThankYou], cues);
        var notifications = LudraInGameNotificationsManager.Instance!;
        Assert.True(game.StepUntil(() => notifications.ActiveNotifications.Count > 0, 60), "the pack's notification never showed");
        var content = notifications.ActiveNotifications[0].Content!.Value;
        Assert.Equal(LudraInGameSingleNotification.ContentInfo.Type.SectionUnlocked, content.m_type);
        Assert.Equal("Bronze Lumite pack opened!", content.m_descriptionBottom);
        Assert.True(content.m_enableCurrencyAnimation);
        Assert.Equal(pack, content.m_currencyRewardAmount);

        // A second pack gives its Lumite but does not mark the purchase again.
        WaitOpened(game, () => StorePopup.Instance, "the store after the box");
        Press(game, ProductButton(store, StoreProduct.Type.SCPack1));
        dialog = WaitOpened(game, () => GenericDialogPopup.Instance, "the second pack's question");
        Press(game, dialog._backBtnRt!);
        game.Step();
        Assert.Equal(before + pack + Amount(game, StoreProduct.Type.SCPack1), save.GetCurrency());
        Assert.Equal(1, purchasesMarked);
        WaitGiftBox(game);

        // The note about the ads is gone from the next opening on.
        store = WaitOpened(game, () => StorePopup.Instance, "the store");
        store.RequestClose();
        Assert.True(game.StepUntil(() => store.State == Popup.AnimationState.Closed, 120));
        store = OpenStore(game);
        Assert.False(store._anyPurchaseRemoveAdsTxt.Enabled);
    }

    /// <summary>The free pack plays the game's own card: its Lumite comes once, when the card is closed at the end of its countdown.</summary>
    [Fact]
    public void The_free_pack_gives_its_Lumite_once_after_the_card_and_a_card_not_ready_or_not_finished_gives_nothing()
    {
        using var game = TestGame.Boot();
        var save = game.Save;
        int before = save.GetCurrency();
        var store = OpenStore(game);
        Press(game, ProductButton(store, StoreProduct.Type.SCPackVideoAD));
        var card = LocalAdCard.Instance!;
        Assert.True(card.IsShowing);
        Assert.Equal((int)LocalAdCard.CARD_SECONDS, card.SecondsLeft);
        Assert.Equal("Close in 5", card._countdownTxt.Text);
        Assert.False(card._closeBtnRt.GameObject.ActiveSelf);
        game.Step(60);
        Assert.Equal(before, save.GetCurrency());
        WatchCard(game);
        int free = Amount(game, StoreProduct.Type.SCPackVideoAD);
        Assert.Equal(before + free, save.GetCurrency());
        var notifications = LudraInGameNotificationsManager.Instance!;
        Assert.True(game.StepUntil(() => notifications.ActiveNotifications.Count > 0, 60));
        Assert.Equal(LudraInGameSingleNotification.ContentInfo.Type.FreeVideoAdPack, notifications.ActiveNotifications[0].Content!.Value.m_type);
        // Closing twice gives nothing more.
        card.OnCloseBtnClicked();
        Assert.Equal(before + free, save.GetCurrency());

        // Nothing ready: the not-ready dialog over the store, nothing given.
        var ads = AdManager.Instance!;
        ads.UseService(new ScriptedAdService(ready: false, ShowResult.Finished));
        Press(game, ProductButton(store, StoreProduct.Type.SCPackVideoAD));
        var dialog = WaitOpened(game, () => GenericDialogPopup.Instance, "the not-ready dialog");
        Assert.Equal(GenericDialogPopup.Type.VideoAdNotReady, dialog.m_type);
        Assert.True(game.Logs.Contains("[AdManager.ShowAd] Ad SCPackVideoAD is not ready", LogLevel.Warning));
        Assert.Equal(before + free, save.GetCurrency());

        // Skipped or failed: nothing.
        foreach (var result in new[] { ShowResult.Skipped, ShowResult.Failed })
        {
            var service = new ScriptedAdService(ready: true, result);
            ads.UseService(service);
            Assert.Equal(AdManager.TryShowAdResult.Success, ads.TryShowAd(LudraAd.PlacementId.SCPackVideoAD, true));
            Assert.Equal(1, service.Shown);
            Assert.Equal(before + free, save.GetCurrency());
        }
        Assert.True(game.Logs.Contains("[AdManager.OnAdsDidFinish] The ad SCPackVideoAD did not finish because of an error", LogLevel.Error));
    }

    /// <summary>
    /// Once a pack has switched the ads off, the placements that may be switched off are refused (the banner, the
    /// gift's card) and those authored to show anyway still show (the free pack).
    /// </summary>
    [Fact]
    public void With_the_ads_off_only_the_placements_authored_to_show_anyway_show()
    {
        using var game = TestGame.Boot();
        game.Save.SetPurchaseMade();
        var ads = AdManager.Instance!;
        var service = new ScriptedAdService(ready: true, ShowResult.Skipped);
        ads.UseService(service);
        Assert.Equal(AdManager.TryShowAdResult.Disabled, ads.TryShowAd(LudraAd.PlacementId.Banner, false));
        Assert.Equal(AdManager.TryShowAdResult.Disabled, ads.TryShowAd(LudraAd.PlacementId.SCGameOverGiftAD, true));
        Assert.Equal(0, service.Shown);
        Assert.Equal(AdManager.TryShowAdResult.Success, ads.TryShowAd(LudraAd.PlacementId.SCPackVideoAD, true));
        Assert.Equal(AdManager.TryShowAdResult.Success, ads.TryShowAd(LudraAd.PlacementId.HintsPopupVideoAD, true));
        Assert.Equal(2, service.Shown);
    }

    /// <summary>
    /// The balance shows above the currency popups between one opening event and one closing event: the store
    /// over the hints popup raises neither (the hints popup does), the store alone raises both. Esc while the
    /// reward card shows closes nothing under it.
    /// </summary>
    [Fact]
    public void The_store_over_the_hints_popup_leaves_the_balance_events_to_it_and_Esc_waits_for_the_card()
    {
        using var game = TestGame.Boot();
        int opened = 0, closing = 0;
        ServicesManager.GameEventsManager!.RegisterEvent(GameEventType.OnCurrencyRelatedPopupOpened, _ => opened++);
        ServicesManager.GameEventsManager!.RegisterEvent(GameEventType.OnCurrencyRelatedPopupClosing, _ => closing++);
        var hints = OpenHints(game);
        Assert.Equal((1, 0), (opened, closing));
        hints.RequestOpenStorePopupAdditive();
        var store = WaitOpened(game, () => StorePopup.Instance, "the store over the hints");
        Assert.Equal((1, 0), (opened, closing));

        Press(game, ProductButton(store, StoreProduct.Type.SCPackVideoAD));
        Assert.True(LocalAdCard.Instance!.IsShowing);
        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.Escape);
        game.Step(30);
        Assert.Equal(Popup.AnimationState.Opened, store.State);
        WatchCard(game);

        store.RequestClose();
        hints = WaitOpened(game, () => GameHintsPopup.Instance, "the hints popup back");
        Assert.Equal((1, 0), (opened, closing));
        hints.RequestClose();
        Assert.True(game.StepUntil(() => hints.State == Popup.AnimationState.Closed, 120));
        Assert.Equal((1, 1), (opened, closing));

        store = OpenStore(game);
        Assert.Equal((2, 1), (opened, closing));
        store.RequestClose();
        Assert.True(game.StepUntil(() => store.State == Popup.AnimationState.Closed, 120));
        Assert.Equal((2, 2), (opened, closing));
    }
}
