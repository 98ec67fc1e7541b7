using System.Text.Json;

namespace LevelSolver;

/// <summary>
/// The shipped levels on disk, laid out as the game loads them: each mode is a folder under content/levels
/// holding "mode.json" ("m_mode" names the mode) and one level text per file, played in the ordinal order of
/// the file names ("0001.json", "0002.json", ...).
/// </summary>
public static class LevelLibrary
{
    public const string ModeFileName = "mode.json";

    private static readonly JsonDocumentOptions AuthoredJson = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly string[] ModeNamesByNumber = ["Gym", "Main", "FirstLevelLoad", "Tutorial"];

    /// <summary>Mode folders under the levels folder, in ordinal name order.</summary>
    public static IReadOnlyList<string> ModeFolders(string levelsRoot)
    {
        if (!Directory.Exists(levelsRoot))
        {
            return [];
        }
        var folders = new List<string>();
        foreach (var dir in Directory.GetDirectories(levelsRoot))
        {
            if (File.Exists(Path.Combine(dir, ModeFileName)))
            {
                folders.Add(dir);
            }
        }
        folders.Sort(StringComparer.Ordinal);
        return folders;
    }

    /// <summary>The mode a folder holds ("Main", "FirstLevelLoad", ...); null with a reason when unreadable.</summary>
    public static string? ReadModeName(string modeFolder, out string error)
    {
        error = "";
        string path = Path.Combine(modeFolder, ModeFileName);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), AuthoredJson);
            if (!document.RootElement.TryGetProperty("m_mode", out var mode))
            {
                error = $"{path}: no \"m_mode\"";
                return null;
            }
            if (mode.ValueKind == JsonValueKind.String && Array.IndexOf(ModeNamesByNumber, mode.GetString()) >= 0)
            {
                return mode.GetString();
            }
            if (mode.ValueKind == JsonValueKind.Number && mode.TryGetInt32(out int number) &&
                number >= 0 && number < ModeNamesByNumber.Length)
            {
                return ModeNamesByNumber[number];
            }
            error = $"{path}: \"m_mode\" is not a game mode";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"{path}: {e.Message}";
            return null;
        }
    }

    /// <summary>The level files of a mode folder in play order.</summary>
    public static IReadOnlyList<string> LevelFiles(string modeFolder)
    {
        var files = new List<string>();
        foreach (string path in Directory.GetFiles(modeFolder, "*.json"))
        {
            if (Path.GetFileName(path) != ModeFileName)
            {
                files.Add(Path.GetFileName(path));
            }
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>The file name of the level at a 0-based play position.</summary>
    public static string FileNameFor(int index) =>
        (index + 1).ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + ".json";

    public static void WriteModeFile(string modeFolder, string modeName, string description)
    {
        Directory.CreateDirectory(modeFolder);
        WriteAtomically(Path.Combine(modeFolder, ModeFileName),
            $"{{\n  \"m_mode\": \"{modeName}\",\n  \"m_description\": \"{description}\"\n}}\n");
    }

    public static void WriteAtomically(string path, string text)
    {
        string temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }
}
