using System.Text;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Platform;
using LevelSolver;

namespace GameData;

/// <summary>
/// The player's own levels: one level text per file in the data folder's "levels/custom", each with the
/// solution its check proved, named "level-001.json", "level-002.json" ... in the order they were saved.
/// Only what a check proved playable is written; a file that no longer reads as a playable level is listed
/// with the reason (file and field) and cannot be played, and nothing is ever deleted.
/// </summary>
public sealed class CustomLevels
{
    public const string Folder = "levels/custom";
    private const string Origin = "CustomLevels";

    public CustomLevels(string dataDir)
    {
        Root = Path.Combine(dataDir, "levels", "custom");
    }

    public string Root { get; }

    /// <summary>One file of the folder: its name, its level when it reads well, else why not.</summary>
    public sealed record Entry(string Name, LevelText? Level, string Problem);

    /// <summary>The files in name order.</summary>
    public List<Entry> List()
    {
        var entries = new List<Entry>();
        if (!Directory.Exists(Root))
            return entries;
        string[] files;
        try
        {
            files = Directory.GetFiles(Root, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Origin, $"{Root} cannot be listed: {e.Message}");
            return entries;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string path in files)
            entries.Add(Read(path));
        return entries;
    }

    /// <summary>Reads one file; a level that does not read, or whose solution does not win, says why.</summary>
    public static Entry Read(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Bad(name, $"{path}: cannot be read: {e.Message}");
        }
        var level = LevelText.TryParse(text, out string error);
        if (level is null)
            return Bad(name, $"{path}: {error}");
        var puzzle = level.ToPuzzle(BoardExtent.Default);
        if (LevelCode.CheckPlayable(puzzle, BoardExtent.Default) is { } fault)
            return Bad(name, $"{path}: \"c\": {fault}");
        if (!level.HasSolution)
            return Bad(name, $"{path}: \"i\": the level has no solution");
        if (SolutionReplay.Run(puzzle, level.Solution).Fault is { } replay)
            return Bad(name, $"{path}: \"i\": {replay}");
        return new Entry(name, level, "");
    }

    private static Entry Bad(string name, string problem)
    {
        Log.Warning(Origin, problem);
        return new Entry(name, null, problem);
    }

    /// <summary>
    /// Writes a checked level under the next free name, or over <paramref name="name"/> when given (a level
    /// edited again). Returns the name, or null when the file could not be written.
    /// </summary>
    public string? Save(Puzzle puzzle, IReadOnlyList<PuzzleMove> solution, string? name = null)
    {
        try
        {
            Directory.CreateDirectory(Root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Origin, $"{Root} cannot be made: {e.Message}");
            return null;
        }
        if (name is null || !IsOwnName(name))
        {
            int n = 1;
            while (File.Exists(Path.Combine(Root, NameFor(n) + ".json")))
                n++;
            name = NameFor(n);
        }
        var text = LevelText.FromPuzzle(LevelCode.GuidOf(puzzle), puzzle, BoardExtent.Default, solution);
        return AtomicFile.TryWrite(Path.Combine(Root, name + ".json"), Encoding.UTF8.GetBytes(text.ToJson() + "\n"), Origin) ? name : null;
    }

    private static string NameFor(int n) => "level-" + n.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

    // Only the names this class gives are written over: nothing from outside picks a path.
    private static bool IsOwnName(string name) =>
        name.Length >= 9 && name.StartsWith("level-", StringComparison.Ordinal) && name[6..].All(char.IsAsciiDigit);
}
