using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Platform;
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
    private readonly bool _ownsDataDir;

    private TestGame(string? dataDir, AppServices? app)
    {
        Log.SetConsoleEnabled(false);
        Logs = new CapturingLogSink();
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? NewDataDir();
        Host = new HeadlessHost();
        GameEntry.Register(Host.World, new GameStartOptions { DataDir = DataDir, AppServices = app });
    }

    public static string NewDataDir() => Directory.CreateTempSubdirectory("albedo-game-").FullName;

    /// <summary>Boots and steps until the first level takes the pointer (fails when it never does).</summary>
    public static TestGame Boot(string? saveDir = null, AppServices? app = null)
    {
        var game = new TestGame(saveDir, app);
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

    public PlayerLocalData Save => PlayerLocalData.Current ?? throw new InvalidOperationException("No save record.");

    public void Step(int frames = 1) => Host.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames = 900) => Host.StepUntil(condition, maxFrames);

    public void StepUntilPlayable() => Assert.True(StepUntil(() => Controller.IsPlayable), "the level never became playable");

    public Cube CubeAt(GridPosition p) => Grid.GetGridElement(p) ?? throw new InvalidOperationException($"No cube at {p}.");

    /// <summary>
    /// Plays one stored solution move the way a player does: press the first cube, drag along the line to
    /// the last, release (the selection locks), tap the move dot, and wait until the move has completed.
    /// </summary>
    public void PlayMove(Solution.Move move)
    {
        var cells = move.SelectedCubesPositions!;
        var axis = Utilities.Utils.GetAxis(move.MoveUnit);
        var ordered = cells.OrderBy(c => Utilities.Utils.GetVectorValue(c, axis)).ToList();
        // The dot sits at the end the move goes toward: start the selection at the other end.
        if (Utilities.Utils.GetVectorValue(move.MoveUnit, axis) > 0)
            ordered.Reverse();
        var first = CubeAt(ordered[0]);
        var pointer = Host.Pointer.PressOn(first.GameObject);
        if (ordered.Count > 1)
            pointer.DragTo(CubeAt(ordered[^1]).GameObject);
        pointer.Release();
        Host.StepInput();
        Assert.Equal(CubesGrid.ViewMode.LockedSelected, Grid.m_viewMode);
        var lead = CubeAt(ordered[^1]);
        Assert.True(lead.TryGetMovementDot(move.MoveUnit, out var dot), $"no dot {move.MoveUnit} on {lead.m_positionInGrid}");
        int before = Moves;
        Host.Pointer.TapOn(dot.GameObject);
        Host.StepInput();
        Assert.True(StepUntil(() => !Grid.GridMovementManager.Moving && Moves == before + 1 && !Grid.GridMovementManager.Moving), "the move never completed");
        Step();
    }

    private int Moves => GameController.Instance?.m_gameStateManager.MovesSinceLastReload ?? -1;

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        PlayerLocalData.Current = null;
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
