/*
 * Picks a plural category from a number's size and its last one or two digits, with one switch arm
 * per group of languages that share a rule. CategoriesOf holds no table of its own: it runs
 * Category over a range of numbers and collects the answers, so a changed rule shows up in both.
 * Nothing is stored between calls. TextFormatter compares the returned strings with the selectors
 * written in a text.
 */
using Albedo.Engine.Platform;

namespace TarnwickEngine.Localization;

/// <summary>The plural category of a whole number in a language (the common plural rules for integers).</summary>
public static class PluralRules
{
    /// <summary>
    /// These values are also the words written in plural texts, and the formatter matches them
    /// exactly, so changing one breaks the texts that use it.
    /// </summary>
    public const string Zero = "zero", One = "one", Two = "two", Few = "few", Many = "many", Other = "other";

    public static string Category(int language, long value)
    {
        // The sign is dropped first, so -1 takes the same category as 1.
        long n = Math.Abs(value);
        long n10 = n % 10, n100 = n % 100;
        switch ((SystemLanguage)language)
        {
            case SystemLanguage.Japanese or SystemLanguage.Korean or SystemLanguage.Chinese or SystemLanguage.ChineseSimplified
                or SystemLanguage.ChineseTraditional or SystemLanguage.Thai or SystemLanguage.Vietnamese or SystemLanguage.Indonesian:
                return Other;
            case SystemLanguage.French or SystemLanguage.Portuguese:
                return n <= 1 ? One : Other;
            case SystemLanguage.Icelandic:
                return n10 == 1 && n100 != 11 ? One : Other;
            case SystemLanguage.Russian or SystemLanguage.Ukrainian or SystemLanguage.Belarusian:
                if (n10 == 1 && n100 != 11)
                    return One;
                // The teens are excluded through the last two digits: 22 gives few, but 12 and 112
                // give many.
                return n10 is >= 2 and <= 4 && n100 is < 12 or > 14 ? Few : Many;
            case SystemLanguage.SerboCroatian:
                if (n10 == 1 && n100 != 11)
                    return One;
                return n10 is >= 2 and <= 4 && n100 is < 12 or > 14 ? Few : Other;
            case SystemLanguage.Polish:
                if (n == 1)
                    return One;
                return n10 is >= 2 and <= 4 && n100 is < 12 or > 14 ? Few : Many;
            case SystemLanguage.Czech or SystemLanguage.Slovak:
                return n == 1 ? One : n is >= 2 and <= 4 ? Few : Other;
            case SystemLanguage.Slovenian:
                return n100 switch { 1 => One, 2 => Two, 3 or 4 => Few, _ => Other };
            case SystemLanguage.Lithuanian:
                if (n100 is >= 11 and <= 19)
                    return Other;
                return n10 == 1 ? One : n10 >= 2 ? Few : Other;
            case SystemLanguage.Latvian:
                if (n10 == 0 || n100 is >= 11 and <= 19)
                    return Zero;
                return n10 == 1 ? One : Other;
            case SystemLanguage.Romanian:
                if (n == 1)
                    return One;
                // 1 has already returned, so 101 (last two digits 01) is few, while 20 and 100 are
                // other.
                return n == 0 || n100 is >= 1 and <= 19 ? Few : Other;
            case SystemLanguage.Hebrew:
                return n switch { 1 => One, 2 => Two, _ => Other };
            case SystemLanguage.Arabic:
                if (n <= 2)
                    return n == 0 ? Zero : n == 1 ? One : Two;
                // 103 is few and 111 is many; 100, 101 and 102 fall through to other.
                return n100 is >= 3 and <= 10 ? Few : n100 >= 11 ? Many : Other;
            default:
                return n == 1 ? One : Other;
        }
    }

    /// <summary>The categories a language's whole numbers fall into (what a plural text must offer).</summary>
    public static IReadOnlyCollection<string> CategoriesOf(int language)
    {
        // Other is put in beforehand because the formatter demands that branch even where no whole
        // number reaches it, as in Russian.
        var found = new SortedSet<string>(StringComparer.Ordinal) { Other };
        // The rules look only at small values and the last two digits, so the numbers below 1000
        // reach each category.
        for (long n = 0; n < 1000; n++)
            found.Add(Category(language, n));
        return found;
    }
}
