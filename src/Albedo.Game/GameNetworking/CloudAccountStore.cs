using System.Text.Json;
using Albedo.Engine.Diagnostics;

namespace GameNetworking;

/// <summary>
/// Keeps the storage account in the data folder: the address and user name in "cloud-account.json", the app
/// password alone in "cloud-password", readable and writable only by the user (mode 0600). Neither is ever in the
/// save. For scripted runs the password may come from the environment variable <see cref="PASSWORD_VARIABLE"/>.
/// </summary>
public sealed class CloudAccountStore(string dataDir)
{
    public const string ACCOUNT_FILE_NAME = "cloud-account.json";
    public const string PASSWORD_FILE_NAME = "cloud-password";
    public const string PASSWORD_VARIABLE = "ALBEDO_CLOUD_PASSWORD";

    public string AccountPath => Path.Combine(dataDir, ACCOUNT_FILE_NAME);

    public string PasswordPath => Path.Combine(dataDir, PASSWORD_FILE_NAME);

    /// <summary>The stored account, or null when none is stored or its file is damaged (logged).</summary>
    public CloudAccount? Load(Func<string, string?>? environment = null)
    {
        if (!File.Exists(AccountPath))
            return null;
        string address, user;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(AccountPath));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("address", out var a) || a.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("user", out var u) || u.ValueKind != JsonValueKind.String)
            {
                Log.Error("CloudAccountStore.Load", $"{ACCOUNT_FILE_NAME}: the fields \"address\" and \"user\" must be texts; no account is used.");
                return null;
            }
            address = a.GetString()!;
            user = u.GetString()!;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("CloudAccountStore.Load", $"{ACCOUNT_FILE_NAME} cannot be read ({e.GetType().Name}); no account is used.");
            return null;
        }
        return new CloudAccount(address, user, LoadPassword(environment) ?? "");
    }

    /// <summary>The password from the environment when set, else from its file.</summary>
    public string? LoadPassword(Func<string, string?>? environment = null)
    {
        string? fromEnvironment = (environment ?? Environment.GetEnvironmentVariable)(PASSWORD_VARIABLE);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return fromEnvironment;
        try
        {
            return File.Exists(PasswordPath) ? File.ReadAllText(PasswordPath).TrimEnd('\r', '\n') : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("CloudAccountStore.LoadPassword", $"{PASSWORD_FILE_NAME} cannot be read ({e.GetType().Name}).");
            return null;
        }
    }

    /// <summary>Stores the account; the password file is made readable by the user only before anything is written to it.</summary>
    public bool Save(CloudAccount account)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            string json = JsonSerializer.Serialize(new Dictionary<string, string> { ["address"] = account.Address, ["user"] = account.UserName });
            File.WriteAllText(AccountPath, json);
            WritePrivate(PasswordPath, account.Password);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("CloudAccountStore.Save", $"The account cannot be stored in the data folder ({e.GetType().Name}).");
            return false;
        }
    }

    /// <summary>Forgets the stored account and its password.</summary>
    public void Delete()
    {
        try
        {
            File.Delete(AccountPath);
            File.Delete(PasswordPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("CloudAccountStore.Delete", $"The stored account cannot be removed ({e.GetType().Name}).");
        }
    }

    private static void WritePrivate(string path, string text)
    {
        string temp = path + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(text);
        File.Move(temp, path, overwrite: true);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
