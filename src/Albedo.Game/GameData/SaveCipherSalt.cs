using System.Globalization;
using System.Text;
using GameResources;

namespace GameData;

/// <summary>
/// The salt text of the save cipher when it is keyed from the device: the decimal text of the game's own
/// string hash of the device identifier. That hash never changes between runs or builds, so a save written
/// on this machine stays readable (string.GetHashCode would change every run and lose the save).
/// </summary>
public static class SaveCipherSalt
{
    /// <summary>The cipher needs a salt of at least this many bytes in UTF-8.</summary>
    public const int MIN_SALT_BYTES = 8;

    public static string FromDeviceIdentifier(string deviceIdentifier) =>
        StringHash.Compute(deviceIdentifier).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a salt text is long enough for the cipher.</summary>
    public static bool IsUsable(string salt) => Encoding.UTF8.GetByteCount(salt) >= MIN_SALT_BYTES;
}
