using System.Security.Cryptography;
using System.Text;
using Albedo.Engine.Diagnostics;

namespace Albedo.Game.Tests.Cipher;

public sealed class EncryptionManagerTests : IDisposable
{
    private const string Password = "3f2b8c1e-9a4d-4e7f-b6c5-0d1e2f3a4b5c";
    private const string Salt = "-1234567890";   // the device-derived form: a decimal string hash, 11 bytes

    private readonly TestSession _session = new(Path.GetTempPath());

    public EncryptionManagerTests() => EncryptionManager.Initialize(Password, Salt);

    public void Dispose() => _session.Dispose();

    [Fact]
    public void Stored_bytes_follow_the_layout()
    {
        const string plain = "{\"m_currencyAmount\":120}";
        byte[] salt = Encoding.UTF8.GetBytes(Salt);

        // Built apart from the game's code path: the streaming PBKDF2 generator and a CBC encryptor stream.
#pragma warning disable SYSLIB0060
        using var pbkdf2 = new Rfc2898DeriveBytes(Encoding.UTF8.GetBytes(Password), salt, 555, HashAlgorithmName.SHA1);
#pragma warning restore SYSLIB0060
        byte[] key = pbkdf2.GetBytes(8);
        using var des = DES.Create();
        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        using var output = new MemoryStream();
        output.Write(salt);
        using (var encryptor = des.CreateEncryptor(key, salt[..8]))
        using (var stream = new CryptoStream(output, encryptor, CryptoStreamMode.Write, leaveOpen: true))
            stream.Write(Encoding.UTF8.GetBytes(plain));

        Assert.Equal(Convert.ToBase64String(output.ToArray()), EncryptionManager.Encrypt(plain));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"m_levels\":[{\"h\":12,\"s\":3}],\"m_appVersion\":\"1.0.4\"}")]
    [InlineData("Größe ñ 漢字 עברית 🙂")]
    public void Round_trips_and_keeps_the_salt_prefix(string plain)
    {
        string stored = EncryptionManager.Encrypt(plain);
        byte[] bytes = Convert.FromBase64String(stored);
        byte[] salt = Encoding.UTF8.GetBytes(Salt);
        int plainBytes = Encoding.UTF8.GetByteCount(plain);

        Assert.Equal(plain, EncryptionManager.Decrypt(stored));
        Assert.Equal(salt, bytes[..salt.Length]);
        Assert.Equal(salt.Length + (plainBytes / 8 + 1) * 8, bytes.Length);   // PKCS#7 always adds 1..8 bytes
    }

    [Fact]
    public void Empty_text_is_the_salt_and_one_padding_block()
    {
        Assert.Equal(Encoding.UTF8.GetByteCount(Salt) + 8, Convert.FromBase64String(EncryptionManager.Encrypt("")).Length);
    }

    [Fact]
    public void Another_password_never_yields_the_plain_text()
    {
        const string plain = "{\"m_currencyAmount\":120,\"m_tutorialMarkedAsDone\":true}";
        string stored = EncryptionManager.Encrypt(plain);
        using var log = new CapturingLogSink();

        EncryptionManager.Initialize("another-password", Salt);
        string result = EncryptionManager.Decrypt(stored);

        Assert.NotEqual(plain, result);
        if (result == stored)
            Assert.True(log.Contains("[EncryptionManager.Decrypt] Decrypt Exception: ", LogLevel.Warning));
    }

    [Theory]
    [InlineData("{\"m_currencyAmount\":120}")]    // a save written in plain JSON
    [InlineData("AAAA")]                          // Base64, but shorter than the salt and a block
    [InlineData("LTEyMzQ1Njc4OTBBQUFBQUFBQUE=")]  // the salt and 9 bytes: not whole blocks
    public void Text_that_is_not_a_stored_form_comes_back_unchanged(string text)
    {
        using var log = new CapturingLogSink();

        Assert.Equal(text, EncryptionManager.Decrypt(text));
        Assert.True(log.Contains("[EncryptionManager.Decrypt] Decrypt Exception: ", LogLevel.Warning));
    }

    [Fact]
    public void Plain_mode_passes_texts_through()
    {
        _session.Session.Cipher.UseSecure = false;
        Assert.Equal("{}", EncryptionManager.Encrypt("{}"));
        Assert.Equal("{}", EncryptionManager.Decrypt("{}"));
    }

    [Fact]
    public void A_salt_shorter_than_a_block_is_refused_and_the_old_key_stays()
    {
        using var log = new CapturingLogSink();
        string before = EncryptionManager.Encrypt("x");

        EncryptionManager.Initialize("pw", "short");

        Assert.True(log.Contains("[EncryptionManager.Initialize] The salt is 5 bytes long; at least 8 are needed.", LogLevel.Error));
        Assert.Equal(before, EncryptionManager.Encrypt("x"));
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains(Password, StringComparison.Ordinal));
    }
}
