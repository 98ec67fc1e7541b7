using System.Security.Cryptography;
using System.Text;
using Albedo.Engine.Diagnostics;
using GameScenes;

/// <summary>
/// Turns the save record's JSON into the text of the save file and back: the salt bytes, then DES-CBC
/// (PKCS#7) cipher text under a PBKDF2-HMAC-SHA1 key, all Base64-encoded. The boot sequence hands the
/// password and the salt over once; they are never logged. Failures are logged and return the input unchanged.
/// The keys belong to the running game session.
/// </summary>
public static class EncryptionManager
{
    /// <summary>When false the save is written and read as plain JSON. The game keeps it on.</summary>
    public static bool m_useSecure => Session.UseSecure;

    public const int Iterations = 555;

    private const int KeySize = 8;
    private const int BlockSize = 8;

    /// <summary>One session's cipher: the texts handed over at boot and the key derived from them.</summary>
    public sealed class Keys
    {
        /// <summary>When false the save is written and read as plain JSON (tests of the plain form).</summary>
        public bool UseSecure { get; set; } = true;

        internal string Password = string.Empty;
        internal string Salt = string.Empty;
        internal bool PasswordSet;
        internal readonly DES Des = DES.Create();
        internal byte[] IV = [];
        internal byte[] Key = [];
    }

    private static Keys Session => GameSession.Require("EncryptionManager").Cipher;

    public static bool PasswordSet => Session.PasswordSet;

    /// <summary>Stores the password and the salt and derives the key. The salt must be at least 8 bytes in UTF-8.</summary>
    public static void Initialize(string newPassword, string newSalt)
    {
        byte[] salt = Encoding.UTF8.GetBytes(newSalt ?? string.Empty);
        if (salt.Length < BlockSize)
        {
            // The first 8 salt bytes are the IV; a shorter salt cannot make one. Keep whatever was set before.
            Log.Error("EncryptionManager.Initialize", $"The salt is {salt.Length} bytes long; at least {BlockSize} are needed.");
            return;
        }
        if (string.IsNullOrEmpty(newPassword))
        {
            Log.Error("EncryptionManager.Initialize", "The password is empty; keeping whatever was set before.");
            return;
        }
        var keys = Session;
        keys.Password = newPassword;
        keys.Salt = newSalt!;
        keys.IV = salt;
        keys.Key = DeriveKey(keys.Password, salt);
        keys.PasswordSet = true;
    }

    /// <summary>The stored form of <paramref name="strPlain"/>, or the text itself when enciphering fails.</summary>
    public static string Encrypt(string strPlain)
    {
        var keys = Session;
        if (!keys.UseSecure)
            return strPlain;
        try
        {
            if (!keys.PasswordSet)
                throw new InvalidOperationException("the cipher has no password yet.");
            byte[] plain = Encoding.UTF8.GetBytes(strPlain);
            int cipherLength = keys.Des.GetCiphertextLengthCbc(plain.Length, PaddingMode.PKCS7);
            byte[] buffer = new byte[keys.IV.Length + cipherLength];
            keys.IV.CopyTo(buffer, 0);
            keys.Des.Key = keys.Key;
            keys.Des.EncryptCbc(plain, keys.IV.AsSpan(0, BlockSize), buffer.AsSpan(keys.IV.Length), PaddingMode.PKCS7);
            return Convert.ToBase64String(buffer);
        }
        catch (Exception e) when (e is CryptographicException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("EncryptionManager.Encrypt", "Encrypt Exception: " + e.Message);
            return strPlain;
        }
    }

    /// <summary>The plain text of a stored form, or the text itself when it is not one (plain JSON, another key).</summary>
    public static string Decrypt(string strEncript)
    {
        var keys = Session;
        if (!keys.UseSecure)
            return strEncript;
        try
        {
            if (!keys.PasswordSet)
                throw new InvalidOperationException("the cipher has no password yet.");
            byte[] stored = Convert.FromBase64String(strEncript);
            int saltLength = keys.IV.Length;
            if (stored.Length < saltLength + BlockSize)
                throw new CryptographicException($"the text holds {stored.Length} bytes, fewer than the salt and one block.");
            // The message carries its own salt; with the salt given to Initialize this is the same key.
            byte[] salt = stored.AsSpan(0, saltLength).ToArray();
            using var des = DES.Create();
            des.Key = DeriveKey(keys.Password, salt);
            byte[] plain = des.DecryptCbc(stored.AsSpan(saltLength), salt.AsSpan(0, BlockSize), PaddingMode.PKCS7);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("EncryptionManager.Decrypt", "Decrypt Exception: " + e.Message);
            return strEncript;
        }
    }

    private static byte[] DeriveKey(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, KeySize);
}
