/*
 * Holds the localization keys for the keys list, which KeysHelpPopupBuilder passes on for the
 * title, the row actions and the notes, so no wording lives here.
 */
namespace GameUI;

/// <summary>The keys of the help list's texts.</summary>
public static class KeysHelpTexts
{
    public const string TITLE = "Keys/Title";
    public const string FOCUS = "Keys/Focus";
    public const string SELECT = "Keys/Select";
    public const string EXTEND = "Keys/Extend";
    public const string DIRECTION = "Keys/Direction";
    public const string DROP = "Keys/Drop";
    public const string TURN = "Keys/Turn";
    public const string UNDO = "Keys/Undo";
    public const string REDO = "Keys/Redo";
    public const string RESTART = "Keys/Restart";
    public const string BUTTONS = "Keys/Buttons";
    public const string ZOOM = "Keys/Zoom";
    public const string SLIDER = "Keys/Slider";
    public const string PASTE = "Keys/Paste";
    public const string CODE = "Keys/Code";
    public const string FULLSCREEN = "Keys/Fullscreen";
    public const string SCREENSHOT = "Keys/Screenshot";
    /// <summary>
    /// This and LESSON fill the same spot under the rows; KeysHelpPopup.ShowLesson activates one
    /// and hides the other.
    /// </summary>
    public const string EDITOR = "Keys/Editor";
    public const string LESSON = "Keys/Lesson";

    /// <summary>
    /// Repeats the constants above by hand, 19 in all, so a key added or removed there must be
    /// changed here too.
    /// </summary>
    public static readonly string[] All = [TITLE, FOCUS, SELECT, EXTEND, DIRECTION, DROP, TURN, UNDO, REDO, RESTART, BUTTONS,
        ZOOM, SLIDER, PASTE, CODE, FULLSCREEN, SCREENSHOT, EDITOR, LESSON];
}
