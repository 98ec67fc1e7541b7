using System.Buffers.Binary;

namespace Albedo.Engine.Tests.Audio;

/// <summary>Tiny sound files with just enough inside to have a length.</summary>
internal static class SoundFiles
{
    public static void WriteWave(string path, int frequency, int channels, float seconds)
    {
        int blockAlign = channels * 2;
        int dataBytes = (int)(frequency * seconds) * blockAlign;
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        writer.Write(36 + 8 + 4 + dataBytes);
        writer.Write("WAVE"u8);
        // An unrelated chunk before the format, as some editors write.
        writer.Write("LIST"u8);
        writer.Write(4);
        writer.Write("INFO"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(frequency);
        writer.Write(frequency * blockAlign);
        writer.Write((short)blockAlign);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        writer.Write(new byte[dataBytes]);
    }

    /// <summary>An Ogg stream of two pages: the Vorbis identification header and a last page at the total sample count.</summary>
    public static void WriteVorbis(string path, int frequency, int channels, long totalSamples)
    {
        using var stream = File.Create(path);
        byte[] id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), frequency);
        WritePage(stream, 0, id);
        WritePage(stream, totalSamples, new byte[100]);
    }

    private static void WritePage(Stream stream, long granule, byte[] body)
    {
        byte[] header = new byte[28];
        "OggS"u8.CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        header[26] = 1;
        header[27] = (byte)body.Length;
        stream.Write(header);
        stream.Write(body);
    }
}
