using Albedo.Engine.Input;
using Albedo.Engine.Platform;
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameResources;
using GameUI;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.UI;

/// <summary>Records the addresses the game asks to open instead of starting a browser or a mail program.</summary>
internal sealed class RecordingAddressOpener : IAddressOpener
{
    public List<string> Opened { get; } = [];

    public bool Succeeds { get; set; } = true;

    public bool Open(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        return Succeeds;
    }
}

/// <summary>
/// The rating questionnaire on the real content: its two ways out (the store page and the mail to support) go
/// through the address opener, the thanks come when the player is back, and its closings follow the schedule.
/// </summary>
public sealed class RatingPopupTests
{
    private const string StorePage = "https://albedo.example.org/rate";
    private const string Support = "support@albedo.example.org";

    private static void Tap(TestGame game, RectTransform button)
    {
        game.Host.Pointer.TapAt(button.WorldRect.Center);
        game.Host.StepInput();
        // A page switch shrinks one page and grows the next, 0.15 s each.
        game.Step(30);
    }

    private static RectTransform Button(RectTransform page, string name) =>
        (RectTransform)page.Find(name)!;

    private static (TestGame Game, AppServices App, RecordingAddressOpener Opener) Boot()
    {
        var opener = new RecordingAddressOpener();
        var app = new AppServices(opener);
        return (TestGame.Boot(app: app), app, opener);
    }

    private static GameRatingPopup Open(TestGame game)
    {
        GameRatingPopup.RequestOpenRating();
        Assert.True(game.StepUntil(() => GameRatingPopup.Instance is { State: Popup.AnimationState.Opened }, 120), "the questionnaire never opened");
        game.Step(10);
        return GameRatingPopup.Instance!;
    }

    /// <summary>
    /// "I love it", then five stars: the store page of links.json opens, the page waits; Esc does nothing until the
    /// thanks, which come when the window has the focus again; closing marks the questionnaire as answered.
    /// </summary>
    [Fact]
    public void Five_stars_open_the_store_page_and_the_thanks_come_when_the_player_is_back()
    {
        var (game, app, opener) = Boot();
        using var _ = game;
        var popup = Open(game);
        Assert.Equal("GameScene/GameRatingPopup", game.Session.UIContexts.GetCurrentContext());
        Assert.Equal(GameRatingPopup.SubPanelType.DoYouLoveLudra, popup.CurrentPanelType);
        Assert.Equal(0f, popup._backBtnRt!.LocalScale.X);
        Assert.NotEqual(long.MinValue, game.Save.m_showRatingLastTime);

        Tap(game, Button(popup._doYouLoveLudraPanel, "LoveBtn"));
        Assert.Equal(GameRatingPopup.SubPanelType.OnLudraLoved, popup.CurrentPanelType);
        app.NotifyFocus(false);
        Tap(game, Button(popup._onLudraLovedPanel, "Give5StarsBtn"));
        Assert.Equal([StorePage], opener.Opened);
        Assert.Equal(GameRatingPopup.SubPanelType.OnLudraLoved, popup.CurrentPanelType);

        // The back key waits for the thanks.
        game.Host.Input.Key(KeyCode.Escape);
        game.Host.StepInput();
        game.Step(30);
        Assert.Equal(Popup.AnimationState.Opened, popup.State);

        app.NotifyFocus(true);
        game.Step(40);
        Assert.Equal(GameRatingPopup.SubPanelType.ThankYou, popup.CurrentPanelType);
        Assert.Equal(0f, popup._doYouLikeLudraTxt.Transform.LocalScale.X, 3);
        Assert.Equal(1f, popup._backBtnRt.LocalScale.X, 3);
        Assert.False(game.Save.m_ignoreRatingPopup);
        game.Host.Input.Key(KeyCode.Escape);
        game.Host.StepInput();
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120));
        Assert.True(game.Save.m_ignoreRatingPopup);
        // The wait for the return ended with the thanks: a later return does nothing.
        Assert.DoesNotContain(game.Session.OnApplicationResume, a => a.Target == popup);
    }

    /// <summary>
    /// "I'm disappointed", then the mail: "mailto:" and the support address, nothing else; the thanks come after a
    /// return from the background. A store page that cannot be opened leaves the page as it is.
    /// </summary>
    [Fact]
    public void The_mail_to_support_carries_only_the_address_and_the_thanks_follow_a_return_from_the_background()
    {
        var (game, app, opener) = Boot();
        using var _ = game;
        var popup = Open(game);
        Tap(game, Button(popup._doYouLoveLudraPanel, "DisappointedBtn"));
        Assert.Equal(GameRatingPopup.SubPanelType.OnLudraDisappointed, popup.CurrentPanelType);
        Tap(game, Button(popup._onLudraDisappointedPanel, "GiveMyOpinionBtn"));
        Assert.Equal(["mailto:" + Support], opener.Opened);
        app.NotifyPaused(true);
        game.Step(5);
        app.NotifyPaused(false);
        game.Step(40);
        Assert.Equal(GameRatingPopup.SubPanelType.ThankYou, popup.CurrentPanelType);

        // Once more from the start, with a mail program that does not start: the page stays.
        popup.RequestClose();
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120));
        popup = Open(game);
        Assert.Equal(GameRatingPopup.SubPanelType.DoYouLoveLudra, popup.CurrentPanelType);
        Assert.Equal(1f, popup._doYouLikeLudraTxt.Transform.LocalScale.X, 3);
        opener.Succeeds = false;
        Tap(game, Button(popup._doYouLoveLudraPanel, "DisappointedBtn"));
        Tap(game, Button(popup._onLudraDisappointedPanel, "GiveMyOpinionBtn"));
        app.NotifyFocus(false);
        app.NotifyFocus(true);
        game.Step(40);
        Assert.Equal(GameRatingPopup.SubPanelType.OnLudraDisappointed, popup.CurrentPanelType);
        Tap(game, Button(popup._onLudraDisappointedPanel, "BackBtn"));
        Assert.Equal(GameRatingPopup.SubPanelType.DoYouLoveLudra, popup.CurrentPanelType);
    }

    /// <summary>
    /// After a won level the result's Next brings the questionnaire when the schedule allows it (the two last
    /// levels of the run won with at least two and three stars); the next level loads once it has closed, and
    /// "ask me later" leaves it to be offered again.
    /// </summary>
    [Fact]
    public void Next_after_two_good_wins_offers_the_questionnaire_and_the_next_level_follows_its_closing()
    {
        var (game, _, _) = Boot();
        using var _g = game;
        ServicesManager.ResourcesManager!.m_gameVariables.m_minLevelNumberToDisplayRatingPopup = 1;
        game.Session.LevelsDoneSinceStart.Add(new GameStateManager.SinceAppLaunch.LevelDone(0, 2));
        var result = GameOverPopupTests.WinWith(game, game.Level.MinMovesToFinish);
        GameOverPopupDriver.PressWhenShown(game, p => p._nextBtn);
        Assert.True(game.StepUntil(() => GameRatingPopup.Instance is { State: Popup.AnimationState.Opened }, 200), "the questionnaire was not offered");
        Assert.Equal(0, game.Controller.m_gameLevelIndex);
        Assert.Equal(Popup.AnimationState.Closed, result.State);
        game.Step(10);

        Tap(game, Button(GameRatingPopup.Instance!._doYouLoveLudraPanel, "LaterBtn"));
        Assert.True(game.StepUntil(() => game.Controller.m_gameLevelIndex == 1 && game.Controller.IsPlayable, 900), "the next level never came");
        Assert.False(game.Save.m_ignoreRatingPopup);
        // Shown just now: not again before its interval has passed.
        Assert.False(game.Save.ShouldDisplayRatingPopup());
    }

    /// <summary>Without the schedule's consent (a fresh run, no two good wins) Next goes straight on.</summary>
    [Fact]
    public void Next_goes_straight_on_when_the_schedule_says_no_and_a_tap_beside_the_questionnaire_answers_it()
    {
        var (game, _, _) = Boot();
        using var _g = game;
        GameOverPopupTests.WinWith(game, game.Level.MinMovesToFinish);
        GameOverPopupDriver.PressWhenShown(game, p => p._nextBtn);
        Assert.True(game.StepUntil(() => game.Controller.m_gameLevelIndex == 1 && game.Controller.IsPlayable, 900), "the next level never came");
        Assert.Null(GameRatingPopup.Instance);

        var popup = Open(game);
        game.Host.Pointer.TapAt(new System.Numerics.Vector2(20f, 20f));
        game.Host.StepInput();
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120));
        Assert.True(game.Save.m_ignoreRatingPopup);
    }
}
