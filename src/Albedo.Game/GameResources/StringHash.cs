namespace GameResources;

/// <summary>
/// The game's own string hash: two interleaved djb2 lanes over the UTF-16 code units, combined at the end.
/// Level identities in the save file and the device-derived cipher salt are built on it, so it must never
/// change and must never be seeded (string.GetHashCode is randomised per process and would lose saves).
/// </summary>
public static class StringHash
{
    private const int Seed = 5381;
    private const int LaneMultiplier = 1566083941;

    public static int Compute(string? text) => Compute(text.AsSpan());

    public static int Compute(ReadOnlySpan<char> text)
    {
        unchecked
        {
            int hash1 = Seed;
            int hash2 = Seed;
            for (int p = 0; p < text.Length && text[p] != '\0'; p += 2)
            {
                hash1 = (hash1 * 33) ^ text[p];
                if (p + 1 >= text.Length || text[p + 1] == '\0')
                    break;
                hash2 = (hash2 * 33) ^ text[p + 1];
            }
            return hash1 + hash2 * LaneMultiplier;
        }
    }
}
