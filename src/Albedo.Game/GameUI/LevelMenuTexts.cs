namespace GameUI;

/// <summary>The keys of the texts of the sections popup and the level information popup.</summary>
public static class LevelMenuTexts
{
    public const string STARS_MISSING = "Menus/Sections/Stars_missing";
    public const string REQUIRE_STARS = "Menus/LevelInfo/Require_stars";
    public const string TARGET = "Menus/LevelInfo/Target";
    public const string TARGET_SINGLE = "Menus/LevelInfo/Target_single";
    public const string BEST = "Menus/LevelInfo/Best";
    public const string PLAY = "Menus/Home/Play";

    /// <summary>A name not yet revealed (a locked section) and a count not yet known (a locked level's cubes).</summary>
    public const string UNKNOWN = "?";

    /// <summary>A best score of a level never won.</summary>
    public const string NO_SCORE = "--";

    /// <summary>"12/60": an amount out of a total, in the language's digits.</summary>
    public static string OutOf(int amount, int total) => UITexts.Number(amount) + "/" + UITexts.Number(total);

    /// <summary>"21-40": a range of level numbers, in the language's digits.</summary>
    public static string Range(int first, int last) => UITexts.Number(first) + "-" + UITexts.Number(last);
}
