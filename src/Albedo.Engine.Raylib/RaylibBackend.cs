using Albedo.Engine.Audio;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Platform;
using Albedo.Engine.Rendering;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using Raylib_cs;

namespace Albedo.Engine.RaylibBackend;

/// <summary>How the window is opened.</summary>
public sealed record RaylibOptions
{
    /// <summary>Wait for the display's refresh when presenting.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frames per second raylib paces to when presenting (0: no pacing beyond vsync).</summary>
    public int TargetFps { get; init; }

    /// <summary>Four samples per pixel for smooth cube edges.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Lays out and rasterises labels; null falls back to raylib's built-in Latin font.</summary>
    public ITextEngine? Text { get; init; }

    /// <summary>
    /// Asked for the text engine once the window is open, when <see cref="Text"/> is not given: a program that
    /// loads its fonts on another thread hands over here, after the window has opened meanwhile.
    /// </summary>
    public Func<ITextEngine?>? TextSource { get; init; }
}

/// <summary>The desktop window: GL drawing, mouse and keyboard, and the sound device, through raylib.</summary>
public sealed class RaylibBackend : IHostBackend
{
    private readonly RaylibOptions _options;
    private readonly RaylibInput _input = new();
    private TextureCache? _textures;
    private WorldRenderer? _world;
    private LabelRenderer? _labels;
    private UIRenderer? _ui;
    private UIDrawList? _uiList;
    private Action<Camera>? _cameraCanvases;
    private bool _open;
    private bool _drawing;

    public RaylibBackend(RaylibOptions? options = null)
    {
        _options = options ?? new RaylibOptions();
    }

    public string Name => "raylib";

    public IInputSource Input => _input;

    public bool CloseRequested { get; private set; }

    /// <summary>Why a window cannot open here, or null when a display is there to open it on.</summary>
    public static string? MissingDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        return "no X display found (DISPLAY is not set)";
    }

    public bool Open(World world, int width, int height, string title)
    {
        if (MissingDisplayReason() is { } reason)
        {
            // raylib aborts the process when it finds no display, so this is checked first.
            Log.Error("RaylibBackend.Open", reason);
            return false;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (_options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("RaylibBackend.Open", $"The window ({width}x{height}) could not be opened.");
            return false;
        }
        _open = true;
        // Escape belongs to the game (it closes popups); closing is the window's button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 240);
        if (_options.TargetFps > 0)
            Raylib.SetTargetFPS(_options.TargetFps);
        world.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _textures = new TextureCache();
        _world = new WorldRenderer(_textures);
        _labels = new LabelRenderer(_options.Text ?? _options.TextSource?.Invoke());
        _ui = new UIRenderer(_textures);
        _cameraCanvases = camera => _ui.Render(_uiList!, camera, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _world.BeforeWorld = _cameraCanvases;
        return true;
    }

    public void BeginFrame(World world)
    {
        if (!_open)
            return;
        if (Raylib.IsWindowResized())
            world.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        CloseRequested = Raylib.WindowShouldClose();
        IsFocused = Raylib.IsWindowFocused();
        IsMinimized = Raylib.IsWindowMinimized();
        if (!IsMinimized && !IsFullscreen)
        {
            var at = Raylib.GetWindowPosition();
            WindowedPlacement = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
        }
    }

    /// <summary>Where the window was and how big the last time it was neither minimised nor filling the screen.</summary>
    public WindowPlacement? WindowedPlacement { get; private set; }

    /// <summary>The window fills the screen (a borderless window the size of its monitor).</summary>
    public bool IsFullscreen => _open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Fills the screen or goes back to a window; nothing when it is so already.</summary>
    public void SetFullscreen(bool on)
    {
        if (_open && IsFullscreen != on)
            Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Puts the window's top-left corner at (<paramref name="x"/>, <paramref name="y"/>) when that point lies on one
    /// of the monitors now connected; false (and the window stays where it is) otherwise.
    /// </summary>
    public bool MoveWindow(int x, int y)
    {
        if (!_open)
            return false;
        int monitors = Raylib.GetMonitorCount();
        for (int i = 0; i < monitors; i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (x >= origin.X && y >= origin.Y && x < origin.X + w - 40 && y < origin.Y + h - 40)
            {
                Raylib.SetWindowPosition(x, y);
                return true;
            }
        }
        return false;
    }

    /// <summary>The window has the keyboard focus (read each frame).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>The window is minimised: the game counts as gone to the background.</summary>
    public bool IsMinimized { get; private set; }

    /// <summary>Between a window and the whole screen (F11).</summary>
    public void ToggleFullscreen()
    {
        if (!_open)
            return;
        Raylib.ToggleBorderlessWindowed();
    }

    public void Render(World world)
    {
        if (!_open)
            return;
        Raylib.BeginDrawing();
        _drawing = true;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        _uiList = _ui!.Prepare(world);
        _world!.Render(world, width, height);
        _labels!.Render(world);
        // Overlay canvases draw over everything, in their sort order.
        _ui.Render(_uiList, null, width, height);
        Rlgl.DrawRenderBatchActive();
    }

    public void Present()
    {
        if (!_drawing)
            return;
        _drawing = false;
        Raylib.EndDrawing();
    }

    public bool CaptureFrame(string path)
    {
        if (!_open)
            return false;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("RaylibBackend.CaptureFrame", $"Cannot create the folder of {path}: {e.Message}");
            return false;
        }
        // Everything queued must reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!written)
            Log.Error("RaylibBackend.CaptureFrame", $"The frame could not be written to {path}.");
        return written;
    }

    public IAudioBackend CreateAudioBackend() => _open ? RaylibAudioBackend.Create() : new SilentAudioBackend();

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        _labels?.Dispose();
        _ui?.Dispose();
        _world?.Dispose();
        _textures?.Dispose();
        Raylib.CloseWindow();
    }
}
