namespace Albedo.Engine.Tweening;

/// <summary>
/// An authored easing curve: keys of (time, value) with tangents, joined by cubic Hermite segments.
/// Outside the first and last key the curve holds the end values. Evaluating allocates nothing.
/// </summary>
public sealed class EaseCurve
{
    /// <summary>One key of the curve; the tangents are slopes (value per unit of time).</summary>
    public readonly record struct Key(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

    private readonly Key[] _keys;

    /// <summary>Keys are sorted by time; an empty list gives the linear curve.</summary>
    public EaseCurve(params Key[] keys)
    {
        _keys = keys.Length == 0 ? [new Key(0f, 0f, 1f, 1f), new Key(1f, 1f, 1f, 1f)] : (Key[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static EaseCurve Linear() => new();

    public int KeyCount => _keys.Length;

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time)
            return keys[0].Value;
        int last = keys.Length - 1;
        if (t >= keys[last].Time)
            return keys[last].Value;
        int i = 0;
        while (t > keys[i + 1].Time)
            i++;
        ref readonly var a = ref keys[i];
        ref readonly var b = ref keys[i + 1];
        float span = b.Time - a.Time;
        if (span <= 0f)
            return b.Value;
        float u = (t - a.Time) / span;
        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
