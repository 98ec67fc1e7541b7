namespace Albedo.Engine.Hosting;

/// <summary>
/// CPU time, elapsed time and main-thread allocation of recorded frames, kept in a fixed buffer so recording allocates
/// nothing. Summaries (mean, percentiles) are computed on demand, outside the frame loop.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _cpuMs;
    private readonly double[] _wallMs;
    private readonly long[] _allocated;

    public FrameStats(int capacity)
    {
        _cpuMs = new double[Math.Max(1, capacity)];
        _wallMs = new double[_cpuMs.Length];
        _allocated = new long[_cpuMs.Length];
    }

    public int Count { get; private set; }

    public int Capacity => _cpuMs.Length;

    public void Clear() => Count = 0;

    /// <summary>Adds one frame; once full, further frames are ignored.</summary>
    public void Record(double cpuMs, double wallMs, long allocatedBytes)
    {
        if (Count == _cpuMs.Length)
            return;
        _cpuMs[Count] = cpuMs;
        _wallMs[Count] = wallMs;
        _allocated[Count] = allocatedBytes;
        Count++;
    }

    public double MeanCpuMs => Mean(_cpuMs);

    public double MeanWallMs => Mean(_wallMs);

    /// <summary>The CPU time that <paramref name="fraction"/> of the frames stay at or under (nearest rank).</summary>
    public double PercentileCpuMs(double fraction) => Percentile(_cpuMs, fraction);

    public double PercentileWallMs(double fraction) => Percentile(_wallMs, fraction);

    private double Mean(double[] values)
    {
        double sum = 0;
        for (int i = 0; i < Count; i++)
            sum += values[i];
        return Count == 0 ? 0 : sum / Count;
    }

    private double Percentile(double[] values, double fraction)
    {
        if (Count == 0)
            return 0;
        var sorted = values.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }

    public double MaxCpuMs
    {
        get
        {
            double max = 0;
            for (int i = 0; i < Count; i++)
                max = Math.Max(max, _cpuMs[i]);
            return max;
        }
    }

    public long TotalAllocatedBytes
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < Count; i++)
                sum += _allocated[i];
            return sum;
        }
    }

    public double AllocatedBytesPerFrame => Count == 0 ? 0 : TotalAllocatedBytes / (double)Count;

    /// <summary>One line for the console: frames, CPU mean / p99 / max, elapsed mean / p99, bytes allocated per frame.</summary>
    public string Summary() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frames {Count}: cpu mean {MeanCpuMs:F3} ms, p99 {PercentileCpuMs(0.99):F3} ms, max {MaxCpuMs:F3} ms; elapsed mean {MeanWallMs:F3} ms, p99 {PercentileWallMs(0.99):F3} ms; allocated {AllocatedBytesPerFrame:F1} B/frame ({TotalAllocatedBytes} B total)");
}
