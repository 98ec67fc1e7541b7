/*
 * Checks the cards that announce unlocked levels, sections and rewards: their order, timing,
 * pooling, place on screen and memory use. A test asks the manager for notifications and then
 * steps the game; requests wait in a queue, enter one at a time, stay for a fixed time among the
 * active ones, then leave and go back to the pool. Watch notes the events on the game's bus with
 * the frame they came in, so times are compared in frames. The manager and the pool are reached
 * through statics and need a booted game.
 */
using Albedo.Engine.UI;
using GameMechanics.Events;
using GameResources;
using GameUI;
using TarnwickEngine.Pooling;

namespace Albedo.Game.Tests.UI;

public sealed class NotificationTests
{
    // 0.3 s to enter, 4 s shown, 0.3 s to leave, at 60 frames a second.
    private const int EntryFrames = 18;
    private const int RemainFrames = 240;

    /// <summary>
    /// Records the four notification events of one game. Tests declare it after the game, so it is
    /// disposed first, while the bus is still there to unregister from.
    /// </summary>
    private sealed class Watch : IDisposable
    {
        private readonly TestGame _game;
        private readonly GameEventsManager _bus;
        /// <summary>
        /// The handlers are kept because unregistering needs the same delegates that were
        /// registered: a new lambda with the same body would not be equal to the old one.
        /// </summary>
        private readonly GameEventsManager.Event _displaying, _hiding, _levelSound, _sectionSound;
        public readonly List<(GameEventType Type, int Frame)> Events = [];

        public Watch(TestGame game)
        {
            _game = game;
            _bus = game.Session.Events;
            // The frame is read when the event arrives, not when the handler is made.
            _displaying = _ => Events.Add((GameEventType.InGameNotificationStartsDisplaying, game.World.Clock.FrameCount));
            _hiding = _ => Events.Add((GameEventType.InGameNotificationStartsHiding, game.World.Clock.FrameCount));
            _levelSound = _ => Events.Add((GameEventType.OnLevelUnlockedSoundEvent, game.World.Clock.FrameCount));
            _sectionSound = _ => Events.Add((GameEventType.OnSectionUnlockedSoundEvent, game.World.Clock.FrameCount));
            _bus.RegisterEvent(GameEventType.InGameNotificationStartsDisplaying, _displaying);
            _bus.RegisterEvent(GameEventType.InGameNotificationStartsHiding, _hiding);
            _bus.RegisterEvent(GameEventType.OnLevelUnlockedSoundEvent, _levelSound);
            _bus.RegisterEvent(GameEventType.OnSectionUnlockedSoundEvent, _sectionSound);
        }

        public int Count(GameEventType type) => Events.Count(e => e.Type == type);

        public void Dispose()
        {
            _bus.UnRegisterEvent(GameEventType.InGameNotificationStartsDisplaying, _displaying);
            _bus.UnRegisterEvent(GameEventType.InGameNotificationStartsHiding, _hiding);
            _bus.UnRegisterEvent(GameEventType.OnLevelUnlockedSoundEvent, _levelSound);
            _bus.UnRegisterEvent(GameEventType.OnSectionUnlockedSoundEvent, _sectionSound);
            _ = _game;
        }
    }

    /// <summary>
    /// Looked up on each call and not stored, since every test boots its own game. Without a
    /// manager it fails with a clear message and not with a null reference later on.
    /// </summary>
    private static LudraInGameNotificationsManager Manager() =>
        LudraInGameNotificationsManager.Instance ?? throw new InvalidOperationException("No notifications manager.");

    private static Pool<LudraInGameSingleNotification> Pool() =>
        PoolManager.GetPool<LudraInGameSingleNotification>() ?? throw new InvalidOperationException("No notification pool.");

    /// <summary>
    /// Unlocked levels and sections write on the centre line only; a reward uses the top and bottom
    /// lines, so this does not read its text.
    /// </summary>
    private static string Shown(LudraInGameSingleNotification n) => n._descriptionCenterTxt.Text;

    /// <summary>The card as the player sees it: fully inside the screen, the text laid out.</summary>
    private static bool FullyOnScreen(TestGame game, LudraInGameSingleNotification n)
    {
        // The first child is measured, not the notification itself. All four edges must lie within
        // the screen, so a card still sliding in counts as not there yet.
        var card = (RectTransform)n.RectTransform.GetChild(0);
        var r = card.WorldRect;
        var screen = game.World.Screen;
        return n.GameObject.ActiveInHierarchy && r.XMin >= 0 && r.XMax <= screen.Width && r.YMin >= 0 && r.YMax <= screen.Height;
    }

    /// <summary>
    /// Both counts are needed: between two cards none may be active while others still wait. The
    /// limit of 2000 frames is about 33 seconds.
    /// </summary>
    private static void StepUntilNoneShown(TestGame game) =>
        Assert.True(game.StepUntil(() => Manager().ActiveNotifications.Count == 0 && Manager().WaitingCount == 0, 2000));

    [Fact]
    public void Notifications_asked_together_enter_one_after_another_stay_four_seconds_and_leave_in_order()
    {
        using var game = TestGame.Boot();
        using var watch = new Watch(game);
        var manager = Manager();
        int start = game.World.Clock.FrameCount;
        manager.DisplayLevelUnlocked(2);
        manager.DisplayLevelUnlocked(3);
        manager.DisplaySectionUnlocked(2);
        // This event comes with the request, not with the entrance: all three are there before a
        // single frame has passed.
        Assert.Equal(3, watch.Count(GameEventType.InGameNotificationStartsDisplaying));
        Assert.Equal(3, manager.WaitingCount);

        // The first enters; the others wait their turn until it is in.
        game.Step(2);
        Assert.Single(manager.ActiveNotifications);
        var first = manager.ActiveNotifications[0];
        Assert.False(FullyOnScreen(game, first));
        Assert.Equal(0, watch.Count(GameEventType.OnLevelUnlockedSoundEvent));
        // 2 + 14 = 16 frames so far, just short of the 18 an entrance takes, so the second card
        // must still be waiting.
        game.Step(EntryFrames - 4);
        Assert.Single(manager.ActiveNotifications);
        Assert.Equal(2, manager.WaitingCount);
        // Now 20 frames, which is past the 18: the first card must be in.
        game.Step(4);
        Assert.True(FullyOnScreen(game, first));
        Assert.Equal("Level 2 unlocked!", Shown(first));
        // Its sound plays once it is in.
        Assert.Equal(1, watch.Count(GameEventType.OnLevelUnlockedSoundEvent));

        // An empty queue is not enough, because the last card has left it while still entering.
        Assert.True(game.StepUntil(() => manager.WaitingCount == 0 && !manager.EntryAnimationActive, 120));
        Assert.Equal(["Level 2 unlocked!", "Level 3 unlocked!", "Section 2 unlocked!"], manager.ActiveNotifications.Select(Shown));
        int entered = game.World.Clock.FrameCount - start;
        Assert.Equal(2, watch.Count(GameEventType.OnLevelUnlockedSoundEvent));
        Assert.Equal(1, watch.Count(GameEventType.OnSectionUnlockedSoundEvent));
        // Three entrances one after another take 3 x 18 = 54 frames. The 6 more allow for the
        // frames between one and the next, and entering together would take far fewer than 54.
        Assert.InRange(entered, 3 * EntryFrames, 3 * EntryFrames + 6);
        // The newest is at the top; the older ones moved down below it, all of them on screen.
        game.Step(EntryFrames);
        var rects = manager.ActiveNotifications.Select(n => n.RectTransform.WorldRect).ToList();
        // The active ones are listed oldest first and world y points upwards, so each card's top
        // must be no higher than the bottom of the next, give or take half a unit.
        Assert.True(rects[0].YMax <= rects[1].YMin + 0.5f && rects[1].YMax <= rects[2].YMin + 0.5f);
        Assert.All(manager.ActiveNotifications, n => Assert.True(FullyOnScreen(game, n)));

        // Each leaves 4 s after it entered, oldest first, and starts hiding on the bus as it goes.
        Assert.Equal(0, watch.Count(GameEventType.InGameNotificationStartsHiding));
        StepUntilNoneShown(game);
        var hides = watch.Events.Where(e => e.Type == GameEventType.InGameNotificationStartsHiding).Select(e => e.Frame - start).ToList();
        // The loop below expects the hides at frames 256 to 262, 274 to 280 and 292 to 298: each
        // card's own entrance time plus 240, so they leave 18 frames apart.
        Assert.Equal(3, hides.Count);
        for (int i = 0; i < 3; i++)
            Assert.InRange(hides[i], (i + 1) * EntryFrames + RemainFrames - 2, (i + 1) * EntryFrames + RemainFrames + 4);
    }

    [Fact]
    public void Notifications_come_from_the_pool_and_go_back_to_it_under_the_shared_parent()
    {
        using var game = TestGame.Boot();
        var manager = Manager();
        var pool = Pool();
        var shared = LudraPoolParentManager.Instance!.m_sharedPool;
        // Collects the objects over all rounds. Nine showings on three objects prove that they are
        // reused.
        var seen = new HashSet<LudraInGameSingleNotification>();
        for (int round = 0; round < 3; round++)
        {
            manager.DisplayLevelUnlocked(round + 2);
            manager.DisplayLevelUnlocked(round + 3);
            manager.DisplaySectionUnlocked(round + 2);
            Assert.True(game.StepUntil(() => manager.ActiveNotifications.Count == 3, 200));
            foreach (var n in manager.ActiveNotifications)
                seen.Add(n);
            // The pool and the parked objects can be counted only once the last card has finished
            // leaving.
            StepUntilNoneShown(game);
            // All back, parked and switched off under the parent every scene shares, their lines cleared.
            Assert.Equal(3, pool.Count);
            for (int i = 0; i < shared.ChildCount; i++)
            {
                // The menus' display cubes wait under the same parent.
                if (shared.GetChild(i).GameObject.GetComponent<LudraInGameSingleNotification>() is not { } parked)
                    continue;
                Assert.False(parked.GameObject.ActiveSelf);
                // A parked card must not keep its content or a visible line, or the next showing
                // could start with the old text.
                Assert.Null(parked.Content);
                Assert.False(parked._descriptionCenterTxt.GameObject.ActiveSelf);
            }
        }
        // Two were made at boot and one more the first time three showed at once; nothing after that.
        Assert.Equal(3, seen.Count);
        // Counted separately, because the loop above skips whatever is no notification and would
        // pass even if none were parked there.
        int parkedNotifications = 0;
        for (int i = 0; i < shared.ChildCount; i++)
            parkedNotifications += shared.GetChild(i).GameObject.GetComponent<LudraInGameSingleNotification>() is null ? 0 : 1;
        Assert.Equal(3, parkedNotifications);
    }

    [Fact]
    public void A_notification_recycled_before_its_old_timer_fires_stays_its_own_four_seconds()
    {
        using var game = TestGame.Boot();
        using var watch = new Watch(game);
        var manager = Manager();
        manager.DisplayLevelUnlocked(2);
        Assert.True(game.StepUntil(() => manager.ActiveNotifications.Count == 1 && !manager.EntryAnimationActive, 60));
        var first = manager.ActiveNotifications[0];
        int firstEntered = game.World.Clock.FrameCount;

        // Sent away early (the result popup closing, say), then shown again at once with new content.
        manager.RequestStartDisposeAll();
        StepUntilNoneShown(game);
        manager.DisplayLevelUnlocked(3);
        Assert.True(game.StepUntil(() => manager.ActiveNotifications.Count == 1 && !manager.EntryAnimationActive, 60));
        var again = manager.ActiveNotifications[0];
        // The case depends on this: the old timer can disturb the new showing only if both use the
        // same object.
        Assert.Same(first, again);
        int againEntered = game.World.Clock.FrameCount;

        // The first showing's timer runs out: the new showing does not leave with it.
        game.Step(firstEntered + RemainFrames + 5 - game.World.Clock.FrameCount);
        // The clock now stands 5 frames after the first showing's 240 ran out, while the second
        // has a good part of its own left.
        Assert.Single(manager.ActiveNotifications);
        Assert.True(FullyOnScreen(game, again));
        Assert.Equal("Level 3 unlocked!", Shown(again));
        Assert.True(game.StepUntil(() => again.IsLeaving, 400));
        // Counted from the second entrance: 238 to 243 frames, so the card neither left early nor
        // had its time added to the old one.
        Assert.InRange(game.World.Clock.FrameCount - againEntered, RemainFrames - 2, RemainFrames + 3);
        // One for each showing: the first one's timer must not have announced another.
        Assert.Equal(2, watch.Count(GameEventType.InGameNotificationStartsHiding));
    }

    [Fact]
    public void Emptying_the_queue_drops_the_waiting_ones_and_their_objects_go_back_to_the_pool()
    {
        using var game = TestGame.Boot();
        var manager = Manager();
        var pool = Pool();
        manager.DisplayLevelUnlocked(2);
        manager.DisplayLevelUnlocked(3);
        manager.DisplaySectionUnlocked(2);
        // One frame lets the first card start entering, which leaves two in the queue to be
        // dropped.
        game.Step();
        manager.EmptyQueue();
        Assert.Equal(0, manager.WaitingCount);
        // The dropped requests already held their objects, which are back at once. The third
        // follows only when the card on screen has left.
        Assert.Equal(2, pool.Count);
        StepUntilNoneShown(game);
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void In_a_short_screen_a_notification_that_would_be_pushed_off_the_bottom_leaves_instead()
    {
        using var game = TestGame.Boot(width: 1280, height: 720);
        var manager = Manager();
        // More cards than the landscape canvas (1280 units high at any window height) has room for.
        const int Cards = 14;
        for (int i = 0; i < Cards; i++)
            manager.DisplayLevelUnlocked(i + 2);
        var screen = game.World.Screen;
        int mostShown = 0;
        // 14 x 18 + 40 = 292 frames, enough for every card to enter.
        for (int frame = 0; frame < Cards * EntryFrames + 40; frame++)
        {
            game.Step();
            // Cards on their way out are left out, here and in the check below, since sliding off
            // the screen is what they are meant to do.
            mostShown = Math.Max(mostShown, manager.ActiveNotifications.Count(n => !n.IsLeaving));
            foreach (var n in manager.ActiveNotifications)
            {
                if (!n.IsLeaving)
                    Assert.True(n.RectTransform.WorldRect.YMin >= -0.5f, $"{Shown(n)} went below the screen.");
            }
        }
        Assert.Equal(0, manager.WaitingCount);
        // The last card enters at about frame 14 x 18 = 252, before the first one's own time ends
        // at about 258. If none were pushed out, all 14 would stand together, so a smaller number
        // shows that some left early.
        Assert.InRange(mostShown, 4, Cards - 1);
        StepUntilNoneShown(game);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    public void A_reward_counts_up_on_the_top_line_then_refreshes_the_balances(int amount)
    {
        using var game = TestGame.Boot();
        var manager = Manager();
        int refreshes = 0;
        // Counts only the changes that ask for the balances to be refreshed.
        game.Save.OnCurrencyChanged += refresh => refreshes += refresh ? 1 : 0;
        manager.DisplayNotification((object)new LudraInGameSingleNotification.ContentInfo
        {
            m_type = LudraInGameSingleNotification.ContentInfo.Type.FreeVideoAdPack,
            m_descriptionBottom = "Free pack opened",
            m_enableCurrencyAnimation = true,
            m_currencyRewardAmount = amount,
        });
        Assert.True(game.StepUntil(() => manager.ActiveNotifications.Count == 1 && !manager.EntryAnimationActive, 60));
        var notif = manager.ActiveNotifications[0];
        if (amount == 0)
        {
            // With nothing to count up, the refresh has already come by the time the card is in.
            Assert.Equal(1, refreshes);
            return;
        }
        Assert.Equal(0, refreshes);
        game.Step(30);
        Assert.Equal(0, refreshes);
        // The refresh must wait for the end of the count: not within the first 30 frames after the
        // entrance, but at some point in the next 40.
        Assert.True(game.StepUntil(() => refreshes == 1, 40));
        Assert.Equal(StoreData.GetRichTextFormattedPrice(amount, true, true, StoreData.LumiteColor.Dark), notif._descriptionTopTxt.Text);
        Assert.Equal("Free pack opened", notif._descriptionBottomTxt.Text);
        // A few more frames, to show that the refresh is not repeated once the count is over.
        game.Step(10);
        Assert.Equal(1, refreshes);
    }

    [Fact]
    public void Showing_a_notification_allocates_nothing_per_frame_once_one_has_shown()
    {
        using var game = TestGame.Boot();
        var manager = Manager();
        // The first showing is not measured, as it may allocate what later ones reuse.
        manager.DisplayLevelUnlocked(2);
        StepUntilNoneShown(game);
        game.Step(10);

        // The request itself stays outside the measurement; only the frames after it must allocate
        // nothing.
        manager.DisplayLevelUnlocked(3);
        long total = 0;
        int frames = 0;
        // Runs until the card is gone, with 600 frames as the limit. The test for frame 0 makes
        // sure that at least one frame is measured.
        while (frames < 600 && (manager.ActiveNotifications.Count > 0 || manager.WaitingCount > 0 || frames == 0))
        {
            // Counts this thread only, and just around the step, so the loop's own checks are left
            // out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        }
        // Between 258 and 298 frames: an entrance and a stay at the least, with 40 more for the 18
        // frames of leaving and some slack. It proves that a whole showing was measured.
        Assert.InRange(frames, EntryFrames + RemainFrames, EntryFrames + RemainFrames + 40);
        Assert.Equal(0, total);
    }

    [Fact]
    public void A_won_level_shows_its_unlock_after_the_result_and_next_takes_it_away()
    {
        using var game = TestGame.Boot();
        using var watch = new Watch(game);
        // Won in as many moves as the level's own solution has.
        var popup = GameOverPopupTests.WinWith(game, game.Level.Solution!.Moves!.Count);
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 900), "the result's buttons never showed");
        var manager = Manager();
        // The wait starts only after the result's buttons are up, because the card follows the
        // result.
        Assert.True(game.StepUntil(() => manager.ActiveNotifications.Count > 0, 120), "no notification of the unlocked level");
        var card = Assert.Single(manager.ActiveNotifications);
        Assert.Equal(UITexts.LevelUnlockedNotification(2), Shown(card));
        Assert.True(game.StepUntil(() => FullyOnScreen(game, card), EntryFrames + 5), "the card never came fully in");

        GameOverPopupDriver.PressWhenShown(game, p => p._nextBtn);
        // By the time the press has been handled the card may be leaving or already gone; both are
        // right.
        Assert.True(card.IsLeaving || manager.ActiveNotifications.Count == 0, "the card stayed after the result closed");
        Assert.Equal(1, watch.Count(GameEventType.InGameNotificationStartsHiding));
        StepUntilNoneShown(game);
    }
}
