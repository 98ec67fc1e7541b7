namespace Albedo.Engine.Audio;

/// <summary>Conversions between decibels and linear gain. −80 dB and below is silence.</summary>
public static class AudioDecibels
{
    /// <summary>The attenuation that silences a group.</summary>
    public const float MinDb = -80f;

    /// <summary>The loudest a mixer group may be driven.</summary>
    public const float MaxDb = 20f;

    /// <summary>Linear gain of a level in dB: 0 dB is 1, −6 dB about 0.5, −80 dB (or NaN) is 0.</summary>
    public static float ToLinear(float db)
    {
        if (!(db > MinDb))
            return 0f;
        return MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);
    }

    /// <summary>Level in dB of a linear gain, clamped to −80..20; 0 (or less, or NaN) is −80.</summary>
    public static float ToDecibels(float linear)
    {
        if (!(linear > 0f))
            return MinDb;
        return Math.Clamp(20f * MathF.Log10(linear), MinDb, MaxDb);
    }

    /// <summary>A level clamped to −80..20 dB; NaN counts as silence.</summary>
    public static float Clamp(float db) => float.IsNaN(db) ? MinDb : Math.Clamp(db, MinDb, MaxDb);
}
