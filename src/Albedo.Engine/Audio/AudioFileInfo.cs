/*
 * Finds a sound's frame count, rate and channels by reading headers. TryRead picks the format from
 * the first four bytes, not the file name, and passes the rewound stream to TryReadWave or
 * TryReadVorbis. Both need a seekable stream, since they use its length and position.
 */
using System.Buffers.Binary;
using System.Text;

namespace Albedo.Engine.Audio;

/// <summary>
/// Reads the length of a sound file from its headers without decoding it (WAV and Ogg Vorbis), so a
/// backend without a device still knows how long a clip lasts.
/// </summary>
public static class AudioFileInfo
{
    /// <summary>
    /// An Ogg page takes at most 27 + 255 + 255 * 255 = 65307 bytes, so a tail of this size has
    /// room for a whole last page.
    /// </summary>
    private const int OggTailBytes = 65536;

    /// <summary>
    /// The values count only when this returns true; after false they may be partly filled. A
    /// missing or unreadable file gives false rather than an exception.
    /// </summary>
    public static bool TryRead(string path, out int samples, out int frequency, out int channels)
    {
        samples = frequency = channels = 0;
        try
        {
            using var stream = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            if (stream.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4)
                return false;
            stream.Position = 0;
            if (head.SequenceEqual("RIFF"u8))
                return TryReadWave(stream, out samples, out frequency, out channels);
            if (head.SequenceEqual("OggS"u8))
                return TryReadVorbis(stream, out samples, out frequency, out channels);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryReadWave(Stream stream, out int samples, out int frequency, out int channels)
    {
        samples = frequency = channels = 0;
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (stream.Length < 12)
            return false;
        reader.ReadBytes(8);
        if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != "WAVE")
            return false;

        int blockAlign = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            string id = Encoding.ASCII.GetString(reader.ReadBytes(4));
            uint size = reader.ReadUInt32();
            // Chunks are padded to an even length: one of 5 bytes is followed by 1 pad byte, so 6
            // are skipped.
            long next = stream.Position + size + (size & 1);
            if (id == "fmt " && size >= 16)
            {
                reader.ReadUInt16();
                channels = reader.ReadUInt16();
                frequency = reader.ReadInt32();
                reader.ReadInt32();
                blockAlign = reader.ReadUInt16();
            }
            else if (id == "data")
            {
                // The frame size comes from "fmt ", which therefore has to precede "data".
                if (blockAlign <= 0 || frequency <= 0)
                    return false;
                // A stated size can exceed what the file holds, so the bytes present set the
                // limit. 400 bytes at 4 per frame make 100 frames.
                long available = Math.Min(size, stream.Length - stream.Position);
                samples = (int)Math.Min(int.MaxValue, available / blockAlign);
                return true;
            }

            // Jumps to the next chunk however much of this one was read, which also skips extra
            // "fmt " fields.
            stream.Position = next;
        }

        return false;
    }

    private static bool TryReadVorbis(Stream stream, out int samples, out int frequency, out int channels)
    {
        samples = frequency = channels = 0;

        // First page: 27-byte header, the segment table, then the identification packet.
        Span<byte> page = stackalloc byte[27 + 255 + 30];
        int read = stream.ReadAtLeast(page, page.Length, throwOnEndOfStream: false);
        if (read < 28)
            return false;
        // Byte 26 is the number of segment table entries, one byte each: with 1 entry the packet
        // starts at 28.
        int body = 27 + page[26];
        if (read < body + 16 || page[body] != 1 || !page.Slice(body + 1, 6).SequenceEqual("vorbis"u8))
            return false;
        channels = page[body + 11];
        frequency = BinaryPrimitives.ReadInt32LittleEndian(page[(body + 12)..]);

        // The granule position of the last page is the total count of sample frames.
        long start = Math.Max(0, stream.Length - OggTailBytes);
        stream.Position = start;
        byte[] tail = new byte[stream.Length - start];
        int got = stream.ReadAtLeast(tail, tail.Length, throwOnEndOfStream: false);
        // Searches backwards to meet the last page first. Starting 14 bytes from the end keeps the
        // 8-byte position at i + 6 inside the data.
        for (int i = got - 14; i >= 0; i--)
        {
            if (tail[i] == 'O' && tail[i + 1] == 'g' && tail[i + 2] == 'g' && tail[i + 3] == 'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
                // A position of -1 means that no packet ends on the page, so an earlier page is
                // tried.
                if (granule < 0)
                    continue;
                samples = (int)Math.Min(int.MaxValue, granule);
                return frequency > 0;
            }
        }

        return false;
    }
}
