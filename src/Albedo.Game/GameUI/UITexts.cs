using System.Globalization;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The keys of the texts the game screens show, and the texts made from them in the current language. Texts
/// made from small numbers are kept by the localisation manager, so refreshing a counter with an unchanged
/// value costs nothing; texts made from larger values are made when they change, never per frame.
/// </summary>
public static class UITexts
{
    public const string GEM_SPRITE = "<sprite=\"ui_icons\" index=1>";

    public const string LEVEL_CAPTION = "Game/TopBar/Level";
    public const string MOVES_CAPTION = "Game/TopBar/Moves";
    public const string TARGET = "Game/TopBar/Target";
    public const string NO_PLAYABLE_LEVEL = "Game/No_playable_level";

    public const string GAME_OVER_LEVEL = "Game/GameOver/Level";
    public const string GAME_OVER_MOVES_CAPTION = "Game/GameOver/Moves";
    public const string GAME_OVER_NEXT = "Game/GameOver/Next";
    public const string GAME_OVER_NEW_BEST = "Game/GameOver/New_best";
    public const string GAME_OVER_BEST = "Game/GameOver/Best";
    public const string GAME_OVER_NO_STAR_COMMENT = "Game/GameOver/Comment_no_star";
    public const string GAME_OVER_ONE_STAR_COMMENT = "Game/GameOver/Comment_one_star";
    public const string GAME_OVER_TWO_STARS_COMMENT = "Game/GameOver/Comment_two_stars";
    public const string GAME_OVER_THREE_STARS_COMMENT = "Game/GameOver/Comment_three_stars";
    public const string GAME_OVER_NEXT_READY = "Game/GameOver/Next_ready";
    public const string GAME_OVER_NEXT_UNLOCKED = "Game/GameOver/Next_unlocked";
    public const string GAME_OVER_NEXT_LOCKED = "Game/GameOver/Next_locked";
    public const string GAME_OVER_LAST_LEVEL = "Game/GameOver/Last_level";
    public const string GAME_OVER_SECTION_LOCKED = "Game/GameOver/Section_locked";

    public const string NOTIFICATION_LEVEL_UNLOCKED = "Notifications/Level_unlocked";
    public const string NOTIFICATION_SECTION_UNLOCKED = "Notifications/Section_unlocked";
    public const string SAVE_UNREADABLE_NOTIFICATION = "Notifications/Save_unreadable";
    public const string SAVE_KEPT_AS_NOTIFICATION = "Notifications/Save_kept_as";
    public const string SAVE_FAILING_NOTIFICATION = "Notifications/Save_failing";
    public const string SAVE_FOLDER_NOTIFICATION = "Notifications/Save_folder";

    public const string LEVEL_SELECTION_ATTEMPTS = "Menus/LevelSelection/Attempts";
    public const string LEVEL_SELECTION_LOCKED = "Menus/LevelSelection/Locked";
    public const string LEVEL_SELECTION_TITLE = "Menus/Home/Levels";
    public const string SECTION_NUMBER = "Game/Sections/Section";
    public const string SECTION_STARS_MISSING = "Menus/Sections/Stars_missing";

    public const string CLOSE = "Common/Close";
    public const string DEMO_POPUP_FIRST_TITLE = "Demo/First_title";
    public const string DEMO_POPUP_SECOND_TITLE = "Demo/Second_title";
    public const string DEMO_POPUP_FIRST_TEXT = "Demo/First_text";
    public const string DEMO_POPUP_SECOND_TEXT = "Demo/Second_text";
    public const string DEMO_POPUP_OPEN_OVER = "Demo/Open_over";

    // The sayings of the loading panel.
    public const string QUOTE_1 = "Quotes/Quote1";
    public const string QUOTE_2 = "Quotes/Quote2";
    public const string QUOTE_3 = "Quotes/Quote3";
    public const string QUOTE_4 = "Quotes/Quote4";
    public const string QUOTE_5 = "Quotes/Quote5";
    public const string QUOTE_6 = "Quotes/Quote6";
    public const string QUOTE_7 = "Quotes/Quote7";
    public const string QUOTE_8 = "Quotes/Quote8";
    public const string QUOTE_9 = "Quotes/Quote9";
    public const string QUOTE_10 = "Quotes/Quote10";
    public const string QUOTE_11 = "Quotes/Quote11";
    public const string QUOTE_12 = "Quotes/Quote12";
    public const string QUOTE_13 = "Quotes/Quote13";
    public const string QUOTE_14 = "Quotes/Quote14";
    public const string QUOTE_15 = "Quotes/Quote15";
    public const string QUOTE_16 = "Quotes/Quote16";
    public const string QUOTE_17 = "Quotes/Quote17";
    public const string QUOTE_18 = "Quotes/Quote18";
    public const string QUOTE_19 = "Quotes/Quote19";
    public const string QUOTE_20 = "Quotes/Quote20";
    public const string QUOTE_21 = "Quotes/Quote21";
    public const string QUOTE_22 = "Quotes/Quote22";
    public const string QUOTE_23 = "Quotes/Quote23";

    private static LocalizationManager? Texts => LocalizationManager.Instance;

    /// <summary>The text of a key in the current language (empty, with one error line, for an unknown key).</summary>
    public static string Get(string key) => Texts?.GetLocalizedText(key) ?? string.Empty;

    /// <summary>A date as year, month and day in the language's digits, never grouped ("2027-01-04").</summary>
    public static string IsoDate(DateOnly date, bool withDay = true)
    {
        string text = date.ToString(withDay ? "yyyy-MM-dd" : "yyyy-MM", CultureInfo.InvariantCulture);
        if (Texts?.Numbers is not { AsciiDigits: false } numbers)
            return text;
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (chars[i] is >= '0' and <= '9')
                chars[i] = numbers.Digits[chars[i] - '0'];
        }
        return new string(chars);
    }

    /// <summary>The text of a key with one number in the current language's digits.</summary>
    public static string Get(string key, long value) => Texts?.GetLocalizedText(key, value) ?? string.Empty;

    /// <summary>The text of a key with one text value.</summary>
    public static string Get(string key, string value) => Texts?.GetLocalizedText(key, value) ?? string.Empty;

    /// <summary>A number in the current language's digits and grouping.</summary>
    public static string Number(long value) => Texts?.FormatNumber(value) ?? value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The price of a solution as shown on the hints button: the gem and the amount.</summary>
    public static string HintPrice(int price) => GEM_SPRITE + " " + Number(price);

    /// <summary>The banner's target: the most moves that still earn three stars, in bold.</summary>
    public static string Target(int moves) => Get(TARGET, "<b>" + Number(moves) + "</b>");

    /// <summary>A Lumite balance: the gem and the amount (made when the balance changes, never per frame).</summary>
    public static string Lumite(int amount) => GEM_SPRITE + " " + Number(amount);

    /// <summary>The result popup's title: the level's number.</summary>
    public static string LevelNumber(int number) => Get(GAME_OVER_LEVEL, number);

    /// <summary>The best score the level had before.</summary>
    public static string Best(int score) => Get(GAME_OVER_BEST, score);

    public static string GameOverComment(GameResources.Stars stars) => Get(stars switch
    {
        GameResources.Stars.ThreeStars => GAME_OVER_THREE_STARS_COMMENT,
        GameResources.Stars.TwoStars => GAME_OVER_TWO_STARS_COMMENT,
        GameResources.Stars.OneStar => GAME_OVER_ONE_STAR_COMMENT,
        _ => GAME_OVER_NO_STAR_COMMENT,
    });

    /// <summary>The player's stars against those the next section asks for.</summary>
    public static string NextSectionLocked(int stars, int needed) => Get(GAME_OVER_SECTION_LOCKED, Number(stars) + "/" + Number(needed));

    /// <summary>The notification of a level the player can play now.</summary>
    public static string LevelUnlockedNotification(int levelNumber) => Get(NOTIFICATION_LEVEL_UNLOCKED, levelNumber);

    /// <summary>The notification of a section that has just opened.</summary>
    public static string SectionUnlockedNotification(int sectionNumber) => Get(NOTIFICATION_SECTION_UNLOCKED, sectionNumber);

    /// <summary>Under <see cref="SAVE_UNREADABLE_NOTIFICATION"/>: the name the unreadable save was kept under.</summary>
    public static string SaveKeptAsNotification(string keptFileName) => Get(SAVE_KEPT_AS_NOTIFICATION, keptFileName);

    /// <summary>Under <see cref="SAVE_FAILING_NOTIFICATION"/>: the folder the save should go to.</summary>
    public static string SaveFolderNotification(string folder) => Get(SAVE_FOLDER_NOTIFICATION, folder);
}
