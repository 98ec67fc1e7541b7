/*
 * Groups the localization keys for the level editor and the list of the player's own levels in one
 * static class of constants. The values are lookup keys and not wording, so code passes a constant
 * where a key is expected and the visible text comes from the language data. Being const, a value
 * is compiled into the code that uses it.
 */
namespace GameUI;

/// <summary>The keys of the level editor's and the "My levels" list's texts.</summary>
public static class EditorTexts
{
    public const string TITLE = "Editor/Title";
    /// <summary>
    /// The string is what a lookup sees: renaming MY_LEVELS changes nothing at run time, while
    /// changing "Editor/My_levels" needs the same change in the language data.
    /// </summary>
    public const string MY_LEVELS = "Editor/My_levels";
    public const string WHITE = "Editor/White";
    public const string LOCKED = "Editor/Locked";
    public const string ERASE = "Editor/Erase";
    public const string LAYER = "Editor/Layer";
    public const string TURN = "Editor/Turn";
    public const string VIEW_TOP = "Editor/View_top";
    public const string VIEW_FRONT = "Editor/View_front";
    public const string VIEW_SIDE = "Editor/View_side";
    public const string VIEW_BOTTOM = "Editor/View_bottom";
    public const string VIEW_BACK = "Editor/View_back";
    public const string VIEW_OTHER_SIDE = "Editor/View_other_side";
    public const string CHECK = "Editor/Check";
    public const string CHECKING = "Editor/Checking";
    public const string FEWEST_MOVES = "Editor/Fewest_moves";
    public const string OPTIMAL_SOLUTIONS = "Editor/Optimal_solutions";
    public const string NO_SOLUTION = "Editor/No_solution";
    public const string DISCONNECTED = "Editor/Disconnected";
    public const string NO_WHITE = "Editor/No_white";
    public const string TOO_HARD = "Editor/Too_hard";
    public const string STOPPED = "Editor/Stopped";
    public const string SAVE = "Editor/Save";
    public const string SAVED = "Editor/Saved";
    public const string CHECK_FIRST = "Editor/Check_first";
    public const string PLAY = "Editor/Play";
    public const string EDIT = "Editor/Edit";
    public const string NO_LEVELS = "Editor/No_levels";
    public const string HINT = "Editor/Hint";
}
