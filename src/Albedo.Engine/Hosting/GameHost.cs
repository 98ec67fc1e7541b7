using System.Diagnostics;
using Albedo.Engine.Audio;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Tweening;

namespace Albedo.Engine.Hosting;

/// <summary>
/// Runs a world on a backend: each frame reads the devices, steps the game, drags the sound along and draws,
/// then presents. A frame is measured from the start of the step to the end of drawing, so the wait for the
/// display is not counted: as the thread's own CPU time (what the game costs), and as elapsed time (which
/// also holds any time the thread was blocked inside the graphics driver).
/// </summary>
public sealed class GameHost : IDisposable
{
    private volatile bool _quitSignalled;
    private bool _quitNotified;
    private bool _disposed;

    public GameHost(IHostBackend backend, World world)
    {
        Backend = backend;
        World = world;
        world.InputSource = backend.Input;
        Tweens = HostSystems.Install(world);
    }

    public IHostBackend Backend { get; }

    public World World { get; }

    public AudioSystem? Audio { get; private set; }

    /// <summary>The tweens of this host's world (also reachable through the <c>Tweens</c> façade).</summary>
    public TweenRunner Tweens { get; }

    /// <summary>CPU time of the main thread in the last frame (step and drawing, not the present), in milliseconds.</summary>
    public double LastFrameCpuMs { get; private set; }

    /// <summary>Elapsed time of the same span, in milliseconds.</summary>
    public double LastFrameWallMs { get; private set; }

    /// <summary>Main-thread bytes allocated during the last frame (step, sound and drawing).</summary>
    public long LastFrameAllocatedBytes { get; private set; }

    /// <summary>Frames recorded while <see cref="Stats"/> is set.</summary>
    public FrameStats? Stats { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>Called after drawing and before presenting (a screenshot reads the frame here). Not timed.</summary>
    public Action<GameHost>? AfterRender { get; set; }

    /// <summary>True once the window closed, the game asked to quit, or a signal arrived.</summary>
    public bool ShouldStop => _quitSignalled || World.QuitRequested || Backend.CloseRequested;

    /// <summary>Opens the backend's surface and its sound device. False when the surface cannot open.</summary>
    public bool Open(int width, int height, string title)
    {
        if (!Backend.Open(World, width, height, title))
            return false;
        UseAudioBackend(Backend.CreateAudioBackend());
        return true;
    }

    /// <summary>
    /// Plays the world's sound through <paramref name="backend"/> from now on (a test's recording backend, say),
    /// letting the previous one go. The world finds the sound system as its <see cref="AudioSystem"/> feature.
    /// </summary>
    public void UseAudioBackend(IAudioBackend backend)
    {
        Audio?.Dispose();
        Audio = new AudioSystem(backend);
        World.SetFeature(Audio);
    }

    /// <summary>Safe from any thread (signal handlers): the loop ends after the current frame.</summary>
    public void SignalQuit() => _quitSignalled = true;

    /// <summary>One frame: events, logic, sound, drawing, present.</summary>
    public void RunFrame()
    {
        // The static façades (time, input, frame tasks) and everything that hangs on the world read the world
        // being stepped, even when another world was made after this one.
        World.MakeCurrent();
        Engine.Tweening.Tweens.Runner = Tweens;
        Backend.BeginFrame(World);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        double cpuStart = ThreadCpuClock.NowMilliseconds();
        World.Step();
        Audio?.Update(World.Clock.UnscaledDeltaTime);
        Backend.Render(World);
        LastFrameCpuMs = ThreadCpuClock.NowMilliseconds() - cpuStart;
        LastFrameWallMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Stats?.Record(LastFrameCpuMs, LastFrameWallMs, LastFrameAllocatedBytes);
        AfterRender?.Invoke(this);
        Backend.Present();
        FramesRun++;
    }

    /// <summary>
    /// Runs frames until something asks to stop, or <paramref name="afterFrame"/> returns false. Listeners of
    /// <see cref="World.Quitting"/> hear about the end once, whatever ended the loop.
    /// </summary>
    public void Run(Func<GameHost, bool>? afterFrame = null)
    {
        try
        {
            while (!ShouldStop)
            {
                RunFrame();
                if (afterFrame is not null && !afterFrame(this))
                    break;
            }
        }
        finally
        {
            NotifyQuitting();
        }
    }

    /// <summary>Tells the game it is ending (saves are written here). Runs once.</summary>
    public void NotifyQuitting()
    {
        if (_quitNotified)
            return;
        _quitNotified = true;
        try
        {
            World.NotifyQuitting();
        }
        catch (Exception e)
        {
            Log.Error("GameHost.NotifyQuitting", $"A quit listener failed: {e}");
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Audio?.Dispose();
        Backend.Dispose();
        if (ReferenceEquals(Engine.Tweening.Tweens.Runner, Tweens))
            Engine.Tweening.Tweens.Runner = null;
        World.Retire();
    }
}
