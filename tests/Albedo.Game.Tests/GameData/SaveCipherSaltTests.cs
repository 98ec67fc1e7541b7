using GameData;

namespace Albedo.Game.Tests.GameData;

public sealed class SaveCipherSaltTests
{
    [Theory]
    // Worked out by hand from the two-lane hash; a change here would make every device-keyed save unreadable.
    [InlineData("0123456789abcdef0123456789abcdef", "1325695102")]
    [InlineData("abc", "1099313834")]
    [InlineData("", "371857150")]
    public void Salt_is_the_decimal_text_of_the_stable_hash(string identifier, string salt)
    {
        Assert.Equal(salt, SaveCipherSalt.FromDeviceIdentifier(identifier));
        Assert.Equal(salt, SaveCipherSalt.FromDeviceIdentifier(new string(identifier.ToCharArray())));
    }

    [Theory]
    [InlineData("1325695102", true)]
    [InlineData("-1234567", true)]
    [InlineData("1234567", false)]
    public void A_salt_needs_eight_bytes(string salt, bool usable) => Assert.Equal(usable, SaveCipherSalt.IsUsable(salt));
}
