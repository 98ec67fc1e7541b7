/*
 * Supplies fixed numbers, texts and easing choices as constants, shader property ids as static
 * fields filled when the class is initialised, and three flags that are read live. The constants
 * are compiled into the code that uses them, so other assemblies must be rebuilt after a value
 * changes. The flags hold no state here: each read asks the current game session.
 */
using Albedo.Engine.Rendering;
using Albedo.Engine.Tweening;

namespace GameResources;

/// <summary>
/// Constants of the game: the board's input offsets, precision, physics layers and move durations; the data's and
/// the screens' stars and sections, camera and controller tunings, scene names, localisation keys and shader
/// properties.
/// </summary>
public static class GameConstants
{
    public const float INPUT_TOUCHPOSITION_OFFSET_Y = 0.0f;
    public const float SMOOTHDAMP_FORCEVALUE_THRESHOLD = 0.01f;
    /// <summary>
    /// The square of the threshold above, 0.01 * 0.01 = 0.0001, for comparing squared lengths
    /// without taking a root. Change the two together.
    /// </summary>
    public const float SMOOTHDAMP_FORCEVALUE_THRESHOLD_SQR = 0.0001f;
    public const float SCROLLRECT_KEPSILON = 0.001f;
    /// <summary>
    /// Equal in value to the squared threshold above but not derived from it, so either may change
    /// alone. It is ten times finer than the scroll epsilon.
    /// </summary>
    public const float FLOAT_PRECISION_KEPSILON = 0.0001f;

    /// <summary>
    /// The four layers are consecutive numbers, not bit flags: 11 is 8 + 2 + 1, so combining them
    /// with a bitwise or would mix them up.
    /// </summary>
    public const int LAYER_BACKGROUNDPLANE = 9;
    public const int LAYER_CUBES = 10;
    public const int LAYER_MOVEMENTARROWS = 11;
    public const int LAYER_IGNOREEVERYTHING = 12;

    public const float CUBES_MOVEMENT_DURATION = 0.25f;
    public const float ANIMATION_MOVEMENT_DOT_DURATION = 0.25f;

    public const int STARS_PER_LEVEL = 3;
    public const int LEVEL_TOPOGRAPHY_REGULAR_MINCUBES_COUNT = 3;
    public const int LEVEL_TOPOGRAPHY_REGULAR_MINMOVESPOSSIBLEATFIRSTMOVE = 2;
    public const float DEFAULT_CAMERA_ORTHOGRAPHIC_SIZE = 7f;
    /// <summary>
    /// A squared distance: 0.25 stands for a distance of 0.5, so compare it with a squared length
    /// and not with a plain one.
    /// </summary>
    public const float ROTATIONALCONTROLLER_CATCHUP_CAMERADISTANCE_SQR = 0.25f;
    public const string SC_NAME = "Lumite";
    /// <summary>
    /// Together with the three stars per level this makes 20 * 3 = 60 stars for a full section.
    /// </summary>
    public const int LEVELS_PER_SECTION = 20;
    public const float BOTTOM_BARS_BUTTONS_TOGGLE_ANIMATION_TIME = 0.5f;
    /// <summary>
    /// This layer is given by name, while the board's layers above are given by number, so the two
    /// kinds cannot be swapped in a call.
    /// </summary>
    public const string LAYER_PERSISTENT_UI = "PersistentUI";

    public const string BOOT_SCENE_NAME = "BootScene";
    public const string MAINMENU_SCENE_NAME = "MainMenu";
    public const string GAME_SCENE_NAME = "GameScene";
    public const string MAINMENU_SUB_HOME_NAME = "Home";
    public const string MAINMENU_SUB_LEVELSELECTION_NAME = "LevelSelection";
    public const string MAINMENU_LEVELSECTIONS_POPUP_NAME = "LevelSectionsPopup";
    public const string MAINMENU_LEVELINFO_POPUP_NAME = "LevelInfoPopup";
    public const string GAMESCENE_GAMEOVER_POPUP_NAME = "GameOverPopup";
    public const string GAMESCENE_HINTS_POPUP_NAME = "GameHintsPopup";
    public const string STORE_POPUP_NAME = "StorePopup";
    public const string MAIN_MENU_SETTINGS_POPUP_NAME = "MainMenuSettingsPopup";
    public const string GAME_SETTINGS_POPUP_NAME = "GameSettingsPopup";
    public const string GAME_RATING_POPUP_NAME = "GameRatingPopup";
    public const string GENERIC_DIALOG_POPUP_NAME = "GenericDialogPopup";
    public const string CLOUD_SYNC_POPUP = "CloudSyncPopup";
    public const string CREDITS_POPUP = "CreditsPopup";
    public const string SKINS_POPUP = "SkinsPopup";

    public const float HORIZONTAL_SLIDE_MENU_TIME = 0.5f;
    public const float VERTICAL_SLIDE_MENU_TIME = 0.5f;
    public const float CUBESLOGO_REPLACE_TIME = 0.5f;
    public const float ROTATIONALCONTROLLER_DISAPPEAR_DURATION = 0.4f;
    /// <summary>
    /// Longer than the disappearance above: when both start together, the scale-down still runs for
    /// 0.55 - 0.4 = 0.15 after the other has ended.
    /// </summary>
    public const float ROTATIONALCONTROLLER_SCALEDOWN_DURATION = 0.55f;
    public const int GAMESCENE_BACKGROUND_CANVAS_DEPTH = 100;
    public const float UI_SPINNER_FADEOUT_DURATION = 0.25f;

    /// <summary>
    /// InOutQuad starts and ends slowly, which suits a move between two resting places; the popups'
    /// OutCubic starts fast and only slows down towards its end.
    /// </summary>
    public const Ease CANVAS_BACKGROUND_PANEL_EASE = Ease.InOutQuad;
    public const Ease MENU_CHANGE_EASE = Ease.InOutQuad;
    public const Ease POPUP_OPEN_EASE = Ease.OutCubic;
    public const Ease POPUP_CLOSE_EASE = Ease.OutCubic;

    /// <summary>
    /// The quotes around the asset name belong to the tag and are escaped only for C#.
    /// </summary>
    public const string SPRITE_ASSET_SC_BEACON = "<sprite=\"Lumite\" index=0>";
    public const string SPRITE_ASSET_SCDARK_BEACON = "<sprite=\"LumiteDark\" index=0>";
    public const string SPRITE_ASSET_SCGREY_BEACON = "<sprite=\"LumiteGrey\" index=0>";

    public const string GENERIC_DIALOG_EXIT_LOCALIZATION_KEY_TITLE = "Menus/Exit/Exit";
    public const string GENERIC_DIALOG_INFO_LOCALIZATION_KEY_TITLE = "Menus/Settings/Info";
    public const string GENERIC_DIALOG_EXIT_LOCALIZATION_KEY_CONTENT = "Menus/Exit/Exit_confirmation";
    public const string PLEASE_SIGNIN_FIRSTPARTY_LOCALIZATION_KEY = "Menus/Settings/CloudSync/Please_signIn_firstparty";
    public const string SERVER_ERROR_LOCALIZATION_KEY = "Menus/Settings/CloudSync/Error_server_occurred";
    public const string CLOUD_SYNC_ENABLE_TOO_MANY_TIMES_LOCALIZATION_KEY = "Menus/Settings/CloudSync/Too_many_times";
    public const string CLOUD_SYNC_KEEP_LUMITE_CLOSE_KEY = "Menus/Settings/CloudSync/Save_lumite_reminder";
    public const string VIDEO_AD_NOT_READY_LOCALIZATION_KEY = "Menus/Ads/Video_ad_not_ready";
    /// <summary>
    /// A prefix and not a whole key. It ends without a separator, so whatever is appended follows
    /// the last letter directly.
    /// </summary>
    public const string SECTION_NAME_PREFIX_LOCALIZATION_KEY = "Game/Sections/Section";
    public const string PREMIUM_SKIN_NAME_PREFIX_LOCALIZATION_KEY = "Skins/Skin";
    public const string FREE_LOCALIZATION_KEY = "Shop/Free";
    public const string FIRSTPARTY_NAME_ANDROID_LOCALIZATION_KEY = "Networking/FirstParty/FirstParty_name_android";

    /// <summary>
    /// Resolved through a call at run time, hence read-only fields and not constants. Each name
    /// with the G2 ending is a separate property with its own lookup, so setting one of a pair
    /// leaves the other as it was.
    /// </summary>
    public static readonly int MAT_ID_COLOR = ShaderProperty.PropertyToID("_Color");
    public static readonly int MAT_ID_RADIAL_LINE_SIZE = ShaderProperty.PropertyToID("_RadialLineSize");
    public static readonly int MAT_ID_WORLD_REFLECT_LERP = ShaderProperty.PropertyToID("_WorldReflectionLerp");
    public static readonly int MAT_ID_WORLD_REFLECT_CONTRAST = ShaderProperty.PropertyToID("_Contrast");
    public static readonly int MAT_ID_COLOR_G2 = ShaderProperty.PropertyToID("_ColorG2");
    public static readonly int MAT_ID_RADIAL_LINE_SIZE_G2 = ShaderProperty.PropertyToID("_RadialLineSizeG2");
    public static readonly int MAT_ID_WORLD_REFLECT_LERP_G2 = ShaderProperty.PropertyToID("_WorldReflectionLerpG2");
    public static readonly int MAT_ID_WORLD_REFLECT_CONTRAST_G2 = ShaderProperty.PropertyToID("_ContrastG2");
    public static readonly int MAT_ID_SCALE_G2 = ShaderProperty.PropertyToID("_ScaleG2");
    public static readonly int MAT_ID_TEXTURE_G2 = ShaderProperty.PropertyToID("_TextureG2");

    // Scene-flow flags: set by whoever starts a scene change, cleared by the scene that takes over. They live
    // in the running game session.
    public static bool LoadMainMenuHomeInstantly => GameScenes.GameSession.Current?.LoadMainMenuHomeInstantly ?? false;
    /// <summary>
    /// Without a current session the ?. yields null and the ?? turns that into false, so the flag
    /// can be read before a session exists. It has no setter here; a change has to be made on the
    /// session.
    /// </summary>
    public static bool LoadMainMenuLevelSelectionInstantly => GameScenes.GameSession.Current?.LoadMainMenuLevelSelectionInstantly ?? false;
    public static bool LoadGameSceneInstantly => GameScenes.GameSession.Current?.LoadGameSceneInstantly ?? false;
}
