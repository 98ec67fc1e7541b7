/*
 * Checks how transforms combine parent and child poses, how reparenting treats the world pose, and
 * how Euler angles convert to and from quaternions. The constructor creates a world before each
 * test, since the tests then build objects without naming one. Expected positions are worked out
 * by hand and compared by distance through `AssertNear`, because rotations leave small float
 * errors.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Tests.Scenes;

public class TransformTests
{
    public TransformTests()
    {
        _ = new World(1f / 60f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildFollowsParentTranslationRotationAndScale()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about Y takes +Z to +X; the parent's scale doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        // A point at the child's own position maps to its local origin, so only the added (0, 0,
        // 1) is left.
        AssertNear(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
        // Undoes the parent step by step: (12, 0, 0) less (10, 0, 0) is (2, 0, 0), turned back it
        // is (0, 0, 2), and divided by the scale it is (0, 0, 1).
        AssertNear(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // The child's position has been read already, so this also proves that a later move of the
        // parent reaches it: (0, 5, 0) plus the offset (2, 0, 0).
        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        AssertNear(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsOrResetsTheWorldPose(bool worldPositionStays)
    {
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(1, 2, 3);
        a.Transform.LocalRotation = MathUtil.Euler(0, 0, 90);
        var obj = new GameObject("obj");
        obj.Transform.LocalPosition = new Vector3(5, 0, 0);

        obj.Transform.SetParent(a.Transform, worldPositionStays);

        if (worldPositionStays)
        {
            // The pose in the world is unchanged although the new parent is moved and turned, so
            // the local values must have been recalculated.
            AssertNear(new Vector3(5, 0, 0), obj.Transform.Position);
            Assert.True(Approx.Equal(Quaternion.Identity, obj.Transform.Rotation));
        }
        else
        {
            AssertNear(new Vector3(5, 0, 0), obj.Transform.LocalPosition);
            // The local offset is turned a quarter about Z: +X becomes +Y.
            AssertNear(new Vector3(1, 7, 3), obj.Transform.Position);
        }
        Assert.Same(a.Transform, obj.Transform.Parent);
        // An object with a parent must leave the scene's list of roots.
        Assert.DoesNotContain(obj, a.Scene.RootObjects);
    }

    [Fact]
    public void ParentingUnderOwnChildIsRefused()
    {
        var a = new GameObject("a");
        var b = a.CreateChild("b");
        // Accepting this would make a loop in the hierarchy, with each transform waiting on the
        // other for its pose.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(89f, 120f, 0f)]
    [InlineData(270f, 0f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Rotations are compared instead of angles, because different angles can describe one
        // rotation, such as 350 and -10. A quaternion and its negative are also the same rotation,
        // hence the absolute dot product.
        Assert.True(Approx.Equal(q, back) || MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        // Z first: +X turns to +Y; then X by 90: +Y turns to +Z; then Y by 90: +Z turns to +X.
        var q = MathUtil.Euler(90, 90, 90);
        AssertNear(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitX, q));
        // Rounding to three decimals allows an exact comparison of the vectors.
        Assert.Equal(new Vector3(0, 90, 0), Round(MathUtil.ToEuler(MathUtil.Euler(0, 90, 0))));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
