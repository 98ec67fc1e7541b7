/*
 * Exercises the headless host: scripted pointer input, stepping, quitting, the order of work in a
 * frame, and frame statistics. Pointer calls only queue actions, and StepInput then runs frames
 * that play them, while PointerProbe, a component on the camera, records what lies under the
 * pointer. All tests but the last use the one host built for the instance, whose world also
 * receives the objects they create. Expected times assume 60 frames a second.
 */
using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Physics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly HeadlessHost _host = new(720, 1280);

    public void Dispose() => _host.Dispose();

    /// <summary>Records what the pointer hit through the main camera when it went down, moved and came up.</summary>
    private sealed class PointerProbe : Component
    {
        public string? Pressed;
        public string? Released;
        public string? LastHovered;
        public int Presses;
        public int Releases;

        /// <summary>
        /// The hit is taken once per frame and shared by the three checks, so press, hover and
        /// release in one frame agree. LastHovered changes only while the pointer is held and
        /// therefore keeps the last object of a drag.
        /// </summary>
        protected internal override void Update()
        {
            var input = GameObject.World.Input;
            string? hit = HitUnderPointer();
            if (input.PointerPressedThisFrame)
            {
                Presses++;
                Pressed = hit;
            }
            if (input.PointerHeld)
                LastHovered = hit;
            if (input.PointerReleasedThisFrame)
            {
                Releases++;
                Released = hit;
            }
        }

        /// <summary>
        /// Needs a main camera. Returns null when the ray meets no collider, so a press on empty
        /// space counts but has no name.
        /// </summary>
        private string? HitUnderPointer()
        {
            var camera = GameObject.World.Renderers.Main!;
            var ray = camera.ScreenPointToRay(GameObject.World.Input.PointerPosition);
            return GameObject.World.Physics.Raycast(ray, out var hit) ? hit.Collider.GameObject.Name : null;
        }
    }

    private static GameObject Box(string name, Vector3 position)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    private PointerProbe BuildBoard(out GameObject left, out GameObject right)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        camera.Transform.Rotation = Core.MathUtil.Euler(30f, 20f, 0f);
        // Backing off 20 units along its own forward axis leaves the camera looking straight at
        // the origin, between the two boxes, whatever its rotation.
        camera.Transform.Position = -camera.Transform.Forward * 20f;
        left = Box("left", new Vector3(-2f, 0f, 1f));
        right = Box("right", new Vector3(2f, 1f, -1f));
        return camera.AddComponent<PointerProbe>();
    }

    [Fact]
    public void PointerPressesDragsAndReleasesOnSceneObjects()
    {
        var probe = BuildBoard(out var left, out var right);

        _host.Pointer.PressOn(left).DragTo(right).Release();
        _host.StepInput();

        Assert.Equal(1, probe.Presses);
        Assert.Equal(1, probe.Releases);
        Assert.Equal("left", probe.Pressed);
        Assert.Equal("right", probe.LastHovered);
        Assert.Equal("right", probe.Released);
        Assert.False(_host.World.Input.PointerHeld);
    }

    [Fact]
    public void PointerAtScreenPointsUsesBottomLeftPixels()
    {
        var probe = BuildBoard(out var left, out _);
        Assert.True(_host.Pointer.TryGetScreenPoint(left, out var onLeft));

        // Far from both boxes (top-left corner of a portrait screen), then onto the left box.
        _host.Pointer.PressAt(new Vector2(5f, 1275f)).Release().Wait(2).TapAt(onLeft);
        _host.StepInput();

        // The first press hit nothing but still counts, so there are two; the name comes from the
        // tap.
        Assert.Equal(2, probe.Presses);
        Assert.Equal("left", probe.Released);
        Assert.Equal(onLeft, _host.World.Input.PointerPosition);
    }

    [Fact]
    public void AimingWithoutACameraQueuesNothingAndSaysWhy()
    {
        using var log = new CapturingLogSink();
        var box = Box("lonely", Vector3.Zero);

        // PressOn and DragTo each need a camera to find a screen point, so each logs an error and
        // queues nothing. Release needs no aim and is still queued.
        _host.Pointer.PressOn(box).DragTo(box).Release();

        Assert.Equal(1, _host.Input.Pending); // only the release, at the last known point
        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.True(log.Contains("No main camera to aim at GameObject 'lonely'"));
    }

    [Fact]
    public void StepUntilStopsWhenTheConditionHoldsOrGivesUp()
    {
        var clock = _host.World.Clock;
        Assert.True(_host.StepUntil(() => clock.FrameCount >= 10, maxFrames: 100));
        Assert.Equal(10, clock.FrameCount);
        // Ten frames give only 9/60 = 0.15 seconds, because the first frame adds no time.
        Assert.Equal(9 / 60f, clock.Time, 1e-4f);

        // A condition that is never met uses up all five frames, taking the count from 10 to 15,
        // and returns false.
        Assert.False(_host.StepUntil(() => false, maxFrames: 5));
        Assert.Equal(15, clock.FrameCount);
    }

    [Theory]
    [InlineData("world")]
    [InlineData("signal")]
    [InlineData("window")]
    public void AnyQuitEndsTheLoopAndTellsListenersOnce(string how)
    {
        int quitting = 0;
        _host.World.Quitting += () => quitting++;
        var backend = (HeadlessBackend)_host.Host.Backend;

        // The callback returns true to keep going. The limit of 100 frames ends the loop even if a
        // quit request is ignored, so the test then fails on FramesRun instead of hanging.
        _host.Host.Run(h =>
        {
            if (h.FramesRun == 3)
            {
                if (how == "world")
                    h.World.RequestQuit();
                else if (how == "signal")
                    h.SignalQuit();
                else
                    backend.CloseRequested = true;
            }
            return h.FramesRun < 100;
        });
        // The loop has already told the listeners, so this further call must not raise the event
        // again.
        _host.Host.NotifyQuitting();

        Assert.Equal(3, _host.Host.FramesRun);
        Assert.Equal(1, quitting);
    }

    [Fact]
    public void HostStepsTweensAndRunsQueuedWorkBeforeUpdates()
    {
        float value = 0f;
        // Half a second is 30 frames: after 16 the value is part-way, after 46 it must be exactly
        // 1.
        Engine.Tweening.Tweens.To(() => value, v => value = v, 1f, 0.5f);
        var order = new List<string>();
        var probe = new GameObject("probe").AddComponent<UpdateProbe>();
        probe.Order = order;
        _host.Step(); // Start runs
        Engine.Timing.MainThreadDispatcher.Instance.Enqueue(() => order.Add("queued"));
        // Removes the "update" left by the first step. The queued action has not run yet, so
        // clearing after Enqueue loses nothing.
        order.Clear();

        _host.Step(15);
        Assert.InRange(value, 0.1f, 0.9f);
        Assert.Equal(["queued", "update", "update"], order.GetRange(0, 3));

        _host.Step(30);
        Assert.Equal(1f, value);
    }

    private sealed class UpdateProbe : Component
    {
        public List<string> Order = [];

        protected internal override void Update() => Order.Add("update");
    }

    [Fact]
    public void FrameStatsSummariseRecordedFrames()
    {
        var stats = new FrameStats(100);
        // CPU times 1 to 100 sum to 5050, hence the mean of 50.5, and wall times are twice as
        // long, hence 198 at the 99th percentile. The single 64-byte frame spread over 100 gives
        // 0.64.
        for (int i = 1; i <= 100; i++)
            stats.Record(i, 2 * i, i == 50 ? 64 : 0);
        stats.Record(1000, 1000, 1000); // past capacity: ignored

        Assert.Equal(100, stats.Count);
        Assert.Equal(50.5, stats.MeanCpuMs, 6);
        Assert.Equal(99, stats.PercentileCpuMs(0.99));
        Assert.Equal(198, stats.PercentileWallMs(0.99));
        Assert.Equal(100, stats.MaxCpuMs);
        Assert.Equal(0.64, stats.AllocatedBytesPerFrame, 6);
    }
}
