using GameMechanics;
using GameMonetization;
using GameResources;
using GameUI;
using TarnwickEngine.UI;
using static Albedo.Game.Tests.Economy.ShopFixture;

namespace Albedo.Game.Tests.Economy;

/// <summary>The hints popup over a level of the real content: the slider, the price, the ways to pay and the hand-over to the replay.</summary>
public sealed class HintsPopupTests
{
    private static int Price(TestGame game) => game.Session.Resources!.m_gSheetVars.GetSolutionPrice();

    /// <summary>Level indexes of the main levels with the balance as a share of the price (-1: nothing at all).</summary>
    public static TheoryData<int, int> LevelsAndBalances => new()
    {
        { 0, -1 }, { 0, 1 }, { 7, 0 }, { 7, 3 }, { 45, 1 }, { 119, 0 },
    };

    /// <summary>
    /// The slider runs from one move to the whole solution; it starts on the whole solution when the balance covers
    /// the price, else on one move; the price is the same for any count and shows in white or in grey with the
    /// note. Buying with a short balance opens the store over the popup and spends nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelsAndBalances))]
    public void The_slider_spans_the_solution_and_the_price_follows_the_balance(int levelIndex, int shares)
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(levelIndex);
        int price = Price(game);
        Assert.True(price > 0);
        int balance = shares < 0 ? 0 : shares == 0 ? price - 1 : shares * price;
        game.Save.SetCurrency(balance, refreshUI: true);
        int length = game.Level.Solution!.Moves!.Count;

        var popup = OpenHints(game);
        bool affordable = balance >= price;
        Assert.Equal(1f, popup._hintsSlider.MinValue);
        Assert.Equal(length, popup._hintsSlider.MaxValue);
        Assert.Equal(affordable ? length : 1, (int)popup._hintsSlider.Value);
        Assert.Equal(price, popup.Price);
        Assert.Equal(affordable, popup.PriceAffordable);
        Assert.Equal(!affordable, popup._notEnoughTxt.GameObject.ActiveSelf);
        Assert.Equal(StoreData.GetRichTextFormattedPrice(price, false, false, affordable ? StoreData.LumiteColor.White : StoreData.LumiteColor.Grey),
            (affordable ? popup._scPriceEnabledTxt : popup._scPriceDisabledTxt).Text);
        Assert.Equal(UITexts.Number((int)popup._hintsSlider.Value), popup._cursorMoveTxt.Text);
        Assert.Equal(affordable || length == 1, popup.WholeSolutionChosen);

        // Past either end the slider stays in its bounds, and the price does not change with the count.
        popup._hintsSlider.Value = length + 5;
        Assert.Equal(length, (int)popup._hintsSlider.Value);
        Assert.True(popup.WholeSolutionChosen);
        popup._hintsSlider.Value = -3;
        Assert.Equal(1, (int)popup._hintsSlider.Value);
        Assert.Equal(length == 1, popup.WholeSolutionChosen);
        Assert.Equal(price, popup.Price);

        if (!affordable)
        {
            popup.RequestSolutionPurchase();
            WaitOpened(game, () => StorePopup.Instance, "the store over the hints");
            Assert.Equal(balance, game.Save.GetCurrency());
            Assert.False(game.Controller.m_solutionManager.HasSolutionAvailableForCurrentLevel());
            Assert.EndsWith("/" + GameHintsPopup.CONTEXT_NAME + "/" + StorePopup.CONTEXT_NAME, game.Session.UIContexts.GetCurrentContext());
        }
    }

    /// <summary>
    /// Buying spends the price once (booked as a solution) and unlocks the count chosen; the popup leaves, the bulb
    /// with the count stays while the input is off, and the replay starts after it. Reopened, the slider starts
    /// past what was bought and cannot go back to it.
    /// </summary>
    [Fact]
    public void A_purchase_spends_once_unlocks_the_count_and_a_second_opening_starts_past_it()
    {
        using var game = TestGame.Boot();
        int index = 0;
        while (game.Level.Solution!.Moves!.Count < 4)
            game.LoadLevelIndex(++index);
        int length = game.Level.Solution!.Moves!.Count;
        int price = Price(game);
        game.Save.SetCurrency(price * 2, refreshUI: true);
        var sinks = new List<RewardsManager.CurrencyFlow>();
        ServicesManager.RewardsManager!.CurrencySunk += sinks.Add;
        var bought = new List<int>();
        ServicesManager.GameEventsManager!.RegisterEvent(GameMechanics.Events.GameEventType.OnHintBought, _ => bought.Add(1));
        var solutions = game.Controller.m_solutionManager;

        var popup = OpenHints(game);
        popup._hintsSlider.Value = 2;
        popup.RequestSolutionPurchase();
        Assert.Equal(price, game.Save.GetCurrency());
        Assert.Equal([new RewardsManager.CurrencyFlow("Lumite", price, "in_level", "solution")], sinks);
        Assert.Single(bought);
        Assert.Equal(2, solutions.CurrentSolution!.Value.m_moves);
        Assert.True(popup.AfterPurchaseShown);
        Assert.Equal(UITexts.Number(2), popup._afterPurchaseHintsBtnTxt.Text);

        // The popup is gone before the replay starts; the input stays off meanwhile.
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120));
        Assert.False(solutions.IsCurrentlyDisplayingSolution);
        Assert.False(EventSystemManager.IsActive());
        Assert.True(game.StepUntil(() => solutions.IsCurrentlyDisplayingSolution, (int)((GameHintsPopup.AFTER_PURCHASE_WAIT + 0.5f) * 60)));
        Assert.False(popup.AfterPurchaseShown);
        Assert.True(EventSystemManager.IsActive());
        Assert.Equal(price, game.Save.GetCurrency());

        // Reopened from the replay's plus button: the slider starts at 3 and snaps back from 2 or 1.
        Assert.True(game.StepUntil(GameBottomBar.IsHintPlusBtnInteractable, 300), "the plus button never came");
        Press(game, GameBottomBar.Instance!.GetButtonFromType(GameBottomBar.ButtonType.HintsPlus)!);
        popup = WaitOpened(game, () => GameHintsPopup.Instance, "the hints popup again");
        Assert.Equal(2, popup.MovesAlreadyUnlocked);
        Assert.Equal(3, (int)popup._hintsSlider.Value);
        popup._hintsSlider.Value = length;
        popup._hintsSlider.Value = 2;
        Assert.Equal(3, (int)popup._hintsSlider.Value);
        popup._hintsSlider.Value = 1;
        Assert.Equal(3, (int)popup._hintsSlider.Value);

        // The rest of the solution: the plus button goes.
        popup._hintsSlider.Value = length;
        popup.RequestSolutionPurchase();
        Assert.Equal(0, game.Save.GetCurrency());
        Assert.True(solutions.HasFullSolutionForCurrentLevel());
        Assert.Equal(2, sinks.Count);
        Assert.True(game.StepUntil(() => GameBottomBar.Instance!.GetButtonFromType(GameBottomBar.ButtonType.HintsPlus)!.GameObject.ActiveSelf == false, 120));
    }

    /// <summary>The reward card unlocks the count chosen without spending anything.</summary>
    [Fact]
    public void The_card_unlocks_the_hints_without_spending()
    {
        using var game = TestGame.Boot();
        game.Save.SetCurrency(0, refreshUI: true);
        var popup = OpenHints(game);
        Press(game, (Albedo.Engine.UI.RectTransform)popup._panel.Find("WatchBtn")!);
        WatchCard(game);
        var solutions = game.Controller.m_solutionManager;
        Assert.Equal(1, solutions.CurrentSolution!.Value.m_moves);
        Assert.Equal(0, game.Save.GetCurrency());
        Assert.True(game.StepUntil(() => solutions.IsCurrentlyDisplayingSolution, 400));
    }

    /// <summary>
    /// A level without a stored solution offers no hints: the bar leaves the button out, a press or a request
    /// opens nothing, and nothing reads a move of an empty solution.
    /// </summary>
    [Fact]
    public void A_level_without_a_stored_solution_shows_no_hints_button_and_opens_no_popup()
    {
        using var game = TestGame.Boot();
        var bar = GameBottomBar.Instance!;
        var hints = bar.GetButtonFromType(GameBottomBar.ButtonType.Hints)!;
        Assert.True(hints.GameObject.ActiveSelf);
        game.Level.Solution = null;
        bar.RequestShowBeginningOfLevel();
        game.Step(60);
        Assert.False(hints.GameObject.ActiveSelf);
        Assert.False(GameBottomBar.IsHintBtnInteractable());
        bar.OnHintBtnClicked();
        GameHintsPopup.RequestOpenHints();
        game.Step(60);
        Assert.True(GameHintsPopup.Instance is not { State: not Popup.AnimationState.Closed });
        Assert.True(game.Logs.Contains("[GameHintsPopup.RequestOpen] The level has no stored solution"));
        Assert.False(game.Logs.Contains("There is no solution move"));
    }
}
