namespace TarnwickEngine.Localization;

/// <summary>
/// The table of every text of the game: the keys, and for each language the text of each key in key order.
/// Built by <see cref="LocalizationDataLoader"/> from the language files; every language holds every key
/// (a text a file lacks is the default language's).
/// </summary>
public sealed class LocalizationData
{
    /// <summary>Used when a requested language is missing; always present in <see cref="m_languages"/>.</summary>
    public int m_defaultLanguage;

    /// <summary>The languages the settings offer, in the order they cycle through them.</summary>
    public List<int> m_availableLanguages = [];

    public string[] m_keys = [];

    public LocalizationPair[] m_languages = [];

    /// <summary>One language's texts and how it writes.</summary>
    public sealed class LocalizationPair
    {
        public int m_language;

        /// <summary>The text of each key, in the order of <see cref="m_keys"/>.</summary>
        public string[] m_content = [];

        /// <summary>The language's tag ("en", "zh-Hans"): what the program's options and file names use.</summary>
        public string m_tag = "";

        /// <summary>The language's own name, as its speakers write it.</summary>
        public string m_nativeName = "";

        public bool m_rightToLeft;

        public NumberFormat m_numbers = NumberFormat.Default;
    }

    /// <summary>How a language writes whole numbers.</summary>
    public sealed record NumberFormat(string Group, int MinimumGrouping, string Digits)
    {
        public static readonly NumberFormat Default = new(",", 1, "0123456789");

        /// <summary>Whether the digits are the ASCII ones (then a number's text needs no mapping).</summary>
        public bool AsciiDigits => Digits == "0123456789";
    }

    public LocalizationPair? Find(int language)
    {
        foreach (var pair in m_languages)
        {
            if (pair.m_language == language)
                return pair;
        }
        return null;
    }

    /// <summary>The language whose tag (or code number) is given; null when none has it.</summary>
    public int? FindByTag(string tagOrNumber)
    {
        if (int.TryParse(tagOrNumber, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int code))
            return Find(code) is null ? null : code;
        foreach (var pair in m_languages)
        {
            if (string.Equals(pair.m_tag, tagOrNumber, StringComparison.OrdinalIgnoreCase))
                return pair.m_language;
        }
        foreach (var pair in m_languages)
        {
            if (string.Equals(LanguageNames.NameOf(pair.m_language), tagOrNumber, StringComparison.OrdinalIgnoreCase))
                return pair.m_language;
        }
        return null;
    }
}
