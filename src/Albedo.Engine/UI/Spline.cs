/*
 * Setting the points samples the whole curve into a table, and queries only look that table up.
 * Entry k of the samples holds a position, and entry k of the lengths holds the distance travelled
 * along the samples to reach it, so the two arrays must be rebuilt together. A query turns its
 * ratio into a distance, binary-searches the lengths and blends the two samples around it.
 */
using System.Numerics;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

/// <summary>
/// A smooth curve through control points in the object's local space (Catmull-Rom), evaluated by the
/// fraction of its length travelled, so equal steps of the ratio are equal distances along the curve.
/// </summary>
public sealed class Spline : Component
{
    private const int SamplesPerSegment = 32;
    private Vector3[] _points = [];
    private float[] _lengths = [];
    private Vector3[] _samples = [];

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Total length in local units.</summary>
    public float Length => _lengths.Length == 0 ? 0f : _lengths[^1];

    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points = points.ToArray();
        Rebuild();
    }

    /// <summary>The world position at a fraction of the curve's length (clamped to [0, 1]).</summary>
    public Vector3 GetPointAtDistanceRatio(float ratio) => Transform.TransformPoint(GetLocalPointAtDistanceRatio(ratio));

    public Vector3 GetLocalPointAtDistanceRatio(float ratio)
    {
        if (_points.Length == 0)
            return Vector3.Zero;
        if (_points.Length == 1 || Length <= 0f)
            return _points[0];
        float target = Math.Clamp(ratio, 0f, 1f) * Length;
        // Finds the first entry whose length is at least the target. With lengths 0, 2, 6 and
        // target 3, lo ends at 2 and t is (3 - 2) / (6 - 2) = 0.25.
        int lo = 0, hi = _lengths.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] < target)
                lo = mid + 1;
            else
                hi = mid;
        }
        if (lo == 0)
            return _samples[0];
        float a = _lengths[lo - 1], b = _lengths[lo];
        float t = b > a ? (target - a) / (b - a) : 0f;
        return Vector3.Lerp(_samples[lo - 1], _samples[lo], t);
    }

    private void Rebuild()
    {
        int segments = Math.Max(0, _points.Length - 1);
        // Neighbouring segments share their joint sample: 3 points give 2 * 32 + 1 = 65.
        int n = segments * SamplesPerSegment + 1;
        _samples = new Vector3[Math.Max(1, n)];
        _lengths = new float[_samples.Length];
        if (_points.Length == 0)
            return;
        _samples[0] = _points[0];
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            // The end segments lack an outer neighbour, so the end point is repeated.
            var p0 = _points[Math.Max(0, s - 1)];
            var p1 = _points[s];
            var p2 = _points[s + 1];
            var p3 = _points[Math.Min(_points.Length - 1, s + 2)];
            for (int i = 1; i <= SamplesPerSegment; i++)
            {
                float t = i / (float)SamplesPerSegment;
                _samples[k] = CatmullRom(p0, p1, p2, p3, t);
                _lengths[k] = _lengths[k - 1] + Vector3.Distance(_samples[k - 1], _samples[k]);
                k++;
            }
        }
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        // Yields p1 at t = 0 and p2 at t = 1, so the curve passes through its control points.
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
