namespace Albedo.SoundTool;

/// <summary>Seams: loops that start on a rising zero crossing, clips that end in silence.</summary>
public static class Loops
{
    /// <summary>
    /// Turns a circular loop so it starts on the quietest rising zero crossing of its first second; the last
    /// sample then leads into the first as any two neighbours inside the loop do.
    /// </summary>
    public static double[] StartAtZeroCrossing(double[] s)
    {
        int best = 0;
        double bestStep = double.MaxValue;
        int search = Math.Min(s.Length, 22050);
        for (int i = 1; i < search; i++)
        {
            if (s[i - 1] <= 0 && s[i] > 0)
            {
                double step = s[i] - s[i - 1];
                if (step < bestStep)
                {
                    bestStep = step;
                    best = i;
                }
            }
        }
        var turned = new double[s.Length];
        for (int i = 0; i < s.Length; i++)
            turned[i] = s[(i + best) % s.Length];
        return turned;
    }

    public static void FadeEnd(double[] s, int rate, double seconds)
    {
        int n = Math.Min(s.Length, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
            s[s.Length - 1 - i] *= i / (double)n;
    }

    public static double LargestStep(double[] s)
    {
        double largest = 0;
        for (int i = 1; i < s.Length; i++)
            largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
        return largest;
    }
}
