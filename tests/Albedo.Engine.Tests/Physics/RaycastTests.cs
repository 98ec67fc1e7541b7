/*
 * Casts rays at unit boxes placed in a bare World and checks hit order, distance, filters and
 * which colliders take part. No frame is stepped, so colliders must answer as soon as they are
 * added or changed.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Hosting;
using Albedo.Engine.Physics;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Tests.Physics;

public class RaycastTests
{
    private readonly World _world = new(1f / 60f);

    /// <summary>
    /// The box is one unit wide before scaling, so its faces lie half of scale from position.
    /// </summary>
    private BoxCollider Box(string name, Vector3 position, int layer = 0, float scale = 1f)
    {
        var obj = new GameObject(name) { Layer = layer };
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale);
        return obj.AddComponent<BoxCollider>();
    }

    [Fact]
    public void HitsAreSortedAndLimitedByDistanceAndLayer()
    {
        Box("far", new Vector3(0, 0, 10));
        Box("near", new Vector3(0, 0, 4));
        Box("other-layer", new Vector3(0, 0, 6), layer: 3);
        // Spans 2.5 to 3.5 on x, so the ray along x = 0 passes it by.
        Box("beside", new Vector3(3, 0, 5));
        var ray = new Ray(new Vector3(0, 0, -10), new Vector3(0, 0, 2)); // not normalised on purpose
        var hits = new List<RaycastHit>();

        Assert.Equal(3, _world.Physics.RaycastAll(ray, hits));
        Assert.Equal(["near", "other-layer", "far"], hits.Select(h => h.Collider.Name));
        // From z = -10 to the near face at 3.5 is 13.5 world units, although the direction has
        // length 2.
        Assert.Equal(13.5f, hits[0].Distance, 4);
        Assert.Equal(new Vector3(0, 0, -1), hits[0].Normal);

        Assert.Equal(2, _world.Physics.RaycastAll(ray, hits, layerMask: LayerMask.Of(0)));
        // The next box starts at distance 15.5, so only "near" is within 14.
        Assert.Equal(1, _world.Physics.RaycastAll(ray, hits, maxDistance: 14f));

        Assert.True(_world.Physics.Raycast(ray, out var nearest, layerMask: LayerMask.Of(3)));
        Assert.Equal("other-layer", nearest.Collider.Name);
    }

    [Fact]
    public void RotatedScaledBoxesAndInactiveColliders()
    {
        var big = Box("big", new Vector3(0, 0, 0), scale: 4f);
        big.Transform.LocalRotation = MathUtil.Euler(0, 45, 0);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(_world.Physics.Raycast(ray, out var hit));
        // The corner of a 4-unit box turned 45 degrees sits 2*sqrt(2) from its centre.
        Assert.Equal(10f - 2f * MathF.Sqrt(2f), hit.Distance, 3);

        big.GameObject.SetActive(false);
        Assert.False(_world.Physics.Raycast(ray, out _));
        // Reactivated first, so that the miss below can only come from the disabled collider.
        big.GameObject.SetActive(true);
        big.Enabled = false;
        Assert.False(_world.Physics.Raycast(ray, out _));
    }

    [Fact]
    public void RaysStartingInsideABoxDoNotHitIt()
    {
        Box("around", Vector3.Zero, scale: 2f);
        Assert.False(_world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }
}
