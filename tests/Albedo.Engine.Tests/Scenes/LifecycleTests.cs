/*
 * Pins down when components receive their lifecycle calls as objects are created, switched on and
 * off, moved and destroyed. A Probe component writes each call into a list, and the tests compare
 * that list after stepping the world by hand. Awake and OnEnable arrive at once when an active
 * object gets an enabled component, while Start, Update and LateUpdate wait for a Step. Later
 * tests cover changes made during an update, an update that throws, and memory use in steady
 * frames.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Tests.Scenes;

public class LifecycleTests
{
    private readonly World _world = new(1f / 60f);

    private sealed class Probe : Component
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Runs inside Update, after the call has been recorded, so a test can change the scene or
        /// throw in the middle of a frame.
        /// </summary>
        public Action? OnUpdate;

        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update()
        {
            Calls.Add("Update");
            OnUpdate?.Invoke();
        }
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void CallsArriveInLifecycleOrder()
    {
        var obj = new GameObject("probe");
        var p = obj.AddComponent<Probe>();
        Assert.Equal(["Awake", "OnEnable"], p.Calls);

        _world.Step();
        _world.Step();
        // Start appears once, just before the first Update; the second step brings no further
        // Start.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], p.Calls);

        p.Calls.Clear();
        GameObject.Destroy(obj);
        Assert.False(obj.IsDestroyed); // destruction waits for the end of the frame
        _world.Step();
        // The doomed object still gets the whole of its last frame, and OnDisable comes before
        // OnDestroy.
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], p.Calls);
        Assert.True(obj.IsDestroyed && p.IsDestroyed);
        Assert.DoesNotContain(obj, obj.Scene.RootObjects);
    }

    [Fact]
    public void InactiveObjectsWaitForAwakeAndSkipUpdates()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = parent.CreateChild("child");
        var p = child.AddComponent<Probe>();
        Assert.Empty(p.Calls);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true; the parent alone keeps it inactive. That is why
        // activating the parent is enough to wake it.
        Assert.True(child.ActiveSelf);

        _world.Step();
        Assert.Empty(p.Calls);

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], p.Calls);
        _world.Step();
        // Switching off and on takes effect without a step. It repeats OnDisable and OnEnable but
        // not Awake or Start, which belong to a component's first activation.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable"], p.Calls);
    }

    [Fact]
    public void DisabledComponentGetsNoUpdateAndStartsWhenEnabled()
    {
        var obj = new GameObject("o");
        // Disabled before it is attached, so OnEnable is never due at that point. Awake still
        // runs, because it depends on the object being active, not on the component being enabled.
        var p = new Probe { Enabled = false };
        obj.AddComponent(p);
        _world.Step();
        Assert.Equal(["Awake"], p.Calls);
        p.Enabled = true;
        _world.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], p.Calls);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisables()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var obj = new GameObject("o");
        var p = obj.AddComponent<Probe>();
        obj.Transform.SetParent(off.Transform);
        Assert.False(obj.ActiveInHierarchy);
        Assert.Equal("OnDisable", p.Calls[^1]);
    }

    [Fact]
    public void ComponentsAddedOrDisabledDuringUpdateAreSafe()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        Probe? late = null;
        // Relies on a updating before b, in order of creation: b is disabled before its turn and
        // must be skipped in that same frame. The ??= keeps the second step from creating another
        // late object.
        a.OnUpdate = () =>
        {
            b.Enabled = false;
            late ??= new GameObject("late").AddComponent<Probe>();
        };
        _world.Step();
        Assert.DoesNotContain("Update", b.Calls);
        Assert.DoesNotContain("Update", late!.Calls); // starts next frame
        _world.Step();
        Assert.Contains("Start", late.Calls);
        Assert.Contains("Update", late.Calls);
    }

    [Fact]
    public void AFailingUpdateIsLoggedAndOthersStillRun()
    {
        using var log = new CapturingLogSink();
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        // Created after the failing component, so its update comes later in the frame and shows
        // that the exception did not end the loop.
        var good = new GameObject("good").AddComponent<Probe>();
        _world.Step();
        Assert.Contains("Update", good.Calls);
        Assert.True(log.Contains("boom", LogLevel.Error));
    }

    /// <summary>
    /// Counts in an int because a Probe's growing list would itself allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class Idle : Component
    {
        public int Ticks;

        protected internal override void Update() => Ticks++;
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        // Makes 200 objects and, for the indices divisible by three, 67 children, so nested
        // objects are measured too.
        for (int i = 0; i < 200; i++)
        {
            var o = new GameObject("o" + i);
            o.AddComponent<Idle>();
            if (i % 3 == 0)
                o.CreateChild("c").AddComponent<Idle>();
        }
        // Warm-up frames let Start calls and other first-time work finish before counting begins.
        for (int i = 0; i < 30; i++)
            _world.Step();
        // The counter covers the current thread alone, so other tests running at the same time do
        // not disturb it. Work on another thread would not be seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
            _world.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
