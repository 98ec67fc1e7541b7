/*
 * Boots a real game for each test and presses the bottom bar's buttons by tapping where they show
 * on screen, then checks game state, save data, shown texts and button states. A press goes from
 * Tap through ScreenPointOf to the host pointer and is handled in one input step; the test then
 * steps frames until the move or animation it waits for is over. Bar and Top read static
 * instances, so a TestGame must be booted before either is used. Tests that need moves to spare
 * start with LoadLongLevel. The last test measures the faces of both bars against the projected
 * board.
 */
using Albedo.Engine.Core;
using System.Numerics;
using Albedo.Engine.UI;
using GameMechanics;
using GameResources;
using GameUI;

namespace Albedo.Game.Tests.UI;

/// <summary>The in-game bars, driven by taps on their buttons as a player would.</summary>
public sealed class BarTests
{
    /// <summary>
    /// Looked up at each use and not kept, because each test boots its own game; it throws if no
    /// bar exists yet.
    /// </summary>
    private static GameBottomBar Bar => GameBottomBar.Instance ?? throw new InvalidOperationException("No bottom bar.");

    private static GameTopBar Top => GameTopBar.Instance ?? throw new InvalidOperationException("No top bar.");

    /// <summary>Where a bar button shows on screen: the centre of its face (the canvas's world units are pixels).</summary>
    private static Vector2 ScreenPointOf(RectTransform? button)
    {
        // The rect comes from the button's first child, its visible face, so that child must exist
        // and be a RectTransform.
        Assert.NotNull(button);
        return ((RectTransform)button!.GetChild(0)).WorldRect.Center;
    }

    /// <summary>
    /// The press takes effect inside this call: the reload test reads the raised reload count right
    /// after it. No animation frames are stepped here, so a test that needs a button's animation to
    /// end must step the game itself.
    /// </summary>
    private static void Tap(TestGame game, GameBottomBar.ButtonType type)
    {
        game.Host.Pointer.TapAt(ScreenPointOf(Bar.GetButtonFromType(type)));
        game.Host.StepInput();
    }

    /// <summary>The shipped price of a level's solution, in Lumite.</summary>
    private const int SolutionPrice = 60;

    /// <summary>
    /// Exact colours of an unearned and an earned star; the top bar test compares them for
    /// equality, so they have to match what the bar sets.
    /// </summary>
    private static readonly Color StarDark = new(0.75f, 0.77f, 0.82f);
    private static readonly Color StarBright = new(1f, 0.78f, 0.2f);

    /// <summary>A main level whose stored solution takes at least three moves, loaded and playable, bars in place.</summary>
    private static void LoadLongLevel(TestGame game)
    {
        // The level already loaded at boot is checked first, and the pre-increment makes index 1
        // the first one loaded here. Three moves leave room to play two without reaching the
        // winning last one. The loop ends only at such a level, so the content must hold one.
        int index = 0;
        while (game.Level.Solution!.Moves!.Count < 3)
            game.LoadLevelIndex(++index);
        // A usable reload button is taken as the sign that the bars have finished coming in.
        Assert.True(game.StepUntil(GameBottomBar.IsReloadBtnInteractable), "the reload button never became usable");
    }

    [Fact]
    public void Undo_button_shows_with_the_first_move_takes_it_back_and_goes_away_at_once()
    {
        using var game = TestGame.Boot();
        LoadLongLevel(game);
        // Before any move the undo button is in place but invisible, and refuses a press.
        Assert.False(GameBottomBar.IsUndoMoveBtnInteractable());
        Tap(game, GameBottomBar.ButtonType.Undo);
        // The frames give a wrongly accepted press time to show its effect before the count is
        // read.
        game.Step(30);
        Assert.Equal(0, game.State.MovesSinceLastReload);

        // One move of at least three, so the level is not won and the undo stays possible.
        game.PlayMove(game.Level.Solution!.Moves![0]);
        Assert.True(game.StepUntil(GameBottomBar.IsUndoMoveBtnInteractable), "the undo button never showed");
        Assert.Equal("1", Top._movesUnitTxt!.Text);

        Tap(game, GameBottomBar.ButtonType.Undo);
        // A second tap while the first undo plays is refused.
        Tap(game, GameBottomBar.ButtonType.Undo);
        Assert.True(game.StepUntil(() => !game.State.UndoingMove && game.Controller.IsPlayable));
        // The undo is over by now, but the button still has to shrink; its scale is compared with
        // exact zero below.
        game.Step(30);
        Assert.Equal(0, game.State.MovesSinceLastReload);
        Assert.Equal("0", Top._movesUnitTxt!.Text);
        Assert.Equal(Vector3.Zero, Bar._undoBtnSubContainerRectTransform!.LocalScale);
        Assert.False(GameBottomBar.IsUndoMoveBtnInteractable());
        // No log line with this tag may appear in the whole test, which covers both refused taps
        // as well as the accepted one.
        Assert.False(game.Logs.Contains("[GameStateManager.RequestUndoMove]"));
    }

    [Fact]
    public void Reload_button_restarts_the_level_and_refuses_presses_until_it_is_playable_again()
    {
        using var game = TestGame.Boot();
        LoadLongLevel(game);
        game.PlayMove(game.Level.Solution!.Moves![0]);
        // Taken as a baseline, so the test does not depend on how many reloads were counted before
        // this point.
        int reloads = game.State.Reloads;
        Assert.True(game.StepUntil(GameBottomBar.IsReloadBtnInteractable));

        Tap(game, GameBottomBar.ButtonType.Reload);
        Assert.Equal(reloads + 1, game.State.Reloads);
        // Read before any further frame is stepped: the press itself must already have changed the
        // scale and made the button unusable, or the second tap below could restart the level
        // again.
        Assert.NotEqual(Vector3.One, Bar._reloadBtnImg!.Transform.LocalScale);
        Assert.False(GameBottomBar.IsReloadBtnInteractable());
        Tap(game, GameBottomBar.ButtonType.Reload);
        Assert.Equal(reloads + 1, game.State.Reloads);

        game.StepUntilPlayable();
        Assert.Equal(0, game.State.MovesSinceLastReload);
        Assert.True(game.StepUntil(GameBottomBar.IsReloadBtnInteractable), "the reload button never grew back");
        Assert.Equal(Vector3.One, Bar._reloadBtnImg!.Transform.LocalScale);
        Assert.Equal("0", Top._movesUnitTxt!.Text);
    }

    /// <summary>
    /// Right after a restart the undo button shows, because an undo can bring the restarted attempt back; its press
    /// does what Ctrl+Z does. Once nothing is left to take back, it goes. A restart with no move keeps nothing.
    /// </summary>
    [Fact]
    public void Undo_button_brings_back_a_restarted_attempt()
    {
        using var game = TestGame.Boot();
        LoadLongLevel(game);
        var moves = game.Level.Solution!.Moves!;
        game.PlayMove(moves[0]);
        game.PlayMove(moves[1]);
        // A set of position and type pairs, so the comparison after the undo ignores the order of
        // the cubes and whether they are the same objects. It has to be taken before the reload
        // changes the grid.
        var before = game.Grid.Cubes.ToArray().Select(c => (c!.m_positionInGrid, c.CurrentType)).ToHashSet();
        Assert.True(game.StepUntil(GameBottomBar.IsReloadBtnInteractable));
        Tap(game, GameBottomBar.ButtonType.Reload);
        game.StepUntilPlayable();
        Assert.Equal(0, game.State.MovesSinceLastReload);
        Assert.True(game.StepUntil(GameBottomBar.IsUndoMoveBtnInteractable, 300), "the undo button stayed hidden after the restart");

        Tap(game, GameBottomBar.ButtonType.Undo);
        // One press takes the count from 0 straight to 2: the whole attempt returns, not a single
        // move.
        Assert.True(game.StepUntil(() => game.State.MovesSinceLastReload == 2, 60), "the undo button did not bring the attempt back");
        Assert.Equal(before, game.Grid.Cubes.ToArray().Select(c => (c!.m_positionInGrid, c.CurrentType)).ToHashSet());
        // The text may follow the state some frames later, so it gets its own wait.
        Assert.True(game.StepUntil(() => Top._movesUnitTxt!.Text == "2", 120), $"the moves counter shows {Top._movesUnitTxt!.Text}");
        // Bringing the attempt back uses it up, so the presses below undo single moves.
        Assert.Equal(0, game.Controller.RestartedAttemptsCount);

        // Move by move back to the start; then there is nothing left and the button goes.
        for (int expected = 1; expected >= 0; expected--)
        {
            // expected runs through 1 and 0, while the level stands at 2 and then 1 moves. The
            // button must be usable before each tap, as a tap on an unusable one is refused.
            Assert.True(game.StepUntil(GameBottomBar.IsUndoMoveBtnInteractable, 300), $"the undo button was not usable with {expected + 1} moves");
            Tap(game, GameBottomBar.ButtonType.Undo);
            // The count alone is not enough: the undo must also have ended and the controller be
            // playable again before the next pass taps.
            Assert.True(game.StepUntil(() => !game.State.UndoingMove && game.Controller.IsPlayable && game.State.MovesSinceLastReload == expected, 300));
        }
        game.Step(30);
        Assert.False(GameBottomBar.IsUndoMoveBtnInteractable());

        // A restart of an attempt with no move keeps nothing to bring back.
        Assert.True(game.StepUntil(GameBottomBar.IsReloadBtnInteractable));
        Tap(game, GameBottomBar.ButtonType.Reload);
        game.StepUntilPlayable();
        // Time for the undo button to appear, if it wrongly were to, before it is checked as
        // hidden.
        game.Step(60);
        Assert.Equal(0, game.Controller.RestartedAttemptsCount);
        Assert.False(GameBottomBar.IsUndoMoveBtnInteractable());
    }

    [Fact]
    public void Hints_button_opens_the_hints_popup_that_buys_the_solution_with_lumite_and_replays_it()
    {
        using var game = TestGame.Boot();
        LoadLongLevel(game);
        var solutions = game.Controller.m_solutionManager;
        int price = SolutionPrice;

        // Too little Lumite: the popup opens, buying sends to the store, nothing is spent and no replay starts.
        game.Save.SetCurrency(price - 1, refreshUI: true);
        // The price is dimmed through its alpha: below 1 at 59 Lumite, exactly 1 at 65 further
        // down.
        Assert.True(Bar._hintsPriceTxt!.Color.A < 1f, "the price should look out of reach");
        Tap(game, GameBottomBar.ButtonType.Hints);
        var popup = Economy.ShopFixture.WaitOpened(game, () => GameHintsPopup.Instance, "the hints popup");
        popup.RequestSolutionPurchase();
        var store = Economy.ShopFixture.WaitOpened(game, () => StorePopup.Instance, "the store over the hints");
        Assert.Equal(price - 1, game.Save.GetCurrency());
        Assert.False(solutions.IsCurrentlyDisplayingSolution);
        store.RequestClose();
        // Closing the store leads back to the hints popup, so the variable is fetched again and
        // not assumed to hold the same object.
        popup = Economy.ShopFixture.WaitOpened(game, () => GameHintsPopup.Instance, "the hints popup back from the store");
        popup.RequestClose();
        Assert.True(game.StepUntil(() => popup.State == global::TarnwickEngine.UI.Popup.AnimationState.Closed, 120));

        game.Save.SetCurrency(price + 5, refreshUI: true);
        Assert.Equal(1f, Bar._hintsPriceTxt!.Color.A);
        Tap(game, GameBottomBar.ButtonType.Hints);
        popup = Economy.ShopFixture.WaitOpened(game, () => GameHintsPopup.Instance, "the hints popup");
        // The slider keeps its place for the level (one move, from the first opening); the whole solution is chosen.
        Assert.Equal(1f, popup._hintsSlider.Value);
        // The slider chooses how many moves to buy; its maximum stands for the full solution,
        // which is what costs SolutionPrice.
        popup._hintsSlider.Value = popup._hintsSlider.MaxValue;
        popup.RequestSolutionPurchase();
        // The balance was set to 65 and the solution costs 60, so 5 remain. The same 5 is checked
        // again after each later press to show that nothing more is charged.
        Assert.Equal(5, game.Save.GetCurrency());
        Assert.True(solutions.HasFullSolutionForCurrentLevel());
        Assert.True(game.StepUntil(() => solutions.IsCurrentlyDisplayingSolution, 400), "the replay never started after the purchase");
        // During the replay the hints button refuses presses, and nothing more is spent.
        Tap(game, GameBottomBar.ButtonType.Hints);
        Assert.Equal(5, game.Save.GetCurrency());

        Assert.True(game.StepUntil(() => solutions.MoveIndex == 1 && game.Controller.IsPlayable), "the replay never showed its first move");
        Assert.True(game.StepUntil(() => GameBottomBar.HintsBtnDisplayed && GameBottomBar.IsHintCloseBtnInteractable()));
        Assert.Equal(game.Level.Solution!.Moves!.Count, GameBottomBar.HintsBtnValue);
        // The mask keeps four flags and ignores other buttons that may be shown. Of these four
        // only HintsClose may be set, so plus, undo and reload must be hidden during the replay.
        Assert.Equal(GameBottomBar.Buttons.HintsClose, GameBottomBar.Shown & (GameBottomBar.Buttons.HintsClose | GameBottomBar.Buttons.HintsPlus
            | GameBottomBar.Buttons.Undo | GameBottomBar.Buttons.Reload));

        // The stop button ends the replay; undo and reload come back, and the bought hint replays for free.
        Tap(game, GameBottomBar.ButtonType.HintsClose);
        Assert.False(solutions.IsCurrentlyDisplayingSolution);
        Assert.True(game.StepUntil(GameBottomBar.IsReloadBtnInteractable), "reload never came back after the replay");
        Assert.True(game.StepUntil(GameBottomBar.IsHintBtnInteractable));
        Tap(game, GameBottomBar.ButtonType.Hints);
        // With the solution already bought, the press starts the replay directly, without the
        // popup and without a wait.
        Assert.True(solutions.IsCurrentlyDisplayingSolution);
        Assert.Equal(5, game.Save.GetCurrency());
    }

    [Fact]
    public void Top_bar_shows_the_level_number_and_the_best_stars()
    {
        using var game = TestGame.Boot();
        game.Step(60);
        // Level 1: a two-move solution, so three stars up to 2 moves and two up to 3.
        Assert.Equal("1", Top._currentLevelNumberTxt!.Text);
        // The bar must hold the very level object that is loaded, not an equal one.
        Assert.Same(game.Level, Top.ShownLevel);
        Assert.True(Top.BannerShown, "the target banner never came in");
        Assert.Equal("Target <b>2</b>", Top._objectiveMovesUnitTxt!.Text);
        game.Save.SetCurrency(1234, refreshUI: true);
        Assert.Equal("<sprite=\"ui_icons\" index=1> 1,234", Top._softCurrencyTxt!.Text);
        // Never finished: all three stars dark.
        Assert.All(new[] { Top._highscoreStar1, Top._highscoreStar2, Top._highscoreStar3 }, s => Assert.Equal(StarDark, s!.Color));

        // Three moves is one over the target of 2 and just within the two-star limit of 3, so two
        // bright stars and one dark are expected.
        Assert.True(game.Save.TrySetHighScore(game.Level.GuidHash, 3, out _, out _, logAnalytics: false));
        // The level is loaded again so that the bar shows the new best result.
        game.LoadLevelIndex(0);
        Assert.Equal([StarBright, StarBright, StarDark], new[] { Top._highscoreStar1!, Top._highscoreStar2!, Top._highscoreStar3! }.Select(i => i.Color));
    }

    [Fact]
    public void A_hints_value_update_while_the_last_one_plays_is_dropped_and_a_button_in_place_does_not_slide_again()
    {
        using var game = TestGame.Boot();
        Assert.True(game.StepUntil(GameBottomBar.IsReloadBtnInteractable));
        // No frame passes between the two calls, so the second finds the first one's animation
        // still playing: it is logged and dropped, and the value stays 3.
        GameBottomBar.UpdateHintsBtnValue(3);
        GameBottomBar.UpdateHintsBtnValue(4);
        Assert.Equal(3, GameBottomBar.HintsBtnValue);
        Assert.True(game.Logs.Contains("[GameBottomBar.UpdateHintsBtnValue] _hintsBtnValueUpdateSequence is already playing"));
        // HintsBtnValue changed at once, but the label is read only after the animation has had
        // time to finish.
        game.Step(30);
        Assert.Equal("3", Bar._hintsBtnTxt!.Text);

        int sounds = 0;
        GameMechanics.Events.GameEventsManager.Event count = _ => sounds++;
        GameMechanics.Grid.BoardEvents.Bus!.RegisterEvent(GameMechanics.Events.GameEventType.ButtonAppearGenericSoundEvent, count);
        // Both buttons are already in place, so this request must not animate them, and the appear
        // sound must not fire.
        GameBottomBar.RequestShow(1f, false, GameBottomBar.Buttons.Reload | GameBottomBar.Buttons.Hints);
        game.Step(60);
        Assert.Equal(0, sounds);
        GameBottomBar.RequestHide(false, GameBottomBar.Buttons.Reload | GameBottomBar.Buttons.Hints);
        game.Step(60);
        // Hiding does fire the event, once for the request and not once for each of the two
        // buttons.
        Assert.Equal(1, sounds);
        Assert.False(Bar.GetButtonFromType(GameBottomBar.ButtonType.Reload)!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// One portrait and one landscape size, as width and height.
    /// </summary>
    public static TheoryData<int, int> ScreenSizes => new() { { 720, 1280 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void The_board_stays_between_the_bars(int width, int height)
    {
        using var game = TestGame.Boot();
        // The size is set before the level loads, so the level is laid out for it.
        game.World.Screen.SetSize(width, height);
        game.LoadLevelIndex(Flow.FlowLevels.CaptureLevelIndex);
        game.Step(120);
        var camera = game.World.Renderers.Main!;
        // Screen y grows upwards, so the free band runs from the top edge of the reload button's
        // face (YMax) to the lower edge of the level panel's face (Y).
        float top = ((RectTransform)Top.GetButtonFromType(GameTopBar.PanelType.Level)!.GetChild(0)).WorldRect.Y;
        float bottom = ((RectTransform)Bar.GetButtonFromType(GameBottomBar.ButtonType.Reload)!.GetChild(0)).WorldRect.YMax;
        Assert.True(top > bottom);
        foreach (var cube in game.Grid.Cubes.ToArray())
        {
            // The grid's array can hold empty slots.
            if (cube is null)
                continue;
            var box = cube.VisualBoxCollider;
            for (int c = 0; c < 8; c++)
            {
                // The three low bits of c pick the side on x, y and z, so 0 to 7 gives all eight
                // corners. For c = 5 the bits are 1, 0, 1 and the offset is (0.5, -0.5, 0.5) times
                // the box size. The corner is in the cube's local space, and the next line takes
                // it to the world and then to the screen.
                var corner = box.Center + new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f) * box.Size;
                var p = camera.WorldToScreenPoint(cube.Transform.TransformPoint(corner));
                Assert.InRange(p.Y, bottom, top);
            }
        }
    }
}
