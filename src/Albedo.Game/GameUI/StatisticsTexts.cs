namespace GameUI;

/// <summary>The keys of the statistics popup's texts.</summary>
public static class StatisticsTexts
{
    public const string STATISTICS = "Menus/Statistics/Statistics";
    public const string LEVELS_FINISHED = "Menus/Statistics/Levels_finished";
    public const string STARS = "Menus/Statistics/Stars";
    public const string PLAY_TIME = "Menus/Statistics/Play_time";

    /// <summary>"{0} h {1} min": hours and minutes.</summary>
    public const string PLAY_TIME_VALUE = "Menus/Statistics/Play_time_value";
    public const string ATTEMPTS = "Menus/Statistics/Attempts";
    public const string LUMITE_EARNED = "Menus/Statistics/Lumite_earned";
    public const string LUMITE_SPENT = "Menus/Statistics/Lumite_spent";

    /// <summary>The heading of the per-section moves: the moves of the best scores against the fewest possible.</summary>
    public const string MOVES = "Menus/Statistics/Moves";
}
