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

    public static readonly string[] All = [TITLE, FOCUS, SELECT, EXTEND, DIRECTION, DROP, TURN, UNDO, REDO, RESTART, BUTTONS];
}
