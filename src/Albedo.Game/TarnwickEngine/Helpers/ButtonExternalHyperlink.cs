using Albedo.Engine.Scenes;
using GameResources;

namespace TarnwickEngine.Helpers;

/// <summary>
/// A button's way out of the game: it opens one of the authored addresses (content/data/links.json) in the
/// browser, or, for the support address, writes a mail to support in the mail program.
/// </summary>
public sealed class ButtonExternalHyperlink : Component
{
    /// <summary>The subject of a mail to support. It says nothing about the player: no device, save or account identifier.</summary>
    public const string SUPPORT_SUBJECT = "User support request";

    public ResourcesManager.StringType _urlToOpen;

    /// <summary>Opens the address; returns whether the browser or the mail program was started.</summary>
    public bool OpenUrl()
    {
        string s = ServicesManager.ResourcesManager?.GetStringFromType(_urlToOpen) ?? string.Empty;
        if (s.Length == 0)
        {
            Albedo.Engine.Diagnostics.Log.Error("ButtonExternalHyperlink.OpenUrl", $"No address is authored for {_urlToOpen} (content/data/{GameDataLoader.LinksFile}).");
            return false;
        }
        if (_urlToOpen != ResourcesManager.StringType.TARNWICK_SUPPORT_EMAIL)
            return ServicesManager.AppServices?.OpenUrl(s) == true;
        return EmailHelper.SendEmailViaNativeApp(s, SUPPORT_SUBJECT, "");
    }
}
