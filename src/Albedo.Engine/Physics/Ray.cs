/*
 * Holds a ray and its hit; distances are world lengths only for a unit Direction.
 */
using System.Numerics;

namespace Albedo.Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(BoxCollider Collider, float Distance, Vector3 Point, Vector3 Normal);
