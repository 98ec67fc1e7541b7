namespace GameUI;

/// <summary>
/// The English texts of the game screens, in one place until the localisation tables take them over. Texts
/// built from numbers are cached per number, so refreshing a label with an unchanged value costs nothing.
/// </summary>
public static class UITexts
{
    public const string LEVEL_CAPTION = "LEVEL";
    public const string MOVES_CAPTION = "MOVES";
    public const string GEM_SPRITE = "<sprite=\"ui_icons\" index=1>";

    public const string TARGET_PREFIX = "Target ";

    public const string DEMO_POPUP_FIRST_TITLE = "First popup";
    public const string DEMO_POPUP_SECOND_TITLE = "Second popup";
    public const string DEMO_POPUP_FIRST_TEXT = "Open another popup over this one: this one steps aside and comes back when the other closes.";
    public const string DEMO_POPUP_SECOND_TEXT = "Opened over the first one. Close it to bring the first one back.";
    public const string DEMO_POPUP_OPEN_OVER = "Open over";
    public const string DEMO_POPUP_CLOSE = "Close";
    public const string NO_PLAYABLE_LEVEL = "No level can be played: the level files are missing or damaged. See the log for the files at fault.";

    private static readonly Dictionary<int, string> HintPrices = [];
    private static readonly Dictionary<int, string> Targets = [];

    /// <summary>The price of a solution as shown on the hints button: the gem and the amount.</summary>
    public static string HintPrice(int price)
    {
        if (!HintPrices.TryGetValue(price, out var text))
            HintPrices[price] = text = GEM_SPRITE + " " + price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>The banner's target: the most moves that still earn three stars, in bold.</summary>
    public static string Target(int moves)
    {
        if (!Targets.TryGetValue(moves, out var text))
            Targets[moves] = text = TARGET_PREFIX + "<b>" + NumberTexts.Get(moves);
        return text;
    }

    /// <summary>A Lumite balance: the gem and the amount (made when the balance changes, never per frame).</summary>
    public static string Lumite(int amount) => GEM_SPRITE + " " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ----- The result of a won level -----

    public const string GAME_OVER_LEVEL_PREFIX = "Level ";
    public const string GAME_OVER_MOVES_CAPTION = "MOVES";
    public const string GAME_OVER_NEXT = "NEXT";
    public const string GAME_OVER_NEW_BEST = "New best!";
    public const string GAME_OVER_BEST_PREFIX = "Best ";
    public const string GAME_OVER_NO_STAR_COMMENT = "Solved! Try with fewer moves";
    public const string GAME_OVER_ONE_STAR_COMMENT = "Good";
    public const string GAME_OVER_TWO_STARS_COMMENT = "Great!";
    public const string GAME_OVER_THREE_STARS_COMMENT = "Perfect!";
    public const string GAME_OVER_NEXT_READY = "On to the next level";
    public const string GAME_OVER_NEXT_UNLOCKED = "Next level unlocked";
    public const string GAME_OVER_NEXT_LOCKED = "Earn a star to unlock the next level";
    public const string GAME_OVER_LAST_LEVEL = "You have finished every level!";
    public const string GAME_OVER_SECTION_LOCKED_PREFIX = "More stars open the next section ";

    private static readonly Dictionary<int, string> LevelNumbers = [];
    private static readonly Dictionary<int, string> Bests = [];

    /// <summary>The popup's title: the level's number.</summary>
    public static string LevelNumber(int number)
    {
        if (!LevelNumbers.TryGetValue(number, out var text))
            LevelNumbers[number] = text = GAME_OVER_LEVEL_PREFIX + NumberTexts.Get(number);
        return text;
    }

    /// <summary>The best score the level had before.</summary>
    public static string Best(int score)
    {
        if (!Bests.TryGetValue(score, out var text))
            Bests[score] = text = GAME_OVER_BEST_PREFIX + NumberTexts.Get(score);
        return text;
    }

    public static string GameOverComment(GameResources.Stars stars) => stars switch
    {
        GameResources.Stars.ThreeStars => GAME_OVER_THREE_STARS_COMMENT,
        GameResources.Stars.TwoStars => GAME_OVER_TWO_STARS_COMMENT,
        GameResources.Stars.OneStar => GAME_OVER_ONE_STAR_COMMENT,
        _ => GAME_OVER_NO_STAR_COMMENT,
    };

    /// <summary>The player's stars against those the next section asks for.</summary>
    public static string NextSectionLocked(int stars, int needed) =>
        GAME_OVER_SECTION_LOCKED_PREFIX + NumberTexts.Get(stars) + "/" + NumberTexts.Get(needed);

    // ----- Notifications -----

    public const string NOTIFICATION_LEVEL_PREFIX = "Level ";
    public const string NOTIFICATION_SECTION_PREFIX = "Section ";
    public const string NOTIFICATION_UNLOCKED_SUFFIX = " unlocked!";

    private static readonly Dictionary<int, string> LevelUnlockedNotifications = [];
    private static readonly Dictionary<int, string> SectionUnlockedNotifications = [];

    /// <summary>The notification of a level the player can play now.</summary>
    public static string LevelUnlockedNotification(int levelNumber)
    {
        if (!LevelUnlockedNotifications.TryGetValue(levelNumber, out var text))
            LevelUnlockedNotifications[levelNumber] = text = NOTIFICATION_LEVEL_PREFIX + NumberTexts.Get(levelNumber) + NOTIFICATION_UNLOCKED_SUFFIX;
        return text;
    }

    /// <summary>The notification of a section that has just opened.</summary>
    public static string SectionUnlockedNotification(int sectionNumber)
    {
        if (!SectionUnlockedNotifications.TryGetValue(sectionNumber, out var text))
            SectionUnlockedNotifications[sectionNumber] = text = NOTIFICATION_SECTION_PREFIX + NumberTexts.Get(sectionNumber) + NOTIFICATION_UNLOCKED_SUFFIX;
        return text;
    }

    public const string SAVE_UNREADABLE_NOTIFICATION = "Your progress could not be read";
    public const string SAVE_FAILING_NOTIFICATION = "Progress cannot be saved";

    /// <summary>Under <see cref="SAVE_UNREADABLE_NOTIFICATION"/>: the name the unreadable save was kept under.</summary>
    public static string SaveKeptAsNotification(string keptFileName) => "The old file was kept as " + keptFileName;

    /// <summary>Under <see cref="SAVE_FAILING_NOTIFICATION"/>: the folder the save should go to.</summary>
    public static string SaveFolderNotification(string folder) => "Check that this folder can be written: " + folder;
}
