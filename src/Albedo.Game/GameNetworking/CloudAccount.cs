using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace GameNetworking;

/// <summary>
/// The storage account the player signs in with: a WebDAV server's address (http or https) or a folder (a
/// synced folder on this computer), the user name and its app password. The password is kept out of
/// <see cref="ToString"/> and of every log line.
/// </summary>
public sealed class CloudAccount
{
    public CloudAccount(string address, string userName, string password)
    {
        Address = address.Trim();
        UserName = userName.Trim();
        Password = password;
    }

    public string Address { get; }

    public string UserName { get; }

    public string Password { get; }

    /// <summary>The address is a web server rather than a folder.</summary>
    public bool IsWebDav => TryGetServerUri(out _);

    /// <summary>
    /// The player's folder on the storage: the same for the same server and account on every computer, and
    /// neither the user name nor the address in the clear.
    /// </summary>
    public string UserId
    {
        get
        {
            string where = TryGetServerUri(out var uri) ? uri.GetLeftPart(UriPartial.Path).TrimEnd('/').ToLowerInvariant() : Path.GetFullPath(Address).TrimEnd(Path.DirectorySeparatorChar);
            byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(where + "\n" + UserName));
            return Convert.ToHexStringLower(hash.AsSpan(0, 16));
        }
    }

    /// <summary>Whether the account is the same one as <paramref name="other"/> (same place, same user, same password).</summary>
    public bool SameAs(CloudAccount? other) =>
        other is not null && other.UserId == UserId && other.Password == Password;

    /// <summary>The server's address when it is a web address.</summary>
    public bool TryGetServerUri(out Uri uri)
    {
        if (Uri.TryCreate(Address, UriKind.Absolute, out var parsed) && parsed.Scheme is "http" or "https")
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }

    /// <summary>
    /// Why the account cannot be used, or null. A web address that is not https sends the password in the clear,
    /// so plain http is only taken for this computer's own loopback address.
    /// </summary>
    public string? Problem()
    {
        if (Address.Length == 0)
            return "no server address or folder is set";
        if (TryGetServerUri(out var uri))
        {
            if (uri.Scheme == "http" && !IsLoopback(uri))
                return "a server that is not on this computer needs an https address";
            if (UserName.Length == 0)
                return "no user name is set";
            if (!string.IsNullOrEmpty(uri.UserInfo))
                return "the address must not carry the user name or password";
            return null;
        }
        if (Address.Contains("://", StringComparison.Ordinal))
            return "the address is neither http(s) nor a folder";
        if (!Path.IsPathFullyQualified(Address))
            return "the folder must be a full path";
        return null;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>What the settings show: the server's host (or the folder's name) and the user; never the password.</summary>
    public string DisplayName => TryGetServerUri(out var uri) ? $"{UserName} @ {uri.Host}" : Path.GetFileName(Address.TrimEnd(Path.DirectorySeparatorChar));

    public override string ToString() => IsWebDav ? "WebDAV account" : "folder account";
}
