using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using GameMechanics;
using GameMechanics.Grid;
using GameResources;

namespace Albedo.Desktop;

/// <summary>
/// Plays the opening of the game by script in the real window and photographs it: the first level right
/// after it loads, a selection of three cubes with its dots and line, a capture in progress, the result of the
/// won level, and the next board turned by a drag. Used to make the pictures of the README (<c>--showcase DIR</c>).
/// </summary>
internal sealed class Showcase
{
    private readonly GameHost _host;
    private readonly string _folder;
    private readonly ScriptedInput _script = new();
    private readonly string _suffix;
    private int _phase;
    private int _wait;
    private int _moveIndex;
    private int _firstLevelIndex;
    private int _captureFrame = -1;
    private int _colouredAtStart = -1;

    public Showcase(GameHost host, string folder)
    {
        _host = host;
        _folder = folder;
        _suffix = $"{host.World.Screen.Width}x{host.World.Screen.Height}";
    }

    public int ExitCode { get; private set; }

    private World World => _host.World;

    private GameController? Controller => GameController.Instance;

    /// <summary>Called after each frame is drawn (before it is shown). False once every picture is taken.</summary>
    public bool AfterRender()
    {
        if (_wait > 0)
        {
            _wait--;
            return true;
        }
        switch (_phase)
        {
            case 0: // the level just loaded
                if (Controller?.IsPlayable != true)
                    return Timeout();
                World.InputSource = _script;
                Shot("level-loaded");
                _firstLevelIndex = Controller.m_gameLevelIndex;
                Next(0);
                return true;
            case 1: // find a level with three white cubes in a line and select them
                if (Controller?.IsPlayable != true)
                    return Timeout();
                if (SelectThree())
                {
                    Next(40);
                    return true;
                }
                Controller.m_gameLevelIndex++;
                Controller.ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: false, instantly: true);
                _wait = 2;
                return Timeout();
            case 2: // three cubes selected, dots and line showing; then back to the first level for the capture
                Shot("selection");
                Controller!.m_gameLevelIndex = _firstLevelIndex;
                Controller.ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: false, instantly: true);
                Next(10);
                return true;
            case 3: // play the stored solution until a capture shows
                if (Controller is null)
                    return Timeout();
                int coloured = CountColoured();
                if (_colouredAtStart < 0)
                    _colouredAtStart = coloured;
                if (_captureFrame < 0 && coloured < _colouredAtStart)
                    _captureFrame = _host.FramesRun;
                if (_captureFrame >= 0 && _host.FramesRun - _captureFrame >= 4)
                {
                    Shot("capture");
                    Next(0);
                    return true;
                }
                if (Controller.IsPlayable && _script.Pending == 0 && Controller.CurrentCubesGrid is { } grid && !grid.GridMovementManager.Moving)
                    PlayNextMove();
                return Timeout();
            case 4: // finish the level; the result shows, then on to the next level through its button
                if (Controller is null)
                    return Timeout();
                if (GameUI.GameOverPopup.Instance is { ButtonsShown: true } popup)
                {
                    Shot("game-over");
                    _script.Tap(popup._nextBtn.WorldRect.Center).Wait(2);
                    Next(0);
                    return true;
                }
                if (Controller.IsPlayable && _script.Pending == 0 && Controller.CurrentCubesGrid is { } playing && !playing.GridMovementManager.Moving)
                    PlayNextMove();
                return Timeout();
            case 5: // after the level: turn the next board by dragging on empty space
                if (Controller?.IsPlayable != true)
                    return Timeout();
                var w = World.Screen.Width;
                var h = World.Screen.Height;
                _script.Press(new Vector2(w * 0.12f, h * 0.2f)).DragTo(new Vector2(w * 0.55f, h * 0.3f), 20).Wait(2).Release();
                Next(24);
                return true;
            case 6:
                Shot("rotated");
                return false;
            default:
                return false;
        }
    }

    private void Next(int waitFrames)
    {
        _phase++;
        _wait = waitFrames;
        _timeout = 0;
    }

    private int _timeout;

    private bool Timeout()
    {
        if (++_timeout < 1200)
            return true;
        Log.Error("Showcase", $"Step {_phase} did not happen within 1200 frames; stopping.");
        ExitCode = 1;
        return false;
    }

    private int CountColoured()
    {
        if (Controller?.CurrentCubesGrid is not { } grid)
            return 0;
        int n = 0;
        for (int x = -7; x <= 7; x++)
        for (int y = -7; y <= 7; y++)
        for (int z = -7; z <= 7; z++)
        {
            if (grid.GetGridElement(x, y, z) is { } c && c.CurrentType is Cube.Type.Color1 or Cube.Type.Color2 or Cube.Type.Color3)
                n++;
        }
        return n;
    }

    private void Shot(string name)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, $"{name}-{_suffix}.png");
        if (_host.Backend.CaptureFrame(path))
            Console.WriteLine($"showcase: {path}");
        else
            ExitCode = 1;
    }

    /// <summary>Presses a white cube with two white cubes after it in a line and drags to the third.</summary>
    private bool SelectThree()
    {
        if (Controller?.CurrentCubesGrid is not { } grid)
            return false;
        for (int x = -7; x <= 7; x++)
        for (int y = -7; y <= 7; y++)
        for (int z = -7; z <= 7; z++)
        {
            var a = grid.GetGridElement(x, y, z);
            if (a is null || a.CurrentType != Cube.Type.Base)
                continue;
            foreach (var u in Units)
            {
                var c = grid.GetGridElement(x + 2 * u.X, y + 2 * u.Y, z + 2 * u.Z);
                var b = grid.GetGridElement(x + u.X, y + u.Y, z + u.Z);
                if (b?.CurrentType != Cube.Type.Base || c?.CurrentType != Cube.Type.Base)
                    continue;
                if (BoardAim.TryAim(World, a.VisualBoxCollider, out var from) && BoardAim.TryAim(World, c.VisualBoxCollider, out var to))
                {
                    _script.Press(from).DragTo(to, 12).Wait(4).Release();
                    return true;
                }
            }
        }
        return false;
    }

    // Lines across the screen only: a line running away from the camera hides its own cubes.
    private static readonly GridPosition[] Units = [new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0)];

    /// <summary>Queues the next stored solution move the way a player makes it: press, drag, release, tap the dot.</summary>
    private void PlayNextMove()
    {
        var controller = Controller!;
        if (controller.CurrentLevel?.Solution?.Moves is not { } moves || controller.CurrentCubesGrid is not { } grid)
            return;
        if (grid.m_viewMode == CubesGrid.ViewMode.LockedSelected)
        {
            var move = moves[Math.Max(0, _moveIndex - 1)];
            foreach (var cube in grid.SelectedCubes)
            {
                if (cube.TryGetMovementDot(move.MoveUnit, out var dot) && BoardAim.TryAim(World, dot.m_boxCollider, out var at))
                {
                    _script.Tap(at).Wait(2);
                    return;
                }
            }
            return;
        }
        if (_moveIndex >= moves.Count)
            return;
        var order = BoardAim.PressOrder(moves[_moveIndex++]);
        if (grid.GetGridElement(order[0]) is not { } first || !BoardAim.TryAim(World, first.VisualBoxCollider, out var start))
            return;
        _script.Press(start);
        if (order.Count > 1 && grid.GetGridElement(order[^1]) is { } last && BoardAim.TryAim(World, last.VisualBoxCollider, out var end))
            _script.DragTo(end, 10);
        _script.Wait(2).Release().Wait(4);
    }
}
