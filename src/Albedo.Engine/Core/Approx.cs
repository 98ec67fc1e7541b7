using System.Numerics;

namespace Albedo.Engine.Core;

/// <summary>
/// The engine's equality of values: floats are compared relatively, vectors and colours by squared distance.
/// Every "approximately equal" or "same position" in the game goes through these.
/// </summary>
public static class Approx
{
    private const float Epsilon = 1.401298E-45f;
    public const float SquaredDistanceLimit = 9.99999944E-11f;

    public static bool Equal(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    public static bool Equal(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SquaredDistanceLimit;

    public static bool Equal(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SquaredDistanceLimit;

    public static bool Equal(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < SquaredDistanceLimit;
    }

    /// <summary>Quaternions are the same rotation when their dot product is (nearly) ±1.</summary>
    public static bool Equal(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1E-06f;
}
