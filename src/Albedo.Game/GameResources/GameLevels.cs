/*
 * Keeps an editable list of level texts together with the levels parsed from them. Three lists run
 * in parallel, text, source name and level, and one index means the same level in each. The
 * constructor only stores texts, so Initialize has to run before levels are read or moved; it also
 * stores the settings used by later reads. Adding, inserting and replacing go through TryRead
 * first and touch the lists only when it succeeds.
 */
using System.Diagnostics.CodeAnalysis;
using Albedo.Engine.Diagnostics;

namespace GameResources;

/// <summary>
/// The level texts of one game mode in play order, and their parsed levels (same order, same length).
/// A text that fails to read is refused: it is left out of both lists and the error names it.
/// </summary>
public sealed class GameLevels
{
    private readonly List<string> _levelsJson = [];
    private readonly List<string> _levelsSources = [];
    /// <summary>
    /// Replaced as a whole by Initialize and empty until then, even when the constructor was given
    /// texts.
    /// </summary>
    private List<Level> _levels = [];

    /// <summary>
    /// Kept from the last Initialize, so that texts added or replaced later are read under the same
    /// rules. Before that call these defaults apply.
    /// </summary>
    private GSheetVars _gSheetVars = new();
    private GameSettings.GameGridInfo _gridInfo = GameSettings.GameGridInfo.Default;
    private bool _requireSolution;

    public GameLevels()
    {
    }

    /// <summary>Texts with the name each is reported under in errors (usually its file).</summary>
    public GameLevels(IEnumerable<(string Text, string Source)> levelTexts)
    {
        foreach (var (text, source) in levelTexts)
        {
            _levelsJson.Add(text);
            _levelsSources.Add(source);
        }
    }

    public IReadOnlyList<Level> Levels => _levels;

    public int Count => _levelsJson.Count;

    /// <summary>The level text at <paramref name="index"/>; setting it replaces the level too (refused when it does not read).</summary>
    public string this[int index]
    {
        get => _levelsJson[index];
        set
        {
            // The cast turns a negative index into a very large number, -1 into 4294967295, so one
            // comparison covers both ends. The getter has no such check and throws on a bad index.
            if ((uint)index >= (uint)_levelsJson.Count)
            {
                Log.Error("GameLevels.Set", $"No level at index {index} (count {_levelsJson.Count}).");
                return;
            }
            // Read before anything is stored, so a refused text leaves the old text and level in
            // place.
            if (!TryRead(value, _levelsSources[index], out var level))
                return;
            _levelsJson[index] = value;
            _levels[index] = level;
        }
    }

    /// <summary>
    /// Parses every text in order. <paramref name="requireSolution"/> refuses levels without a stored solution
    /// (their star thresholds would be negative). Returns false when any level was refused.
    /// </summary>
    public bool Initialize(GSheetVars gSheetVars, GameSettings.GameGridInfo gridInfo, bool requireSolution = false)
    {
        _gSheetVars = gSheetVars;
        _gridInfo = gridInfo;
        _requireSolution = requireSolution;

        // Filled apart from the current list, so a list handed out earlier through Levels keeps
        // its content.
        var levels = new List<Level>(_levelsJson.Count);
        bool allRead = true;
        for (int i = 0; i < _levelsJson.Count; i++)
        {
            if (TryRead(_levelsJson[i], _levelsSources[i], out var level))
            {
                levels.Add(level);
                continue;
            }
            // Removing a text moves the next one into its place, so the index steps back to read
            // that place again. With A, B, C and B refused at 1, C moves to 1, i drops to 0 and
            // the loop raises it to 1 again. Without the step C would get no level and the lists
            // would differ in length.
            _levelsJson.RemoveAt(i);
            _levelsSources.RemoveAt(i);
            i--;
            allRead = false;
        }
        _levels = levels;
        return allRead;
    }

    public bool Add(string text, string? source = null)
    {
        // The default name uses the count before adding, which is the index the text will get.
        source ??= $"level text {_levelsJson.Count}";
        if (!TryRead(text, source, out var level))
            return false;
        _levelsJson.Add(text);
        _levelsSources.Add(source);
        _levels.Add(level);
        return true;
    }

    public bool Insert(int index, string text, string? source = null)
    {
        // An index equal to the count is allowed here and appends, unlike in the other methods.
        if ((uint)index > (uint)_levelsJson.Count)
        {
            Log.Error("GameLevels.Insert", $"Index {index} is outside 0..{_levelsJson.Count}.");
            return false;
        }
        source ??= $"level text {index}";
        if (!TryRead(text, source, out var level))
            return false;
        _levelsJson.Insert(index, text);
        _levelsSources.Insert(index, source);
        _levels.Insert(index, level);
        return true;
    }

    public void Move(int oldIndex, int newIndex)
    {
        // Both indexes are checked before any list changes, so a bad one cannot leave the three
        // lists out of step.
        if (!IsIndex(oldIndex, "GameLevels.Move") || !IsIndex(newIndex, "GameLevels.Move"))
            return;
        // The new index is the place in the finished list: moving 0 to 2 in A, B, C, D gives B, C,
        // A, D.
        MoveIn(_levelsJson, oldIndex, newIndex);
        MoveIn(_levelsSources, oldIndex, newIndex);
        MoveIn(_levels, oldIndex, newIndex);
    }

    public void Swap(int indexA, int indexB)
    {
        if (!IsIndex(indexA, "GameLevels.Swap") || !IsIndex(indexB, "GameLevels.Swap"))
            return;
        (_levelsJson[indexA], _levelsJson[indexB]) = (_levelsJson[indexB], _levelsJson[indexA]);
        (_levelsSources[indexA], _levelsSources[indexB]) = (_levelsSources[indexB], _levelsSources[indexA]);
        (_levels[indexA], _levels[indexB]) = (_levels[indexB], _levels[indexA]);
    }

    public void RemoveAt(int index)
    {
        if (!IsIndex(index, "GameLevels.RemoveAt"))
            return;
        _levelsJson.RemoveAt(index);
        _levelsSources.RemoveAt(index);
        _levels.RemoveAt(index);
    }

    /// <summary>
    /// Recomputes the level from its current state with the stored settings. The text is neither
    /// read again nor rewritten.
    /// </summary>
    public void OnLevelUpdated(int index)
    {
        if (IsIndex(index, "GameLevels.OnLevelUpdated"))
            _levels[index].Initialize(_gSheetVars);
    }

    public void OnLevelUpdated(Level level) => level.Initialize(_gSheetVars);

    /// <summary>
    /// The single gate for new levels: parse, check the solution, set the file number, then
    /// initialise. On refusal it logs the reason and returns false with a null level, so callers
    /// need no message of their own.
    /// </summary>
    private bool TryRead(string text, string source, [NotNullWhen(true)] out Level? level)
    {
        if (!LevelReader.TryRead(text, source, _gridInfo, out var read, out string error))
        {
            Log.Error("GameLevels.Initialize", error + " The level is left out.");
            level = null;
            return false;
        }
        // Applies only when the last Initialize asked for it, and then also to texts added,
        // inserted or replaced afterwards.
        if (_requireSolution && !read.SolutionCalculated)
        {
            Log.Error("GameLevels.Initialize",
                $"{LevelReader.Name(read, source)}: no stored solution (field \"i\"), so it has no move budget or stars. The level is left out.");
            level = null;
            return false;
        }
        read.FileNumber = Level.NumberOfFile(source);
        level = read;
        level.Initialize(_gSheetVars);
        return true;
    }

    /// <summary>
    /// The caller passes its own name as the origin, so the logged error points to the operation
    /// that was refused.
    /// </summary>
    private bool IsIndex(int index, string origin)
    {
        if ((uint)index < (uint)_levelsJson.Count)
            return true;
        Log.Error(origin, $"No level at index {index} (count {_levelsJson.Count}).");
        return false;
    }

    private static void MoveIn<T>(List<T> list, int oldIndex, int newIndex)
    {
        var item = list[oldIndex];
        list.RemoveAt(oldIndex);
        // The list is one shorter after the removal, so the highest allowed new index equals its
        // count, and Insert then appends.
        list.Insert(newIndex, item);
    }
}
