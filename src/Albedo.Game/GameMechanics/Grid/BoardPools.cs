using System.Numerics;
using Albedo.Engine.Scenes;
using GameMechanics.Grid.Movements;
using GameResources;
using TarnwickEngine.Pooling;

namespace GameMechanics.Grid;

/// <summary>
/// Creates the pools the board draws from, with their creation and return handlers and the counts made in
/// advance: the scratch lists and sets, and the cubes, dots, circles and lines parked under a root.
/// </summary>
public static class BoardPools
{
    public static void CreatePlainObjectPools()
    {
        PoolManager.CreatePool<List<Cube>>(null, _ => new List<Cube>(10), l => l.Clear()).Populate(30);
        PoolManager.CreatePool<List<GridPosition>>(null, _ => new List<GridPosition>(10), l => l.Clear()).Populate(5);
        PoolManager.CreatePool<HashSet<GridPosition>>(null, _ => [], s => s.Clear()).Populate(10);
    }

    /// <summary>The board's scene-object pools; parked objects wait, inactive, under <paramref name="gameSceneRoot"/>.</summary>
    public static void CreateSceneObjectPools(Transform gameSceneRoot)
    {
        PoolManager.CreatePool<MovementCircle>(null, _ => BoardTemplates.CreateMovementCircle(), c => Park(c, gameSceneRoot)).Populate(36);
        PoolManager.CreatePool<Cube>(null, _ =>
        {
            var cube = BoardTemplates.CreateCube();
            cube.InitData();
            return cube;
        }, c =>
        {
            c.OnReturnToPool();
            Park(c, gameSceneRoot);
        }).Populate(30);
        PoolManager.CreatePool<MovementDot>(null, _ =>
        {
            var dot = BoardTemplates.CreateMovementDot();
            dot.InitData();
            return dot;
        }, d => Park(d, gameSceneRoot)).Populate(8);
        PoolManager.CreatePool<ConnectionLines>(null, _ => BoardTemplates.CreateConnectionLines(), l =>
        {
            l.OnReturnToPool();
            Park(l, gameSceneRoot);
        }).Populate(5);
    }

    /// <summary>
    /// The board-controller pool. Each controller is made with its board data and first built with
    /// <paramref name="firstLevel"/>; the first of these runs the board's one-time warm-up.
    /// </summary>
    public static Pool<RotationalController> CreateRotationalControllerPool(Transform gameSceneRoot, Level firstLevel, int count = 1)
    {
        var pool = PoolManager.CreatePool<RotationalController>(null, _ =>
        {
            var controller = BoardTemplates.CreateRotationalController();
            controller.InitData();
            controller.Init(firstLevel);
            return controller;
        }, c =>
        {
            c.GameObject.SetActive(false);
            c.Transform.SetParent(gameSceneRoot, worldPositionStays: false);
            c.OnReturnToPool();
            c.Transform.LocalRotation = Quaternion.Identity;
            c.Transform.LocalScale = Vector3.One;
        }, c => c?.Transform.SetParent(null, worldPositionStays: true));
        pool.Populate(count);
        return pool;
    }

    private static void Park(Component component, Transform root)
    {
        component.GameObject.SetActive(false);
        component.Transform.SetParent(root, worldPositionStays: false);
        component.Transform.LocalScale = Vector3.One;
    }
}
