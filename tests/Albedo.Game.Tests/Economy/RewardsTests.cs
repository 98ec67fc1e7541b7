/*
 * Checks what RewardsManager does to the saved balance and which events it raises on the way. Each
 * test boots its own game, subscribes to the manager's flow events where it needs them, acts, then
 * compares the balance with the amounts that were booked. The first test runs once per kind of
 * grant and takes its expected amount from the game's loaded data, so retuning a reward does not
 * break it. The others cover refused and exact spending, and a real win played move by move.
 */
using GameResources;

namespace Albedo.Game.Tests.Economy;

public sealed class RewardsTests
{
    /// <summary>
    /// The default branch of the switch below handles SectionUnlock, so a new value needs its own
    /// case or it would be tested as a section unlock.
    /// </summary>
    public enum Grant { Tutorial, GameOverGift, VideoPack, Pack1, Pack4, LevelUnlock, SectionUnlock }

    /// <summary>
    /// A null source id marks a grant that must raise no CurrencySourced event; otherwise it is the
    /// exact id expected in the booking.
    /// </summary>
    [Theory]
    [InlineData(Grant.Tutorial, "tutorial_done")]
    [InlineData(Grant.GameOverGift, "gameover_gift")]
    [InlineData(Grant.VideoPack, null)]
    [InlineData(Grant.Pack1, null)]
    [InlineData(Grant.Pack4, null)]
    [InlineData(Grant.LevelUnlock, "level_unlock")]
    [InlineData(Grant.SectionUnlock, "section_unlock")]
    public void Each_grant_adds_its_authored_amount_once_and_progression_is_booked(Grant grant, string? sourceId)
    {
        using var game = TestGame.Boot();
        var resources = game.Session.Resources!;
        var vars = resources.m_gSheetVars;
        var rewards = ServicesManager.RewardsManager!;
        var booked = new List<RewardsManager.CurrencyFlow>();
        var refreshes = new List<bool>();
        // Both lists must be hooked up before the grant, since they record only what is raised
        // afterwards.
        rewards.CurrencySourced += booked.Add;
        game.Save.OnCurrencyChanged += refreshes.Add;
        int before = game.Save.GetCurrency();

        int expected, granted = 0;
        switch (grant)
        {
            case Grant.Tutorial: expected = vars.m_startingCurrency; rewards.GiveTutorialDoneRewards(out granted); break;
            case Grant.GameOverGift: expected = vars.m_currencyRewardPerGameOverGift; rewards.GiveGameOverGiftRewards(out granted); break;
            case Grant.VideoPack: expected = resources.m_storeData.GetProduct(StoreProduct.Type.SCPackVideoAD)!.m_softCurrencyPrice; rewards.GiveSCPackVideoAdRewards(out granted); break;
            case Grant.Pack1: expected = resources.m_storeData.GetProduct(StoreProduct.Type.SCPack1)!.m_softCurrencyPrice; rewards.GiveSCPackRewards(StoreProduct.Type.SCPack1, out granted); break;
            case Grant.Pack4: expected = resources.m_storeData.GetProduct(StoreProduct.Type.SCPack4)!.m_softCurrencyPrice; rewards.GiveSCPackRewards(StoreProduct.Type.SCPack4, out granted); break;
            // The two unlock grants return no amount, so granted is simply set to expected and the
            // balance check is what proves them.
            case Grant.LevelUnlock: expected = vars.m_currencyRewardPerLevelUnlock; granted = expected; rewards.GiveLevelUnlockRewards(); break;
            default: expected = vars.m_currencyRewardPerSectionUnlock; granted = expected; rewards.GiveSectionUnlockRewards(); break;
        }

        Assert.True(expected > 0, "the tuning data gives every reward an amount");
        Assert.Equal(expected, granted);
        Assert.Equal(before + expected, game.Save.GetCurrency());
        if (sourceId is null)
        {
            // Packs are announced by an animated notification that refreshes the balance; nothing is booked.
            Assert.Empty(booked);
            Assert.Equal([false], refreshes);
        }
        else
        {
            // Comparing whole lists also pins the count: a second booking or refresh would fail
            // here.
            Assert.Equal([new RewardsManager.CurrencyFlow("Lumite", expected, sourceId == "tutorial_done" ? "only_once" : "progression", sourceId)], booked);
            Assert.Equal([true], refreshes);
        }
    }

    [Fact]
    public void A_pack_outside_the_store_grants_nothing_and_a_short_balance_buys_nothing()
    {
        using var game = TestGame.Boot();
        var rewards = ServicesManager.RewardsManager!;
        var sunk = new List<RewardsManager.CurrencyFlow>();
        rewards.CurrencySunk += sunk.Add;
        game.Save.SetCurrency(30, refreshUI: true);

        // The video pack has its own grant method; asked for through this one, it reports -1 and
        // leaves the 30 in place.
        rewards.GiveSCPackRewards(StoreProduct.Type.SCPackVideoAD, out int reward);
        Assert.Equal(-1, reward);
        Assert.Equal(30, game.Save.GetCurrency());

        // One more than the balance and a negative price are both refused, without a CurrencySunk
        // event.
        Assert.False(rewards.TrySpendOnSolution(31));
        Assert.False(rewards.TrySpendOnSolution(-5));
        Assert.Equal(30, game.Save.GetCurrency());
        Assert.Empty(sunk);

        // A price equal to the balance is still accepted: 30 - 30 leaves 0.
        Assert.True(rewards.TrySpendOnSolution(30));
        Assert.Equal(0, game.Save.GetCurrency());
        Assert.Equal([new RewardsManager.CurrencyFlow("Lumite", 30, "in_level", "solution")], sunk);
    }

    [Fact]
    public void Winning_the_first_level_grants_the_unlock_of_the_second_once()
    {
        using var game = TestGame.Boot();
        var booked = new List<RewardsManager.CurrencyFlow>();
        ServicesManager.RewardsManager!.CurrencySourced += booked.Add;
        int before = game.Save.GetCurrency();
        foreach (var move in game.Level.Solution!.Moves!)
            game.PlayMove(move);
        Assert.True(game.StepUntil(() => GameUI.GameOverPopup.Instance is { ButtonsShown: true }, 900), "the result never showed");
        // Single fails on a second booking, and the balance check below would expose currency
        // granted without one.
        var unlock = Assert.Single(booked);
        Assert.Equal("level_unlock", unlock.Id);
        Assert.Equal(before + unlock.Amount, game.Save.GetCurrency());
    }
}
