using GameResources;
using LevelSolver;

namespace GameMechanics;

/// <summary>Where a level played outside the main list comes from.</summary>
public enum ExtraLevelKind
{
    /// <summary>Opened from a pasted level code.</summary>
    Code = 0,
    /// <summary>The puzzle of a day.</summary>
    Daily = 1,
    /// <summary>Made in the editor, from the data folder's levels/custom.</summary>
    Custom = 2,
}

/// <summary>
/// A level played outside the main list: a pasted code, a day's puzzle, a level of the player's own. It is
/// played on the same board with the same rules and stars, but it unlocks nothing and leaves the main progress
/// as it is; its result goes to its own record (a day's result to the daily results).
/// </summary>
public sealed class ExtraLevel
{
    private ExtraLevel(Level level, ExtraLevelKind kind, DateOnly date, string code, string name)
    {
        Level = level;
        Kind = kind;
        Date = date;
        Code = code;
        Name = name;
    }

    public Level Level { get; }

    public ExtraLevelKind Kind { get; }

    /// <summary>The day of a daily puzzle; default otherwise.</summary>
    public DateOnly Date { get; }

    /// <summary>The level's code, to share it again.</summary>
    public string Code { get; }

    /// <summary>The file name of a level of the player's own; empty otherwise.</summary>
    public string Name { get; }

    /// <summary>
    /// Makes the game's level of a level text (with its proven solution) and fills its run-time values; null
    /// with the reason when the text does not make a playable level.
    /// </summary>
    public static ExtraLevel? From(LevelText text, ExtraLevelKind kind, DateOnly date, string name, out string error)
    {
        var resources = ServicesManager.ResourcesManager;
        var grid = resources?.GridInfo ?? GameSettings.GameGridInfo.Default;
        if (!LevelReader.TryRead(text.ToJson(), kind.ToString(), grid, out var level, out error))
            return null;
        if (!level.SolutionCalculated)
        {
            error = "the level has no solution";
            return null;
        }
        level.Initialize(resources?.m_gSheetVars ?? new GSheetVars());
        level.IsExtra = true;
        level.FileNumber = 0;
        level.DailyDate = kind == ExtraLevelKind.Daily ? date : null;
        string code;
        try
        {
            code = LevelCode.Encode(text.ToPuzzle(new BoardExtent(grid.m_length, grid.m_height, grid.m_width)));
        }
        catch (ArgumentException e)
        {
            error = e.Message;
            return null;
        }
        return new ExtraLevel(level, kind, date, code, name);
    }
}
