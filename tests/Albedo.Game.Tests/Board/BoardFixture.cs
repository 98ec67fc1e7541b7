using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;

namespace Albedo.Game.Tests.Board;

/// <summary>
/// A headless board: a fixed-step world stepping its own tweens, the event bus, the board's pools, a level controller and one board
/// controller built from an inline level. Cells are given in grid coordinates of a 7 x 7 x 7 board.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public static readonly GridPosition Reference = new(-3, -3, -3);

    public readonly World World;
    public readonly TweenRunner Tweens = new();
    public readonly GameScenes.GameSession Session;
    public GameEventsManager Bus => Session.Events;
    public readonly GameController Controller;
    public readonly List<GameEventType> Fired = [];
    public RotationalController Board = null!;
    public Level Level = null!;

    public BoardFixture(bool warmedUp = true)
    {
        World = new World(1f / 60);
        // Tweens step after the components' updates, as the host does it; dots make their orb tween when
        // the pools fill, so the runner comes first.
        global::Albedo.Engine.Tweening.Tweens.Runner = Tweens;
        World.AddSystem(FramePhase.Update, w => Tweens.Update(w.Clock.DeltaTime, w.Clock.UnscaledDeltaTime));
        Session = GameScenes.GameSession.Attach(World, Path.GetTempPath());
        Session.RotationDataInitialized = warmedUp;
        var root = new GameObject("PoolRoot");
        BoardPools.CreatePlainObjectPools();
        BoardPools.CreateSceneObjectPools(root.Transform);
        Controller = new GameObject("GameController").AddComponent<GameController>();
        foreach (GameEventType t in Enum.GetValues<GameEventType>())
        {
            var type = t;
            Bus.RegisterEvent(type, _ => Fired.Add(type));
        }
    }

    public CubesGrid Grid => Board.m_cubesGrid;

    public GameStateManager State => Controller.m_gameStateManager;

    /// <summary>A cube definition on a grid cell: W white, 1 2 3 colours, L locked.</summary>
    public static Level.CubeDef C(int x, int y, int z, char type = 'W') => new(new GridPosition(x, y, z) + Reference, type switch
    {
        '1' => Cube.Type.Color1,
        '2' => Cube.Type.Color2,
        '3' => Cube.Type.Color3,
        'L' => Cube.Type.Locked,
        _ => Cube.Type.Base,
    });

    /// <summary>A row of cubes along X at (x0.., y, z) from a pattern: W 1 2 3 L, '.' for a gap.</summary>
    public static IEnumerable<Level.CubeDef> Row(int x0, int y, int z, string pattern)
    {
        for (int i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] != '.')
                yield return C(x0 + i, y, z, pattern[i]);
        }
    }

    public static Level MakeLevel(string guid, IEnumerable<Level.CubeDef> cubes, Solution? solution = null)
    {
        var level = new Level { Guid = guid, CubesDef = [.. cubes], Solution = solution };
        level.Initialize(new GSheetVars { m_totalMovesPerMinMoves = 2 });
        return level;
    }

    /// <summary>Builds a board for the level and makes it the level controller's current board.</summary>
    public bool Build(IEnumerable<Level.CubeDef> cubes, string guid = "fixture-level", Solution? solution = null)
    {
        Level = MakeLevel(guid, cubes, solution);
        Board = BoardTemplates.CreateRotationalController();
        Board.InitData();
        bool ok = Board.Init(Level);
        Controller.CurrentRotationalController = Board;
        Grid.m_raycastUpdateEnabled = true;
        State.OnLevelLoaded(new GameEventData.OnLevelLoad(Level));
        State.CurrentState = GameStateManager.State.InGame;
        Fired.Clear();
        return ok;
    }

    public Cube At(int x, int y, int z) => Grid.GetGridElement(x, y, z) ?? throw new InvalidOperationException($"No cube at ({x}, {y}, {z}).");

    /// <summary>Starts a selection on a cube the way a press does, with its first feedback.</summary>
    public void Press(Cube origin)
    {
        Grid.Selection.ResetAndSelectCube(origin);
        Grid.Selection.ShowFirstFeedback();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step();
    }

    public static HashSet<GridPosition> Cells(IEnumerable<Cube> cubes) => [.. cubes.Select(c => c.m_positionInGrid)];

    public static GridPosition P(int x, int y, int z) => new(x, y, z);

    public void Dispose()
    {
        if (ReferenceEquals(global::Albedo.Engine.Tweening.Tweens.Runner, Tweens))
            global::Albedo.Engine.Tweening.Tweens.Runner = null;
        World.Retire();
    }
}
