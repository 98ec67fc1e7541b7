using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.View;
using GameResources;
using Albedo.Game.Tests.Board;

namespace Albedo.Game.Tests.View;

/// <summary>
/// A headless game view: a host with tweens, the board's pools, a level controller, the player's rotation,
/// the in-game camera and one board built from an inline level, centred on its pivot.
/// </summary>
public sealed class ViewFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameScenes.GameSession Session;
    public GameEventsManager Bus => Session.Events;
    public readonly GameController Controller;
    public readonly MouseRotationController Mouse;
    public readonly InGameMainCamera Camera;
    public readonly List<GameEventType> Fired = [];
    public RotationalController Board = null!;
    public readonly Transform PoolRoot;

    public ViewFixture(int width = 720, int height = 1280)
    {
        Host = new HeadlessHost(width, height);
        Session = GameScenes.GameSession.Attach(Host.World, Path.GetTempPath());
        Session.RotationDataInitialized = true;
        PoolRoot = LudraPoolParentManager.Create().m_gameScenePool;
        PoolRoot.GameObject.SetActive(true);
        BoardPools.CreatePlainObjectPools();
        BoardPools.CreateSceneObjectPools(PoolRoot);
        Controller = new GameObject("GameController").AddComponent<GameController>();
        Mouse = new GameObject("MouseRotation").AddComponent<MouseRotationController>();
        Camera = InGameMainCamera.Create();
        Camera.m_camera.Enabled = true;
        foreach (GameEventType t in Enum.GetValues<GameEventType>())
        {
            var type = t;
            Bus.RegisterEvent(type, _ => Fired.Add(type));
        }
    }

    public World World => Host.World;

    public CubesGrid Grid => Board.m_cubesGrid;

    /// <summary>Builds the board, makes it current and playable, and lets the player rotate.</summary>
    public RotationalController Build(IEnumerable<Level.CubeDef> cubes, string guid = "view-level")
    {
        var level = BoardFixture.MakeLevel(guid, cubes);
        // The controller comes from its pool, as in the game (the pool builds it once with the same level).
        Board = BoardPools.CreateRotationalControllerPool(PoolRoot, level).FetchFromPool()!;
        Board.GameObject.SetActive(true);
        Assert.True(Board.Init(level));
        Controller.CurrentRotationalController = Board;
        Board.RefreshGridCenter(refreshInstantly: true);
        Controller.m_gameStateManager.OnLevelLoaded(new GameEventData.OnLevelLoad(level));
        Controller.m_gameStateManager.CurrentState = GameStateManager.State.InGame;
        Board.IsPlayable = true;
        Mouse.Initialize(Board.Transform, Board.m_rigidBody);
        Mouse.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.None, 0);
        Fired.Clear();
        return Board;
    }

    /// <summary>A solid block of white cubes, <paramref name="x"/> by <paramref name="y"/> by <paramref name="z"/>, from cell (0, 0, 0).</summary>
    public static IEnumerable<Level.CubeDef> Block(int x, int y, int z)
    {
        for (int i = 0; i < x; i++)
            for (int j = 0; j < y; j++)
                for (int k = 0; k < z; k++)
                    yield return BoardFixture.C(i, j, k);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Every cube's eight corners on screen, in pixels.</summary>
    public List<Vector3> CubeCornersOnScreen()
    {
        var camera = Camera.m_camera;
        var corners = new List<Vector3>();
        foreach (var cube in Grid.Cubes)
        {
            if (cube is null)
                continue;
            var b = Bounds.Of(cube.VisualBoxCollider);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                corners.Add(camera.WorldToScreenPoint(corner));
            }
        }
        return corners;
    }

    public void Dispose()
    {
        Host.Dispose();
        Host.World.Retire();
    }
}
