/*
 * Builds a menu display cube in code and paints it with the material that CubeMaterials returns
 * for its type and subtype. Create attaches the renderer, Initialize then stores the look and
 * applies it, and while the component is enabled each skin change in the player's data applies it
 * again. CreatePool hands the same factory to the pool manager, with a callback that returns a
 * cube to a neutral, inactive state.
 */
using System.Numerics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using GameData;
using GameMechanics.Grid;
using TarnwickEngine.Pooling;

namespace GameMechanics;

/// <summary>A display cube of the menus (the logo and its burst): a cube body with the look of a cube type.</summary>
public sealed class SimpleCube : Component
{
    public const int POOL_SIZE = 100;

    public MeshRenderer _meshRenderer = null!;
    private Cube.Type _type;
    private Cube.SubType _subType;
    private Action? _refresh;

    public MeshRenderer MeshRenderer => _meshRenderer;

    public Cube.Type Type => _type;

    public void Initialize(Cube.Type type, Cube.SubType subType)
    {
        _type = type;
        _subType = subType;
        RefreshVisual();
    }

    public void RefreshVisual() => _meshRenderer.SharedMaterial = CubeMaterials.Get(_type, _subType);

    protected override void OnEnable()
    {
        // One delegate is kept for the component's life, so the handler removed in OnDisable is
        // the one added here.
        _refresh ??= RefreshVisual;
        if (PlayerLocalData.Current is { } data)
            data.OnCurrentSkinDataChanged += _refresh;
    }

    protected override void OnDisable()
    {
        if (PlayerLocalData.Current is { } data && _refresh is not null)
            data.OnCurrentSkinDataChanged -= _refresh;
    }

    public static SimpleCube Create()
    {
        var obj = new GameObject("SimpleCube");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Cube;
        var cube = obj.AddComponent<SimpleCube>();
        // Must be set before Initialize, because RefreshVisual writes to this renderer without a
        // null check.
        cube._meshRenderer = renderer;
        return cube;
    }

    /// <summary>The display-cube pool, its cubes parked under <paramref name="sharedRoot"/>.</summary>
    public static void CreatePool(Transform sharedRoot) =>
        PoolManager.CreatePool<SimpleCube>(null, _ => Create(), c =>
        {
            // Tweens are killed before scale and rotation are reset, otherwise a running one could
            // overwrite the neutral values.
            c.GameObject.SetActive(false);
            Tweens.Kill(c.Transform);
            c.Transform.SetParent(sharedRoot, worldPositionStays: false);
            c.Transform.LocalScale = Vector3.One;
            c.Transform.LocalRotation = Quaternion.Identity;
        }).Populate(POOL_SIZE);
}
