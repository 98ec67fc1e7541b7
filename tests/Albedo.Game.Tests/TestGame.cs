using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Platform;
using Albedo.Engine.Physics;
using Albedo.Engine.Scenes;
using GameData;
using GameMechanics;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using GameMechanics.View;
using GameResources;
using GameScenes;

namespace Albedo.Game.Tests;

/// <summary>
/// The game as the program starts it, headless: the real boot with the shipped content and a temporary data
/// folder, stepped at a fixed 1/60 s, driven through the scripted pointer. Logs are captured.
/// </summary>
public sealed class TestGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly CapturingLogSink Logs;
    public readonly string DataDir;
    public readonly GameScenes.GameSession Session;
    private readonly bool _ownsDataDir;

    private TestGame(string? dataDir, AppServices? app, string? contentRoot)
    {
        Log.SetConsoleEnabled(false);
        Logs = new CapturingLogSink();
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? NewDataDir();
        Host = new HeadlessHost();
        Session = GameEntry.Register(Host.World, new GameStartOptions { DataDir = DataDir, AppServices = app, ContentRoot = contentRoot });
    }

    public static string NewDataDir() => Directory.CreateTempSubdirectory("albedo-game-").FullName;

    /// <summary>Boots and steps until the first level takes the pointer (fails when it never does).</summary>
    public static TestGame Boot(string? saveDir = null, AppServices? app = null, string? contentRoot = null)
    {
        var game = new TestGame(saveDir, app, contentRoot);
        if (!game.Host.StepUntil(() => GameController.Instance?.IsPlayable == true, 900))
        {
            game.Dispose();
            throw new InvalidOperationException("The game never became playable.");
        }
        return game;
    }

    public World World => Host.World;

    public GameController Controller => GameController.Instance ?? throw new InvalidOperationException("No level controller.");

    public GameStateManager State => Controller.m_gameStateManager;

    public CubesGrid Grid => Controller.CurrentCubesGrid ?? throw new InvalidOperationException("No board.");

    public Level Level => Controller.CurrentLevel ?? throw new InvalidOperationException("No level.");

    public PlayerLocalData Save => Session.PlayerData ?? throw new InvalidOperationException("No save record.");

    public void Step(int frames = 1) => Host.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames = 900) => Host.StepUntil(condition, maxFrames);

    public void StepUntilPlayable() => Assert.True(StepUntil(() => Controller.IsPlayable), "the level never became playable");

    /// <summary>Puts the level at <paramref name="index"/> of the main levels on the board and waits until it is playable.</summary>
    public void LoadLevelIndex(int index)
    {
        Controller.m_gameLevelIndex = index;
        Controller.ReloadCurrentLevel(new System.Numerics.Vector2(-1f, 0f), gameOverReload: false, instantly: true);
        StepUntilPlayable();
    }

    public Cube CubeAt(GridPosition p) => Grid.GetGridElement(p) ?? throw new InvalidOperationException($"No cube at {p}.");

    /// <summary>
    /// Plays one stored solution move the way a player does: press the first cube, drag along the line to
    /// the last, release (the selection locks), tap the move dot, and wait until the move has completed.
    /// </summary>
    public void PlayMove(Solution.Move move)
    {
        var ordered = BoardAim.PressOrder(move);
        var pointer = Host.Pointer.PressAt(Aim(CubeAt(ordered[0]).VisualBoxCollider));
        if (ordered.Count > 1)
            pointer.DragTo(Aim(CubeAt(ordered[^1]).VisualBoxCollider));
        pointer.Release();
        Host.StepInput();
        Assert.Equal(CubesGrid.ViewMode.LockedSelected, Grid.m_viewMode);
        MovementDot? dot = null;
        foreach (var cube in Grid.SelectedCubes)
        {
            if (cube.TryGetMovementDot(move.MoveUnit, out var d))
                dot = d;
        }
        Assert.True(dot is not null, $"no dot {move.MoveUnit} on the selection of {move}");
        int before = Moves;
        Host.Pointer.TapAt(Aim(dot!.m_boxCollider));
        Host.StepInput();
        Assert.True(StepUntil(() => Moves == before + 1 && !Grid.GridMovementManager.Moving), "the move never completed");
        Step();
    }

    /// <summary>
    /// A screen point whose ray meets <paramref name="target"/> before any other hit box of the board: the
    /// centre when it shows, else a point near an edge that does (another cube may hide the centre).
    /// </summary>
    public System.Numerics.Vector2 Aim(BoxCollider target) =>
        BoardAim.TryAim(World, target, out var screen)
            ? screen
            : throw new InvalidOperationException($"{target.GameObject.Name} cannot be aimed at: it is hidden.");


    private int Moves => GameController.Instance?.m_gameStateManager.MovesSinceLastReload ?? -1;

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Host.World.Retire();
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
