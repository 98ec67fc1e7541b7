/*
 * Drives popups, the UI context path and popup memory use through headless game runs, frame by
 * frame, and asserts on what the player would see. The popup tests boot a game, request an open or
 * a close, then step frames until a state is reached or a frame limit runs out, which fails the
 * test. The active popup, the services and the input switch are reached through statics, so a game
 * has to be booted before they are read, and it is disposed when the test ends. The context path
 * tests need no game: they build a path manager directly. The allocation tests run a popup once to
 * warm up where a whole cycle is measured, then demand exactly zero bytes.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Input;
using Albedo.Engine.Timing;
using GameMechanics.Events;
using GameResources;
using GameUI;
using TarnwickEngine.UI;
using static TarnwickEngine.UI.Popup;

namespace Albedo.Game.Tests.UI;

public sealed class PopupTests
{
    /// <summary>The running level, with the two demo popups built and started.</summary>
    private static (TestGame game, DemoPopup first, DemoPopup second) BootWithDemo()
    {
        var game = TestGame.Boot();
        var (first, second) = DemoPopupBuilder.BuildPair();
        // The popups only count as started after a frame has run, so no test sends a request
        // before this step.
        game.Step();
        return (game, first, second);
    }

    /// <summary>
    /// Read anew on each call, so a test that needs the path from before a popup opened has to
    /// store it first, as the tests do in a local named screen.
    /// </summary>
    private static string Context => ServicesManager.UIContextManager!.GetCurrentContext();

    /// <summary>
    /// Presses the middle of the button, wherever it currently is on screen. Only the input is
    /// stepped, so the caller can assert the state the press itself caused before the animation has
    /// moved on.
    /// </summary>
    private static void Tap(TestGame game, Albedo.Engine.UI.RectTransform button)
    {
        game.Host.Pointer.TapAt(button.WorldRect.Center);
        game.Host.StepInput();
    }

    /// <summary>
    /// Returns a live list that keeps growing as events fire, in the order they fire. Call it after
    /// boot and before the first request, or the earliest events are missing from the list.
    /// </summary>
    private static List<GameEventType> ListenToPopupEvents()
    {
        var heard = new List<GameEventType>();
        // The loop variable is new in each round, so each handler adds its own event type and not
        // the last one of the array.
        foreach (var type in new[] { GameEventType.OnPopupOpening, GameEventType.OnPopupOpened, GameEventType.OnPopupClosing,
                     GameEventType.OnPopupClosed, GameEventType.OnContextChanged })
            ServicesManager.GameEventsManager!.RegisterEvent(type, _ => heard.Add(type));
        return heard;
    }

    [Fact]
    public void A_popup_opens_and_closes_through_its_states_with_the_input_off_while_it_moves_and_requests_out_of_turn_refused()
    {
        var (game, first, _) = BootWithDemo();
        // A deconstructed tuple cannot itself be a using declaration, so this second name is what
        // disposes the game at the end of the test.
        using var _g = game;
        // Taken before the open, because the popup appends its name to this path and the close
        // must lead back to exactly this text.
        string screen = Context;
        var heard = ListenToPopupEvents();

        first.RequestOpen();
        Assert.Equal(AnimationState.Opening, first.State);
        Assert.Same(first, ActivePopup);
        Assert.False(EventSystemManager.IsActive());
        Assert.Equal(screen + "/" + DemoPopup.FIRST_CONTEXT_NAME, Context);

        // While it moves, a second open, a close and a press on the overlay are all refused and change nothing.
        first.RequestOpen();
        // Refused rather than queued: if it were remembered, the popup would start closing by
        // itself after it opened, and the wait for Opened and the event list at the end would show
        // it.
        first.RequestClose();
        game.Host.Pointer.TapAt(new System.Numerics.Vector2(10f, 10f));
        // Three frames are enough for the tap to be processed but too few for the opening to
        // finish, which the state check below relies on.
        game.Step(3);
        Assert.True(game.Logs.Contains("[Popup.RequestOpen] DemoPopup | Requesting open but state is Opening", LogLevel.Error));
        Assert.True(game.Logs.Contains("[Popup.RequestClose] DemoPopup | Requesting close but state is Opening", LogLevel.Error));
        Assert.Equal(AnimationState.Opening, first.State);

        // StepUntil gives false when the limit of 60 frames passes first, so the surrounding
        // assertion is what turns a popup that hangs into a failure.
        Assert.True(game.StepUntil(() => first.State == AnimationState.Opened, 60));
        Assert.True(EventSystemManager.IsActive());
        // The panel slides in from outside, and zero is its resting place.
        Assert.Equal(System.Numerics.Vector2.Zero, first._panel.AnchoredPosition);
        // The back button grows in once the popup is open.
        Assert.True(first._closeBtnRt.LocalScale.X < 0.5f);
        Assert.True(game.StepUntil(() => first._closeBtnRt.LocalScale.X >= 0.999f, 20));

        Tap(game, first._closeBtnRt);
        Assert.Equal(AnimationState.Closing, first.State);
        Assert.False(EventSystemManager.IsActive());
        // The name leaves the path with the close request, not when the panel has gone, so the
        // context is already the screen's while the popup is still moving.
        Assert.Equal(screen, Context);
        Assert.True(game.StepUntil(() => first.State == AnimationState.Closed, 60));
        Assert.True(EventSystemManager.IsActive());
        Assert.Null(ActivePopup);
        Assert.False(first._panel.GameObject.ActiveSelf);
        // The exact list also proves that the refused requests raised nothing. On both ways the
        // context changes before the popup event, so a listener to OnPopupOpening or
        // OnPopupClosing already reads the new path.
        Assert.Equal(
            [GameEventType.OnContextChanged, GameEventType.OnPopupOpening, GameEventType.OnPopupOpened,
                GameEventType.OnContextChanged, GameEventType.OnPopupClosing, GameEventType.OnPopupClosed], heard);
    }

    [Fact]
    public void An_additive_popup_opens_while_the_first_steps_aside_and_the_first_comes_back_when_it_closes()
    {
        var (game, first, second) = BootWithDemo();
        using var _g = game;
        string screen = Context;
        first.RequestOpen();
        Assert.True(game.StepUntil(() => first.State == AnimationState.Opened, 60));

        Tap(game, first._openOverBtnRt!);
        Assert.Equal(AnimationState.Closing, first.State);
        // The popup normally leaves towards the top. Stepping aside replaces that direction for
        // this one close, and the end of the test checks that it is put back.
        Assert.Equal(AnimationDirection.Bottom, first.m_closingAnimationDirection);
        // The second one starts when the first is 30 % out.
        Assert.True(game.StepUntil(() => second.State == AnimationState.Opening, 60));
        // Both popups move at once here, which is the overlap that tells an additive open from a
        // default one.
        Assert.Equal(AnimationState.Closing, first.State);
        Assert.True(first._panel.AnchoredPosition.Y < 0f, "the first one leaves towards the bottom");
        Assert.Same(second, ActivePopup);
        Assert.True(game.StepUntil(() => first.State == AnimationState.Closed, 60));
        // Its close gives no input back: the second one is still opening.
        Assert.False(EventSystemManager.IsActive());
        Assert.Same(second, ActivePopup);
        Assert.True(game.StepUntil(() => second.State == AnimationState.Opened, 60));
        Assert.True(EventSystemManager.IsActive());
        // The first popup is closed by now, yet its name stays in the path, because it has only
        // stepped aside and will return.
        Assert.Equal(screen + "/" + DemoPopup.FIRST_CONTEXT_NAME + "/" + DemoPopup.SECOND_CONTEXT_NAME, Context);

        Tap(game, second._closeBtnRt);
        // The first popup starts to return while the second is still on its way out, the same
        // overlap as on the way in.
        Assert.True(game.StepUntil(() => first.State == AnimationState.Opening, 60));
        Assert.Equal(AnimationState.Closing, second.State);
        // Back from the side opposite to where it would normally leave (the top).
        Assert.True(first._panel.AnchoredPosition.Y < 0f, "the first one comes back from the bottom");
        // The two animations end in different frames, so both states have to be awaited together
        // before anything settled is checked.
        Assert.True(game.StepUntil(() => first.State == AnimationState.Opened && second.State == AnimationState.Closed, 60));
        Assert.Same(first, ActivePopup);
        Assert.True(EventSystemManager.IsActive());
        Assert.Equal(screen + "/" + DemoPopup.FIRST_CONTEXT_NAME, Context);
        Assert.Equal(AnimationDirection.Top, first.m_closingAnimationDirection);
        Assert.Equal(AnimationDirection.Top, first.m_openingAnimationDirection);

        // A press on the dimmed overlay beside the panel closes it.
        game.Host.Pointer.TapAt(new System.Numerics.Vector2(10f, 10f));
        game.Host.StepInput();
        Assert.Equal(AnimationState.Closing, first.State);
        Assert.True(game.StepUntil(() => first.State == AnimationState.Closed, 60));
        Assert.Equal(screen, Context);
        Assert.Null(ActivePopup);
    }

    [Fact]
    public void A_popup_opened_additively_over_an_additive_one_brings_each_back_in_turn()
    {
        var (game, a, b) = BootWithDemo();
        using var _g = game;
        // A further pair is built only for its first popup. That one carries the same context name
        // as the first of the other pair, so it gets its own name below to keep the path readable.
        var (c, _) = DemoPopupBuilder.BuildPair();
        c.m_contextName = "DemoPopupThird";
        game.Step();
        string screen = Context;
        a.RequestOpen();
        Assert.True(game.StepUntil(() => a.State == AnimationState.Opened, 60));
        // The 0.3 is the share of the leaving animation after which the new popup starts. That
        // delay comes on top of its own opening, hence the limit of 90 frames instead of 60.
        b.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
        Assert.True(game.StepUntil(() => b.State == AnimationState.Opened, 90));
        c.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
        Assert.True(game.StepUntil(() => c.State == AnimationState.Opened && b.State == AnimationState.Closed, 90));
        // Only the popup directly below steps aside for the third one, so the lowest stays closed
        // throughout.
        Assert.Equal(AnimationState.Closed, a.State);
        Assert.Equal(screen + "/DemoPopup/DemoPopupAdditive/DemoPopupThird", Context);

        // Stepping aside did not make the second one forget the first.
        c.RequestClose();
        Assert.True(game.StepUntil(() => b.State == AnimationState.Opened && c.State == AnimationState.Closed, 90));
        // One close brings back one popup. The lowest returns only when the second is itself
        // closed by a request, not when it steps aside.
        Assert.Equal(AnimationState.Closed, a.State);
        Assert.Equal(screen + "/DemoPopup/DemoPopupAdditive", Context);
        b.RequestClose();
        Assert.True(game.StepUntil(() => a.State == AnimationState.Opened && b.State == AnimationState.Closed, 90));
        Assert.Equal(screen + "/DemoPopup", Context);
        Assert.Same(a, ActivePopup);
    }

    [Fact]
    public void Timed_actions_run_once_their_fraction_of_the_animation_is_reached_never_within_the_request()
    {
        var (game, first, _) = BootWithDemo();
        using var _g = game;
        var ran = new List<(float progress, float at, AnimationState state)>();
        float start = Time.GameTime;
        // Builds an action that notes its own fraction, the share of the popup's load time that
        // has passed since the request, and the popup's state at that moment.
        AnimationAction At(float p) => new(p, () => ran.Add((p, (Time.GameTime - start) / first.LoadTime, first.State)));

        // The fractions are handed over in falling order on purpose: they must run as 0, 0.5, 1
        // whatever the order of the list.
        first.RequestOpen(false, false, [At(1f), At(0.5f), At(0f)]);
        // Even the action at fraction 0 waits for the next frame, so a caller can finish its own
        // work after the request before any action runs.
        Assert.Empty(ran);
        game.Step();
        Assert.Equal([0f], ran.Select(r => r.progress));
        Assert.True(game.StepUntil(() => first.State == AnimationState.Opened, 60));

        Assert.Equal([0f, 0.5f, 1f], ran.Select(r => r.progress));
        // An action runs in the first frame at or past its fraction, never before it, so it may be
        // late by part of a frame. The extra 0.05 of the load time leaves room for that.
        Assert.InRange(ran[1].at, 0.5f, 0.55f);
        Assert.InRange(ran[2].at, 1f, 1.05f);
        // The last one runs in the animation's last frame, before the popup counts as open.
        Assert.All(ran, r => Assert.Equal(AnimationState.Opening, r.state));
        // The list is emptied after use; otherwise the next open would run the same actions again.
        Assert.Empty(first.m_nextOpenAnimationAction);
    }

    [Fact]
    public void A_default_open_over_an_open_popup_closes_it_first_and_opening_over_one_still_opening_waits_for_its_close()
    {
        var (game, first, second) = BootWithDemo();
        using var _g = game;
        string screen = Context;
        first.RequestOpen();
        Assert.True(game.StepUntil(() => first.State == AnimationState.Opened, 60));
        second.RequestOpen();
        Assert.Equal(AnimationState.Closing, first.State);
        // The request is accepted but nothing moves yet: the second popup stays closed until the
        // first has gone completely, with no overlap.
        Assert.Equal(AnimationState.Closed, second.State);
        Assert.True(game.StepUntil(() => first.State == AnimationState.Closed, 60));
        // Checked in the very frame the first popup reached Closed, so the replacement follows
        // without an idle frame between them.
        Assert.Equal(AnimationState.Opening, second.State);
        // The first popup's name is gone from the path, since a default open replaces where an
        // additive one stacks.
        Assert.Equal(screen + "/" + DemoPopup.SECOND_CONTEXT_NAME, Context);
        Assert.True(game.StepUntil(() => second.State == AnimationState.Opened, 60));

        // The other way round, while the popup to replace is still opening: its close is refused, and the new one
        // waits on it until it is closed later.
        second.RequestClose();
        Assert.True(game.StepUntil(() => second.State == AnimationState.Closed, 60));
        first.RequestOpen();
        second.RequestOpen();
        Assert.True(game.Logs.Contains("Requesting close but state is Opening", LogLevel.Error));
        Assert.True(game.StepUntil(() => first.State == AnimationState.Opened, 60));
        // Thirty more frames with the first popup at rest show that the wait hangs on its closing
        // and not on time passing.
        game.Step(30);
        Assert.Equal(AnimationState.Closed, second.State);
        first.RequestClose();
        Assert.True(game.StepUntil(() => second.State == AnimationState.Opened, 90), "the waiting popup opens once the first has closed");
    }

    [Fact]
    public void Esc_closes_the_top_popup_instead_of_leaving_the_level()
    {
        var (game, first, second) = BootWithDemo();
        using var _g = game;
        first.RequestOpen();
        Assert.True(game.StepUntil(() => first.State == AnimationState.Opened, 60));
        // Stacks two popups so that two presses of Esc are needed, one for each, before a third
        // may leave the level.
        second.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
        Assert.True(game.StepUntil(() => second.State == AnimationState.Opened, 90));

        game.Host.Input.Key(KeyCode.Escape);
        game.Step();
        Assert.Equal(AnimationState.Closing, second.State);
        // The next key press has to wait until both have settled, because the input is off while
        // popups move and the press would be lost.
        Assert.True(game.StepUntil(() => first.State == AnimationState.Opened && second.State == AnimationState.Closed, 90));
        game.Host.Input.Key(KeyCode.Escape);
        game.Step();
        Assert.Equal(AnimationState.Closing, first.State);
        Assert.False(game.Controller.IsLoadingMainMenu);

        Assert.True(game.StepUntil(() => first.State == AnimationState.Closed, 60));
        game.Host.Input.Key(KeyCode.Escape);
        game.Step();
        Assert.True(game.Controller.IsLoadingMainMenu, "with no popup, Esc leaves the level");
    }

    [Fact]
    public void The_result_popup_sits_over_the_game_scene_in_the_context_and_Esc_plays_the_level_again()
    {
        using var game = TestGame.Boot();
        var contexts = ServicesManager.UIContextManager!;
        Assert.Equal("GameScene", contexts.GetCurrentContext());
        // A returning player came to the level from the menu.
        Assert.Equal("MainMenu/Home", contexts.GetPreviousContext());
        // Registered after boot, so the list holds only the changes that the win and the replay
        // cause.
        var seen = new List<string>();
        ServicesManager.GameEventsManager!.RegisterEvent(GameEventType.OnContextChanged, _ => seen.Add(contexts.GetCurrentContext()));

        var popup = GameOverPopupTests.WinWith(game, game.Level.MinMovesToFinish);
        // The scene is depth 1 and the result popup lies on it at depth 2.
        Assert.Equal(2, contexts.GetCurrentDepth());
        // Esc is only sent once the buttons are there. The generous limit covers the whole reveal
        // of the result.
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 900));
        game.Host.Input.Key(KeyCode.Escape);
        game.Step();
        Assert.Equal(AnimationState.Closing, popup.State);
        // Playing on needs both the level ready and the popup gone, and these may come in
        // different frames.
        Assert.True(game.StepUntil(() => game.Controller.IsPlayable && popup.State == AnimationState.Closed, 900));
        Assert.False(game.Controller.IsLoadingMainMenu);
        Assert.Equal(["GameScene/GameOverPopup", "GameScene"], seen);
    }

    [Fact]
    public void Opening_the_result_by_name_shows_level_1_as_won_with_its_best_solution_without_a_move_played()
    {
        using var game = TestGame.Boot();
        var level = game.Level;
        // The call goes through the same popup the player sees after a win, but with a result made
        // up from the level itself: its least number of moves as the score, and three stars.
        Assert.True(PopupNames.Open(PopupNames.GAME_OVER, game.Controller));
        var popup = GameOverPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 900));
        // No move was counted, so the score below cannot stem from play.
        Assert.Equal(0, game.State.MovesSinceLastReload);
        Assert.Equal(level.MinMovesToFinish, popup.Score);
        Assert.Equal(Stars.ThreeStars, popup.ResultStars);
        // Opening it this way also writes the score to the save as the level's high score; it is
        // not a mere preview.
        Assert.Equal(level.MinMovesToFinish, game.Save.GetLevelHighScore(level.GuidHash));
        Assert.Equal("GameScene/GameOverPopup", Context);

        // An unknown name gives false and an error in the log, without an exception.
        Assert.False(PopupNames.Open("shop-window", game.Controller));
        Assert.True(game.Logs.Contains("No popup is called shop-window", LogLevel.Error));
    }

    /// <summary>
    /// Keys for the two pages of the sub-panel test; any enum can serve as the type argument there.
    /// </summary>
    private enum Page
    {
        First,
        Second,
    }

    [Fact]
    public void Sub_panels_switch_by_shrinking_one_page_and_growing_the_other_with_the_input_off_meanwhile()
    {
        var (game, first, _) = BootWithDemo();
        using var _g = game;
        // Two buttons of the demo popup stand in as pages, since the switch only needs something
        // it can scale and activate. The popup itself is never opened.
        var pageA = first._closeBtnRt;
        var pageB = first._openOverBtnRt!;
        var pages = new PopupSubPanels<Page>();
        pages.AddPanel(Page.First, pageA);
        pages.AddPanel(Page.Second, pageB);
        var calls = new List<string>();
        // Only the second page has listeners, so selecting the first one leaves the list empty
        // whether or not it is animated.
        pages.AddStartSettingPanelEvent(Page.Second, (instantly, d) => calls.Add($"start {instantly} {d:0.00}"));
        pages.AddEndSettingPanelEvent(Page.Second, (instantly, d) => calls.Add($"end {instantly} {d:0.00}"));

        pages.SetPanel(Page.First, instantly: true, 1f);
        Assert.True(pageA.GameObject.ActiveSelf);
        pages.SetPanel(Page.First, instantly: false, 1f);
        Assert.Empty(calls);

        // The last argument stretches a base time of 0.15 s: 2 gives the 0.30 reported here, and 1
        // gives the 0.15 of the instant call further down.
        pages.SetPanel(Page.Second, instantly: false, 2f);
        Assert.Equal(Page.Second, pages.GetCurrentPanelType());
        Assert.Equal(["start False 0.30"], calls);
        Assert.False(EventSystemManager.IsActive());
        // The old page shrinks and is switched off first; the end event of the new page comes only
        // after it has grown to full size.
        Assert.True(game.StepUntil(() => !pageA.GameObject.ActiveSelf, 60));
        Assert.True(pageB.GameObject.ActiveSelf);
        Assert.True(game.StepUntil(() => calls.Count == 2, 60));
        Assert.Equal("end False 0.30", calls[1]);
        Assert.Equal(1f, pageB.LocalScale.X, 3);
        Assert.True(EventSystemManager.IsActive());

        // Spoils the scale of the page that is already current, to show that an instant call still
        // restores full size and raises both events again.
        pageB.LocalScale = new System.Numerics.Vector3(0.5f);
        pages.SetPanel(Page.Second, instantly: true, 1f);
        Assert.Equal(["start True 0.15", "end True 0.15"], calls.Skip(2));
        Assert.Equal(1f, pageB.LocalScale.X, 3);
    }
}

/// <summary>
/// Checks the context path by itself: names joined by slashes, depths counted from 1, and a way
/// back through earlier paths.
/// </summary>
public sealed class UIContextManagerTests
{
    /// <summary>
    /// Builds a path by naming each depth in turn. Depth 1 overwrites the entry that a new manager
    /// starts with; each later depth lies one past the end and so appends.
    /// </summary>
    private static GameUI.UIContextManager At(params string[] path)
    {
        var m = new GameUI.UIContextManager();
        for (int i = 0; i < path.Length; i++)
            m.SetContextAtDepth(path[i], i + 1);
        return m;
    }

    /// <summary>
    /// Each row gives the starting path, the name, the requested depth, then the expected path and
    /// depth. In order they replace the last name, cut three names down to one, ask for depth 4
    /// where only 2 is reachable and land on 2, and append one name.
    /// </summary>
    public static TheoryData<string[], string, int, string, int> Changes => new()
    {
        { ["MainMenu", "Home"], "LevelSelection", 2, "MainMenu/LevelSelection", 2 },
        { ["MainMenu", "Home", "LevelSectionsPopup"], "GameScene", 1, "GameScene", 1 },
        { ["MainMenu"], "LevelSelection", 4, "MainMenu/LevelSelection", 2 },
        { ["GameScene"], "GameOverPopup", 2, "GameScene/GameOverPopup", 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_at_a_depth_replaces_cuts_or_appends_one_name_and_a_step_back_restores_the_path(string[] from, string context,
        int depth, string expected, int expectedDepth)
    {
        using var logs = new CapturingLogSink();
        var m = At(from);
        string before = m.GetCurrentContext();
        m.SetContextAtDepth(context, depth);
        Assert.Equal(expected, m.GetCurrentContext());
        Assert.Equal(expectedDepth, m.GetCurrentDepth());
        Assert.Equal(context, m.GetCurrentContextAtDepth(expectedDepth));
        Assert.Equal(before, m.GetPreviousContext());
        // The error is due only when the depth skips a level. From one name, depth 2 is not above
        // 1 + 1 and stays silent, while depth 4 is and gets logged.
        Assert.Equal(depth > from.Length + 1,
            logs.Contains($"[UIContextManager.SetContext] Context depth increase is too fast, request is {depth} but current is {from.Length}", LogLevel.Error));
        // Going back restores the whole earlier path, including names that were cut: the second
        // row returns to all three.
        m.SetContextBack();
        Assert.Equal(before, m.GetCurrentContext());
    }

    [Fact]
    public void The_path_starts_as_one_nameless_entry_and_popups_pushed_and_popped_leave_the_screen_in_place()
    {
        var m = new GameUI.UIContextManager();
        Assert.Equal("", m.GetCurrentContext());
        Assert.Equal(1, m.GetCurrentDepth());
        m.SetContextAtDepth("BootScene", 1);
        Assert.Equal("", m.GetPreviousContext());
        m.SetContextAtDepth("MainMenu", 1);
        m.SetContextAtDepth("Home", 2);
        // Without a depth the name is put one level below the current one, which is how a popup
        // stacks on its screen.
        m.SetContext("LevelInfoPopup");
        m.SetContext("StorePopup");
        Assert.Equal("MainMenu/Home/LevelInfoPopup/StorePopup", m.GetCurrentContext());
        m.SetContextBack();
        m.SetContextBack();
        Assert.Equal("MainMenu/Home", m.GetCurrentContext());
    }
}

/// <summary>
/// Guards against garbage made per frame or per request. The counter covers the current thread
/// only, so tests running on other threads do not disturb the figures.
/// </summary>
public sealed class PopupAllocationTests
{
    /// <summary>Opens the popup and closes it again, counting the bytes of the requests and of every frame.</summary>
    private static long AllocatedOverOpenAndClose(TestGame game, DemoPopup popup)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        popup.RequestOpen();
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        // Forty frames must be enough for the whole animation; the state check after it fails if a
        // slower popup is no longer covered.
        total += Flow.AllocationTests.AllocatedWhileStepping(game, 40);
        Assert.Equal(AnimationState.Opened, popup.State);
        // Read again so that whatever the assertion above allocates is not charged to the popup.
        before = GC.GetAllocatedBytesForCurrentThread();
        popup.RequestClose();
        total += GC.GetAllocatedBytesForCurrentThread() - before;
        total += Flow.AllocationTests.AllocatedWhileStepping(game, 40);
        Assert.Equal(AnimationState.Closed, popup.State);
        return total;
    }

    [Fact]
    public void An_open_popup_at_rest_and_a_whole_open_and_close_after_the_first_allocate_nothing()
    {
        using var game = TestGame.Boot();
        var (first, _) = DemoPopupBuilder.BuildPair();
        game.Step(120);
        // A warm-up whose figure is dropped: the first cycle may allocate for things that are set
        // up once, and only later cycles are held to zero.
        AllocatedOverOpenAndClose(game, first);
        game.Step(30);

        long cycle = AllocatedOverOpenAndClose(game, first);
        Console.WriteLine($"allocated over an open and a close: {cycle} bytes");
        Assert.Equal(0, cycle);

        first.RequestOpen();
        // Lets the opening and the growth of the back button finish, so that the 300 frames
        // measured next are truly at rest.
        game.Step(60);
        long idle = Flow.AllocationTests.AllocatedWhileStepping(game, 300);
        Assert.Equal(0, idle);
    }

    [Fact]
    public void The_result_popup_at_rest_allocates_nothing_per_frame()
    {
        using var game = TestGame.Boot();
        // One move above the minimum still wins the level, and the result popup opens as usual.
        var popup = GameOverPopupTests.WinWith(game, game.Level.MinMovesToFinish + 1);
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 900));
        // The level it unlocked is announced once, the first notification of the run: let it come and go.
        var notifications = LudraInGameNotificationsManager.Instance!;
        Assert.True(game.StepUntil(() => notifications.ActiveNotifications.Count > 0, 120));
        Assert.True(game.StepUntil(() => notifications.ActiveNotifications.Count == 0, 600));
        // A margin after the last notification has gone, so that its clean-up does not fall into
        // the measured frames.
        game.Step(30);
        long idle = Flow.AllocationTests.AllocatedWhileStepping(game, 600);
        Console.WriteLine($"allocated over 600 frames of the result popup at rest: {idle} bytes");
        Assert.Equal(0, idle);
    }
}
