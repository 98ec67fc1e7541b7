using GameData;
using GameMonetization;
using GameResources;
using GameUI;
using TarnwickEngine.UI;
using static Albedo.Game.Tests.Economy.ShopFixture;

namespace Albedo.Game.Tests.Economy;

/// <summary>The gift of the result popup: when it shows, and what opening it gives.</summary>
public sealed class GiftTests
{
    /// <summary>Draws the smallest countdown the save allows, so a test knows how many wins come before the next gift.</summary>
    private sealed class SmallestDraw : Random
    {
        public override int Next(int minValue, int maxValue) => minValue;
    }

    private const int TenthLevel = 9;

    /// <summary>Wins the level at <paramref name="index"/> as if just played (recorded like a win) and returns the open result.</summary>
    private static GameOverPopup Win(TestGame game, int index)
    {
        game.LoadLevelIndex(index);
        game.Save.UnlockLevel(game.Level.GuidHash, firstLevel: false, logAnalytics: false);
        var popup = GameOverPopup.Instance!;
        popup.ShowResultAsWon(game.Controller, game.Level.MinMovesToFinish);
        return WaitOpened(game, () => GameOverPopup.Instance, "the result of level " + (index + 1));
    }

    private static void Close(TestGame game, GameOverPopup popup)
    {
        popup.RequestClose();
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120));
    }

    /// <summary>
    /// From level 10 on the first win that opens the next level shows the gift and draws the countdown; that many
    /// such wins follow without a gift, then it shows again. A result that opens nothing (a level won again)
    /// neither shows it nor moves the countdown.
    /// </summary>
    [Fact]
    public void The_gift_shows_after_the_drawn_number_of_wins_that_open_the_next_level()
    {
        using var game = TestGame.Boot();
        game.Session.PlayerDataServices.Random = new SmallestDraw();
        var save = game.Save;
        save.SetCurrentLevelGuidHash(game.Session.PlayerDataServices.GetMainLevelAt(TenthLevel)!.GuidHash);
        var gift = GameOverPopup.Instance!._gameOverGiftContainer!;

        var shown = new List<bool>();
        var countdown = new List<int>();
        for (int i = 0; i < PlayerLocalData.GAME_OVER_GIFT_MIN_COUNTDOWN + 2; i++)
        {
            var popup = Win(game, TenthLevel + i);
            Assert.Equal(GameOverPopup.NewLevelUnlockedState.NextLevelUnlocked, popup.LevelUnlockedState);
            shown.Add(gift.IsShown);
            countdown.Add(save.GetNewGameoversRemainingBeforeShowGift());
            Close(game, popup);
            Assert.False(gift.IsShown);

            // The same level won again opens nothing: no gift, no count.
            popup = Win(game, TenthLevel + i);
            Assert.Equal(GameOverPopup.NewLevelUnlockedState.None, popup.LevelUnlockedState);
            Assert.False(gift.IsShown);
            Assert.Equal(countdown[^1], save.GetNewGameoversRemainingBeforeShowGift());
            Close(game, popup);
        }
        Assert.Equal([true, false, false, false, true], shown);
        Assert.Equal([3, 2, 1, 0, 3], countdown);
    }

    /// <summary>Below level 10 the gift never shows and the countdown stays.</summary>
    [Fact]
    public void Below_the_tenth_level_no_gift_shows()
    {
        using var game = TestGame.Boot();
        var popup = Win(game, 0);
        Assert.Equal(GameOverPopup.NewLevelUnlockedState.NextLevelUnlocked, popup.LevelUnlockedState);
        Assert.False(GameOverPopup.Instance!._gameOverGiftContainer!.IsShown);
        Assert.Equal(0, game.Save.GetNewGameoversRemainingBeforeShowGift());
    }

    /// <summary>
    /// Opening the gift with the ads on plays the card first; with them off it comes at once. Either way its
    /// Lumite comes once, booked as the game-over gift, with the gift's own box and the free-pack notification, and
    /// the small box goes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_the_gift_gives_it_once_with_its_box(bool adsOn)
    {
        using var game = TestGame.Boot();
        if (!adsOn)
            game.Save.SetPurchaseMade();
        var sources = new List<RewardsManager.CurrencyFlow>();
        ServicesManager.RewardsManager!.CurrencySourced += sources.Add;
        game.Save.SetCurrentLevelGuidHash(game.Session.PlayerDataServices.GetMainLevelAt(TenthLevel)!.GuidHash);
        var popup = Win(game, TenthLevel);
        var gift = popup._gameOverGiftContainer!;
        Assert.True(gift.IsShown);
        Assert.Equal(adsOn, gift._adsEnabledCanvas.GameObject.ActiveSelf);
        Assert.Equal(!adsOn, gift._adsDisabledCanvas.GameObject.ActiveSelf);
        sources.Clear();
        int before = game.Save.GetCurrency();

        Press(game, gift._openBtnTransform);
        if (adsOn)
        {
            Assert.Equal(before, game.Save.GetCurrency());
            WatchCard(game);
        }
        else
        {
            Assert.True(LocalAdCard.Instance is not { IsShowing: true }, "with the ads off the gift opens without the card");
        }
        int amount = game.Session.Resources!.m_gSheetVars.m_currencyRewardPerGameOverGift;
        Assert.Equal(before + amount, game.Save.GetCurrency());
        Assert.Equal([new RewardsManager.CurrencyFlow("Lumite", amount, "progression", "gameover_gift")], sources);
        Assert.True(gift.GiftStartedOpening);
        Assert.Equal(StoreProduct.Type.SCPackGameOverGiftAD, GatchasManager.Instance!.CurrentType);
        // A second press while it opens gives nothing more.
        gift.OnOpenBtnClicked();
        WaitGiftBox(game);
        Assert.Equal(before + amount, game.Save.GetCurrency());
        var notifications = LudraInGameNotificationsManager.Instance!;
        Assert.True(game.StepUntil(() => notifications.ActiveNotifications.Any(n =>
            n.Content is { m_type: LudraInGameSingleNotification.ContentInfo.Type.FreeVideoAdPack } c && c.m_currencyRewardAmount == amount), 120));
        Assert.True(game.StepUntil(() => !gift.IsShown, 60), "the small box never went");
    }
}
