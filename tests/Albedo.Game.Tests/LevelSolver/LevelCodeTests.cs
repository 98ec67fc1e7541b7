/*
 * Checks that puzzles survive the trip through LevelCode and that bad codes are refused with the
 * right error and detail. Payload packs a version, a count and cubes into bytes; Forge adds a
 * matching checksum and spells the bytes as letters, so a bad payload gets past the checksum and
 * is judged on its content. BadCodes hands these forgeries, along with damaged copies of Good, to
 * RefusesABadCodeWithItsReason.
 */
using LevelSolver;

namespace Albedo.Game.Tests.LevelSolverTests;

public sealed class LevelCodeTests
{
    // The levels a player can pick and share; the lesson's level lies outside the board a code holds and is not one.
    private static IEnumerable<string> ShippedLevelFiles() =>
        Directory.EnumerateFiles(ShippedLevels.Root(), "*.json", SearchOption.AllDirectories)
            .Where(p => Path.GetFileName(p) != LevelLibrary.ModeFileName
                && Path.GetFileName(Path.GetDirectoryName(p)) != "tutorial");

    [Fact]
    public void EveryShippedLevelComesBackFromItsCodeCubeForCube()
    {
        int count = 0;
        foreach (string path in ShippedLevelFiles())
        {
            var level = LevelText.TryParse(File.ReadAllText(path), out string error) ?? throw new InvalidDataException($"{path}: {error}");
            var puzzle = level.ToPuzzle(BoardExtent.Default);
            string code = LevelCode.Encode(puzzle);
            // Decoding a lowercased copy with spaces for hyphens makes each shipped level test
            // loose typing as well as the round trip.
            var back = LevelCode.Decode(code.ToLowerInvariant().Replace("-", " ", StringComparison.Ordinal));
            Assert.True(back.Ok, $"{path}: {back.Detail}");
            Assert.Equal(puzzle.Cubes, back.Puzzle!.Cubes);
            Assert.True(code.Length <= 60, $"{path}: a code of {code.Length} letters");
            count++;
        }
        // The count is exact, so adding or removing a shipped level outside the tutorial folder
        // means changing it.
        Assert.Equal(121, count);
    }

    [Fact]
    public void ShippedMainLevelsArePlayableFromTheirCodesAndKeepTheirGuidFromTheCubes()
    {
        var level = LevelText.TryParse(File.ReadAllText(Path.Combine(ShippedLevels.Root(), "main", "0112.json")), out _)!;
        var puzzle = level.ToPuzzle(BoardExtent.Default);
        var back = LevelCode.DecodePlayable(LevelCode.Encode(puzzle), BoardExtent.Default);
        Assert.True(back.Ok, back.Detail);
        Assert.Equal(LevelCode.GuidOf(puzzle), LevelCode.GuidOf(back.Puzzle!));
        Assert.True(Guid.TryParse(LevelCode.GuidOf(puzzle), out _));
    }

    /// <summary>
    /// Encodes the same three cubes at each read. Several bad codes edit this text by position, so
    /// its length must stay above the highest index used, 7.
    /// </summary>
    private static string Good => LevelCode.Encode(Puzzle.Parse("3 3 3 1; 4 3 3 W; 4 4 3 W"));

    // A well-formed code of any payload: the checksum is right, so only the content can be refused.
    private static string Forge(params byte[] payload)
    {
        // The checksum covers the payload alone and follows it with the most significant byte
        // first.
        uint crc = LevelCode.Crc32(payload);
        var bytes = payload.Concat(new[] { (byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc }).ToArray();
        const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        var text = new System.Text.StringBuilder();
        // The low `bits` bits of the buffer are still unwritten; older bits stay above them and
        // are masked off by 31. Bytes 1 and 9 give 00000, then 00100 and 00100, so the letters 0,
        // 4, 4, with one bit carried over.
        int buffer = 0, bits = 0;
        foreach (byte b in bytes)
        {
            buffer = (buffer << 8) | b;
            bits += 8;
            while (bits >= 5)
            {
                text.Append(alphabet[(buffer >> (bits - 5)) & 31]);
                bits -= 5;
            }
        }
        // A remainder is padded with zeros on the right to fill a letter: 8 bytes are 64 bits, so
        // 12 letters and a thirteenth for the last 4 bits.
        if (bits > 0)
        {
            text.Append(alphabet[(buffer << (5 - bits)) & 31]);
        }
        return text.ToString();
    }

    private static string MistypeLetter(string code, int index)
    {
        var letters = code.ToCharArray();
        // An A turns into B and anything else into A, so the letter really changes and stays
        // inside the alphabet. The checksum, not the alphabet test, has to catch it.
        letters[index] = letters[index] == 'A' ? 'B' : 'A';
        return new string(letters);
    }

    // Cubes as (x, y, z, type) local coordinates biased by 4, packed 12 bits each after version and count.
    private static byte[] Payload(byte version, params (int X, int Y, int Z, int Type)[] cubes)
    {
        var bits = new List<int>();
        void Put(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                bits.Add((value >> i) & 1);
            }
        }
        Put(version, 8);
        Put(cubes.Length, 8);
        foreach (var (x, y, z, type) in cubes)
        {
            // Adding 4 maps -4..3 onto the 0..7 that three bits hold. The cube (1, 0, 0, 1)
            // becomes 5, 4, 4, 1, written 101 100 100 001.
            Put(x + 4, 3);
            Put(y + 4, 3);
            Put(z + 4, 3);
            Put(type, 3);
        }
        // An odd number of cubes ends in the middle of a byte: three cubes make 16 + 36 = 52 bits,
        // filled up to 56.
        while (bits.Count % 8 != 0)
        {
            bits.Add(0);
        }
        return Enumerable.Range(0, bits.Count / 8).Select(i => (byte)bits.Skip(i * 8).Take(8).Aggregate(0, (a, b) => (a << 1) | b)).ToArray();
    }

    /// <summary>
    /// Each row is a name, a code, the expected error and a fragment of its detail. The row with
    /// count 9 would need 108 bits of cubes but has 16. The row outside the board uses y = -4,
    /// which fits the three bits, so the refusal must come from the board's extent.
    /// </summary>
    public static TheoryData<string, string, LevelCodeError, string> BadCodes => new()
    {
        { "empty", "", LevelCodeError.Garbage, "not a level code" },
        { "spaces", "   ", LevelCodeError.Garbage, "not a level code" },
        { "a letter outside the alphabet", Good.Replace(Good[3], 'U'), LevelCodeError.Garbage, "not a level code" },
        { "a sentence", "hello world, this is no code!", LevelCodeError.Garbage, "not a level code" },
        { "too short", "041J5", LevelCodeError.Garbage, "not a level code" },
        { "one letter mistyped", MistypeLetter(Good, 4), LevelCodeError.Checksum, "checksum" },
        { "one letter lost", Good.Remove(7, 1), LevelCodeError.Checksum, "checksum" },
        { "one letter too many", Good.Insert(7, "Q"), LevelCodeError.Checksum, "checksum" },
        { "a later version", Forge(Payload(2, (0, 0, 0, 0), (1, 0, 0, 1), (1, 1, 0, 0))), LevelCodeError.Version, "version 2" },
        { "count larger than the cubes", Forge([1, 9, 0x44, 0x40]), LevelCodeError.Garbage, "cube count" },
        { "no cubes", Forge([1, 0, 0, 0]), LevelCodeError.Garbage, "cube count" },
        { "two cubes on one cell", Forge(Payload(1, (0, 0, 0, 0), (0, 0, 0, 1))), LevelCodeError.Impossible, "share the cell" },
        { "an unknown type", Forge(Payload(1, (0, 0, 0, 0), (1, 0, 0, 6))), LevelCodeError.Impossible, "unknown type 6" },
        { "outside the board", Forge(Payload(1, (0, -4, 0, 0), (0, -3, 0, 0), (1, -3, 0, 1))), LevelCodeError.Impossible, "outside" },
        { "no white cube", Forge(Payload(1, (0, 0, 0, 1), (1, 0, 0, 2))), LevelCodeError.Impossible, "no white cube" },
        { "a locked cube", Forge(Payload(1, (0, 0, 0, 0), (1, 0, 0, 4), (1, 1, 0, 0))), LevelCodeError.Impossible, "locked" },
        { "two separate groups", Forge(Payload(1, (0, 0, 0, 0), (1, 0, 0, 1), (3, 3, 3, 0))), LevelCodeError.Impossible, "joined" },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void RefusesABadCodeWithItsReason(string what, string code, LevelCodeError error, string reason)
    {
        var result = LevelCode.DecodePlayable(code, BoardExtent.Default);
        Assert.False(result.Ok, what);
        Assert.Null(result.Puzzle);
        Assert.Equal(error, result.Error);
        Assert.Contains(reason, result.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void ReadsCodesTypedLoosely()
    {
        string code = Good;
        // The letters o and l can stand for 0 and 1 because the alphabet has neither O nor L, so
        // reading them as digits is unambiguous.
        string loose = " " + code.ToLowerInvariant().Replace('0', 'o').Replace('1', 'l').Replace("-", " - ", StringComparison.Ordinal) + "\n";
        Assert.True(LevelCode.DecodePlayable(loose, BoardExtent.Default).Ok);
    }
}
