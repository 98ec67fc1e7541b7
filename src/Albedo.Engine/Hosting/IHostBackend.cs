using Albedo.Engine.Audio;
using Albedo.Engine.Input;

namespace Albedo.Engine.Hosting;

/// <summary>
/// What a host needs from the machine it runs on: a surface to draw the world into, the player's devices and
/// a sound device. The window backend draws with the GPU; the headless one draws nothing and lets tests
/// script the input.
/// </summary>
public interface IHostBackend : IDisposable
{
    /// <summary>A short name for logs ("raylib", "headless").</summary>
    string Name { get; }

    /// <summary>Where the frame's input comes from.</summary>
    IInputSource Input { get; }

    /// <summary>True once the player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Opens the surface at the given size. False when that cannot be done (the reason is logged).</summary>
    bool Open(World world, int width, int height, string title);

    /// <summary>Before the frame's logic: reads window events and keeps <see cref="World.Screen"/> current.</summary>
    void BeginFrame(World world);

    /// <summary>Draws the world as the frame's logic left it. Does not present.</summary>
    void Render(World world);

    /// <summary>Shows the drawn frame (this is where a window waits for the display).</summary>
    void Present();

    /// <summary>Writes the last drawn frame to a PNG file. False when it could not (logged).</summary>
    bool CaptureFrame(string path);

    /// <summary>The sound device; a silent one when none opens.</summary>
    IAudioBackend CreateAudioBackend();
}
