/*
 * Plays the real game headless to check the background that outlives scene changes and the banner
 * showing a level's target. Each test boots its own TestGame, triggers a change through the game's
 * managers, then steps frames and reads state, colours or positions. Frames last 1/60 s, so the
 * step counts are durations: 30 frames are half a second. The helpers look up static instances, so
 * they work only while a game is booted.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Platform;
using GameData;
using GameLocalization;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;
using GameUI;
using TarnwickEngine.Localization;

namespace Albedo.Game.Tests.UI;

/// <summary>
/// The persistent background (the loading panel's saying, the gradient that follows the skin, the motes) and
/// the start-of-level target banner, in the running game.
/// </summary>
public sealed class BackgroundAndBannerTests
{
    /// <summary>
    /// Looked up on each use, because every test boots a new game with its own manager.
    /// </summary>
    private static LudraLocalizationManager Texts => (LudraLocalizationManager)LocalizationManager.Instance!;

    /// <summary>
    /// Reads the expected words directly from the localization data, apart from the label code
    /// being tested. The key's position among the keys is also its position in a language's
    /// content; an unknown key gives -1 and throws.
    /// </summary>
    private static string TextOf(int language, string key)
    {
        var data = Texts._localizationData;
        return data.Find(language)!.m_content[Array.IndexOf(data.m_keys, key)];
    }

    /// <summary>
    /// The position X used throughout runs from 0, fully in, to 1, fully out.
    /// </summary>
    private static GameStartTargetBannerManager Banner => GameStartTargetBannerManager.Instance!;

    [Fact]
    public void The_way_back_behind_the_loading_panel_shows_a_saying_in_the_players_language_and_follows_a_switch()
    {
        using var game = TestGame.Boot();
        var background = CanvasBackground.Instance!;
        Assert.False(background.LoadingPanelShown);

        GameController.Instance!.LoadMainMenu(displayLoadingScreen: true);
        // The panel counts as shown before it has finished moving; a left anchor of 0 means it has
        // reached the screen's edge.
        Assert.True(game.StepUntil(() => background.LoadingPanelShown && background._loadingPanel.AnchorMin.X == 0f), "the panel never covered the screen");
        // Remembered before the language switch, to show that the switch keeps the saying and does
        // not draw another.
        string key = background.CurrentQuoteKey;
        Assert.Contains(key, background._quotes);
        var label = background._loadingQuote;
        Assert.True(label.IsActiveAndEnabled);
        Assert.Equal(TextOf((int)SystemLanguage.English, key), label.Text);

        // A switch while the panel is up: the same saying, in the new words, at once.
        Texts.ChooseLanguage((int)SystemLanguage.Japanese);
        Assert.Equal(key, background.CurrentQuoteKey);
        Assert.Equal(TextOf((int)SystemLanguage.Japanese, key), label.Text);
        // Guards the check above: if both languages had the same words, an ignored switch would
        // pass unnoticed.
        Assert.NotEqual(TextOf((int)SystemLanguage.English, key), label.Text);

        // The panel must also go away by itself once the menu is there and loading has ended.
        Assert.True(game.StepUntil(() => !background.IsLoading && MainMenuManager.Instance is not null));
        Assert.False(background.LoadingPanelShown);
    }

    /// <summary>
    /// The list has 24 entries but 23 different sayings, as one is entered twice. An even draw over
    /// entries gives 24000 / 24 = 1000 for each single one and 2000 for the doubled one.
    /// </summary>
    [Fact]
    public void The_sayings_are_drawn_evenly_and_the_one_listed_twice_twice_as_often()
    {
        using var game = TestGame.Boot();
        var background = CanvasBackground.Instance!;
        Assert.Equal(24, background._quotes.Length);
        Assert.Equal(23, background._quotes.Distinct().Count());
        // Every saying has its own words in every language (no key left to fall back on another).
        foreach (var key in background._quotes.Distinct())
            Assert.False(string.IsNullOrWhiteSpace(TextOf((int)SystemLanguage.English, key)), key);

        // A fixed seed makes the draws repeatable, so the tolerance below cannot fail by chance
        // from run to run.
        game.Session.PlayerDataServices.Random = new Random(1234);
        var counts = new Dictionary<string, int>();
        const int draws = 24_000;
        for (int i = 0; i < draws; i++)
        {
            background.RefreshQuote();
            counts[background.CurrentQuoteKey] = counts.GetValueOrDefault(background.CurrentQuoteKey) + 1;
        }
        // Every different saying must come up at least once; the loop below sees only those that
        // were drawn.
        Assert.Equal(23, counts.Count);
        foreach (var (key, count) in counts)
        {
            int expected = key == UITexts.QUOTE_9 ? 2000 : 1000;
            // The 15% margin allows 850 to 1150 for a single entry and 1700 to 2300 for the
            // doubled one. The two ranges do not overlap, so a doubled entry drawn like a single
            // one fails.
            Assert.InRange(count, expected * 0.85, expected * 1.15);
        }
    }

    [Fact]
    public void A_skin_change_blends_the_menus_gradient_from_the_colours_shown_and_the_board_takes_the_skins_backdrop()
    {
        using var game = TestGame.Boot();
        var background = CanvasBackground.Instance!;
        var gradient = background._backgroundMatPropertiesSetter;

        // In the game scene the board's backdrop becomes the skin's own.
        game.Save.SetCurrentSkinData(SkinsData.Type.Premium, 3);
        // A second and a half, longer than the one-second blend, so the colours have settled.
        game.Step(90);
        var backdrop = game.Save.GetCurrentVisualProperties()!.m_boardBackdropColor!.Value;
        Assert.Equal(backdrop, background.BoardBackdrop);
        // Both gradient colours must equal the backdrop, which makes the board's background one
        // flat colour.
        Assert.True(Distance(backdrop, gradient.Color1) < 1e-4f && Distance(backdrop, gradient.Color2) < 1e-4f, "the board did not take the skin's backdrop");

        // Behind the menus the gradient takes the skin's two colours.
        background.LerpBackgroundToSkin(0.5f);
        // 40 frames are about 0.67 s, enough for the half-second blend to finish.
        game.Step(40);
        // Read while skin 3 is current. The same pair is the target at the end, when the test
        // returns to that skin.
        var (dusk1, dusk2) = CanvasBackground.SkinColors();
        Assert.True(Distance(dusk1, gradient.Color1) < 1e-4f && Distance(dusk2, gradient.Color2) < 1e-4f, "the gradient did not take the skin's colours");

        // A change of skin blends over a second; another change half-way goes on from the colours shown.
        game.Save.SetCurrentSkinData(SkinsData.Type.Premium, 2);
        // Half of the one-second blend towards skin 2, so the shown colour lies between the two
        // skins.
        game.Step(30);
        var halfway = gradient.Color1;
        Assert.NotEqual(dusk1, halfway);
        game.Save.SetCurrentSkinData(SkinsData.Type.Premium, 3);
        game.Step();
        // One frame covers a small part of the new blend, so the colour must still be near the
        // half-way one. Starting from either skin's full colour would show as a jump.
        Assert.True(Distance(halfway, gradient.Color1) < 0.15f, $"the blend jumped from {halfway} to {gradient.Color1}");
        // With the frame above, 71 frames or about 1.18 s have passed, just over the length of the
        // blend.
        game.Step(70);
        Assert.True(Distance(dusk1, gradient.Color1) < 1e-4f && Distance(dusk2, gradient.Color2) < 1e-4f, "the blend did not end on the skin's colours");
    }

    /// <summary>
    /// Adds up the red, green and blue differences. Alpha is left out, so colours differing only in
    /// transparency count as equal.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    /// <summary>
    /// Run in portrait and landscape, because the emitter's width must follow the screen's shape:
    /// 720 / 1280 = 0.5625 and 1280 / 720, about 1.78.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_motes_are_born_over_the_whole_view_of_the_main_camera(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
        game.Step(5);
        var camera = ServicesManager.GetMainCam()!;
        var motes = UIBackgroundParticleSystem.Instance!;
        // An orthographic size is half the height of the view, hence the factor of two.
        float viewHeight = 2f * camera.OrthographicSize;
        // The camera may still be settling on the board: a frame behind at most.
        Assert.Equal(1f, motes.EmitterSize.Y / viewHeight, 2);
        Assert.Equal((float)width / height, motes.EmitterSize.X / motes.EmitterSize.Y, 3);
        Assert.True(motes._particleSystem.ParticleCount > 0);

        // The board zooms: the emitter follows the camera's new size.
        camera.OrthographicSize *= 1.5f;
        game.Step();
        // The view height here is still the one from before the zoom, so the ratio itself should
        // be about 1.5. One decimal is enough, as the camera may still be moving.
        Assert.Equal(1.5f, motes.EmitterSize.Y / viewHeight, 1);
    }

    [Fact]
    public void A_level_started_from_the_menu_brings_the_target_banner_in_and_out_then_the_top_bar_takes_over()
    {
        // Boot does not wait for play here, which leaves the game on the menu with the level yet
        // to be started.
        using var game = TestGame.Boot(untilPlayable: false);
        var shown = 0;
        GameEventsManager.Event onShown = _ => shown++;
        // Registered before the level starts, so the first showing is counted too.
        BoardEvents.Bus!.RegisterEvent(GameEventType.GameStartTargetBannerManagerStartsDisplaying, onShown);
        game.Driver.StartCurrentLevelFromMenu();

        Assert.True(game.StepUntil(() => Banner.State == GameStartTargetBannerManager.SHOWN), "the banner never came in");
        Assert.Equal(0f, Banner.X);
        // From the menu the banner comes in with the change of scene, before the level is there.
        Assert.True(game.StepUntil(() => GameController.Instance?.CurrentLevel is not null && Banner.State == GameStartTargetBannerManager.SHOWN));
        var level = GameController.Instance!.CurrentLevel!;
        // The target is the number of moves allowed for the level's objective. The text below
        // takes its singular form when this is 1.
        int target = level.GetMaxMovesAllowedForStars(level.GetObjective());
        Assert.Equal(target, Banner.ShownTarget);
        Assert.Equal(UITexts.Get(target > 1 ? LevelMenuTexts.TARGET : LevelMenuTexts.TARGET_SINGLE, "<b>" + UITexts.Number(target) + "</b>"), Banner._objectiveTxt.Text);
        // The two banners take turns: the top bar must not show its own while this one is still
        // in.
        Assert.False(GameTopBar.Instance!.BannerShown);

        Assert.True(game.StepUntil(() => Banner.State == GameStartTargetBannerManager.HIDDEN), "the banner never left");
        Assert.Equal(1f, Banner.X);
        Assert.True(game.StepUntil(() => GameTopBar.Instance!.BannerShown), "the top bar's banner never came");
        // Five more seconds, to catch a second showing that would raise the count or change the
        // state.
        game.Step(300);
        Assert.Equal(1, shown);
        Assert.Equal(GameStartTargetBannerManager.HIDDEN, Banner.State);
    }

    /// <summary>
    /// Walks the banner through its states: hidden, sliding in, sliding out and hidden again.
    /// Requests that do not fit the current state are made along the way and must change nothing.
    /// </summary>
    [Fact]
    public void Requests_out_of_turn_do_nothing_and_a_forced_slide_out_leaves_from_fully_in()
    {
        using var game = TestGame.Boot();
        // Waits until the start of the level has run its course, so that its own banner requests
        // cannot mix with those made here.
        Assert.True(game.StepUntil(() => Banner.State == GameStartTargetBannerManager.HIDDEN && GameTopBar.Instance!.BannerShown));

        // Out while hidden: nothing.
        Banner.RequestFadeOut(false);
        Assert.Equal(GameStartTargetBannerManager.HIDDEN, Banner.State);

        Banner.RequestFadeIn(1f, Albedo.Engine.Tweening.Ease.Linear);
        // Half of a one-second linear slide, so X should be near 0.5; the range leaves room for a
        // few frames either way.
        game.Step(30);
        Assert.Equal(GameStartTargetBannerManager.SLIDING_IN, Banner.State);
        float x = Banner.X;
        Assert.InRange(x, 0.2f, 0.8f);
        // In again while sliding in, out unforced while not fully in: both ignored.
        Banner.RequestFadeIn(0.1f, Albedo.Engine.Tweening.Ease.Linear);
        Banner.RequestFadeOut(false);
        game.Step();
        Assert.Equal(GameStartTargetBannerManager.SLIDING_IN, Banner.State);
        // X has kept falling, so the first slide went on undisturbed by the two ignored requests.
        Assert.True(Banner.X < x);

        // Forced: from fully in, out over 0.8 s.
        Banner.RequestFadeOut(true);
        Assert.Equal(GameStartTargetBannerManager.SLIDING_OUT, Banner.State);
        game.Step();
        // The banner was about half-way in, yet a forced exit starts from 0: after one frame X is
        // at most 0.01, not around 0.5.
        Assert.InRange(Banner.X, 0f, 0.01f);
        // The 0.8 s slide takes 48 frames. After 41 it is still under way, and after 51 it has
        // ended.
        game.Step(40);
        Assert.Equal(GameStartTargetBannerManager.SLIDING_OUT, Banner.State);
        game.Step(10);
        Assert.Equal(GameStartTargetBannerManager.HIDDEN, Banner.State);
        Assert.Equal(1f, Banner.X);

        // Interrupted half-way in: hidden at once where it stands, until the menu's load puts it away.
        Banner.RequestFadeIn(1f, Albedo.Engine.Tweening.Ease.Linear);
        game.Step(30);
        // Stops the slide and sets the state to hidden without moving the banner, so a hidden
        // state does not imply that X is 1.
        Banner.InterruptTweenAndCo();
        float stopped = Banner.X;
        game.Step(30);
        Assert.Equal(GameStartTargetBannerManager.HIDDEN, Banner.State);
        Assert.Equal(stopped, Banner.X);
        GameController.Instance!.LoadMainMenu();
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is not null && !CanvasBackground.Instance!.IsLoading));
        // Loading the menu is what moves the interrupted banner back to its place outside.
        Assert.Equal(1f, Banner.X);
    }

    /// <summary>
    /// Uses two games on one data folder: the first marks the lesson as done and saves it, and the
    /// second starts from that save on the menu.
    /// </summary>
    [Fact]
    public void From_the_menu_the_change_slides_the_banner_in_once_and_it_leaves_soon_after_play_begins()
    {
        // TestGame deletes only a folder it created itself, so one passed in survives the first
        // game's disposal and can be read by the second.
        string dir = TestGame.NewDataDir();
        using (var first = TestGame.Boot(dir))
        {
            first.Save.m_tutorialMarkedAsDone = true;
            first.Save.RequestSave();
            // Gives the requested save a second and a half to be carried out before the game is
            // disposed.
            first.Step(90);
        }
        using var game = TestGame.Boot(dir, untilPlayable: false);
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsIdle: true }));
        Assert.Equal(1f, Banner.X);
        var shown = 0;
        GameEventsManager.Event onShown = _ => shown++;
        // Registered while the menu is idle and the banner is out, so exactly one showing is
        // expected from here to the end.
        BoardEvents.Bus!.RegisterEvent(GameEventType.GameStartTargetBannerManagerStartsDisplaying, onShown);

        Assert.True(GameScenes.MainMenuFlow.PlayLevel(1));
        game.Step();
        // One frame after the level is chosen the banner is already moving, well before play
        // begins.
        Assert.Equal(GameStartTargetBannerManager.SLIDING_IN, Banner.State);
        Assert.True(game.StepUntil(() => GameController.Instance is { } c && c.m_gameStateManager.CurrentState == GameStateManager.State.InGame));
        Assert.Equal(GameStartTargetBannerManager.SHOWN, Banner.State);
        // The first level of the scene: out 1.25 s after play begins (0.8 s slide).
        game.Step(70);
        Assert.Equal(GameStartTargetBannerManager.SHOWN, Banner.State);
        game.Step(10);
        Assert.Equal(GameStartTargetBannerManager.SLIDING_OUT, Banner.State);
        // Two seconds at most, which covers the 0.8 s slide and leaves time for the top bar to
        // take over.
        Assert.True(game.StepUntil(() => GameTopBar.Instance!.BannerShown, 120));
        game.Step(200);
        Assert.Equal(1, shown);
    }

    /// <summary>
    /// Switching the object off and on must end the old animation task. If it survived beside the
    /// new one, two tasks would move the same dots out of step.
    /// </summary>
    [Fact]
    public void A_spinner_switched_off_and_on_mid_move_starts_over_from_its_first_places_and_keeps_one_rhythm()
    {
        using var game = TestGame.Boot();
        var panel = CanvasBackground.Instance!._loadingPanel;
        // The argument includes inactive objects; the loading panel is hidden at this point, so a
        // plain search would miss the spinner.
        var spinner = panel.GameObject.GetComponentInChildren<UISpinner>(true)!;
        panel.GameObject.SetActive(true);
        game.Step(15);
        // Half-way through a move.
        Assert.NotEqual(spinner._initialPositions[0], spinner._animatedImg[0].AnchoredPosition);

        // Off and on again with no frame in between, the case where an old task gets no frame in
        // which to notice the change.
        spinner.GameObject.SetActive(false);
        spinner.GameObject.SetActive(true);
        game.Step();
        // One frame into the new cycle each dot may have moved a little, so the check allows a
        // small part of a step and not an exact match.
        for (int i = 0; i < spinner._animatedImg.Length; i++)
            Assert.True(System.Numerics.Vector2.Distance(spinner._initialPositions[i], spinner._animatedImg[i].AnchoredPosition) < 2f * UISpinner.STEP / 30f,
                $"dot {i} did not start over from its first place");
        // 0.8 s on, in the pause after the move: every dot rests at the end of its move. A task left over from
        // before would have started its next cycle by now and pulled the dots back.
        game.Step(47);
        for (int i = 0; i < spinner._animatedImg.Length; i++)
            Assert.True(System.Numerics.Vector2.Distance(spinner._positionPairs[i].m_endPosition, spinner._animatedImg[i].AnchoredPosition) < 0.01f,
                $"dot {i} is at {spinner._animatedImg[i].AnchoredPosition}, not resting at {spinner._positionPairs[i].m_endPosition}");
        // Hides the panel again, as the test showed it by hand and not through a load.
        panel.GameObject.SetActive(false);
    }
}
