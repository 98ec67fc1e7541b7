using Albedo.Engine.Physics;
using Albedo.Engine.Scenes;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using GameResources;
using TarnwickEngine.Pooling;

namespace GameMechanics;

/// <summary>
/// Which scene object a board hit box belongs to, so the board's ray casts find the cube or the move dot
/// without walking the object tree. Cubes and dots register as their pools hand them out; those already out
/// (the board controller built at boot) are registered from the pool root.
/// </summary>
public sealed class BoardHitBoxes
{
    private readonly Dictionary<BoxCollider, Component> _byCollider;
    private readonly Action<Cube?> _onCubeFetched;
    private readonly Action<MovementDot?> _onDotFetched;

    public BoardHitBoxes(Dictionary<BoxCollider, Component> byCollider)
    {
        _byCollider = byCollider;
        _onCubeFetched = cube =>
        {
            if (cube is not null)
                Add(cube.VisualBoxCollider, cube);
        };
        _onDotFetched = dot =>
        {
            if (dot is not null)
                Add(dot.m_boxCollider, dot);
        };
    }

    public void Add(BoxCollider collider, Component component) => _byCollider.TryAdd(collider, component);

    /// <summary>Follows the cube and dot pools from now on, and registers what is already parked under the pool root.</summary>
    public void Subscribe()
    {
        if (PoolManager.GetPool<Cube>() is { } cubes)
        {
            cubes.OnFetchedFromPool -= _onCubeFetched;
            cubes.OnFetchedFromPool += _onCubeFetched;
        }
        if (PoolManager.GetPool<MovementDot>() is { } dots)
        {
            dots.OnFetchedFromPool -= _onDotFetched;
            dots.OnFetchedFromPool += _onDotFetched;
        }
        RegisterParked();
    }

    public void Unsubscribe()
    {
        if (PoolManager.GetPool<Cube>() is { } cubes)
            cubes.OnFetchedFromPool -= _onCubeFetched;
        if (PoolManager.GetPool<MovementDot>() is { } dots)
            dots.OnFetchedFromPool -= _onDotFetched;
    }

    private void RegisterParked()
    {
        if (LudraPoolParentManager.Instance is not { } parents)
            return;
        var root = parents.m_gameScenePool;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).GameObject;
            if (child.GetComponent<Cube>() is { } cube)
                Add(cube.VisualBoxCollider, cube);
            if (child.GetComponent<MovementDot>() is { } dot)
                Add(dot.m_boxCollider, dot);
        }
    }
}
