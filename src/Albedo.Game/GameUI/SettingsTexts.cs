/*
 * Holds compile-time constants whose values are slash-separated paths into the game's localized
 * texts, not words to put on screen. There is no state and no lookup here: a caller passes a
 * constant on to whatever resolves the key. Since a const is copied into the code that uses it,
 * other assemblies must be rebuilt after a value changes.
 */
namespace GameUI;

/// <summary>The keys of the texts of the settings popups, the dialogs and the credits.</summary>
public static class SettingsTexts
{
    public const string SETTINGS = "Menus/Settings/Settings";
    public const string MUSIC = "Menus/Settings/Music";
    public const string SOUND = "Menus/Settings/Sound";
    public const string LANGUAGE = "Menus/Settings/Language";
    public const string LANGUAGE_NAME = "Menus/Settings/Language_name";
    public const string CREDITS = "Menus/Settings/Credits";
    public const string ANALYTICS = "Menus/Settings/Analytics";
    public const string SUPPORT = "Menus/Settings/Support";
    public const string DISPLAY_SOUND = "Menus/Settings/Display_sound";
    public const string MUSIC_VOLUME = "Menus/Settings/Music_volume";
    public const string SOUND_VOLUME = "Menus/Settings/Sound_volume";
    public const string VOLUME_PERCENT = "Menus/Settings/Volume_percent";
    public const string FULLSCREEN = "Menus/Settings/Fullscreen";
    public const string REDUCE_MOTION = "Menus/Settings/Reduce_motion";
    public const string INFO = "Menus/Settings/Info";
    /// <summary>
    /// The cloud sync keys sit one level deeper, and their mixed casing is part of the key, so
    /// tidying the spelling would make it a different key.
    /// </summary>
    public const string CLOUD_SYNC = "Menus/Settings/CloudSync/Cloud_sync";
    public const string PLEASE_SIGN_IN = "Menus/Settings/CloudSync/Please_signIn_firstparty";
    /// <summary>
    /// The path ends in android whatever the platform, as nothing here picks another key.
    /// </summary>
    public const string FIRST_PARTY_NAME = "Networking/FirstParty/FirstParty_name_android";
    public const string ERROR_SERVER = "Menus/Settings/CloudSync/Error_server_occurred";
    public const string TOO_MANY_TIMES = "Menus/Settings/CloudSync/Too_many_times";
    public const string VIDEO_AD_NOT_READY = "Menus/Ads/Video_ad_not_ready";
    public const string EXIT = "Menus/Exit/Exit";
    public const string EXIT_CONFIRMATION = "Menus/Exit/Exit_confirmation";

    /// <summary>The in-game settings' way out: the level list of the main menu.</summary>
    public const string MAIN_MENU = "Menus/Home/Levels";

    /// <summary>
    /// These short answers live under Common rather than a menu's own path.
    /// </summary>
    public const string OK = "Common/OK";
    public const string YES = "Common/Yes";
    public const string NO = "Common/No";
    public const string BACK = "Common/Back";
    public const string ON = "Common/On";
    public const string OFF = "Common/Off";
}
