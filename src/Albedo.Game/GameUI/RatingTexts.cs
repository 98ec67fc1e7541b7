/*
 * Holds compile-time keys under the shared Menus/Rating/ path, not the words the player reads,
 * with no state or logic.
 */
namespace GameUI;

/// <summary>The keys of the texts of the rating questionnaire.</summary>
public static class RatingTexts
{
    /// <summary>
    /// As with any const, the value is built into each assembly that uses it, so those need a
    /// rebuild after a change.
    /// </summary>
    public const string QUESTION = "Menus/Rating/Question";
    public const string LOVE = "Menus/Rating/Love";
    public const string DISAPPOINTED = "Menus/Rating/Disappointed";
    public const string LATER = "Menus/Rating/Later";
    public const string LOVED_TEXT = "Menus/Rating/Loved_text";
    public const string GIVE_5_STARS = "Menus/Rating/Give_5_stars";
    public const string NO_THANKS = "Menus/Rating/No_thanks";
    public const string DISAPPOINTED_TEXT = "Menus/Rating/Disappointed_text";
    public const string GIVE_OPINION = "Menus/Rating/Give_opinion";
    public const string NOT_NOW = "Menus/Rating/Not_now";
    public const string THANK_YOU = "Menus/Rating/Thank_you";
    public const string THANK_YOU_TEXT = "Menus/Rating/Thank_you_text";
}
