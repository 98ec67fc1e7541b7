using System.Net;
using Albedo.Engine.Diagnostics;
using GameResources;

namespace TarnwickEngine.Helpers;

/// <summary>Writes a mail in the player's mail program: a "mailto:" address with its subject and body escaped.</summary>
public static class EmailHelper
{
    /// <summary>
    /// Opens "mailto:" + <paramref name="recipientEmail"/> + "?subject=" + the escaped subject + "&amp;body=" + the
    /// escaped body. The recipient is authored data, checked when it is read (a plain address), so it is not
    /// escaped. Returns whether the mail program was started.
    /// </summary>
    public static bool SendEmailViaNativeApp(string recipientEmail, string subject, string body)
    {
        string address = BuildAddress(recipientEmail, subject, body);
        if (ServicesManager.AppServices is not { } app)
        {
            Log.Warning("EmailHelper.SendEmailViaNativeApp", "No application services to open the mail program with.");
            return false;
        }
        return app.OpenUrl(address);
    }

    /// <summary>The "mailto:" address of a mail, as <see cref="SendEmailViaNativeApp"/> opens it.</summary>
    public static string BuildAddress(string recipientEmail, string subject, string body) =>
        "mailto:" + recipientEmail + "?subject=" + GetEscapedURL(subject) + "&body=" + GetEscapedURL(body);

    /// <summary>UTF-8 percent-encoding for an address, with spaces written "%20" (never "+").</summary>
    public static string GetEscapedURL(string url) => WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);
}
