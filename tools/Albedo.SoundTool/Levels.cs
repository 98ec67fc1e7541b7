namespace Albedo.SoundTool;

/// <summary>Peak and loudness of a clip, and the gain that brings it to a target.</summary>
public static class Levels
{
    /// <summary>Peak in dBFS.</summary>
    public static double PeakDb(double[] s)
    {
        double peak = 0;
        foreach (double v in s)
            peak = Math.Max(peak, Math.Abs(v));
        return ToDb(peak);
    }

    /// <summary>RMS over the whole clip in dBFS.</summary>
    public static double RmsDb(double[] s)
    {
        double sum = 0;
        foreach (double v in s)
            sum += v * v;
        return ToDb(Math.Sqrt(sum / Math.Max(1, s.Length)));
    }

    /// <summary>
    /// The loudest 100 ms of the clip as RMS in dBFS: how loud a short effect feels when it sounds, which the
    /// whole-clip RMS understates for clips with long quiet tails.
    /// </summary>
    public static double LoudestWindowDb(double[] s, int sampleRate, double window = 0.1)
    {
        int w = Math.Max(1, (int)(window * sampleRate));
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * s[i];
            if (i >= w)
                sum -= s[i - w] * s[i - w];
            best = Math.Max(best, sum / Math.Min(w, i + 1));
        }
        return ToDb(Math.Sqrt(best));
    }

    public static void Scale(double[] s, double gain)
    {
        for (int i = 0; i < s.Length; i++)
            s[i] *= gain;
    }

    /// <summary>
    /// Brings the loudest window to <paramref name="targetDb"/>, then lowers the whole clip if its peak would
    /// pass <paramref name="ceilingDb"/>.
    /// </summary>
    public static void Balance(double[] s, int sampleRate, double targetDb, double ceilingDb)
    {
        double loud = LoudestWindowDb(s, sampleRate);
        if (double.IsNegativeInfinity(loud))
            return;
        Scale(s, Math.Pow(10, (targetDb - loud) / 20));
        double peak = PeakDb(s);
        if (peak > ceilingDb)
            Scale(s, Math.Pow(10, (ceilingDb - peak) / 20));
    }

    public static double ToDb(double linear) => linear > 0 ? 20 * Math.Log10(linear) : double.NegativeInfinity;
}
