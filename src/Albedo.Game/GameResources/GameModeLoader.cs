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
            if (!File.Exists(Path.Combine(folder, MODE_FILE_NAME)))
                continue;
            if (TryLoadFolder(folder, out var mode, out string error))
                modes.Add(mode);
            else
                errors.Add(error);
        }
        return errors.Count == 0;
    }

    /// <summary>
    /// One mode folder: its mode file and its level texts. The levels are parsed later, by
    /// <see cref="GameMode.Initialize"/>, so a mode that is ignored in release never reads them.
    /// </summary>
    public static bool TryLoadFolder(string folder, [NotNullWhen(true)] out GameMode? mode, out string error)
    {
        mode = null;
        string modePath = Path.Combine(folder, MODE_FILE_NAME);
        if (!TryReadText(modePath, out string? modeText, out error))
            return false;

        GameModeFile? file;
        try
        {
            file = JsonSerializer.Deserialize(modeText, LevelJsonContext.Default.GameModeFile);
        }
        catch (JsonException e)
        {
            error = Report($"{modePath}: does not parse at {e.Path ?? "$"}: {e.Message}");
            return false;
        }
        if (file is null)
        {
            error = Report($"{modePath}: the mode file is null.");
            return false;
        }
        if (!Enum.IsDefined(file.m_mode))
        {
            error = Report($"{modePath}: m_mode: {(int)file.m_mode} is not a game mode.");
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

        var texts = new List<(string, string)>(levelFiles.Length);
        foreach (string path in levelFiles)
        {
            if (Path.GetFileName(path) == MODE_FILE_NAME)
                continue;
            if (!TryReadText(path, out string? text, out error))
                return false;
            texts.Add((text, path));
        }

        mode = new GameMode
        {
            m_mode = file.m_mode,
            m_description = file.m_description ?? string.Empty,
            m_previewSprite = file.m_previewSprite ?? string.Empty,
            m_disableConditionalGameOver = file.m_disableConditionalGameOver,
            m_ignoreInRelease = file.m_ignoreInRelease,
            m_levelsInfo = new GameLevels(texts),
        };
        error = string.Empty;
        return true;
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

    /// <summary>The mode file as authored. "m_mode" takes the name ("Main") or the number.</summary>
    internal sealed class GameModeFile
    {
        [JsonRequired]
        [JsonConverter(typeof(JsonStringEnumConverter<GameMode.Mode>))]
        public GameMode.Mode m_mode { get; set; }

        public string? m_description { get; set; }
        public string? m_previewSprite { get; set; }
        public bool m_disableConditionalGameOver { get; set; }
        public bool m_ignoreInRelease { get; set; }
    }
}
