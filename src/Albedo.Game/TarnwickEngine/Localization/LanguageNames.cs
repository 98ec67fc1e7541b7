using Albedo.Engine.Platform;

namespace TarnwickEngine.Localization;

/// <summary>The names of the language codes (the device's language numbering).</summary>
public static class LanguageNames
{
    public static string NameOf(int language) =>
        Enum.IsDefined(typeof(SystemLanguage), language) ? ((SystemLanguage)language).ToString() : language.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
