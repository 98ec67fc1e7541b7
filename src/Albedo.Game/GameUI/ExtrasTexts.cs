/*
 * Groups the localization keys for level codes and the daily puzzle as compile-time constants, so
 * callers name a text without repeating its key string.
 */
namespace GameUI;

/// <summary>The keys of the texts of the level codes, the daily puzzle and the editor.</summary>
public static class ExtrasTexts
{
    /// <summary>
    /// The keys here have three parts, group, section and text: Extras/Code/Title for the codes,
    /// Extras/Daily/Title for the daily puzzle.
    /// </summary>
    public const string CODE_TITLE = "Extras/Code/Title";
    public const string CODE_COPY = "Extras/Code/Copy";
    public const string CODE_COPIED = "Extras/Code/Copied";
    public const string CODE_PASTE = "Extras/Code/Paste";
    public const string CODE_PASTE_HINT = "Extras/Code/Paste_hint";
    public const string CODE_SOLVING = "Extras/Code/Solving";
    public const string CODE_BAD_GARBAGE = "Extras/Code/Bad_garbage";
    public const string CODE_BAD_CHECKSUM = "Extras/Code/Bad_checksum";
    public const string CODE_BAD_VERSION = "Extras/Code/Bad_version";
    public const string CODE_BAD_LEVEL = "Extras/Code/Bad_level";

    public const string DAILY_TITLE = "Extras/Daily/Title";
    public const string DAILY_PLAY_TODAY = "Extras/Daily/Play_today";
    public const string DAILY_HINT = "Extras/Daily/Hint";
    public const string DAILY_PREPARING = "Extras/Daily/Preparing";
}
