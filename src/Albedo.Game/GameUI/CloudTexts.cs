/*
 * Holds localization keys, not the words themselves: callers pass them to UITexts.Get for a text
 * read once, or to LocalizeText.On for a label bound to its key. Two of them reuse the constants
 * of SettingsTexts, so the settings and the popups share one entry.
 */
namespace GameUI;

/// <summary>The keys of the cloud copy's texts: the settings block and the save selection popup.</summary>
public static class CloudTexts
{
    public const string CLOUD_SYNC = SettingsTexts.CLOUD_SYNC;
    public const string ENABLED = "Menus/Settings/CloudSync/Enabled";
    /// <summary>
    /// The text receives two numbers in this order: the currency, then the level.
    /// </summary>
    public const string SAVE_INFO = "Menus/Settings/CloudSync/Save_info";
    /// <summary>
    /// Shown in crossed pairs on the confirmation page: KEEP_ONLINE goes with DISCARD_LOCAL,
    /// KEEP_LOCAL with DISCARD_ONLINE.
    /// </summary>
    public const string KEEP_ONLINE = "Menus/Settings/CloudSync/Keep_online";
    public const string KEEP_LOCAL = "Menus/Settings/CloudSync/Keep_local";
    public const string DISCARD_ONLINE = "Menus/Settings/CloudSync/Discard_online";
    public const string DISCARD_LOCAL = "Menus/Settings/CloudSync/Discard_local";
    public const string ONLINE_RESTORED = "Menus/Settings/CloudSync/Online_restored";
    public const string LOCAL_SYNCED = "Menus/Settings/CloudSync/Local_synced";
    public const string ERROR_SERVER = SettingsTexts.ERROR_SERVER;

    /// <summary>
    /// The keys from here to BAD_ADDRESS are the ones listed in Added; a key declared here has to
    /// be entered there by hand.
    /// </summary>
    public const string ACCOUNT = "Menus/Settings/CloudSync/Account";
    public const string SIGNED_OUT = "Menus/Settings/CloudSync/Signed_out";
    public const string LOADING = "Menus/Settings/CloudSync/Loading";
    public const string CHOOSE = "Menus/Settings/CloudSync/Choose";
    public const string CLOUD_SIDE = "Menus/Settings/CloudSync/Cloud_side";
    public const string LOCAL_SIDE = "Menus/Settings/CloudSync/Local_side";
    public const string UNREADABLE = "Menus/Settings/CloudSync/Unreadable";
    public const string RESTORE_FAILED = "Menus/Settings/CloudSync/Restore_failed";
    public const string WRONG_PASSWORD = "Menus/Settings/CloudSync/Wrong_password";
    public const string ADDRESS = "Menus/Settings/CloudSync/Address";
    public const string USER_NAME = "Menus/Settings/CloudSync/User_name";
    public const string APP_PASSWORD = "Menus/Settings/CloudSync/App_password";
    public const string SIGN_IN = "Menus/Settings/CloudSync/Sign_in";
    /// <summary>
    /// Shown for any problem CloudAccount.Problem reports, whichever box caused it.
    /// </summary>
    public const string BAD_ADDRESS = "Menus/Settings/CloudSync/Bad_address";

    /// <summary>The keys this block adds to the table (the others were there before).</summary>
    public static readonly string[] Added = [ACCOUNT, SIGNED_OUT, LOADING, CHOOSE, CLOUD_SIDE, LOCAL_SIDE, UNREADABLE, RESTORE_FAILED, WRONG_PASSWORD,
        ADDRESS, USER_NAME, APP_PASSWORD, SIGN_IN, BAD_ADDRESS];
}
