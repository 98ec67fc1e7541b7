using System.Globalization;
using System.Text;
using Albedo.Engine.Diagnostics;

namespace GameNetworking;

/// <summary>
/// One crash report: <c>logs/crash-yyyyMMdd-HHmmss-fff.txt</c> (UTC) with the time, the game's version, the
/// screen the player was on, how the exception was met, the exception with its stack and the last lines of the
/// log. The newest <see cref="REPORTS_KEPT"/> reports are kept.
/// </summary>
public sealed class CrashReport(Exception exception, string how, string version, string screen, string? userId, IReadOnlyList<string> lastLogLines)
{
    public const string FILE_PREFIX = "crash-";
    public const string FILE_EXTENSION = ".txt";
    public const int REPORTS_KEPT = 20;

    public DateTime Time { get; } = DateTime.UtcNow;

    /// <summary>The logs folder of a data folder, where the reports go.</summary>
    public static string FolderOf(string dataDir) => Path.Combine(dataDir, FileLogSink.FolderName);

    public string Text()
    {
        var text = new StringBuilder(2048);
        text.Append("Albedo crash report\n");
        text.Append("time: ").Append(Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(" UTC\n");
        text.Append("version: ").Append(version).Append('\n');
        text.Append("screen: ").Append(screen.Length > 0 ? screen : "(none yet)").Append('\n');
        text.Append("exception: ").Append(how).Append('\n');
        if (userId is not null)
            text.Append("user: ").Append(userId).Append('\n');
        text.Append('\n').Append(exception).Append("\n\nlast log lines:\n");
        if (lastLogLines.Count == 0)
            text.Append("(none kept)\n");
        foreach (string line in lastLogLines)
            text.Append(line).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes the report into <paramref name="folder"/>; the file, or null (logged) when it could not be written.</summary>
    public string? WriteTo(string folder)
    {
        string stamp = Time.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, FILE_PREFIX + stamp + FILE_EXTENSION);
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, FILE_PREFIX + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + FILE_EXTENSION);
            File.WriteAllText(path, Text());
            DropOldReports(folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("CrashlyticsManager.Report", $"The crash report could not be written to {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The reports in a folder, oldest first (their names sort by time).</summary>
    public static string[] List(string folder)
    {
        try
        {
            if (!Directory.Exists(folder))
                return [];
            var reports = Directory.GetFiles(folder, FILE_PREFIX + "*" + FILE_EXTENSION);
            Array.Sort(reports, static (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
            return reports;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("CrashlyticsManager.Start", $"Cannot look for crash reports in {folder}: {e.Message}");
            return [];
        }
    }

    private static void DropOldReports(string folder)
    {
        var reports = List(folder);
        for (int i = 0; i < reports.Length - REPORTS_KEPT; i++)
        {
            try
            {
                File.Delete(reports[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("CrashlyticsManager.Report", $"Cannot delete the old crash report {reports[i]}: {e.Message}");
            }
        }
    }
}
