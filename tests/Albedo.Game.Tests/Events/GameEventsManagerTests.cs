/*
 * Pins down how the event bus behaves: delivery order, one-time callbacks, removal by delegate
 * equality, changes and nested raises during a delivery, failing listeners, allocation and the
 * numbers of the event types. The tests register listeners on _bus, raise events and compare what
 * the listeners recorded in _calls, or in a Counter where adding to a list would itself allocate.
 * xUnit builds a new instance of the class for each test, so no registration or recorded call
 * carries over from one test to the next.
 */
using Albedo.Engine.Diagnostics;
using GameMechanics.Events;
using TarnwickEngine.Events;

namespace Albedo.Game.Tests.Events;

public class GameEventsManagerTests
{
    private readonly GameMechanics.Events.GameEventsManager _bus = new();
    private readonly List<string> _calls = [];

    /// <summary>
    /// Each call captures its name in a new closure, so two results are never equal, even for the
    /// same name. A test that wants to unregister a listener must keep the delegate it registered.
    /// </summary>
    private GameEventsManager<GameEventType>.Event Listener(string name) => _ => _calls.Add(name);

    [Fact]
    public void Persistent_callbacks_run_in_order_then_once_callbacks_then_once_is_gone()
    {
        _bus.RegisterEventOnce(GameEventType.OnMoveStart, Listener("once"));
        _bus.RegisterEvent(GameEventType.OnMoveStart, Listener("a"));
        _bus.RegisterEvent(GameEventType.OnMoveStart, Listener("b"));

        _bus.FireEvent(GameEventType.OnMoveStart, null);
        _bus.FireEvent(GameEventType.OnMoveStart, null);

        // The one-time callback was registered first yet runs after both persistent ones: the
        // first raise gives a, b, once and the second only a, b.
        Assert.Equal(["a", "b", "once", "a", "b"], _calls);
        Assert.False(_bus.HasListeners(GameEventType.OnMoveCompleted));
    }

    [Fact]
    public void Registering_twice_runs_twice_and_unregistering_removes_the_last_equal_one()
    {
        var a = Listener("a");
        _bus.RegisterEvent(GameEventType.OnGameOver, a);
        _bus.RegisterEvent(GameEventType.OnGameOver, Listener("b"));
        _bus.RegisterEvent(GameEventType.OnGameOver, a);
        _bus.FireEvent(GameEventType.OnGameOver, null);
        // The list a, b, a loses its last entry and becomes a, b. Removing the first match instead
        // would leave b, a and change the end of the expected calls.
        _bus.UnRegisterEvent(GameEventType.OnGameOver, a);
        // Neither this removal nor the next finds a match, one in a filled list and one for a type
        // without listeners, and both must pass without effect or exception.
        _bus.UnRegisterEvent(GameEventType.OnGameOver, Listener("never registered"));
        _bus.UnRegisterEvent(GameEventType.OnThankYou, a);
        _bus.FireEvent(GameEventType.OnGameOver, null);
        _bus.FireEvent(GameEventType.OnThankYou, null);   // nobody listens: nothing happens

        Assert.Equal(["a", "b", "a", "a", "b"], _calls);
    }

    [Fact]
    public void Callbacks_equal_by_method_and_target_unregister_each_other()
    {
        var owner = new Counter();
        // Each use of owner.OnEvent makes a new delegate object, so the removals below work only
        // if the bus compares by method and target instead of by reference.
        _bus.RegisterEvent(GameEventType.OnCubeCaptured, owner.OnEvent);
        _bus.RegisterEventOnce(GameEventType.OnCubeCaptured, owner.OnEvent);
        _bus.UnRegisterEvent(GameEventType.OnCubeCaptured, owner.OnEvent);
        _bus.UnRegisterEventOnce(GameEventType.OnCubeCaptured, owner.OnEvent);
        _bus.FireEvent(GameEventType.OnCubeCaptured, null);

        Assert.Equal(0, owner.Count);
    }

    [Fact]
    public void Changes_made_during_a_delivery_take_effect_from_the_next_one()
    {
        var late = Listener("late");
        var lateOnce = Listener("late-once");
        var b = Listener("b");
        _bus.RegisterEvent(GameEventType.OnMoveCompleted, _ =>
        {
            _calls.Add("a");
            _bus.RegisterEvent(GameEventType.OnMoveCompleted, late);
            _bus.UnRegisterEvent(GameEventType.OnMoveCompleted, b);
        });
        _bus.RegisterEvent(GameEventType.OnMoveCompleted, b);
        _bus.RegisterEventOnce(GameEventType.OnMoveCompleted, _ =>
        {
            _calls.Add("once");
            _bus.RegisterEventOnce(GameEventType.OnMoveCompleted, lateOnce);   // goes away with this list
        });

        _bus.FireEvent(GameEventType.OnMoveCompleted, null);
        _calls.Add("|");
        // This raise registers late a second time, but that entry too waits for a later delivery,
        // so late is heard only once here.
        _bus.FireEvent(GameEventType.OnMoveCompleted, null);

        // b still runs in the delivery that unregistered it; late first runs next time; late-once never.
        Assert.Equal(["a", "b", "once", "|", "a", "late"], _calls);
    }

    [Fact]
    public void Raising_from_a_callback_delivers_at_once_and_the_same_type_redelivers_both_lists()
    {
        bool inner = false;
        _bus.RegisterEvent(GameEventType.OnLevelLoaded, _ =>
        {
            _calls.Add("p");
            _bus.FireEvent(GameEventType.OnGameStateChanged, null);
            // Stops the recursion after one nested raise; without it the callback would raise its
            // own type without end.
            if (!inner)
            {
                inner = true;
                _bus.FireEvent(GameEventType.OnLevelLoaded, null);
            }
        });
        _bus.RegisterEvent(GameEventType.OnLevelLoaded, Listener("q"));
        _bus.RegisterEvent(GameEventType.OnGameStateChanged, Listener("state"));
        _bus.RegisterEventOnce(GameEventType.OnLevelLoaded, Listener("once"));

        _bus.FireEvent(GameEventType.OnLevelLoaded, null);

        // The outer raise gives p, state; the nested one then runs in full as p, state, q, once.
        // Back in the outer delivery only q is left, because the nested raise has already used up
        // the one-time callback.
        Assert.Equal(["p", "state", "p", "state", "q", "once", "q"], _calls);
    }

    [Fact]
    public void Payload_reaches_listeners_in_registration_order()
    {
        var seen = new List<(int, float)>();
        var payload = new GameEventData.OnCubeCaptured(0.25f);
        _bus.RegisterEvent(GameEventType.OnCubeCaptured, d => seen.Add((1, ((GameEventData.OnCubeCaptured)d!).m_cubeDelayProgressionPercentage01)));
        _bus.RegisterEvent(GameEventType.OnCubeCaptured, d => seen.Add((2, ((GameEventData.OnCubeCaptured)d!).m_cubeDelayProgressionPercentage01)));

        _bus.FireEvent(GameEventType.OnCubeCaptured, payload);
        payload.m_cubeDelayProgressionPercentage01 = 0.5f;   // raisers reuse one payload object
        _bus.FireEvent(GameEventType.OnCubeCaptured, payload);

        // The listeners copy the number out while they run, so the first two entries keep 0.25
        // although the shared payload now holds 0.5.
        Assert.Equal([(1, 0.25f), (2, 0.25f), (1, 0.5f), (2, 0.5f)], seen);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_rest_still_hear_the_event()
    {
        using var log = new CapturingLogSink();
        _bus.RegisterEvent(GameEventType.OnMoveCompleted, _ => throw new InvalidOperationException("broken bar"));
        _bus.RegisterEvent(GameEventType.OnMoveCompleted, Listener("audio"));
        _bus.RegisterEventOnce(GameEventType.OnMoveCompleted, Listener("tutorial"));

        _bus.FireEvent(GameEventType.OnMoveCompleted, null);
        _bus.FireEvent(GameEventType.OnMoveCompleted, null);

        Assert.Equal(["audio", "tutorial", "audio"], _calls);
        // The throwing listener stays registered, so each of the two raises logs one error.
        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.True(log.Contains("[GameEventsManager.FireEvent] A listener of OnMoveCompleted failed: System.InvalidOperationException: broken bar"));
    }

    [Fact]
    public void Firing_without_new_registrations_allocates_nothing()
    {
        var counter = new Counter();
        var payload = new GameEventData.OnMoveComplete(undoing: false, moveNumber: 1, gameOver: false);
        for (int i = 0; i < 6; i++)
            _bus.RegisterEvent(GameEventType.OnMoveCompleted, counter.OnEvent);
        _bus.RegisterEvent(GameEventType.OnMoveStart, counter.OnEvent);
        // Nested deliveries (a listener raising another event) share the same arrays too.
        _bus.RegisterEvent(GameEventType.OnMoveStart, _ => _bus.FireEvent(GameEventType.OnMoveCompleted, payload));
        // One raise before measuring lets the bus do its first-time work, nested delivery
        // included, outside the counted span.
        _bus.FireEvent(GameEventType.OnMoveStart, payload);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            payload.m_moveNumber = i;
            _bus.FireEvent(GameEventType.OnMoveStart, payload);
            _bus.FireEvent(GameEventType.OnGameOver, null);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each OnMoveStart raise counts 7: one direct call and six through the nested
        // OnMoveCompleted. The warm-up and the 1000 loop passes make 1001 raises, so 7007 calls in
        // all.
        Assert.Equal(7 * 1001, counter.Count);
    }

    [Fact]
    public void Once_registrations_reuse_their_lists()
    {
        var counter = new Counter();
        // Held in a variable because converting the method group inside the loop would allocate a
        // delegate each time and spoil the measurement.
        GameEventsManager<GameEventType>.Event callback = counter.OnEvent;
        _bus.RegisterEventOnce(GameEventType.OnMoveStart, callback);
        _bus.FireEvent(GameEventType.OnMoveStart, null);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _bus.RegisterEventOnce(GameEventType.OnMoveStart, callback);
            _bus.FireEvent(GameEventType.OnMoveStart, null);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(101, counter.Count);
    }

    public static TheoryData<GameEventType, int> FixedNumbers => new()
    {
        { GameEventType.OnLevelLoaded, 0 },
        { GameEventType.OnMoveCompleted, 4 },
        { GameEventType.OnPopupClosed, 13 },
        { GameEventType.OnCubeCaptured, 23 },
        { GameEventType.OnGameOver, 24 },
        { GameEventType.OnTutorialAppearGeneric2SoundEventNP, 43 },
        { GameEventType.OnBeforeLevelLoad, 70 },
        { GameEventType.OnGameOverGiftBounce, 77 },
    };

    [Theory]
    [MemberData(nameof(FixedNumbers))]
    public void Event_types_keep_their_authored_numbers(GameEventType type, int number)
    {
        Assert.Equal(number, (int)type);
        // The rows only sample the numbers; the total also catches a member added or removed after
        // the last sampled one.
        Assert.Equal(78, Enum.GetValues<GameEventType>().Length);
    }

    private sealed class Counter
    {
        public int Count;

        public void OnEvent(object? data) => Count++;
    }
}
