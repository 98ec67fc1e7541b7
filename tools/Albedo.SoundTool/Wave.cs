/*
 * Write and Read share one fixed 44-byte header layout and the scale factor 32767, so a change to
 * either must be made in both methods.
 */
using System.Text;

namespace Albedo.SoundTool;

/// <summary>Writes 16-bit mono PCM WAV files.</summary>
public static class Wave
{
    public static long Write(string path, double[] samples, int sampleRate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 1000 samples give 2000 data bytes, 2036
        // here and a 2044-byte file.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Values beyond ±1 are clipped, so 1.5 is stored as 32767 instead of wrapping round.
        foreach (double v in samples)
            w.Write((short)Math.Round(Math.Clamp(v, -1, 1) * 32767));
        return stream.Length;
    }

    /// <summary>Reads back a file this tool wrote (for checks).</summary>
    public static double[] Read(string path, out int sampleRate)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // The rate sits at byte 24 and the data size at byte 40.
        r.ReadBytes(24);
        sampleRate = r.ReadInt32();
        r.ReadBytes(12);
        int bytes = r.ReadInt32();
        var s = new double[bytes / 2];
        for (int i = 0; i < s.Length; i++)
            s[i] = r.ReadInt16() / 32767.0;
        return s;
    }
}
