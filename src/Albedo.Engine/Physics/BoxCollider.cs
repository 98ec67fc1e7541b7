using System.Numerics;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Physics;

/// <summary>An oriented box in its object's local space, hit by ray casts while active and enabled.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Intersects a world ray with the box. Distance is along the ray's (normalised) direction.</summary>
    public bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Size * 0.5f;
        var min = Center - half;
        var max = Center + half;

        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = min[i], hi = max[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi)
                    return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tMax)
                tMax = t2;
            if (tMin > tMax)
                return false;
        }
        if (tMax < 0f)
            return false;
        // A ray that starts inside the box does not hit it (as with the engine the game was written for).
        if (tMin < 0f)
            return false;
        if (tMin > maxDistance)
            return false;
        var localNormal = Vector3.Zero;
        if (axis >= 0)
            localNormal[axis] = sign;
        var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Transform.LocalToWorldMatrix));
        hit = new RaycastHit(this, tMin, ray.GetPoint(tMin), normal);
        return true;
    }

    protected internal override void OnEnable() => GameObject.World.Physics.Register(this);

    protected internal override void OnDisable() => GameObject.World.Physics.Unregister(this);
}
