using Albedo.Engine.Diagnostics;
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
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

    /// <summary>
    /// The level takes the pointer, or the main menu does (a returning player boots into the menu), or the lesson
    /// of a first launch has begun (its level holds the board until the lesson lets the player touch it).
    /// </summary>
    public bool IsPlayable => GameController.Instance?.IsPlayable == true || MainMenuManager.Instance is { IsIdle: true }
        || Ludra.Tutorial.TutorialManager.InTutorial && Ludra.Tutorial.TutorialManager.ScriptStep >= 2;

    public void StartGame(string? dataDir, GameResources.ResourcesManager.LoadAhead? resourcesAhead = null, int? level = null, bool rotate = false,
        string? open = null, Vector2? turn = null, GameMechanics.Grid.GridPosition? select = null, DateOnly? daily = null, DateOnly? today = null)
    {
        _pendingDaily = daily;
        IsGame = true;
        _pendingTurn = turn;
        _pendingSelect = select;
        _pendingLevel = level;
        _pendingOpen = open;
        // With the main menu asked for, the turn is the logo's.
        _turnLogo = turn is not null && open == GameUI.PopupNames.MAIN_MENU;
        _rotate = rotate;
        var game = GameEntry.Register(_host.World, StartOptions(dataDir, resourcesAhead));
        game.FullscreenRequested += on => (_host.Backend as RaylibBackend)?.SetFullscreen(on);
        if (today is { } fixedToday)
            game.Today = () => fixedToday;
        game.ScreenshotRequested += path => _pendingShot = path;
    }

    /// <summary>How this window starts the game: the data folder, and the application's focus and quit notifications.</summary>
    public GameStartOptions StartOptions(string? dataDir, GameResources.ResourcesManager.LoadAhead? resourcesAhead = null) =>
        new() { DataDir = dataDir, AppServices = _app, ResourcesAhead = resourcesAhead, Language = Language, Preferences = Preferences, RecentLog = RecentLog, Cloud = Cloud,
            TutorialDone = ReturningPlayer };

    /// <summary>The stored preferences the program opened before its window, when it did.</summary>
    public Preferences? Preferences { get; init; }

    /// <summary>The last lines of the log, for crash reports.</summary>
    public Albedo.Engine.Diagnostics.RecentLogLines? RecentLog { get; init; }

    /// <summary>The storage account and cloud sync the program's options ask for.</summary>
    public GameNetworking.CloudOptions? Cloud { get; init; }

    /// <summary>Starts as a player who has finished the lesson (the program's other screens need it).</summary>
    public bool ReturningPlayer { get; init; }

    /// <summary>The lesson step to play up to by script, if asked.</summary>
    public int? TutorialStep { get; init; }

    /// <summary>The frame in which the scripted lesson reached its step, once it has.</summary>
    public int? LessonHeldAtFrame { get; private set; }

    private Albedo.Game.Driver.LessonPlayer? _lesson;

    /// <summary>The language the game starts in (the program's option), else the player's or the device's.</summary>
    public string? Language { get; init; }

    private int? _pendingLevel;
    private DateOnly? _pendingDaily;
    private ExtraLevelJob? _dailyJob;
    private bool _turnLogo;
    private string? _pendingOpen;
    private bool _rotate;
    private ScriptedInput? _rotation;
    private Vector2? _pendingTurn;
    private GameMechanics.Grid.GridPosition? _pendingSelect;
    private ScriptedInput? _script;

    /// <summary>After each frame: the level asked for, the popup asked for, the scripted turning, focus and minimising.</summary>
    public void AfterFrame()
    {
        if (IsGame && TutorialStep is { } step && LessonHeldAtFrame is null && Ludra.Tutorial.TutorialManager.InTutorial)
        {
            _lesson ??= new Albedo.Game.Driver.LessonPlayer(_host.World, Script()) { StopAtStep = step };
            if (_lesson.Advance())
                LessonHeldAtFrame = _host.FramesRun;
        }
        // A popup asked for over a held lesson step opens there (the lesson's board is never playable).
        if (LessonHeldAtFrame is not null && _pendingOpen is { } overLesson && GameController.Instance is { } lessonController)
        {
            _pendingOpen = null;
            GameUI.PopupNames.Open(overLesson, lessonController);
        }
        if (IsGame && MainMenuManager.Instance is { IsIdle: true } menu)
            ServeFromMenu(menu);
        if (IsGame && GameController.Instance is { IsPlayable: true } controller)
        {
            if (_pendingLevel is { } level)
            {
                _pendingLevel = null;
                controller.m_gameLevelIndex = level - 1;
                controller.ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: false, instantly: true);
            }
            else if (_pendingDaily is { } day)
            {
                // The day's puzzle is made on a worker thread; it plays once it is ready.
                _dailyJob ??= ExtraLevelJob.ForDaily(day);
                if (_dailyJob.TryFinish())
                {
                    _pendingDaily = null;
                    if (_dailyJob.Level is { } extra)
                        GameScenes.MainMenuFlow.PlayExtraLevel(extra);
                    _dailyJob = null;
                }
            }
            else if (_script is { Pending: > 0 })
            {
                // A scripted turn or tap is still being played.
            }
            else if (_pendingTurn is { } turn && !_turnLogo)
            {
                _pendingTurn = null;
                var screen = _host.World.Screen;
                var from = new Vector2(screen.Width * 0.5f, screen.Height * 0.9f);
                Script().Press(from).DragTo(from + turn, 30).Wait(30).Release().Wait(30);
            }
            else if (_pendingSelect is { } cell)
            {
                _pendingSelect = null;
                if (controller.CurrentCubesGrid?.GetGridElement(cell) is { } cube
                    && GameMechanics.Grid.BoardAim.TryAim(_host.World, cube.VisualBoxCollider, out var at))
                    Script().Tap(at);
                else
                    Log.Warning("DesktopSession.Select", $"No cube to tap on {cell}.");
            }
            else if (_pendingOpen is { } popup)
            {
                _pendingOpen = null;
                GameUI.PopupNames.Open(popup, controller);
            }
            else if (_rotate && _rotation is null)
            {
                _rotation = new ScriptedInput();
                _host.World.InputSource = _rotation;
            }
        }
        if (_rotation is { Pending: < 4 } rotation)
            QueueCircle(rotation);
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

    /// <summary>
    /// A returning player starts in the main menu: the menu's own screens are opened there; a level asked for, or
    /// anything that needs a level (a popup, a turn, a tap), starts that level or the current one from the menu.
    /// </summary>
    private void ServeFromMenu(MainMenuManager menu)
    {
        if (_turnLogo && _pendingTurn is { } turn && _pendingOpen is null && menu.IsViewOnHomePanel && CubesLogo.Instance is { } logo)
        {
            // A drag across the logo, let go while it still moves: it spins on.
            _pendingTurn = null;
            var p = menu.Camera.WorldToScreenPoint(logo.Transform.Position);
            var from = new Vector2(p.X, p.Y) - turn * 0.5f;
            Script().Press(from).DragTo(from + turn, 20).Release().Wait(30);
            return;
        }
        if (_turnLogo && _pendingTurn is not null)
            return;
        if (_pendingOpen is GameUI.PopupNames.MAIN_MENU)
        {
            _pendingOpen = null;
            if (menu.IsViewOnLevelSelectionPanel)
                menu.LevelSelectionBackBtnClicked();
            return;
        }
        if (_pendingOpen is GameUI.PopupNames.LEVEL_SELECTION)
        {
            _pendingOpen = null;
            menu.OnPlayBtnClicked();
            return;
        }
        if (_pendingLevel is null && _pendingOpen is null && _pendingTurn is null && _pendingSelect is null && _pendingDaily is null && !_rotate)
            return;
        int current = Math.Max(1, GameData.PlayerLocalData.Current?.GetCurrentLevelNumber() ?? 1);
        // Started from the menu the level is the one asked for: nothing to reload once it plays. A level the list
        // would not open yet starts the current one, and the level asked for replaces it once it plays.
        if (_pendingLevel is { } level && GameScenes.MainMenuFlow.PlayLevel(level))
            _pendingLevel = null;
        else
            GameScenes.MainMenuFlow.PlayLevel(current);
    }

    private ScriptedInput Script()
    {
        _script ??= new ScriptedInput();
        _host.World.InputSource = _script;
        return _script;
    }

    /// <summary>A drag on empty space that goes round in a circle for two seconds, then lets go and starts again.</summary>
    private void QueueCircle(ScriptedInput input)
    {
        var screen = _host.World.Screen;
        var centre = new Vector2(screen.Width * 0.5f, screen.Height * 0.82f);
        float r = screen.Width * 0.2f;
        input.Press(centre + new Vector2(r, 0));
        for (int i = 1; i <= 120; i++)
        {
            float a = i / 120f * MathF.Tau;
            input.MoveTo(centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.5f));
        }
        input.Release();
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
