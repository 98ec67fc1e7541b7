using Albedo.Engine.Input;
using Albedo.Engine.Physics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.UI;

namespace Albedo.Engine.Hosting;

/// <summary>When a frame system runs within a frame.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before any component Update (the main-thread queue runs here).</summary>
    EarlyUpdate,
    /// <summary>After Updates and frame tasks, before LateUpdate (tweens run here).</summary>
    Update,
    /// <summary>After every LateUpdate: work that must see the whole frame's changes.</summary>
    LateUpdate,
}

/// <summary>
/// Everything one running game has: clock, scenes and objects, frame tasks, physics, renderers, screen and
/// input. <see cref="Step"/> runs one frame of game logic; drawing is the backend's business.
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly List<Action<World>>[] _systems = [[], [], []];
    private object?[] _features = new object?[8];

    public World(float? fixedStep = null)
    {
        Clock = new GameClock(fixedStep);
        Lifecycle = new Lifecycle();
        Tasks = new FrameTaskScheduler(Clock);
        // The newest world is the current one: a host builds one world, tests build one per case.
        MakeCurrent();
        Scenes = new SceneManager(this);
        UI = new UISystem(this);
        Lifecycle.ObjectDestroyed += obj => Tasks.StopAll(obj);
    }

    /// <summary>The world that static façades (Time, Input, FrameTasks) read. Set by <see cref="MakeCurrent"/>.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running.");

    public static bool HasCurrent => _current is not null;

    public GameClock Clock { get; }

    public Lifecycle Lifecycle { get; }

    public SceneManager Scenes { get; }

    public FrameTaskScheduler Tasks { get; }

    public PhysicsWorld Physics { get; } = new();

    public RendererRegistry Renderers { get; } = new();

    public Screen Screen { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>Canvases, their draw list and the UI input dispatcher.</summary>
    public UISystem UI { get; }

    public IInputSource? InputSource { get; set; }

    /// <summary>Set when something asked the game to quit; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? Quitting;

    /// <summary>
    /// An exception that the frame loop caught and logged so the rest of the frame could go on (a component's
    /// Update, a frame task, a frame system): the origin ("CubesGrid.Update") and the exception. The crash
    /// reports listen here.
    /// </summary>
    public event Action<string, Exception>? ExceptionCaught;

    /// <summary>Tells the current world's listeners of an exception the frame loop caught.</summary>
    public static void ReportCaught(string origin, Exception exception)
    {
        if (_current?.ExceptionCaught is not { } listeners)
            return;
        try
        {
            listeners(origin, exception);
        }
        catch (Exception e)
        {
            // A failing listener must not turn one caught exception into a crash of the loop.
            Diagnostics.Log.Error("World.ReportCaught", $"A listener failed: {e.Message}");
        }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells listeners the game is about to end (saves are written here).</summary>
    public void NotifyQuitting() => Quitting?.Invoke();

    public void MakeCurrent()
    {
        _current = this;
        FrameTasks.Scheduler = Tasks;
    }

    /// <summary>Ends this world as the current one (tests dispose worlds between cases).</summary>
    public void Retire()
    {
        if (ReferenceEquals(_current, this))
        {
            _current = null;
            FrameTasks.Scheduler = null;
        }
    }

    /// <summary>
    /// The object of type <typeparamref name="T"/> this world carries, or null. A world carries at most one
    /// object per type: whatever runs on top of the engine hangs its per-world state here instead of in
    /// static fields, so two worlds never see each other's. The lookup is an array read.
    /// </summary>
    public T? GetFeature<T>() where T : class
    {
        int slot = FeatureSlot<T>.Index;
        return slot < _features.Length ? _features[slot] as T : null;
    }

    /// <summary>Hangs <paramref name="feature"/> on this world as its <typeparamref name="T"/> (null takes it off).</summary>
    public void SetFeature<T>(T? feature) where T : class
    {
        int slot = FeatureSlot<T>.Index;
        if (slot >= _features.Length)
            Array.Resize(ref _features, Math.Max(slot + 1, _features.Length * 2));
        _features[slot] = feature;
    }

    private static int _featureSlotCount;

    // Each type gets its slot number once per process; the number never changes after that.
    private static class FeatureSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _featureSlotCount) - 1;
    }

    public void AddSystem(FramePhase phase, Action<World> system) => _systems[(int)phase].Add(system);

    public void RemoveSystem(FramePhase phase, Action<World> system) => _systems[(int)phase].Remove(system);

    /// <summary>One frame of game logic.</summary>
    public void Step()
    {
        Clock.BeginFrame();
        Input.BeginFrame();
        InputSource?.Poll(Input);
        RunSystems(FramePhase.EarlyUpdate);
        UI.ProcessInput();
        Lifecycle.RunUpdate();
        Tasks.Tick();
        RunSystems(FramePhase.Update);
        Lifecycle.RunLateUpdate();
        RunSystems(FramePhase.LateUpdate);
        Lifecycle.FlushDestroyQueue();
        Scenes.Tick();
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i](this);
            }
            catch (Exception e)
            {
                Diagnostics.Log.Error("World.Step", $"{phase} system failed: {e}");
                ReportCaught($"World.{phase}", e);
            }
        }
    }
}
