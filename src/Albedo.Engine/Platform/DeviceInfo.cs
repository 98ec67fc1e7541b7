using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Platform;

/// <summary>
/// What the game asks about the machine: a stable unique identifier, the operating system, the model, the
/// language and the application's version. The identifier is made up on first use and kept in the data
/// folder ("device-id"), so it stays the same from one run to the next.
/// </summary>
public sealed class DeviceInfo
{
    public const string DeviceIdFileName = "device-id";
    public const string DefaultModel = "Desktop";
    public const string DefaultVersion = "1.0.0";
    public const string ProductNamePath = "/sys/devices/virtual/dmi/id/product_name";

    private const string Origin = "DeviceInfo";

    private readonly string _idPath;
    private readonly string _productNamePath;
    private readonly Func<string, string?> _environment;
    private readonly Assembly? _versionAssembly;
    private readonly Lock _gate = new();
    private string? _id;
    private string? _model;
    private SystemLanguage? _language;
    private string? _version;

    /// <param name="folder">Where the identifier file lives.</param>
    /// <param name="environment">Environment lookup for the language (the process environment when null).</param>
    /// <param name="productNamePath">Where the model is read from (the firmware's product name when null).</param>
    /// <param name="versionAssembly">Whose informational version is the application's (the entry assembly when null).</param>
    public DeviceInfo(
        DataFolder folder,
        Func<string, string?>? environment = null,
        string? productNamePath = null,
        Assembly? versionAssembly = null)
    {
        _idPath = System.IO.Path.Combine(folder.Path, DeviceIdFileName);
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _productNamePath = productNamePath ?? ProductNamePath;
        _versionAssembly = versionAssembly;
    }

    /// <summary>32 lower-case hexadecimal digits, the same on every run on this machine.</summary>
    public string DeviceUniqueIdentifier
    {
        get
        {
            lock (_gate)
                return _id ??= LoadOrCreateIdentifier();
        }
    }

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DeviceModel
    {
        get
        {
            lock (_gate)
                return _model ??= ReadModel();
        }
    }

    public SystemLanguage SystemLanguage
    {
        get
        {
            lock (_gate)
                return _language ??= SystemLanguageMapper.FromEnvironment(_environment);
        }
    }

    public string ApplicationVersion
    {
        get
        {
            lock (_gate)
                return _version ??= ReadVersion(_versionAssembly ?? Assembly.GetEntryAssembly());
        }
    }

    private string LoadOrCreateIdentifier()
    {
        if (File.Exists(_idPath))
        {
            try
            {
                string stored = File.ReadAllText(_idPath, Encoding.UTF8).Trim();
                if (IsValidIdentifier(stored))
                    return stored;
                Log.Warning(Origin + ".DeviceUniqueIdentifier", $"{_idPath} is damaged; making a new device identifier.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(Origin + ".DeviceUniqueIdentifier", $"Could not read {_idPath} ({e.Message}); making a new device identifier.");
            }
        }

        string id = Guid.NewGuid().ToString("N");
        // A failed write only costs stability across runs; the identifier still holds for this one.
        AtomicFile.TryWrite(_idPath, Encoding.UTF8.GetBytes(id + "\n"), Origin + ".DeviceUniqueIdentifier");
        return id;
    }

    private static bool IsValidIdentifier(string text)
    {
        if (text.Length != 32)
            return false;
        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigitLower(c))
                return false;
        }

        return true;
    }

    private string ReadModel()
    {
        try
        {
            if (File.Exists(_productNamePath))
            {
                string name = File.ReadAllText(_productNamePath).Trim();
                if (name.Length > 0)
                    return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Firmware tables are often unreadable in containers; the generic name serves.
        }

        return DefaultModel;
    }

    /// <summary>The informational version without its build metadata ("1.2.0+abc123" gives "1.2.0").</summary>
    internal static string ReadVersion(Assembly? assembly)
    {
        string? version = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(version))
            return DefaultVersion;
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? version[..plus] : version.Trim();
    }
}
