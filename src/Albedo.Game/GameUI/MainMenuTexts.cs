namespace GameUI;

/// <summary>The keys of the main menu's texts.</summary>
public static class MainMenuTexts
{
    public const string PLAY = "Menus/Home/Play";
    public const string CURRENT_LEVEL = "Menus/Home/Current_level";
    public const string LEVELS = "Menus/Home/Levels";
    public const string BACK = "Common/Back";
}
