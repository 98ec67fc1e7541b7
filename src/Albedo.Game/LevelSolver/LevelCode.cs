using System.Text;

namespace LevelSolver;

/// <summary>Why a level code was refused.</summary>
public enum LevelCodeError
{
    None = 0,
    /// <summary>Empty, a letter outside the code's alphabet, or too short to hold a level.</summary>
    Garbage = 1,
    /// <summary>The checksum does not match: a letter was mistyped, lost or added.</summary>
    Checksum = 2,
    /// <summary>Made by a newer (or unknown) version of the game.</summary>
    Version = 3,
    /// <summary>The code reads well but its level cannot be played (see the detail).</summary>
    Impossible = 4,
}

/// <summary>A decoded level code: the cubes in grid cells, or the reason it was refused.</summary>
public sealed record LevelCodeResult(Puzzle? Puzzle, LevelCodeError Error, string Detail)
{
    public bool Ok => Error == LevelCodeError.None;
}

/// <summary>
/// A level as a short text to share: a version byte, the cube count, 12 bits per cube (the local position,
/// each coordinate biased into 3 bits, and the type) and a CRC-32 of all that, written in Crockford's base 32
/// in groups of five letters. Reading ignores case, spaces and dashes and takes O for 0 and I/L for 1.
/// Only the cubes travel; the solution is worked out again by whoever opens the code.
/// </summary>
public static class LevelCode
{
    public const byte Version = 1;

    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    private const int CoordinateBias = 4;
    private const int MaxCubes = 255;
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The code of a puzzle (grid cells of the default board). Throws when a cube cannot be written.</summary>
    public static string Encode(Puzzle puzzle) => Encode(puzzle, BoardExtent.Default);

    public static string Encode(Puzzle puzzle, BoardExtent extent)
    {
        if (puzzle.Cubes.Count is 0 or > MaxCubes)
        {
            throw new ArgumentException($"a level code holds 1 to {MaxCubes} cubes, not {puzzle.Cubes.Count}");
        }
        var bits = new BitWriter();
        bits.Write(Version, 8);
        bits.Write(puzzle.Cubes.Count, 8);
        foreach (var cube in puzzle.Cubes)
        {
            var local = extent.ToLocal(cube.Position);
            bits.Write(Coordinate(local.X), 3);
            bits.Write(Coordinate(local.Y), 3);
            bits.Write(Coordinate(local.Z), 3);
            if (cube.Type is < 0 or > PuzzleCube.Locked)
            {
                throw new ArgumentException($"the cube at {cube.Position} has the unknown type {cube.Type}");
            }
            bits.Write(cube.Type, 3);
        }
        var payload = bits.ToArray();
        var bytes = new byte[payload.Length + 4];
        payload.CopyTo(bytes, 0);
        uint crc = Crc32(payload);
        bytes[^4] = (byte)(crc >> 24);
        bytes[^3] = (byte)(crc >> 16);
        bytes[^2] = (byte)(crc >> 8);
        bytes[^1] = (byte)crc;
        return Group(ToBase32(bytes));
    }

    /// <summary>
    /// Reads a code into its cubes, refusing garbage, a wrong checksum, an unknown version and cubes that
    /// share a cell. Whether the level can be played is <see cref="CheckPlayable"/>'s question.
    /// </summary>
    public static LevelCodeResult Decode(string? code) => Decode(code, BoardExtent.Default);

    public static LevelCodeResult Decode(string? code, BoardExtent extent)
    {
        var bytes = FromBase32(code);
        if (bytes == null || bytes.Length < 1 + 1 + 2 + 4)
        {
            return Refuse(LevelCodeError.Garbage, "this is not a level code");
        }
        var payload = bytes.AsSpan(0, bytes.Length - 4);
        uint stored = (uint)(bytes[^4] << 24 | bytes[^3] << 16 | bytes[^2] << 8 | bytes[^1]);
        if (Crc32(payload) != stored)
        {
            return Refuse(LevelCodeError.Checksum, "the code's checksum does not match: a letter is wrong or missing");
        }
        if (payload[0] != Version)
        {
            return Refuse(LevelCodeError.Version, $"the code has version {payload[0]}; this game reads version {Version}");
        }
        int count = payload[1];
        int payloadBits = payload.Length * 8;
        if (count == 0 || 16 + count * 12 > payloadBits || payloadBits - (16 + count * 12) >= 8)
        {
            return Refuse(LevelCodeError.Garbage, "the code's length does not match its cube count");
        }
        var reader = new BitReader(payload.ToArray(), 16);
        var cubes = new PuzzleCube[count];
        var seen = new HashSet<Cell3>();
        for (int i = 0; i < count; i++)
        {
            var local = new Cell3(reader.Read(3) - CoordinateBias, reader.Read(3) - CoordinateBias, reader.Read(3) - CoordinateBias);
            int type = reader.Read(3);
            var cell = extent.ToGrid(local);
            if (type > PuzzleCube.Locked)
            {
                return Refuse(LevelCodeError.Impossible, $"cube {i + 1} has the unknown type {type}");
            }
            if (!seen.Add(cell))
            {
                return Refuse(LevelCodeError.Impossible, $"two cubes share the cell {cell}");
            }
            cubes[i] = new PuzzleCube(cell, type);
        }
        return new LevelCodeResult(new Puzzle(cubes), LevelCodeError.None, "");
    }

    /// <summary>
    /// Why a puzzle cannot be played on the board, or null: every cube inside the extent, at least one white
    /// cube, no locked cube (it never turns white) and all cubes joined face to face.
    /// </summary>
    public static string? CheckPlayable(Puzzle puzzle, BoardExtent extent)
    {
        string? fault = puzzle.FindFault();
        if (fault != null)
        {
            return fault;
        }
        foreach (var cube in puzzle.Cubes)
        {
            if (!extent.Contains(cube.Position))
            {
                return $"the cube at {cube.Position} is outside the {extent.Length}x{extent.Height}x{extent.Width} board";
            }
        }
        if (puzzle.CountOfType(PuzzleCube.Base) == 0)
        {
            return "the level has no white cube";
        }
        if (puzzle.CountOfType(PuzzleCube.Locked) > 0)
        {
            return "a locked cube can never turn white";
        }
        if (!IsConnected(puzzle))
        {
            return "not all cubes are joined face to face";
        }
        return null;
    }

    /// <summary>Decodes and checks in one step, the way a pasted code is opened.</summary>
    public static LevelCodeResult DecodePlayable(string? code, BoardExtent extent)
    {
        var result = Decode(code, extent);
        if (!result.Ok)
        {
            return result;
        }
        string? fault = CheckPlayable(result.Puzzle!, extent);
        return fault == null ? result : Refuse(LevelCodeError.Impossible, fault);
    }

    /// <summary>True when every cube reaches every other through shared faces.</summary>
    public static bool IsConnected(Puzzle puzzle)
    {
        if (puzzle.Cubes.Count == 0)
        {
            return false;
        }
        var cells = new HashSet<Cell3>();
        foreach (var cube in puzzle.Cubes)
        {
            cells.Add(cube.Position);
        }
        var reached = new HashSet<Cell3> { puzzle.Cubes[0].Position };
        var stack = new Stack<Cell3>();
        stack.Push(puzzle.Cubes[0].Position);
        while (stack.Count > 0)
        {
            var cell = stack.Pop();
            foreach (var unit in Cell3.Units)
            {
                var next = cell + unit;
                if (cells.Contains(next) && reached.Add(next))
                {
                    stack.Push(next);
                }
            }
        }
        return reached.Count == cells.Count;
    }

    /// <summary>A GUID made from the cubes alone, so the same code always names the same level.</summary>
    public static string GuidOf(Puzzle puzzle)
    {
        var text = new StringBuilder();
        foreach (var cube in puzzle.Cubes.OrderBy(c => c.Position.X).ThenBy(c => c.Position.Y).ThenBy(c => c.Position.Z))
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{cube.Position.X},{cube.Position.Y},{cube.Position.Z},{cube.Type};");
        }
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        ulong a = Fnv1A(bytes, 0xcbf29ce484222325UL);
        ulong b = Fnv1A(bytes, 0x84222325cbf29ce4UL);
        Span<byte> raw = stackalloc byte[16];
        for (int i = 0; i < 8; i++)
        {
            raw[i] = (byte)(a >> (8 * i));
            raw[8 + i] = (byte)(b >> (8 * i));
        }
        return new Guid(raw).ToString();
    }

    private static ulong Fnv1A(byte[] bytes, ulong offset)
    {
        ulong hash = offset;
        foreach (byte b in bytes)
        {
            hash = (hash ^ b) * 0x100000001b3UL;
        }
        return hash;
    }

    private static int Coordinate(int local)
    {
        int biased = local + CoordinateBias;
        if (biased is < 0 or > 7)
        {
            throw new ArgumentException($"the local coordinate {local} is outside what a level code holds (-4 to 3)");
        }
        return biased;
    }

    private static LevelCodeResult Refuse(LevelCodeError error, string detail) => new(null, error, detail);

    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return ~crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    private static string ToBase32(byte[] bytes)
    {
        var text = new StringBuilder((bytes.Length * 8 + 4) / 5);
        int buffer = 0, bits = 0;
        foreach (byte b in bytes)
        {
            buffer = (buffer << 8) | b;
            bits += 8;
            while (bits >= 5)
            {
                text.Append(Alphabet[(buffer >> (bits - 5)) & 31]);
                bits -= 5;
            }
        }
        if (bits > 0)
        {
            text.Append(Alphabet[(buffer << (5 - bits)) & 31]);
        }
        return text.ToString();
    }

    private static byte[]? FromBase32(string? code)
    {
        if (string.IsNullOrWhiteSpace(code) || code.Length > 4096)
        {
            return null;
        }
        var bytes = new List<byte>();
        int buffer = 0, bits = 0;
        foreach (char raw in code)
        {
            if (raw is '-' or ' ' or '\t' or '\r' or '\n')
            {
                continue;
            }
            char c = char.ToUpperInvariant(raw) switch
            {
                'O' => '0',
                'I' or 'L' => '1',
                var other => other,
            };
            int value = Alphabet.IndexOf(c, StringComparison.Ordinal);
            if (value < 0)
            {
                return null;
            }
            buffer = ((buffer << 5) | value) & 0xFFFF;
            bits += 5;
            if (bits >= 8)
            {
                bytes.Add((byte)(buffer >> (bits - 8)));
                bits -= 8;
            }
        }
        // Leftover bits are the last letter's padding; a lost or extra letter shows in the checksum.
        return [.. bytes];
    }

    private static string Group(string letters)
    {
        var text = new StringBuilder(letters.Length + letters.Length / 5);
        for (int i = 0; i < letters.Length; i++)
        {
            if (i > 0 && i % 5 == 0)
            {
                text.Append('-');
            }
            text.Append(letters[i]);
        }
        return text.ToString();
    }

    private sealed class BitWriter
    {
        private readonly List<byte> _bytes = [];
        private int _buffer;
        private int _bits;

        public void Write(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                _buffer = (_buffer << 1) | ((value >> i) & 1);
                if (++_bits == 8)
                {
                    _bytes.Add((byte)_buffer);
                    _buffer = 0;
                    _bits = 0;
                }
            }
        }

        public byte[] ToArray()
        {
            if (_bits > 0)
            {
                _bytes.Add((byte)(_buffer << (8 - _bits)));
                _buffer = 0;
                _bits = 0;
            }
            return [.. _bytes];
        }
    }

    private sealed class BitReader(byte[] bytes, int position)
    {
        private int _position = position;

        public int Read(int count)
        {
            int value = 0;
            for (int i = 0; i < count; i++, _position++)
            {
                value = (value << 1) | ((bytes[_position >> 3] >> (7 - (_position & 7))) & 1);
            }
            return value;
        }
    }
}
