/*
 * Parses a text by recursive descent and writes the result into a StringBuilder. Append walks a
 * range of the text and hands each brace group to ReadPlaceholder; a plain value then goes to
 * AppendValue, while a plural choice goes to AppendPlural, which picks a branch and calls Append
 * again on that range. Validation and formatting share this path, told apart by validateOnly, so
 * both accept the same syntax. Malformed input is signalled by FormatException, which the two
 * public entry points that take a text catch. No state outlives a call.
 */
using System.Globalization;
using System.Text;

namespace TarnwickEngine.Localization;

/// <summary>
/// Fills a text's numbered placeholders with values: "{0}", "{0:00}" (a format specifier), "{0,4}" (an
/// alignment), "{{" and "}}" for braces, and plural choices "{0, plural, one {# star} other {# stars}}" (also
/// "=0 {...}" for an exact number) where '#' is the number. Numbers are written in the language's digits and
/// grouping. A text that cannot be read is returned as it is (the table check finds such texts at load).
/// </summary>
public static class TextFormatter
{
    /// <summary>What a validation found in a text: the placeholder numbers and each plural choice's categories.</summary>
    public sealed class TextShape
    {
        public SortedSet<int> Placeholders { get; } = [];

        /// <summary>
        /// One set per plural choice. A choice nested in a branch is added before the one around
        /// it, because branches are walked before the outer set is stored. Exact selectors such as
        /// "=0" are left out.
        /// </summary>
        public List<SortedSet<string>> PluralCategories { get; } = [];
    }

    /// <summary>Whether a text's placeholders and plural choices are well formed; the problem otherwise.</summary>
    public static bool TryValidate(string text, out string problem, TextShape? shape = null)
    {
        try
        {
            var sb = new StringBuilder();
            // With null values the check for a missing value is skipped, and the language cannot
            // affect the outcome because AppendPlural returns before using its chosen branch. The
            // built text is dropped. On failure the shape keeps what was collected up to that
            // point.
            Append(sb, text, 0, text.Length, null, LocalizationData.NumberFormat.Default, 10, shape, validateOnly: true, hash: null);
            problem = "";
            return true;
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Values beyond those the text names are ignored, and a null value writes nothing. A
    /// placeholder number with no entry in the array makes the whole text come back unformatted.
    /// </summary>
    public static string Format(string text, object?[] values, LocalizationData.NumberFormat numbers, int language)
    {
        try
        {
            var sb = new StringBuilder(text.Length + 16);
            Append(sb, text, 0, text.Length, values, numbers, language, null, validateOnly: false, hash: null);
            return sb.ToString();
        }
        catch (FormatException)
        {
            // Output built so far is discarded, so the caller gets the raw text and not a
            // half-filled one. A format specifier that the value rejects with a FormatException
            // ends here too.
            return text;
        }
    }

    /// <summary>A whole number in the language's digits and grouping.</summary>
    public static string FormatNumber(long value, LocalizationData.NumberFormat numbers)
    {
        var sb = new StringBuilder(16);
        AppendNumber(sb, value, numbers);
        return sb.ToString();
    }

    private static void AppendNumber(StringBuilder sb, long value, LocalizationData.NumberFormat numbers)
    {
        // Working on the digit string rather than negating the number keeps the smallest long
        // value from overflowing.
        string digits = value.ToString(CultureInfo.InvariantCulture);
        int start = 0;
        if (digits[0] == '-')
        {
            sb.Append('-');
            start = 1;
        }
        int count = digits.Length - start;
        // MinimumGrouping raises the length at which separators start: with 1, 1234 is grouped;
        // with 2, grouping starts at five digits, so 1234 stays whole and 12345 is split.
        bool group = numbers.Group.Length > 0 && count >= 4 + Math.Max(0, numbers.MinimumGrouping - 1);
        for (int i = start; i < digits.Length; i++)
        {
            int left = digits.Length - i;
            // Counting the digits left puts separators before the 2 and the 5 of 1234567. The test
            // against start keeps one from landing right after a minus sign, as in -123456.
            if (group && i > start && left % 3 == 0)
                sb.Append(numbers.Group);
            sb.Append(numbers.Digits[digits[i] - '0']);
        }
    }

    private static void AppendValue(StringBuilder sb, object? value, string? format, LocalizationData.NumberFormat numbers)
    {
        switch (value)
        {
            case null:
                return;
            case string s:
                sb.Append(s);
                return;
            // Only these formats get the language's grouping. Others, such as "00", go to the next
            // case, where 7 becomes "07" and then has its digits swapped. ulong is not listed
            // because it may not fit in a long.
            case int or long or short or byte or sbyte or ushort or uint when string.IsNullOrEmpty(format) || format is "N0" or "n0" or "D" or "d":
                AppendNumber(sb, Convert.ToInt64(value, CultureInfo.InvariantCulture), numbers);
                return;
            case IFormattable formattable:
                string text = formattable.ToString(format, CultureInfo.InvariantCulture);
                if (numbers.AsciiDigits)
                {
                    sb.Append(text);
                    return;
                }
                // Only the digits are replaced; signs and separators stay as the invariant culture
                // wrote them.
                foreach (char c in text)
                    sb.Append(c is >= '0' and <= '9' ? numbers.Digits[c - '0'] : c);
                return;
            default:
                sb.Append(value);
                return;
        }
    }

    // Walks text[from..to): literal runs, escaped braces, placeholders and plural choices. `hash` is the
    // number a '#' stands for inside a plural branch.
    private static void Append(StringBuilder sb, string text, int from, int to, object?[]? values,
        LocalizationData.NumberFormat numbers, int language, TextShape? shape, bool validateOnly, object? hash)
    {
        int i = from;
        while (i < to)
        {
            char c = text[i];
            // Doubled braces must be tested before single ones, or "{{" would be read as the start
            // of a placeholder.
            if (c == '{' && i + 1 < to && text[i + 1] == '{')
            {
                sb.Append('{');
                i += 2;
                continue;
            }
            if (c == '}' && i + 1 < to && text[i + 1] == '}')
            {
                sb.Append('}');
                i += 2;
                continue;
            }
            if (c == '}')
                throw new FormatException("a '}' closes nothing at " + i);
            // Outside a plural branch hash is null and '#' is an ordinary character. In nested
            // choices it stands for the innermost number.
            if (c == '#' && hash is not null)
            {
                AppendValue(sb, hash, null, numbers);
                i++;
                continue;
            }
            if (c != '{')
            {
                sb.Append(c);
                i++;
                continue;
            }

            int close = MatchingBrace(text, i, to);
            ReadPlaceholder(text, i + 1, close, out int index, out int alignment, out string? format, out int pluralStart);
            shape?.Placeholders.Add(index);
            object? value = values is not null && index < values.Length ? values[index] : null;
            // Throwing here, rather than writing nothing, lets Format return the raw text with its
            // placeholder still visible.
            if (values is not null && index >= values.Length)
                throw new FormatException("placeholder {" + index + "} has no value");

            if (pluralStart >= 0)
            {
                AppendPlural(sb, text, pluralStart, close, values, value, numbers, language, shape, validateOnly);
            }
            else if (!validateOnly)
            {
                int before = sb.Length;
                AppendValue(sb, value, format, numbers);
                int width = sb.Length - before;
                // Alignment is a minimum width and never cuts. For 42, "{0,4}" puts two spaces
                // before it and "{0,-4}" puts two after it.
                if (Math.Abs(alignment) > width)
                {
                    if (alignment > 0)
                        sb.Insert(before, " ", alignment - width);
                    else
                        sb.Append(' ', -alignment - width);
                }
            }
            i = close + 1;
        }
    }

    private static void AppendPlural(StringBuilder sb, string text, int from, int to, object?[]? values, object? value,
        LocalizationData.NumberFormat numbers, int language, TextShape? shape, bool validateOnly)
    {
        // A value that is not one of these integer types, null included, is given the category of
        // 0 and cannot match an exact selector.
        long n = 0;
        bool isNumber = value is not null && value is int or long or short or byte or sbyte or ushort or uint;
        if (isNumber)
            n = Convert.ToInt64(value, CultureInfo.InvariantCulture);
        string category = PluralRules.Category(language, n);

        int chosenStart = -1, chosenEnd = -1, otherStart = -1, otherEnd = -1;
        bool exact = false;
        var categories = validateOnly && shape is not null ? new SortedSet<string>(StringComparer.Ordinal) : null;
        int i = from;
        while (true)
        {
            while (i < to && char.IsWhiteSpace(text[i]))
                i++;
            if (i >= to)
                break;
            int selectorStart = i;
            while (i < to && text[i] != '{' && !char.IsWhiteSpace(text[i]))
                i++;
            string selector = text[selectorStart..i];
            while (i < to && char.IsWhiteSpace(text[i]))
                i++;
            if (i >= to || text[i] != '{' || selector.Length == 0)
                throw new FormatException("a plural choice needs 'category {text}' at " + selectorStart);
            int close = MatchingBrace(text, i, to);
            bool known = selector is PluralRules.Zero or PluralRules.One or PluralRules.Two or PluralRules.Few or PluralRules.Many or PluralRules.Other;
            // The number after '=' is checked here, so the later long.Parse of the same characters
            // cannot fail.
            if (!known && !(selector[0] == '=' && long.TryParse(selector.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
                throw new FormatException("unknown plural category '" + selector + "'");
            // Validation walks every branch, while formatting walks only the chosen one, so a bad
            // placeholder in a rarely used branch is found here first. The 0 passed as hash makes
            // '#' count as a number.
            if (validateOnly)
            {
                if (known)
                    categories?.Add(selector);
                Append(sb, text, i + 1, close, null, numbers, language, shape, true, hash: 0);
            }
            if (selector == PluralRules.Other)
            {
                otherStart = i + 1;
                otherEnd = close;
            }
            // An exact match replaces a category match found earlier and blocks later ones: for 1,
            // "one {a} =1 {b} other {c}" gives b. The comparison keeps the sign, unlike the
            // category. Among repeated categories the first wins.
            if (!exact && selector[0] == '=' && isNumber && long.Parse(selector.AsSpan(1), CultureInfo.InvariantCulture) == n)
            {
                chosenStart = i + 1;
                chosenEnd = close;
                exact = true;
            }
            else if (!exact && chosenStart < 0 && selector == category)
            {
                chosenStart = i + 1;
                chosenEnd = close;
            }
            i = close + 1;
        }
        // Required even when another branch has matched, so a text without it fails for any
        // number.
        if (otherStart < 0)
            throw new FormatException("a plural choice needs an 'other' branch");
        if (categories is not null)
            shape!.PluralCategories.Add(categories);
        if (validateOnly)
            return;
        // Reached when the text lacks the number's category: 5 in Russian is many, and a text with
        // only one and other shows other.
        if (chosenStart < 0)
        {
            chosenStart = otherStart;
            chosenEnd = otherEnd;
        }
        // The branch may name the other values too ("# stars of {1}").
        Append(sb, text, chosenStart, chosenEnd, values, numbers, language, null, false, hash: value);
    }

    /// <summary>
    /// Returns the index of the brace that closes the one at open, stepping over nested groups.
    /// Doubled braces are counted like any others, so inside a branch they have to balance.
    /// </summary>
    private static int MatchingBrace(string text, int open, int to)
    {
        int depth = 0;
        for (int i = open; i < to; i++)
        {
            if (text[i] == '{')
                depth++;
            else if (text[i] == '}' && --depth == 0)
                return i;
        }
        throw new FormatException("a '{' at " + open + " is never closed");
    }

    // Reads "index[,alignment][:format]" or "index, plural, ..." between the braces.
    private static void ReadPlaceholder(string text, int from, int to, out int index, out int alignment, out string? format, out int pluralStart)
    {
        alignment = 0;
        format = null;
        pluralStart = -1;
        int i = from;
        while (i < to && char.IsWhiteSpace(text[i]))
            i++;
        int digitsStart = i;
        while (i < to && char.IsAsciiDigit(text[i]))
            i++;
        // The empty check covers "{}" and "{name}". The upper limit keeps placeholder numbers
        // within 0 to 99.
        if (i == digitsStart || !int.TryParse(text.AsSpan(digitsStart, i - digitsStart), NumberStyles.None, CultureInfo.InvariantCulture, out index) || index > 99)
            throw new FormatException("a placeholder needs a number at " + from);
        while (i < to && char.IsWhiteSpace(text[i]))
            i++;
        if (i < to && text[i] == ',')
        {
            int after = i + 1;
            while (after < to && char.IsWhiteSpace(text[after]))
                after++;
            // This test comes before the alignment is read, since both follow a comma and "plural"
            // would fail as a number.
            if (string.CompareOrdinal(text, after, "plural", 0, 6) == 0)
            {
                int j = after + 6;
                while (j < to && char.IsWhiteSpace(text[j]))
                    j++;
                if (j >= to || text[j] != ',')
                    throw new FormatException("'plural' needs a ',' after it at " + after);
                pluralStart = j + 1;
                // Branches are left for AppendPlural to read from pluralStart. Alignment and
                // format keep their defaults, so a plural choice has neither.
                return;
            }
            int alignStart = after;
            int k = after;
            if (k < to && text[k] == '-')
                k++;
            while (k < to && char.IsAsciiDigit(text[k]))
                k++;
            // An empty alignment or a lone '-' fails here, as in "{0,}".
            if (!int.TryParse(text.AsSpan(alignStart, k - alignStart), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out alignment))
                throw new FormatException("a placeholder's alignment must be a number at " + alignStart);
            i = k;
        }
        if (i < to && text[i] == ':')
        {
            // Everything up to the closing brace belongs to the format, spaces and further colons
            // included.
            format = text[(i + 1)..to];
            return;
        }
        // Leftover characters are refused, so "{0 x}" fails, and so does "{0,4 }" because no space
        // is skipped after an alignment.
        if (i != to)
            throw new FormatException("unexpected '" + text[i] + "' in a placeholder at " + i);
    }
}
