namespace GameData;

/// <summary>
/// Time stamps as the save file keeps them: the tick count since 0001-01-01 in bits 0-61 and the kind in the
/// two top bits. The game writes UTC times only.
/// </summary>
public static class PackedTime
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFFL;
    private const long UtcKindBit = 0x4000_0000_0000_0000L;

    public static long FromUtc(DateTime utc) => (utc.ToUniversalTime().Ticks & TicksMask) | UtcKindBit;

    /// <summary>
    /// The tick count of a stamp. A stamp with bit 63 set (the fresh-record value is one) counts as the very
    /// start of the calendar, so any "has enough time passed" test on it passes.
    /// </summary>
    public static long GetTicks(long packed) => packed < 0 ? 0L : packed & TicksMask;

    /// <summary>True when <paramref name="nowUtc"/> is strictly later than the stamp plus the given seconds.</summary>
    public static bool IsLaterThan(DateTime nowUtc, long packed, int seconds)
    {
        long since = nowUtc.ToUniversalTime().Ticks - GetTicks(packed);
        return since > seconds * TimeSpan.TicksPerSecond;
    }
}
