using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Platform;

/// <summary>
/// The one folder that holds everything the game keeps on the player's machine: <c>$XDG_DATA_HOME/albedo</c>,
/// else <c>~/.local/share/albedo</c>, or the folder given on the command line. Paths inside it are built
/// through <see cref="TryGetPath"/>, which refuses names that would leave the folder.
/// </summary>
public sealed class DataFolder
{
    public const string ApplicationFolderName = "albedo";

    private const string Origin = "DataFolder";

    private readonly string _prefix;

    private DataFolder(string path, bool isAvailable, string? problem = null)
    {
        Path = path;
        IsAvailable = isAvailable;
        Problem = problem;
        _prefix = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
    }

    /// <summary>Absolute path of the folder.</summary>
    public string Path { get; }

    /// <summary>False when the folder could not be created; the game still runs, writes fail and are logged.</summary>
    public bool IsAvailable { get; }

    /// <summary>Why the folder is not available, in words (null when it is).</summary>
    public string? Problem { get; }

    /// <summary>
    /// Finds the data folder and creates it when missing. <paramref name="overridePath"/> (the program's
    /// data-dir option) wins over everything. <paramref name="environment"/> looks up environment variables
    /// (the process environment when null), so tests need not change the real one.
    /// </summary>
    public static DataFolder Resolve(string? overridePath = null, Func<string, string?>? environment = null)
    {
        var folder = ResolveQuietly(overridePath, environment);
        if (folder.Problem is { } problem)
            Log.Error(Origin + ".Resolve", $"{problem}. Nothing will be kept on disk.");
        return folder;
    }

    /// <summary>
    /// Like <see cref="Resolve"/>, but leaves a folder that cannot be made to the caller (<see cref="Problem"/>)
    /// instead of logging it: the program refuses to start on it and says so once.
    /// </summary>
    public static DataFolder ResolveQuietly(string? overridePath = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string path = System.IO.Path.GetFullPath(ChoosePath(overridePath, environment));
        try
        {
            Directory.CreateDirectory(path);
            return new DataFolder(path, isAvailable: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new DataFolder(path, isAvailable: false, $"Could not create the data folder {path}: {e.Message.TrimEnd('.')}");
        }
    }

    /// <summary>The folder that <see cref="Resolve"/> would use, without creating anything.</summary>
    public static string ChoosePath(string? overridePath, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
            return overridePath;

        // The base-directory convention says a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, ApplicationFolderName);

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", ApplicationFolderName);
    }

    /// <summary>
    /// Builds the path of <paramref name="relativeName"/> inside the folder ("prefs.json", "logs/a.log").
    /// Refuses (logs and returns false) empty names, rooted names, ".." segments and anything else that would
    /// end up outside the folder.
    /// </summary>
    public bool TryGetPath(string relativeName, out string path)
    {
        path = string.Empty;
        if (!IsSafeRelativeName(relativeName))
        {
            Log.Error(Origin + ".TryGetPath", $"Refused the name \"{relativeName}\": it must stay inside the data folder.");
            return false;
        }

        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, relativeName));
        if (!full.StartsWith(_prefix, StringComparison.Ordinal))
        {
            Log.Error(Origin + ".TryGetPath", $"Refused the name \"{relativeName}\": it must stay inside the data folder.");
            return false;
        }

        path = full;
        return true;
    }

    /// <summary>Like <see cref="TryGetPath"/> for a folder, created when missing.</summary>
    public bool TryGetSubfolder(string relativeName, out string path)
    {
        if (!TryGetPath(relativeName, out path))
            return false;
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Origin + ".TryGetSubfolder", $"Could not create {path}: {e.Message}");
            return false;
        }
    }

    private static bool IsSafeRelativeName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0') || System.IO.Path.IsPathRooted(name))
            return false;
        foreach (var segment in name.Split('/', '\\'))
        {
            if (segment == "..")
                return false;
        }

        return true;
    }
}
