/*
 * Holds the lesson's text keys as constants, with no state or logic. They are lookup keys and not
 * the words shown, so a changed value must be changed in the localisation data as well.
 */
namespace GameUI;

/// <summary>The keys of the lesson's texts, in the order the lesson says them.</summary>
public static class TutorialTexts
{
    /// <summary>
    /// Each value is a group, a slash and the constant's own name with only its first letter
    /// capital: LEVEL_UNLOCK gives "Tutorial/Level_unlock". Keep to this when adding a key.
    /// </summary>
    public const string LEVEL_UNLOCK = "Tutorial/Level_unlock";
    public const string WELCOME = "Tutorial/Welcome";
    public const string COLORED_CUBES_NEED_CAPTURE = "Tutorial/Colored_cubes_need_capture";
    public const string PLACING_WHITE_CUBES = "Tutorial/Placing_white_cubes";
    public const string SEE_DOTS = "Tutorial/See_dots";
    public const string THEY_TELL_HOW_MANY_WHITE = "Tutorial/They_tell_how_many_white";
    public const string LETS_CAPTURE_IT = "Tutorial/Lets_capture_it";
    public const string TWO_WHITE_CUBES_NEEDED = "Tutorial/Two_white_cubes_needed";
    public const string SELECT_THIS_WHITE_CUBE = "Tutorial/Select_this_white_cube";
    public const string ORB_APPEARED = "Tutorial/Orb_appeared";
    /// <summary>
    /// A key apart from ORB_APPEARED, so the short line and its explanation are translated
    /// separately; BEWARE and BEWARE_EXPLANATION are split the same way.
    /// </summary>
    public const string ORB_APPEARED_EXPLANATION = "Tutorial/Orb_appeared_explanation";
    public const string PRESS_IT_MAKE_CUBE_SLIDE = "Tutorial/Press_it_make_cube_slide";
    public const string AMAZING = "Tutorial/Amazing";
    public const string JUST_CAPTURED_FIRST_CUBE = "Tutorial/Just_captured_first_cube";
    public const string ONCE_CAPTURED_EXPLANATION = "Tutorial/Once_captured_explanation";
    public const string BEWARE = "Tutorial/Beware";
    public const string BEWARE_EXPLANATION = "Tutorial/Beware_explanation";
    public const string SWIPE_TO_SELECT_MULTIPLE = "Tutorial/Swipe_to_select_multiple";
    public const string CONGRATULATIONS = "Tutorial/Congratulations";
    public const string ALL_CUBES_CAPTURED = "Tutorial/All_cubes_captured";
    public const string ALL_SET_FIRST_PUZZLE = "Tutorial/All_set_first_puzzle";
    public const string LETS_PLAY = "Tutorial/Lets_play";
    public const string CAPTURE_ALL_COLORED_CUBES = "Tutorial/Capture_all_colored_cubes";

    /// <summary>The Esc dialog that lets the player leave the lesson: its title and its line.</summary>
    public const string SKIP_TITLE = "Tutorial/Skip_title";
    public const string SKIP_CONFIRMATION = "Tutorial/Skip_confirmation";

    /// <summary>
    /// Sits in the "Common/" group instead of "Tutorial/", so rewording it for the lesson would
    /// also change it wherever else that key is used.
    /// </summary>
    public const string NEXT = "Common/Next";
}
