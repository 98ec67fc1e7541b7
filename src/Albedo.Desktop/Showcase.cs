using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Game.Driver;
using GameMechanics;
using GameMechanics.Grid;
using GameResources;
using GameUI;

namespace Albedo.Desktop;

/// <summary>
/// Plays the opening of the game by script in the real window and photographs it: the first level right
/// after it loads, a selection of three cubes with its dots and line, a capture in progress, the result of the
/// won level, the next board turned by a drag, and the notification of the level it unlocked. Used to make the pictures of the README (<c>--showcase DIR</c>).
/// The playing goes through <see cref="GameDriver"/>, the same driver the game tests play with.
/// </summary>
internal sealed class Showcase
{
    // Lines across the screen only: a line running away from the camera hides its own cubes.
    private static readonly GridPosition[] Units = [new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0)];

    private readonly GameHost _host;
    private readonly DesktopSession _session;
    private readonly string _folder;
    private readonly string _suffix;
    private string? _pendingShot;
    private Func<bool>? _shootWhen;
    private bool _shotFailed;

    public Showcase(GameHost host, DesktopSession session, string folder)
    {
        _host = host;
        _session = session;
        _folder = folder;
        _suffix = $"{host.World.Screen.Width}x{host.World.Screen.Height}";
    }

    /// <summary>Boots the game, plays the script and writes the pictures. The exit code: 0 once every picture is written.</summary>
    public int Run(string? dataDir)
    {
        _host.AfterRender = _ =>
        {
            _session.AfterRender();
            WritePendingShot();
        };
        try
        {
            // The level as it loads: the very frame it first takes the pointer.
            ShotWhen("level-loaded", static () => GameController.Instance?.IsPlayable == true);
            using var driver = GameDriver.Boot(_host, _session.StartOptions(dataDir));
            driver.AfterFrame = AfterFrame;
            Play(driver);
            return _shotFailed ? 1 : 0;
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Showcase", $"{e.Message} Stopping.");
            return 1;
        }
        catch (OperationCanceledException)
        {
            Log.Warning("Showcase", "Asked to stop before every picture was taken.");
            return 1;
        }
        finally
        {
            _host.NotifyQuitting();
        }
    }

    private void AfterFrame()
    {
        _session.AfterFrame();
        if (_host.ShouldStop || _session.QuitRequested)
            throw new OperationCanceledException();
    }

    private void Play(GameDriver driver)
    {
        WaitForShot(driver);
        int firstLevel = driver.Controller.m_gameLevelIndex;

        // The first level from here with three white cubes in a line across the screen, selected: dots and line show.
        int levels = ServicesManager.ResourcesManager?.MainGameMode?.m_levelsInfo.Levels.Count ?? 0;
        for (int index = firstLevel; !TrySelectThree(driver);)
        {
            if (++index >= levels)
                throw new InvalidOperationException("No level has three white cubes in a line across the screen.");
            driver.LoadLevelIndex(index);
        }
        driver.Step(20);
        Shot(driver, "selection");

        // Back to the first level, played by its stored solution until a capture shows.
        driver.LoadLevelIndex(firstLevel);
        driver.Step(10);
        var moves = driver.Level.Solution?.Moves ?? throw new InvalidOperationException("The first level has no stored solution.");
        int colouredAtStart = CountColoured(driver.Grid);
        int next = 0;
        while (CountColoured(driver.Grid) >= colouredAtStart)
        {
            if (next == moves.Count)
                throw new InvalidOperationException("The first level's solution captured nothing.");
            driver.PlayMove(moves[next++]);
        }
        driver.Step(2);
        Shot(driver, "capture");

        // The rest of the level; its result shows, then on to the next level through its button.
        while (next < moves.Count)
            driver.PlayMove(moves[next++]);
        ShotWhen("game-over", static () => GameOverPopup.Instance is { ButtonsShown: true });
        WaitForShot(driver);
        driver.Tap(GameOverPopup.Instance!._nextBtn.WorldRect.Center);

        // The next board, turned by a drag on empty space.
        driver.StepUntilPlayable();
        var screen = driver.World.Screen;
        driver.Drag(new Vector2(screen.Width * 0.12f, screen.Height * 0.2f), new Vector2(screen.Width * 0.55f, screen.Height * 0.3f), 20);
        Shot(driver, "rotated");

        // The notification of the level just unlocked, once it has slid in over the game.
        var notifications = LudraInGameNotificationsManager.Instance ?? throw new InvalidOperationException("The game scene has no notifications.");
        notifications.DisplayLevelUnlocked(driver.Save.GetCurrentLevelNumber());
        ShotWhen("notification", () => notifications.ActiveNotifications.Count == 1 && !notifications.EntryAnimationActive);
        WaitForShot(driver);
    }

    /// <summary>Draws one more frame and writes it.</summary>
    private void Shot(GameDriver driver, string name)
    {
        ShotWhen(name, static () => true);
        WaitForShot(driver);
    }

    /// <summary>Writes the first frame drawn once <paramref name="condition"/> holds.</summary>
    private void ShotWhen(string name, Func<bool> condition)
    {
        Directory.CreateDirectory(_folder);
        _pendingShot = Path.Combine(_folder, $"{name}-{_suffix}.png");
        _shootWhen = condition;
    }

    private void WaitForShot(GameDriver driver)
    {
        if (!driver.StepUntil(() => _pendingShot is null))
            throw new InvalidOperationException($"{Path.GetFileName(_pendingShot)} was never taken: what it shows did not happen.");
    }

    /// <summary>Between drawing and presenting, where the frame can be read.</summary>
    private void WritePendingShot()
    {
        if (_pendingShot is not { } path || _shootWhen?.Invoke() == false)
            return;
        _pendingShot = null;
        _shootWhen = null;
        if (_host.Backend.CaptureFrame(path))
            Console.WriteLine($"showcase: {path}");
        else
            _shotFailed = true;
    }

    private static int CountColoured(CubesGrid grid)
    {
        int n = 0;
        foreach (var cube in grid.Cubes)
        {
            if (cube is { CurrentType: Cube.Type.Color1 or Cube.Type.Color2 or Cube.Type.Color3 })
                n++;
        }
        return n;
    }

    /// <summary>Selects a white cube with two white cubes after it in a line, pressing the first and dragging to the third.</summary>
    private static bool TrySelectThree(GameDriver driver)
    {
        var grid = driver.Grid;
        for (int x = -7; x <= 7; x++)
        for (int y = -7; y <= 7; y++)
        for (int z = -7; z <= 7; z++)
        {
            var a = grid.GetGridElement(x, y, z);
            if (a is null || a.CurrentType != Cube.Type.Base)
                continue;
            var from = new GridPosition(x, y, z);
            foreach (var u in Units)
            {
                var b = grid.GetGridElement(from + u);
                var c = grid.GetGridElement(from + u + u);
                if (b?.CurrentType != Cube.Type.Base || c?.CurrentType != Cube.Type.Base)
                    continue;
                if (driver.TryAim(a.VisualBoxCollider, out _) && driver.TryAim(c.VisualBoxCollider, out _))
                {
                    driver.SelectLine([from, from + u, from + u + u]);
                    return true;
                }
            }
        }
        return false;
    }
}
