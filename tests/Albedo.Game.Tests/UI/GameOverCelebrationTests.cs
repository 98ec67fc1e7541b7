/*
 * Checks what the result popup shows around its slider, from the win until the popup has closed.
 * GameOverPopupTests.WinWith wins the first level with a chosen number of moves, which decides the
 * stars, and GameOverPopupDriver waits for the buttons before pressing one. The effects start at
 * different moments of the show, so the tests step until a state is reached before they assert
 * what is on or off.
 */
using GameResources;
using Albedo.Engine.UI;
using GameUI;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.UI;

/// <summary>The result popup's show around the slider: sparks, rays, glows, confetti and the best score's line.</summary>
public sealed class GameOverCelebrationTests
{
    /// <summary>
    /// The minimum of moves earns three stars, the one result here that brings the full
    /// celebration. Closing by retry must then turn off the rays and the glows and leave no
    /// confetti in flight.
    /// </summary>
    [Fact]
    public void Three_stars_bring_the_rays_the_glows_and_the_confetti_which_leave_with_the_popup()
    {
        using var game = TestGame.Boot();
        var popup = GameOverPopupTests.WinWith(game, game.Level.MinMovesToFinish);
        Assert.Equal(Stars.ThreeStars, popup.ResultStars);
        // Each star throws its sparks as the slider reaches it.
        Assert.True(game.StepUntil(() => popup.GetStarInfo(Stars.OneStar).m_mainParticleSystem!.AliveCount > 0, 120), "the first star threw no sparks");
        Assert.True(game.StepUntil(() => popup.SunshineShown && popup.ConfettiInFlight > 0, 300), "no rays or confetti for three stars");
        Assert.True(popup.StarsGlowShown);
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 600));
        game.Step(240);
        // The rain keeps falling while the result shows.
        Assert.True(popup.ConfettiInFlight > 0);

        GameOverPopupDriver.PressWhenShown(game, p => p._reloadBtnRt);
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 300));
        Assert.False(popup.SunshineShown);
        Assert.False(popup.StarsGlowShown);
        Assert.Equal(0, popup.ConfettiInFlight);
    }

    /// <summary>
    /// One move over the minimum still sets a best, as the save is new, but earns only two stars on
    /// the first level.
    /// </summary>
    [Fact]
    public void Below_three_stars_there_is_no_celebration_and_a_new_best_swings_until_the_popup_closes()
    {
        using var game = TestGame.Boot();
        var popup = GameOverPopupTests.WinWith(game, game.Level.MinMovesToFinish + 1);
        Assert.True(popup.NewHighScore);
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 600));
        game.Step(60);
        Assert.False(popup.SunshineShown);
        Assert.False(popup.StarsGlowShown);
        Assert.Equal(0, popup.ConfettiInFlight);
        Assert.False(popup.PreviousBestStarsShown);
        Assert.True(popup.NewBestLooping);
        // The swing is seen as a change of scale: two readings ten frames apart must differ.
        float a = popup._highscoreValueTxt.Transform.LocalScale.X;
        game.Step(10);
        Assert.NotEqual(a, popup._highscoreValueTxt.Transform.LocalScale.X);

        GameOverPopupDriver.PressWhenShown(game, p => p._reloadBtnRt);
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 300));
        Assert.False(popup.NewBestLooping);
    }

    /// <summary>
    /// The level's minimum is 2 moves, so the first win takes 3 and earns two stars, and the replay
    /// takes 4. The popup must then show 3 as the best, with the two stars of that earlier win and
    /// not the replay's own.
    /// </summary>
    [Fact]
    public void A_replay_that_does_not_beat_the_best_shows_the_best_with_the_stars_it_earned()
    {
        using var game = TestGame.Boot();
        var level = game.Level;
        var popup = GameOverPopupTests.WinWith(game, level.MinMovesToFinish + 1);
        var bestStars = popup.ResultStars;
        GameOverPopupDriver.PressWhenShown(game, p => p._reloadBtnRt);
        // The replay's moves can only be played once the reloaded level is playable again.
        Assert.True(game.StepUntil(() => game.Controller.IsPlayable, 900));

        popup = GameOverPopupTests.WinWith(game, level.MinMovesToFinish + 2);
        Assert.False(popup.NewHighScore);
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 600));
        Assert.True(popup.PreviousBestStarsShown);
        Assert.Equal(bestStars, popup.PreviousHighscoreStars);
        Assert.Equal("Best " + (level.MinMovesToFinish + 1), popup._highscoreValueTxt.Text);
        Image[] stars = [popup._highScoreStar1Img!, popup._highScoreStar2Img!, popup._highScoreStar3Img!];
        // With two stars earned, the images at index 0 and 1 have the lit colour and the one at
        // index 2 the unlit one.
        for (int i = 0; i < 3; i++)
            Assert.Equal(i < (int)bestStars ? popup._starOnColor : popup._starOffColor, stars[i].Color);
        Assert.False(popup.NewBestLooping);
    }

    [Fact]
    public void A_three_star_result_at_rest_with_its_confetti_falling_allocates_nothing_per_frame()
    {
        using var game = TestGame.Boot();
        var popup = GameOverPopupTests.WinWith(game, game.Level.MinMovesToFinish);
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 900));
        var notifications = LudraInGameNotificationsManager.Instance!;
        // Winning raises a notification, which would allocate while it is shown; it has to come
        // and go before the measuring starts.
        Assert.True(game.StepUntil(() => notifications.ActiveNotifications.Count > 0, 120));
        Assert.True(game.StepUntil(() => notifications.ActiveNotifications.Count == 0, 600));
        game.Step(30);
        long idle = Flow.AllocationTests.AllocatedWhileStepping(game, 600);
        Console.WriteLine($"allocated over 600 frames of a three-star result at rest: {idle} bytes");
        // Without confetti still in flight, the zero below would say nothing about the falling
        // rain.
        Assert.True(popup.ConfettiInFlight > 0);
        Assert.Equal(0, idle);
    }
}
