using System.Globalization;

namespace Albedo.Engine.Platform;

/// <summary>
/// Turns the system's locale settings into a <see cref="SystemLanguage"/>.
/// <list type="bullet">
/// <item>The locale is the first non-empty of LC_ALL, LC_MESSAGES and LANG; LANGUAGE (a colon-separated list
/// of preferences) is consulted first unless that locale is "C" or "POSIX", which is how gettext reads them.
/// With none of them set, the current UI culture answers (the invariant culture counts as "C").</item>
/// <item>"C" and "POSIX" mean English: the system's own messages are English then.</item>
/// <item>Chinese: the Hans script or the regions CN and SG give simplified, the Hant script or TW, HK and MO
/// give traditional, plain "zh" gives Chinese.</item>
/// <item>sr, hr, bs and sh give SerboCroatian; nb, nn and no give Norwegian; the old codes iw and in give
/// Hebrew and Indonesian.</item>
/// <item>Anything else is Unknown.</item>
/// </list>
/// </summary>
public static class SystemLanguageMapper
{
    private static readonly Dictionary<string, SystemLanguage> Languages = new(StringComparer.Ordinal)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of the running system; <paramref name="environment"/> defaults to the process environment.</summary>
    public static SystemLanguage FromEnvironment(Func<string, string?>? environment = null, CultureInfo? uiCulture = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? locale = FirstSet(environment("LC_ALL"), environment("LC_MESSAGES"), environment("LANG"));

        if (locale is null || !IsCLocale(locale))
        {
            string? list = environment("LANGUAGE");
            if (!string.IsNullOrEmpty(list))
            {
                foreach (var entry in list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    var language = FromLocale(entry);
                    if (language != SystemLanguage.Unknown)
                        return language;
                }
            }
        }

        if (locale is not null)
            return FromLocale(locale);
        // No locale at all is the C locale; the invariant culture (empty name) is what .NET reports then.
        string cultureName = (uiCulture ?? CultureInfo.CurrentUICulture).Name;
        return cultureName.Length == 0 ? SystemLanguage.English : FromLocale(cultureName);
    }

    /// <summary>
    /// Maps one locale name, POSIX ("pt_BR.UTF-8", "sr_RS@latin") or BCP 47 ("zh-Hant-TW"), to a language.
    /// </summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return SystemLanguage.Unknown;
        string name = locale.Trim();
        if (IsCLocale(name))
            return SystemLanguage.English;

        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
            name = name[..cut];
        string[] parts = name.Split('_', '-');
        string language = parts[0].ToLowerInvariant();
        if (!Languages.TryGetValue(language, out var result))
            return SystemLanguage.Unknown;
        if (result != SystemLanguage.Chinese)
            return result;

        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG":
                    return SystemLanguage.ChineseSimplified;
                case "HANT" or "TW" or "HK" or "MO":
                    return SystemLanguage.ChineseTraditional;
            }
        }

        return SystemLanguage.Chinese;
    }

    private static bool IsCLocale(string locale)
    {
        int cut = locale.IndexOfAny(['.', '@']);
        var bare = cut >= 0 ? locale.AsSpan(0, cut) : locale.AsSpan();
        return bare.Equals("C", StringComparison.Ordinal) || bare.Equals("POSIX", StringComparison.Ordinal);
    }

    private static string? FirstSet(params string?[] values)
    {
        foreach (var value in values)
        {
            if (!string.IsNullOrWhiteSpace(value))
                return value;
        }

        return null;
    }
}
