using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Albedo.Engine.Diagnostics;

namespace GameResources;

/// <summary>
/// Loads game modes and level files from the content folder. A mode is a folder (content/levels/main, ...)
/// holding "mode.json" and its level files; the levels are played in the ordinal order of their file names
/// ("0001.json", "0002.json", ...). Every fault comes back as an error naming the file and the field; nothing throws.
/// </summary>
public static class GameModeLoader
{
    public const string MODE_FILE_NAME = "mode.json";

    /// <summary>The folder of the main levels under the levels folder.</summary>
    public const string MAIN_FOLDER_NAME = "main";

    /// <summary>
    /// How many level files the mode folder holds (every "*.json" but the mode file), without reading them;
    /// 0 when the folder is missing or cannot be listed.
    /// </summary>
    public static int CountLevelFiles(string folder)
    {
        try
        {
            return Directory.GetFiles(folder, "*.json").Count(path => Path.GetFileName(path) != MODE_FILE_NAME);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Every mode folder under <paramref name="levelsRoot"/>, in folder-name order. A folder whose mode file
    /// is bad is reported in <paramref name="errors"/> and skipped. False when anything was skipped.
    /// </summary>
    public static bool TryLoadAll(string levelsRoot, out List<GameMode> modes, out List<string> errors)
    {
        modes = [];
        errors = [];
        if (!Directory.Exists(levelsRoot))
        {
            errors.Add(Report($"{levelsRoot}: the levels folder does not exist."));
            return false;
        }

        string[] folders;
        try
        {
            folders = Directory.GetDirectories(levelsRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(Report($"{levelsRoot}: cannot list the levels folder: {e.Message}"));
            return false;
        }
        Array.Sort(folders, StringComparer.Ordinal);

        foreach (string folder in folders)
        {
            bool hasModeFile = File.Exists(Path.Combine(folder, MODE_FILE_NAME));
            if (!hasModeFile && (DefaultMode(folder) is null || CountLevelFiles(folder) == 0))
                continue;
            if (!TryLoadFolder(folder, out var mode, out string error))
                errors.Add(error);
            if (mode is not null)
                modes.Add(mode);
        }
        return errors.Count == 0;
    }

    /// <summary>
    /// The mode a folder stands for by its name ("main" is Main, "first-level-load" is FirstLevelLoad); null when
    /// the name is none of the modes.
    /// </summary>
    public static GameMode.Mode? DefaultMode(string folder)
    {
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)).Replace("-", "").Replace("_", "");
        return Enum.TryParse(name, ignoreCase: true, out GameMode.Mode mode) && Enum.IsDefined(mode) && !int.TryParse(name, out _)
            ? mode
            : null;
    }

    /// <summary>
    /// One mode folder: its mode file and its level texts. The levels are parsed later, by
    /// <see cref="GameMode.Initialize"/>, so a mode that is ignored in release never reads them.
    /// A mode file that is missing or damaged does not cost the folder its levels: every field that cannot be
    /// read keeps its default (the mode comes from the folder's name) and the error names the file and the field.
    /// False when anything was wrong; <paramref name="mode"/> is null only when the folder's levels cannot be used.
    /// </summary>
    public static bool TryLoadFolder(string folder, out GameMode? mode, out string error)
    {
        mode = null;
        var faults = new List<string>();
        string modePath = Path.Combine(folder, MODE_FILE_NAME);
        var file = ReadModeFile(modePath, DefaultMode(folder), faults);
        if (file.m_mode is not { } kind)
        {
            error = Report(string.Join(" ", faults) +
                $" {modePath}: m_mode: the folder name is none of the modes either, so its levels are not loaded.");
            return false;
        }

        string[] levelFiles;
        try
        {
            levelFiles = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = Report($"{folder}: cannot list the level files: {e.Message}");
            return false;
        }
        Array.Sort(levelFiles, StringComparer.Ordinal);

        ReportMissingNumbers(folder, levelFiles, faults);

        var texts = new List<(string, string)>(levelFiles.Length);
        foreach (string path in levelFiles)
        {
            if (Path.GetFileName(path) == MODE_FILE_NAME)
                continue;
            if (!TryReadText(path, out string? text, out string readError))
            {
                faults.Add(readError);
                continue;
            }
            texts.Add((text, path));
        }

        mode = new GameMode
        {
            m_mode = kind,
            m_description = file.m_description ?? string.Empty,
            m_previewSprite = file.m_previewSprite ?? string.Empty,
            m_disableConditionalGameOver = file.m_disableConditionalGameOver,
            m_ignoreInRelease = file.m_ignoreInRelease,
            m_levelsInfo = new GameLevels(texts),
        };
        error = string.Join("\n", faults);
        return faults.Count == 0;
    }

    /// <summary>
    /// Level files are named by their number ("0001.json", "0002.json", ...): a number missing below the highest
    /// one is a deleted level file, reported by the name it would have. The levels after it keep their numbers.
    /// </summary>
    private static void ReportMissingNumbers(string folder, string[] levelFiles, List<string> faults)
    {
        var numbered = levelFiles.Where(p => Path.GetFileName(p) != MODE_FILE_NAME).ToArray();
        if (numbered.Length == 0 || !numbered.All(p => Level.NumberOfFile(p) > 0))
            return;
        var numbers = numbered.Select(Level.NumberOfFile).ToHashSet();
        int width = Path.GetFileNameWithoutExtension(numbered[0]).Length;
        for (int n = 1; n < numbers.Max(); n++)
        {
            if (numbers.Contains(n))
                continue;
            string missing = Path.Combine(folder, n.ToString("D" + width, System.Globalization.CultureInfo.InvariantCulture) + ".json");
            faults.Add(Report($"{missing}: the level file is missing; level {n} is left out and the levels after it keep their numbers."));
        }
    }

    /// <summary>
    /// The mode file field by field: a field of the wrong type is reported and keeps its default, so one bad
    /// value never costs the others. A missing, unreadable or unparsable file gives every default.
    /// </summary>
    private static GameModeFile ReadModeFile(string modePath, GameMode.Mode? defaultMode, List<string> faults)
    {
        var file = new GameModeFile { m_mode = defaultMode };
        string fallback = defaultMode is { } d ? $"the folder's mode {d} is used" : "no mode can be taken from the folder's name";
        if (!File.Exists(modePath))
        {
            faults.Add(Report($"{modePath}: m_mode: the mode file is missing; {fallback} with default settings."));
            return file;
        }
        if (!TryReadText(modePath, out string? text, out string readError))
        {
            faults.Add(readError + $" m_mode: {fallback} with default settings.");
            return file;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            faults.Add(Report($"{modePath}: does not parse at {e.Path ?? "$"}: {e.Message} m_mode: {fallback} with default settings."));
            return file;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                faults.Add(Report($"{modePath}: does not parse at $: the mode file is {root.ValueKind}, not an object; m_mode: {fallback} with default settings."));
                return file;
            }

            if (!root.TryGetProperty("m_mode", out var modeValue))
                faults.Add(Report($"{modePath}: m_mode: missing; {fallback}."));
            else if (ReadMode(modeValue) is { } authored)
                file.m_mode = authored;
            else
                faults.Add(Report($"{modePath}: m_mode: {modeValue.GetRawText()} is not a game mode; {fallback}."));

            file.m_description = ReadString(root, "m_description", modePath, faults);
            file.m_previewSprite = ReadString(root, "m_previewSprite", modePath, faults);
            file.m_disableConditionalGameOver = ReadBool(root, "m_disableConditionalGameOver", modePath, faults);
            file.m_ignoreInRelease = ReadBool(root, "m_ignoreInRelease", modePath, faults);
        }
        return file;
    }

    private static GameMode.Mode? ReadMode(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String &&
            Enum.TryParse(value.GetString(), ignoreCase: false, out GameMode.Mode named) &&
            !int.TryParse(value.GetString(), out _) && Enum.IsDefined(named))
            return named;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) && Enum.IsDefined((GameMode.Mode)number))
            return (GameMode.Mode)number;
        return null;
    }

    private static string? ReadString(JsonElement root, string field, string modePath, List<string> faults)
    {
        if (!root.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString();
        faults.Add(Report($"{modePath}: {field}: {value.GetRawText()} is not a text; it is left empty."));
        return null;
    }

    private static bool ReadBool(JsonElement root, string field, string modePath, List<string> faults)
    {
        if (!root.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
            return false;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        faults.Add(Report($"{modePath}: {field}: {value.GetRawText()} is not true or false; it is false."));
        return false;
    }

    /// <summary>One level file, read and checked (see <see cref="LevelReader.TryRead"/>) and initialised.</summary>
    public static bool TryLoadLevelFile(string path, GSheetVars gSheetVars, GameSettings.GameGridInfo gridInfo,
        [NotNullWhen(true)] out Level? level, out string error)
    {
        level = null;
        if (!TryReadText(path, out string? text, out error))
            return false;
        if (!LevelReader.TryRead(text, path, gridInfo, out level, out error))
        {
            Report(error);
            return false;
        }
        level.Initialize(gSheetVars);
        return true;
    }

    private static bool TryReadText(string path, [NotNullWhen(true)] out string? text, out string error)
    {
        try
        {
            text = File.ReadAllText(path);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            text = null;
            error = Report($"{path}: cannot be read: {e.Message}");
            return false;
        }
    }

    private static string Report(string error)
    {
        Log.Error("GameModeLoader.Load", error);
        return error;
    }

    /// <summary>The mode file as read. "m_mode" takes the name ("Main") or the number.</summary>
    internal sealed class GameModeFile
    {
        public GameMode.Mode? m_mode { get; set; }

        public string? m_description { get; set; }
        public string? m_previewSprite { get; set; }
        public bool m_disableConditionalGameOver { get; set; }
        public bool m_ignoreInRelease { get; set; }
    }
}
