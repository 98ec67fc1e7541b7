using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Platform;
using Albedo.Engine.RaylibBackend;
using GameMechanics;
using GameScenes;

namespace Albedo.Desktop;

/// <summary>
/// What the desktop window adds around the game: focus and minimising reported as going to the background,
/// the fullscreen and screenshot keys served, and the game's own quit request ending the loop.
/// </summary>
internal sealed class DesktopSession
{
    private readonly GameHost _host;
    private readonly AppServices _app;
    private bool _focused = true;
    private bool _minimized;
    private string? _pendingShot;

    public DesktopSession(GameHost host, AppServices app)
    {
        _host = host;
        _app = app;
    }

    public bool IsGame { get; private set; }

    public bool QuitRequested => _app.IsQuitRequested;

    public bool IsPlayable => GameController.Instance?.IsPlayable == true;

    public void StartGame(string? dataDir)
    {
        IsGame = true;
        GameEntry.FullscreenToggleRequested += () => (_host.Backend as RaylibBackend)?.ToggleFullscreen();
        GameEntry.ScreenshotRequested += path => _pendingShot = path;
        GameEntry.Register(_host.World, new GameStartOptions { DataDir = dataDir, AppServices = _app });
    }

    /// <summary>After each frame: pass focus and minimising on to the game.</summary>
    public void AfterFrame()
    {
        if (_host.Backend is not RaylibBackend window)
            return;
        if (window.IsFocused != _focused)
        {
            _focused = window.IsFocused;
            _app.NotifyFocus(_focused);
        }
        if (window.IsMinimized != _minimized)
        {
            _minimized = window.IsMinimized;
            _app.NotifyPaused(_minimized);
        }
    }

    /// <summary>Between drawing and presenting: the F12 screenshot, if one was asked for.</summary>
    public void AfterRender()
    {
        if (_pendingShot is not { } path)
            return;
        _pendingShot = null;
        if (_host.Backend.CaptureFrame(path))
            Log.Info("DesktopSession.Screenshot", $"Saved {path}");
    }
}
