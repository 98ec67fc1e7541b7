using Albedo.Engine.Audio;
using Albedo.Engine.Input;

namespace Albedo.Engine.Hosting;

/// <summary>A backend that draws nothing: the screen has a fixed size and the input is scripted.</summary>
public sealed class HeadlessBackend : IHostBackend
{
    public HeadlessBackend(ScriptedInput? input = null)
    {
        Script = input ?? new ScriptedInput();
    }

    public string Name => "headless";

    public ScriptedInput Script { get; }

    public IInputSource Input => Script;

    public bool CloseRequested { get; set; }

    /// <summary>Frames rendered so far (nothing is drawn, they are only counted).</summary>
    public int RenderedFrames { get; private set; }

    public bool Open(World world, int width, int height, string title)
    {
        world.Screen.SetSize(width, height);
        return true;
    }

    public void BeginFrame(World world)
    {
    }

    public void Render(World world) => RenderedFrames++;

    public void Present()
    {
    }

    public bool CaptureFrame(string path)
    {
        Diagnostics.Log.Warning("HeadlessBackend.CaptureFrame", $"Nothing is drawn without a window; {path} was not written.");
        return false;
    }

    public IAudioBackend CreateAudioBackend() => new SilentAudioBackend(deviceUnavailable: false);

    public void Dispose()
    {
    }
}
