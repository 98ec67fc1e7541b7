/*
 * Keeps the list of colliders that enable and disable themselves through Register and Unregister,
 * and tests rays against it one by one. Both casts first scale the ray to unit length, then skip
 * colliders outside the layer mask and leave the box test to BoxCollider.Raycast.
 */
using System.Numerics;

namespace Albedo.Engine.Physics;

/// <summary>The active colliders of a world and ray casts against them.</summary>
public sealed class PhysicsWorld
{
    private readonly List<BoxCollider> _colliders = [];
    private readonly Comparison<RaycastHit> _byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    public int ColliderCount => _colliders.Count;

    internal void Register(BoxCollider c)
    {
        // Keeps a collider from being listed twice, which would repeat its hit in RaycastAll and
        // survive a single Unregister.
        if (!_colliders.Contains(c))
            _colliders.Add(c);
    }

    internal void Unregister(BoxCollider c) => _colliders.Remove(c);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        ray = Normalised(ray);
        hit = default;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (!LayerMask.Contains(layerMask, c.GameObject.Layer))
                continue;
            // The strict comparison keeps the earlier listed collider when two hits are equally
            // far.
            if (c.Raycast(ray, maxDistance, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        results.Clear();
        ray = Normalised(ray);
        foreach (var c in _colliders)
        {
            if (!LayerMask.Contains(layerMask, c.GameObject.Layer))
                continue;
            if (c.Raycast(ray, maxDistance, out var h))
                results.Add(h);
        }
        // List.Sort is not stable, so hits at equal distance may come in either order.
        if (results.Count > 1)
            results.Sort(_byDistance);
        return results.Count;
    }

    private static Ray Normalised(Ray ray)
    {
        float len = ray.Direction.Length();
        // Makes distances world units: direction (0, 0, 2) becomes (0, 0, 1), so a box face 10
        // away reports 10, not 5. A zero direction stays as it is, avoiding a division by zero,
        // and hits nothing.
        return len > 0f && MathF.Abs(len - 1f) > 1e-6f ? ray with { Direction = ray.Direction / len } : ray;
    }
}
