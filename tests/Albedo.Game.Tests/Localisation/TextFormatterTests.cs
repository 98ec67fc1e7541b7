/*
 * Feeds message texts with placeholders and plural choices to TextFormatter and compares the
 * result with the expected string. Cases builds one table out of hand-written rows and a list of
 * plural numbers per language, and Formats runs each row. Rows without values take another path,
 * through a LocalizationManager holding a single key, because there the text is looked up rather
 * than formatted. Separate tests cover texts that cannot be parsed and values that are missing,
 * where the text must come back untouched.
 */
using Albedo.Engine.Hosting;
using Albedo.Engine.Platform;
using TarnwickEngine.Localization;

namespace Albedo.Game.Tests.Localisation;

public sealed class TextFormatterTests
{
    /// <summary>
    /// The numbers come from SystemLanguage, the same ids that select the number format here and
    /// the plural rules in the formatter.
    /// </summary>
    private const int En = (int)SystemLanguage.English, Fr = (int)SystemLanguage.French, De = (int)SystemLanguage.German,
        Es = (int)SystemLanguage.Spanish, Ru = (int)SystemLanguage.Russian, Pl = (int)SystemLanguage.Polish,
        Ar = (int)SystemLanguage.Arabic, Lv = (int)SystemLanguage.Latvian, Ro = (int)SystemLanguage.Romanian,
        Sl = (int)SystemLanguage.Slovenian, Ja = (int)SystemLanguage.Japanese;

    // How the shipped files write numbers in the languages whose writing differs from English.
    private static LocalizationData.NumberFormat NumbersOf(int language) => language switch
    {
        Ar => new("\u066C", 1, "٠١٢٣٤٥٦٧٨٩"),
        De => new(".", 1, "0123456789"),
        Fr => new("\u202F", 1, "0123456789"),
        Es => new(".", 2, "0123456789"),
        _ => LocalizationData.NumberFormat.Default,
    };

    // Every category at once: the text shows which one the number fell into.
    private const string AllCategories = "{0, plural, zero {zero} one {one} two {two} few {few} many {many} other {other}}";

    /// <summary>
    /// Each row holds a label, the language, the text, its values and the expected result. The
    /// grouping rows differ by language: 1234 becomes 1.234 in German but stays 1234 in Spanish,
    /// which starts grouping at five digits, so 12345 gives 12.345. Null values mean a lookup
    /// without any, which is not the same as an empty array.
    /// </summary>
    public static TheoryData<string, int, string, object?[]?, string> Cases()
    {
        var data = new TheoryData<string, int, string, object?[]?, string>
        {
            { "number", En, "Level {0}", [12], "Level 12" },
            { "text", En, "Saved as {0}", ["data.bak"], "Saved as data.bak" },
            { "two values", En, "{1}/{0}", [30, 12], "12/30" },
            { "no values keeps the placeholder", En, "Level {0}", null, "Level {0}" },
            { "format specifier", En, "{0:00}s", [5], "05s" },
            { "format specifier in Arabic digits", Ar, "{0:00}", [5], "٠٥" },
            { "right alignment", En, "[{0,4}]", [7], "[   7]" },
            { "left alignment", En, "[{0,-4}]", [7], "[7   ]" },
            { "escaped braces", En, "{{0}} is {0}", [3], "{0} is 3" },
            { "number grouping in English", En, "{0}", [1234567], "1,234,567" },
            { "hash in German", De, "{0, plural, one {# Stern} other {# Sterne}}", [1234], "1.234 Sterne" },
            { "hash in French", Fr, "{0, plural, one {# étoile} other {# étoiles}}", [1234], "1\u202F234 étoiles" },
            { "hash in Spanish, four digits", Es, "{0, plural, one {# estrella} other {# estrellas}}", [1234], "1234 estrellas" },
            { "hash in Spanish, five digits", Es, "{0, plural, one {# estrella} other {# estrellas}}", [12345], "12.345 estrellas" },
            { "hash in Arabic", Ar, "{0, plural, zero {لا نجوم} one {نجمة} two {نجمتان} few {# نجوم} many {# نجمة} other {# نجمة}}", [1234], "١\u066C٢٣٤ نجمة" },
            { "plain placeholder in Arabic digits", Ar, "{0}", [1234], "١\u066C٢٣٤" },
            { "exact match beats the category", Fr, "{0, plural, =0 {aucune} one {# étoile} other {# étoiles}}", [0], "aucune" },
            { "exact match not taken for another number", En, "{0, plural, =0 {none} one {# star} other {# stars}}", [1], "1 star" },
            { "a placeholder inside a plural branch", En, "{0, plural, one {# star of {1}} other {# stars of {1}}}", [1, 30], "1 star of 30" },
        };

        (int Language, string Name, (long N, string Category)[] Expected)[] plurals =
        [
            (En, "English", [(1, "one"), (2, "other")]),
            (Ru, "Russian", [(1, "one"), (2, "few"), (5, "many"), (11, "many"), (21, "one"), (22, "few"), (25, "many")]),
            (Pl, "Polish", [(1, "one"), (2, "few"), (5, "many"), (12, "many"), (22, "few")]),
            (Ar, "Arabic", [(0, "zero"), (1, "one"), (2, "two"), (3, "few"), (11, "many"), (100, "other")]),
            (Lv, "Latvian", [(0, "zero"), (1, "one"), (11, "zero"), (21, "one")]),
            (Ro, "Romanian", [(1, "one"), (2, "few"), (20, "other"), (101, "few")]),
            (Sl, "Slovenian", [(1, "one"), (2, "two"), (3, "few"), (5, "other"), (101, "one"), (102, "two")]),
            (Ja, "Japanese", [(0, "other"), (1, "other"), (2, "other")]),
            (Fr, "French", [(0, "one"), (1, "one"), (2, "other")]),
        ];
        // The chosen numbers sit where the rules turn. In Russian 21 counts as "one" like 1, while
        // 11 is "many" although it also ends in 1. Latvian puts 11 with zero, and French puts 0
        // with one.
        foreach (var (language, name, expected) in plurals)
        {
            // Each branch of AllCategories holds its own category name, so the formatted text is
            // simply the name of the branch taken.
            foreach (var (n, category) in expected)
                data.Add($"plural {name} {n}", language, AllCategories, [n], category);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Formats(string name, int language, string text, object?[]? values, string expected)
    {
        // The name only labels the case in the results and plays no part in the check.
        _ = name;
        if (values is null)
        {
            // Without values the text is handed out as it is written.
            Assert.Equal(expected, LookUpWithoutValues(language, text));
            return;
        }
        // Values may be numbers or text, and the language is passed besides the number format
        // because it decides the plural branch.
        Assert.Equal(expected, TextFormatter.Format(text, values, NumbersOf(language), language));
        // For the plural rows the rule is also asked directly, so a failure here points to
        // PluralRules and not to the parsing of the text.
        if (text == AllCategories)
            Assert.Equal(expected, PluralRules.Category(language, Convert.ToInt64(values[0])));
    }

    /// <summary>
    /// Builds a table with one language and one key. The manager is made after the session and read
    /// before it ends; the using declaration disposes the session only once the text has been
    /// fetched.
    /// </summary>
    private static string LookUpWithoutValues(int language, string text)
    {
        using var session = new TestSession(Directory.CreateTempSubdirectory("albedo-loc-").FullName);
        var manager = new Albedo.Engine.Scenes.GameObject("loc").AddComponent<LocalizationManager>();
        manager._localizationData = new LocalizationData
        {
            m_defaultLanguage = language,
            m_availableLanguages = [language],
            m_keys = ["k"],
            m_languages = [new LocalizationData.LocalizationPair { m_language = language, m_content = [text] }],
        };
        // The language is both the default and the only one offered, so no fallback can take part
        // in the result.
        manager.Initialize(language);
        return manager.GetLocalizedText("k");
    }

    /// <summary>
    /// The second column is a fragment of the reported problem, not the full message. The third
    /// text is well closed but lacks the required "other" branch; the fourth has it but names a
    /// category that does not exist.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "Level {0", "never closed" },
        { "Level 0}", "closes nothing" },
        { "{0, plural, one {# star}}", "'other'" },
        { "{0, plural, lots {# stars} other {# stars}}", "unknown plural category 'lots'" },
        { "{x} stars", "needs a number" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_texts_are_reported_and_come_back_unchanged(string text, string problemFragment)
    {
        Assert.False(TextFormatter.TryValidate(text, out string problem));
        Assert.Contains(problemFragment, problem);
        // A value for {0} is supplied, so the unchanged text is due to the malformed pattern and
        // not to a missing value.
        Assert.Equal(text, TextFormatter.Format(text, [3], LocalizationData.NumberFormat.Default, En));
    }

    [Fact]
    public void A_placeholder_without_a_value_leaves_the_text_as_written()
    {
        // Only {0} has a value. The result is all or nothing: the text stays "{0}/{1}" and does
        // not become "12/{1}".
        Assert.Equal("{0}/{1}", TextFormatter.Format("{0}/{1}", [12], LocalizationData.NumberFormat.Default, En));
    }
}
