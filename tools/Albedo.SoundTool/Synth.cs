namespace Albedo.SoundTool;

/// <summary>
/// A mono buffer that notes are mixed into: sine and triangle tones with a bell-like upper partial, soft
/// attacks and exponential decays, pitch glides, and a few echoes for a sense of room. Circular buffers wrap
/// every tail back to the start, which is what makes a music loop seamless.
/// </summary>
public sealed class Synth
{
    public Synth(int sampleRate, double seconds, bool circular = false)
    {
        SampleRate = sampleRate;
        Samples = new double[(int)Math.Round(seconds * sampleRate)];
        Circular = circular;
    }

    public int SampleRate { get; }

    public double[] Samples { get; }

    public bool Circular { get; }

    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>
    /// One tone. <paramref name="bell"/> adds partials at 2x and 3x that die away faster (a soft mallet);
    /// <paramref name="triangle"/> blends towards a triangle wave (0 = pure sine). The pitch glides from
    /// <paramref name="freq"/> to <paramref name="freqEnd"/> over the note.
    /// </summary>
    public void Note(double start, double freq, double duration, double amp, double attack = 0.005, double decay = 0.25,
        double bell = 0.0, double triangle = 0.0, double? freqEnd = null, double release = 0.03)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round(duration * SampleRate);
        double f1 = freqEnd ?? freq;
        double phase = 0, phase2 = 0, phase3 = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double u = (double)i / count;
            double f = freq * Math.Pow(f1 / freq, u);
            phase += 2 * Math.PI * f / SampleRate;
            phase2 += 2 * Math.PI * f * 2.0 / SampleRate;
            phase3 += 2 * Math.PI * f * 3.0 / SampleRate;

            double env = t < attack ? Smooth(t / attack) : Math.Exp(-(t - attack) / decay);
            double remaining = duration - t;
            if (remaining < release)
                env *= Smooth(remaining / release);

            double sine = Math.Sin(phase);
            double tri = 2.0 / Math.PI * Math.Asin(sine);
            double tone = sine * (1 - triangle) + tri * triangle;
            if (bell > 0)
            {
                double fast = Math.Exp(-t / (decay * 0.35));
                tone += bell * fast * (0.5 * Math.Sin(phase2) + 0.2 * Math.Sin(phase3 + 0.3));
            }
            Add(first + i, amp * env * tone);
        }
    }

    /// <summary>Soft filtered noise (a breath or a slide), one-pole low-passed, with a sine-shaped swell.</summary>
    public void Breath(double start, double duration, double amp, double cutoffHz, int seed = 7)
    {
        var random = new Random(seed);
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round(duration * SampleRate);
        double a = Math.Exp(-2 * Math.PI * cutoffHz / SampleRate);
        double y = 0, y2 = 0;
        for (int i = 0; i < count; i++)
        {
            double x = random.NextDouble() * 2 - 1;
            y = (1 - a) * x + a * y;
            y2 = (1 - a) * y + a * y2;
            double env = Math.Sin(Math.PI * i / count);
            Add(first + i, amp * env * env * y2 * 6);
        }
    }

    /// <summary>Echoes of everything so far: taps at the given delays and gains, each darker than the last.</summary>
    public void Echo(double[] delays, double[] gains, double damping = 0.5)
    {
        var dry = (double[])Samples.Clone();
        for (int tap = 0; tap < delays.Length; tap++)
        {
            int d = (int)Math.Round(delays[tap] * SampleRate);
            double lp = 0;
            double k = Math.Clamp(damping, 0, 0.95);
            for (int i = 0; i < dry.Length; i++)
            {
                lp = (1 - k) * dry[i] + k * lp;
                int j = i + d;
                if (Circular)
                    j %= Samples.Length;
                else if (j >= Samples.Length)
                    break;
                Samples[j] += gains[tap] * lp;
            }
        }
    }

    private void Add(int index, double value)
    {
        if (Circular)
        {
            index %= Samples.Length;
            if (index < 0)
                index += Samples.Length;
        }
        else if (index < 0 || index >= Samples.Length)
        {
            return;
        }
        Samples[index] += value;
    }

    private static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        double s = Math.Sin(x * Math.PI / 2);
        return s * s;
    }
}
