/*
 * Supplies the arithmetic that generic tweens need for each value type. The static Instance field
 * of each closed generic type asks the factory once for its implementation and caches it, null
 * included. TweenRunner reads that field when it rents a tween: null makes it log an error and
 * hand out the inert default handle, otherwise PoolIndex picks the pool. Implementations hold no
 * state, so one instance serves all tweens of its type.
 */
using System.Numerics;
using Albedo.Engine.Core;

namespace Albedo.Engine.Tweening;

/// <summary>The arithmetic a tween needs from its value type. One instance per supported type.</summary>
internal abstract class TweenMath<T>
    where T : struct
{
    /// <summary>Null when values of <typeparamref name="T"/> cannot be tweened.</summary>
    public static readonly TweenMath<T>? Instance = (TweenMath<T>?)TweenMath.For(typeof(T));

    /// <summary>Which of the runner's pools holds tweens of this type.</summary>
    public abstract int PoolIndex { get; }

    /// <summary>Unclamped: overshooting eases go past the ends.</summary>
    public abstract T Lerp(T a, T b, float t);

    /// <summary><paramref name="value"/> moved on by <paramref name="change"/> (a rotation applies it locally).</summary>
    public abstract T Add(T value, T change);

    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public abstract T Change(T from, T to);

    /// <summary><paramref name="value"/> moved on by <paramref name="change"/> <paramref name="times"/> times.</summary>
    public abstract T AddTimes(T value, T change, int times);
}

internal static class TweenMath
{
    /// <summary>
    /// Sizes the runner's pool array, so each PoolIndex below must stay under it. Indices must also
    /// be unique, because Rent casts whatever it pops to the tweener of its own value type.
    /// </summary>
    public const int TypeCount = 5;

    /// <summary>
    /// Matches the exact type. The result is object because each branch has a different closed
    /// type; Instance casts it back, so a branch must return the math of the very type it tested.
    /// </summary>
    public static object? For(Type type)
    {
        if (type == typeof(float))
            return new FloatMath();
        if (type == typeof(Vector2))
            return new Vector2Math();
        if (type == typeof(Vector3))
            return new Vector3Math();
        if (type == typeof(Quaternion))
            return new QuaternionMath();
        if (type == typeof(Color))
            return new ColorMath();
        return null;
    }

    private sealed class FloatMath : TweenMath<float>
    {
        public override int PoolIndex => 0;
        /// <summary>
        /// With a = 2, b = 10 and an overshooting t = 1.1 this gives 10.8, past the end.
        /// </summary>
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float value, float change) => value + change;
        public override float Change(float from, float to) => to - from;
        public override float AddTimes(float value, float change, int times) => value + change * times;
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override int PoolIndex => 1;
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 value, Vector2 change) => value + change;
        public override Vector2 Change(Vector2 from, Vector2 to) => to - from;
        public override Vector2 AddTimes(Vector2 value, Vector2 change, int times) => value + change * times;
    }

    private sealed class Vector3Math : TweenMath<Vector3>
    {
        public override int PoolIndex => 2;
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 value, Vector3 change) => value + change;
        public override Vector3 Change(Vector3 from, Vector3 to) => to - from;
        public override Vector3 AddTimes(Vector3 value, Vector3 change, int times) => value + change * times;
    }

    private sealed class QuaternionMath : TweenMath<Quaternion>
    {
        public override int PoolIndex => 3;

        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

        public override Quaternion Add(Quaternion value, Quaternion change) => Quaternion.Normalize(value * change);

        /// <summary>
        /// The inverse stands on the left so that Add undoes it: from * (inverse(from) * to) = to.
        /// Swapping the operands would break that pairing.
        /// </summary>
        public override Quaternion Change(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);

        public override Quaternion AddTimes(Quaternion value, Quaternion change, int times)
        {
            // change^times through its axis and angle, so many loops cost the same as one.
            var c = Quaternion.Normalize(change);
            // Rounding can leave W slightly outside [-1, 1], where Acos returns NaN.
            float w = Math.Clamp(c.W, -1f, 1f);
            // W is the cosine of half the angle: 0.7071 gives 45°, hence a 90° turn, and three
            // times make 270°.
            float angle = 2f * MathF.Acos(w);
            float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
            // Almost no sine means a turn near 0° or 360°: there is no usable axis to divide out,
            // and value stays as it is.
            if (s < 1e-6f)
                return value;
            var axis = new Vector3(c.X, c.Y, c.Z) / s;
            return Quaternion.Normalize(value * Quaternion.CreateFromAxisAngle(axis, angle * times));
        }
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        public override int PoolIndex => 4;
        public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
        public override Color Add(Color value, Color change) =>
            new(value.R + change.R, value.G + change.G, value.B + change.B, value.A + change.A);
        public override Color Change(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
        public override Color AddTimes(Color value, Color change, int times) => Add(value, change * times);
    }
}
