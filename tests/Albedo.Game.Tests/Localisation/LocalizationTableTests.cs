/*
 * Checks the table in two passes over one shared copy that is loaded on first use. The first is a
 * theory that runs once per language and compares each text with the English one at the same
 * index. The second lays out every text in both weights and looks for glyphs that no font
 * supplied. Both collect their findings in a list and assert once at the end, so a single run
 * reports many faults instead of stopping at the first.
 */
using Albedo.Engine.Assets;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Text;
using TarnwickEngine.Localization;

namespace Albedo.Game.Tests.Localisation;

/// <summary>
/// The shipped table, text by text: every language has every key with a usable text, the placeholders of the
/// English text, plural choices with the categories the language's numbers fall into, and only characters the
/// shipped fonts draw (laid out by the real text engine, regular and bold).
/// </summary>
public sealed class LocalizationTableTests
{
    /// <summary>
    /// Lazy loads the table once for the whole class, whichever of the theory data or the tests
    /// asks first. The tests must therefore only read it.
    /// </summary>
    private static readonly Lazy<LocalizationData> Shipped = new(() => LocalizationDataLoader.Load(ContentPaths.Localisation));

    /// <summary>
    /// Each case is a string of tag, colon and language number. The tag makes the case readable in
    /// the results, and PairOf uses only the number.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var pair in Shipped.Value.m_languages)
            data.Add(pair.m_tag + ":" + pair.m_language);
        return data;
    }

    /// <summary>
    /// Takes what follows the first colon, so a tag may not contain one itself.
    /// </summary>
    private static LocalizationData.LocalizationPair PairOf(string language) =>
        Shipped.Value.Find(int.Parse(language[(language.IndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture))!;

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_has_the_english_placeholders_and_the_plural_forms_of_its_language(string language)
    {
        var data = Shipped.Value;
        var pair = PairOf(language);
        var english = data.Find(data.m_defaultLanguage)!;
        var needed = PluralRules.CategoriesOf(pair.m_language);
        var faults = new List<string>();
        // Texts are matched to keys by index alone, so a difference in length would shift or
        // overrun the loop below.
        Assert.Equal(data.m_keys.Length, pair.m_content.Length);
        for (int i = 0; i < data.m_keys.Length; i++)
        {
            string key = data.m_keys[i], text = pair.m_content[i];
            if (string.IsNullOrWhiteSpace(text))
            {
                faults.Add($"{key} is empty");
                continue;
            }
            // TryValidate fills the shape with the placeholders and plural categories it meets,
            // and a text that fails is reported without comparing its shape.
            var shape = new TextFormatter.TextShape();
            if (!TextFormatter.TryValidate(text, out string problem, shape))
            {
                faults.Add($"{key}: {problem}");
                continue;
            }
            var englishShape = new TextFormatter.TextShape();
            TextFormatter.TryValidate(english.m_content[i], out _, englishShape);
            // Compared as sets: order and repetition are free to differ, so "{1}/{0}" matches
            // "{0}/{1}", but a missing or extra number is a fault.
            if (!shape.Placeholders.SetEquals(englishShape.Placeholders))
                faults.Add($"{key} has the placeholders {string.Join(",", shape.Placeholders)}, English {string.Join(",", englishShape.Placeholders)}");
            // A text can hold several plural choices, and each must offer exactly the needed
            // categories, neither fewer nor more. A text without a choice passes.
            foreach (var categories in shape.PluralCategories)
            {
                if (!categories.SetEquals(needed))
                    faults.Add($"{key} offers {string.Join("/", categories)} where the language needs {string.Join("/", needed)}");
            }
            // The default language is left out because it would always equal itself.
            if (pair.m_language != data.m_defaultLanguage && text == english.m_content[i] && IsSentence(text))
                faults.Add($"{key} is the English text");
        }
        Assert.True(faults.Count == 0, $"{pair.m_tag}:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_character_of_every_language_is_drawn_by_a_shipped_font()
    {
        using var engine = new SkiaTextEngine(ContentPaths.Fonts);
        using var log = new CapturingLogSink();
        var faults = new List<string>();
        var data = Shipped.Value;
        foreach (var pair in data.m_languages)
        {
            for (int i = 0; i < data.m_keys.Length; i++)
            {
                foreach (bool bold in (bool[])[false, true])
                {
                    var layout = engine.Layout(pair.m_content[i], new TextSettings { FontSize = 32f, Bold = bold, Wrap = false });
                    foreach (var glyph in layout.Glyphs)
                    {
                        // Glyph 0 is by font convention the one drawn for a missing character.
                        // Cluster leads back to the character in the plain text.
                        if (glyph.GlyphId == 0)
                        {
                            char c = layout.PlainText[glyph.Cluster];
                            faults.Add($"{pair.m_tag} {data.m_keys[i]}{(bold ? " (bold)" : "")}: no glyph for U+{(int)c:X4} '{c}'");
                        }
                    }
                }
            }
        }
        // One missing character tends to recur, so repeats are dropped and the message is cut to
        // 40 lines.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(40)));
        Assert.False(log.Contains("No shipped font has"), "a character fell through every font");
    }

    // Names, numbers and loan words may rightly stay as in English; a sentence may not.
    private static bool IsSentence(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(w => w.All(char.IsLetter) && w is not "Lumite" and not "Albedo") >= 3;
}
