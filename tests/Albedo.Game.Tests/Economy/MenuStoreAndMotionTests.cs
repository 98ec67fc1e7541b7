using System.Numerics;
using Albedo.Engine.Input;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameResources;
using GameUI;
using TarnwickEngine.Localization;
using TarnwickEngine.UI;
using static Albedo.Game.Tests.Economy.ShopFixture;

namespace Albedo.Game.Tests.Economy;

/// <summary>
/// The economy where it meets the rest: the way to the store from the menu, the store's balance, the amounts in
/// the language's digits, the gift's corner right to left, and reduced motion over the celebrations.
/// </summary>
public sealed class MenuStoreAndMotionTests
{
    private static MainMenuManager Home(TestGame game)
    {
        // The home buttons grow in after the logo's burst.
        game.Step(240);
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { MovingToNextPanel: false, IsViewOnHomePanel: true }
            && CanvasBackground.Instance is { IsLoading: false } && Albedo.Engine.Hosting.World.Current.UI.EventSystem.Enabled
            && MainMenuManager.Instance._homeButtonsRt.TrueForAll(b => b.LocalScale.X == 1f), 900), "the home screen never settled");
        game.Step(30);
        return MainMenuManager.Instance!;
    }

    private static RectTransform HomeBalance(MainMenuManager menu)
    {
        var buttons = new List<LudraUIButton>();
        menu._mainPanel.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        return (RectTransform)buttons.Single(b => b._type == LudraUIButton.Type.HomeCurrencyTxtBtn).Transform;
    }

    private static string Balance(RectTransform button) => button.GameObject.GetComponent<LumiteBalanceLabel>()!._label.Text;

    private static void Keys(TestGame game, params KeyCode[] keys)
    {
        foreach (var key in keys)
            game.Host.Input.Key(key);
        game.Host.StepInput();
        game.Step(2);
    }

    /// <summary>
    /// The home screen's balance opens the store; a pack bought there shows in the store's own balance when the
    /// store comes back after the box, and on the home screen's. The level list's bar has the same way in.
    /// </summary>
    [Fact]
    public void The_balance_on_the_home_screen_opens_the_store_whose_balance_follows_a_purchase()
    {
        using var game = TestGame.Boot(untilPlayable: false);
        var menu = Home(game);
        var balance = HomeBalance(menu);
        int before = game.Save.GetCurrency();
        Assert.Equal(UITexts.Lumite(before), Balance(balance));

        Press(game, balance);
        var store = WaitOpened(game, () => StorePopup.Instance, "the store from the home screen");
        Assert.Equal(UITexts.Lumite(before), store._balance._label.Text);

        Press(game, ProductButton(store, StoreProduct.Type.SCPack1));
        var dialog = WaitOpened(game, () => GenericDialogPopup.Instance, "the pack's question");
        Press(game, dialog._backBtnRt!);
        game.Step();
        int after = before + game.Session.Resources!.m_storeData.GetProduct(StoreProduct.Type.SCPack1)!.m_softCurrencyPrice;
        Assert.Equal(after, game.Save.GetCurrency());
        WaitGiftBox(game);
        store = WaitOpened(game, () => StorePopup.Instance, "the store after the pack");
        Assert.Equal(UITexts.Lumite(after), store._balance._label.Text);
        Press(game, store._backBtnRt!);
        Assert.True(game.StepUntil(() => store.State == Popup.AnimationState.Closed, 180));
        Assert.Equal(UITexts.Lumite(after), Balance(balance));

        // The level list's bar: its balance is a button to the store too.
        var bar = menu._levelSelection!.TopBar;
        Assert.Equal(LudraUIButton.Type.HomeCurrencyTxtBtn, bar._rightBtn!.GameObject.GetComponentInChildren<LudraUIButton>(true)!._type);
        Assert.Equal(UITexts.Lumite(after), bar._currencyTxt!.Text);
    }

    /// <summary>
    /// Tab reads the home screen in the language's direction: right to left the levels come before the skins and
    /// the daily puzzle first in the small row; the balance is reached and Enter opens the store.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void Tab_reads_the_home_screen_in_the_language_s_direction_and_reaches_the_store(string language)
    {
        using var game = TestGame.Boot(untilPlayable: false, language: language);
        var menu = Home(game);
        var navigator = KeyboardFocusNavigator.Instance!;
        var order = navigator.CollectReachable().Select(c => c.GameObject.Name).ToList();
        string[] expected = ["HomeCurrencyBtn", "PlayBtn", "LevelsBtn", "SkinsBtn", "DailyBtn", "LevelCodeBtn", "MyLevelsBtn"];
        Assert.Equal(expected, order.Where(expected.Contains).ToArray());

        var balance = HomeBalance(menu);
        for (int i = 0; i < 12 && !ReferenceEquals(navigator.Focused?.Transform, balance); i++)
            Keys(game, KeyCode.Tab);
        Assert.Same(balance, navigator.Focused!.Transform);
        Keys(game, KeyCode.Enter);
        var store = WaitOpened(game, () => StorePopup.Instance, "the store by the keys");
        // In the store the packs and the close button are within the keys' reach.
        Keys(game, KeyCode.Tab);
        var reachable = navigator.CollectReachable();
        foreach (var product in store._products)
            Assert.Contains(reachable, c => ReferenceEquals(c.Transform, product.Transform));
        Assert.Contains(reachable, c => ReferenceEquals(c.Transform, store._backBtnRt));
    }

    /// <summary>The store's amounts take the language's digits and grouping, like the rest of the game's numbers.</summary>
    [Theory]
    [InlineData("ar", "٠١٢٣٤٥٦٧٨٩")]
    [InlineData("en", "0123456789")]
    [InlineData("de", "0123456789")]
    public void The_store_writes_its_amounts_in_the_language_s_digits(string language, string digits)
    {
        using var game = TestGame.Boot(language: language);
        var texts = LocalizationManager.Instance!;
        var store = OpenStore(game);
        foreach (var product in store._products)
        {
            int amount = game.Session.Resources!.m_storeData.GetProduct(product._productType)!.m_softCurrencyPrice;
            if (amount == 0)
                continue;
            string shown = product._productSoftCurrencyPriceTxt.Text;
            Assert.EndsWith("  " + texts.FormatNumber(amount), shown, StringComparison.Ordinal);
            string number = shown[(shown.LastIndexOf("  ", StringComparison.Ordinal) + 2)..];
            Assert.All(number.Where(char.IsDigit), d => Assert.Contains(d, digits));
        }
        // A thousand and more is grouped the language's way: one run of digits a right-to-left line keeps in order.
        Assert.EndsWith("  " + texts.FormatNumber(1200), StoreData.GetRichTextFormattedPrice(1200, false, false, StoreData.LumiteColor.White), StringComparison.Ordinal);
        Assert.DoesNotContain(' ', texts.FormatNumber(1200));
    }

    /// <summary>Right to left the result's gift sits in the upper left corner; left to right in the upper right.</summary>
    [Theory]
    [InlineData("en", false)]
    [InlineData("he", true)]
    [InlineData("ar", true)]
    public void The_gift_takes_the_corner_of_the_reading_direction(string language, bool onTheLeft)
    {
        using var game = TestGame.Boot(language: language);
        var popup = GameOverPopup.Instance!;
        var gift = popup._gameOverGiftContainer!;
        popup.ShowResultAsWon(game.Controller, game.Level.MinMovesToFinish);
        WaitOpened(game, () => GameOverPopup.Instance, "the result");
        popup.ShowGift();
        game.Step(60);
        Assert.True(gift.IsShown);
        var panel = ((RectTransform)gift.Transform.Parent!).WorldRect;
        var at = gift._contentObject.WorldRect.Center;
        Assert.Equal(onTheLeft, at.X < panel.Center.X);
        Assert.True(at.Y > panel.Center.Y, "the gift is in an upper corner");
    }

    /// <summary>
    /// With reduced motion a three-star result throws no sparks or confetti and its rays stand still, the gift
    /// does not hop, the gift box keeps its steps but neither shakes nor pours and ends sooner, and the reward
    /// card's ring stands still while it counts down.
    /// </summary>
    [Fact]
    public void Reduced_motion_stills_the_celebrations_the_gift_and_the_card()
    {
        using var game = TestGame.Boot();
        PlayerLocalPrefs.ReduceMotion.Enabled = true;
        var popup = UI.GameOverPopupTests.WinWith(game, game.Level.MinMovesToFinish);
        Assert.Equal(Stars.ThreeStars, popup.ResultStars);
        Assert.True(game.StepUntil(() => popup.SunshineShown, 300), "the rays still show, standing");
        float angle = popup._sunshine3StarsParticleSystem!.Angle;
        int sparks = 0;
        for (int i = 0; i < 240; i++)
        {
            game.Step();
            sparks += popup.ConfettiInFlight;
            for (var k = Stars.OneStar; k <= Stars.ThreeStars; k++)
                sparks += popup.GetStarInfo(k).m_mainParticleSystem!.AliveCount;
        }
        Assert.Equal(0, sparks);
        Assert.Equal(angle, popup._sunshine3StarsParticleSystem.Angle);
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 600));

        // The gift lands and stays put.
        popup.ShowGift();
        game.Step(400);
        var gift = popup._gameOverGiftContainer!;
        Assert.True(gift.IsShown);
        Assert.False(gift.IsBouncing);

        // The gift box: its cues, still, and shorter than the full show.
        var gatchas = GatchasManager.Instance!;
        gatchas.RequestGatchaAnimation(StoreProduct.Type.SCPack1, null);
        game.Step();
        Assert.True(gatchas.IsAnimating);
        int frames = 0;
        bool moved = false;
        while (gatchas.IsAnimating && frames < 8 * 60)
        {
            game.Step();
            frames++;
            moved |= gatchas._lumiteParticles.Any(p => p.GameObject.ActiveSelf);
            var box = gatchas._gatchaBox.LocalScale;
            moved |= frames > 70 && Math.Abs(box.X - box.Y) > 1e-3f;
        }
        Assert.False(gatchas.IsAnimating);
        Assert.False(moved, "the box shook or poured");
        Assert.InRange(frames, 60, 5 * 60);

        // The reward card counts down with its ring standing.
        var card = LocalAdCard.Instance ?? LocalAdCardBuilder.Build();
        card.Show("test", (_, _) => { });
        game.Step(2);
        var ring = card._ring.LocalEulerAngles;
        game.Step(120);
        Assert.Equal(ring, card._ring.LocalEulerAngles);
        Assert.True(game.StepUntil(() => card.CanClose, (int)(LocalAdCard.CARD_SECONDS * 60) + 30), "the card's countdown stopped too");
    }

    /// <summary>Tabs until the focus is on <paramref name="target"/> (or on a button inside it), within a few presses.</summary>
    private static void TabTo(TestGame game, Transform target)
    {
        var navigator = KeyboardFocusNavigator.Instance!;
        for (int i = 0; i < 24; i++)
        {
            for (var t = navigator.Focused?.Transform; t is not null; t = t.Parent)
            {
                if (ReferenceEquals(t, target))
                    return;
            }
            Keys(game, KeyCode.Tab);
        }
        Assert.Fail("Tab never reached " + target.GameObject.Name);
    }

    /// <summary>
    /// The hints popup's slider of moves goes one move a press of the arrows (a short solution too); the result's
    /// gift opens with Enter, and the reward card's close button is reached and pressed with the keys.
    /// </summary>
    [Fact]
    public void The_hints_slider_the_gift_and_the_reward_card_answer_the_keys()
    {
        using var game = TestGame.Boot();
        int length = game.Level.Solution!.Moves!.Count;
        Assert.True(length >= 2, "the first level's solution has more than one move");
        var hints = OpenHints(game);
        var slider = hints._hintsSlider;
        slider.Value = 1f;
        game.Step();
        TabTo(game, slider.Transform);
        Keys(game, KeyCode.Right);
        Assert.Equal(2f, slider.Value);
        Assert.Equal(UITexts.Number(2), hints._cursorMoveTxt.Text);
        Keys(game, KeyCode.Left);
        Assert.Equal(1f, slider.Value);
        hints.RequestClose();
        Assert.True(game.StepUntil(() => hints.State == Popup.AnimationState.Closed, 180));

        var popup = GameOverPopup.Instance!;
        popup.ShowResultAsWon(game.Controller, game.Level.MinMovesToFinish);
        WaitOpened(game, () => GameOverPopup.Instance, "the result");
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 600));
        popup.ShowGift();
        game.Step(60);
        var gift = popup._gameOverGiftContainer!;
        TabTo(game, gift._openBtnTransform);
        Keys(game, KeyCode.Enter);
        Assert.True(LocalAdCard.Instance is { IsShowing: true }, "Enter on OPEN did not bring the card");
        Assert.True(game.StepUntil(() => LocalAdCard.Instance is { CanClose: true }, (int)(LocalAdCard.CARD_SECONDS * 60) + 90), "the card never offered its close button");
        var card = LocalAdCard.Instance!;
        TabTo(game, card._closeBtnRt);
        Keys(game, KeyCode.Enter);
        Assert.False(card.IsShowing);
        Assert.True(gift.GiftStartedOpening);
        WaitGiftBox(game);
    }
}
