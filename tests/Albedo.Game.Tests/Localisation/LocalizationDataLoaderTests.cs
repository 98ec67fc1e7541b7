/*
 * Writes small language folders to disk, damages one thing in each, and checks what
 * LocalizationDataLoader.Load reports and what it still delivers. Each entry of Table holds the
 * files, the expected faults and a check of the loaded data, and one theory runs them all. English
 * is the reference for keys and placeholders, and a damaged French text is replaced by the English
 * one while its neighbours stay French. A last test loads the shipped texts and expects no fault.
 */
using Albedo.Engine.Assets;
using Albedo.Engine.Diagnostics;
using TarnwickEngine.Localization;

namespace Albedo.Game.Tests.Localisation;

public sealed class LocalizationDataLoaderTests
{
    /// <summary>
    /// Language codes as they appear in the "code" field of the files and in the loaded data.
    /// </summary>
    private const int En = 10, Fr = 14, Chinese = 6, ChineseSimplified = 40;

    /// <summary>
    /// The smallest useful set: three keys, with B carrying a placeholder so that a mismatch in
    /// another language can be provoked.
    /// </summary>
    private const string EnJson = """
        { "code": 10, "tag": "en", "direction": "ltr",
          "texts": { "A": "Alpha", "B": "Level {0}", "C": "Gamma" } }
        """;

    private const string FrJson = """
        { "code": 14, "tag": "fr", "direction": "ltr",
          "texts": { "A": "Alpha fr", "B": "Niveau {0}", "C": "Gamma fr" } }
        """;

    private const string IndexJson = """
        { "defaultLanguage": "en", "available": ["en", "fr"] }
        """;

    /// <summary>
    /// Takes the raw JSON of the "texts" value, so a case can pass an array or a broken text. It
    /// leaves out "direction", and no case expects a fault for that.
    /// </summary>
    private static string FrWith(string texts) => "{ \"code\": 14, \"tag\": \"fr\", \"texts\": " + texts + " }";

    /// <summary>
    /// A null file content means the file is not written. Faults are the starts of the expected
    /// messages, in the form file: field: problem.
    /// </summary>
    private sealed record Case(Dictionary<string, string?> Files, string[] Faults, Action<LocalizationData> Outcome);

    /// <summary>
    /// Starts from a healthy folder and applies the changes: an existing name is replaced, a new
    /// one such as fr2.json is added, and null takes a file away.
    /// </summary>
    private static Dictionary<string, string?> Folder(params (string Name, string? Content)[] changes)
    {
        var files = new Dictionary<string, string?> { ["en.json"] = EnJson, ["fr.json"] = FrJson, ["languages.json"] = IndexJson };
        foreach (var (name, content) in changes)
            files[name] = content;
        return files;
    }

    private static string Text(LocalizationData data, int language, string key) =>
        data.Find(language)!.m_content[Array.IndexOf(data.m_keys, key)];

    // The French texts other than the damaged one are still French.
    private static Action<LocalizationData> FrenchWithEnglish(string key, string english) => data =>
    {
        // The damaged key must hold the English text, and the loop then skips it and checks the
        // other two.
        Assert.Equal(english, Text(data, Fr, key));
        foreach (var (k, fr) in new[] { ("A", "Alpha fr"), ("B", "Niveau {0}"), ("C", "Gamma fr") })
        {
            if (k != key)
                Assert.Equal(fr, Text(data, Fr, k));
        }
    };

    /// <summary>
    /// One damage can cost several faults: a French file that cannot be read is reported itself,
    /// and again because languages.json lists a language that now has no file. A bad single text
    /// costs one fault and one text: "Niveau {1}" does not match {0}, so B becomes "Level {0}"
    /// while A and C stay French. When two files share code 14, fr.json keeps it and fr2.json is
    /// reported.
    /// </summary>
    private static readonly Dictionary<string, Case> Table = new()
    {
        ["file not JSON"] = new(Folder(("fr.json", "{ \"code\": 14, \"texts\": ")),
            ["fr.json: (file): cannot be read", "languages.json: available: \"fr\" has no language file"],
            data => { Assert.Null(data.Find(Fr)); Assert.Equal([En], data.m_availableLanguages); }),
        ["texts not an object"] = new(Folder(("fr.json", FrWith("[\"Alpha fr\"]"))),
            ["fr.json: texts: missing or not an object"],
            data => Assert.Equal(["Alpha", "Level {0}", "Gamma"], data.Find(Fr)!.m_content)),
        ["a text not a string"] = new(Folder(("fr.json", FrWith("{ \"A\": 5, \"B\": \"Niveau {0}\", \"C\": \"Gamma fr\" }"))),
            ["fr.json: A: is not a text"],
            FrenchWithEnglish("A", "Alpha")),
        ["an empty text"] = new(Folder(("fr.json", FrWith("{ \"A\": \" \", \"B\": \"Niveau {0}\", \"C\": \"Gamma fr\" }"))),
            ["fr.json: A: is empty"],
            FrenchWithEnglish("A", "Alpha")),
        ["an unreadable text"] = new(Folder(("fr.json", FrWith("{ \"A\": \"Alpha fr\", \"B\": \"Niveau {0\", \"C\": \"Gamma fr\" }"))),
            ["fr.json: B: cannot be read"],
            FrenchWithEnglish("B", "Level {0}")),
        ["a placeholder mismatch"] = new(Folder(("fr.json", FrWith("{ \"A\": \"Alpha fr\", \"B\": \"Niveau {1}\", \"C\": \"Gamma fr\" }"))),
            ["fr.json: B: has the placeholders {1} where en.json has {0}"],
            FrenchWithEnglish("B", "Level {0}")),
        ["a missing key"] = new(Folder(("fr.json", FrWith("{ \"A\": \"Alpha fr\", \"B\": \"Niveau {0}\" }"))),
            ["fr.json: C: is missing"],
            FrenchWithEnglish("C", "Gamma")),
        ["a key English lacks"] = new(Folder(("fr.json", FrWith("{ \"A\": \"Alpha fr\", \"B\": \"Niveau {0}\", \"C\": \"Gamma fr\", \"Z\": \"Zeta\" }"))),
            ["fr.json: Z: is not a key of en.json"],
            data => { Assert.Equal(["A", "B", "C"], data.m_keys); Assert.Equal(["Alpha fr", "Niveau {0}", "Gamma fr"], data.Find(Fr)!.m_content); }),
        ["a duplicate code"] = new(Folder(("fr2.json", FrWith("{ \"A\": \"Autre\" }"))),
            ["fr2.json: code: 14 is also the code of fr.json"],
            data => { Assert.Single(data.m_languages, p => p.m_language == Fr); Assert.Equal("Alpha fr", Text(data, Fr, "A")); }),
        ["an unknown code"] = new(Folder(("fr.json", "{ \"code\": 99, \"texts\": { \"A\": \"x\" } }")),
            ["fr.json: code: missing or not a language code", "languages.json: available: \"fr\" has no language file"],
            data => { Assert.Equal([En], data.m_languages.Select(p => p.m_language)); Assert.Equal("Alpha", Text(data, En, "A")); }),
        ["languages.json missing"] = new(Folder(("languages.json", null)),
            ["languages.json: (file): missing"],
            data => { Assert.Equal(En, data.m_defaultLanguage); Assert.Equal([En, Fr], data.m_availableLanguages); }),
        ["languages.json names a language with no file"] = new(Folder(("languages.json", "{ \"defaultLanguage\": \"en\", \"available\": [\"fr\", \"de\", \"en\"] }")),
            ["languages.json: available: \"de\" has no language file"],
            data => Assert.Equal([Fr, En], data.m_availableLanguages)),
        ["en.json damaged"] = new(Folder(("en.json", "not json")),
            ["en.json: (file): cannot be read", "languages.json: defaultLanguage: \"en\" has no language file",
                "languages.json: available: \"en\" has no language file"],
            data =>
            {
                // The default named in languages.json has no usable file, so the remaining
                // language takes its place.
                Assert.Equal(Fr, data.m_defaultLanguage);
                // With no English file the key list comes from the French one.
                Assert.Equal(["A", "B", "C"], data.m_keys);
                Assert.Equal(["Alpha fr", "Niveau {0}", "Gamma fr"], data.Find(Fr)!.m_content);
            }),
        ["en.json without texts"] = new(Folder(("en.json", "{ \"code\": 10, \"tag\": \"en\", \"texts\": 3 }")),
            ["en.json: texts: missing or not an object"],
            data =>
            {
                // The keys and the texts standing in for English come from the other language.
                Assert.Equal(["A", "B", "C"], data.m_keys);
                // The English file is valid apart from its texts, so English remains a language
                // but shows French words.
                Assert.Equal(["Alpha fr", "Niveau {0}", "Gamma fr"], data.Find(En)!.m_content);
            }),
    };

    /// <summary>
    /// Only the names are handed to the theory; files and checks are looked up in Table, and the
    /// name identifies a failing case.
    /// </summary>
    public static TheoryData<string> Cases => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_folder_is_reported_by_file_and_field_and_the_rest_is_used(string name)
    {
        var @case = Table[name];
        string folder = Directory.CreateTempSubdirectory("albedo-loc-").FullName;
        try
        {
            foreach (var (file, content) in @case.Files)
            {
                if (content is not null)
                    File.WriteAllText(Path.Combine(folder, file), content);
            }
            var faults = new List<string>();
            // The sink has to be open before Load, because each fault is expected in the log as
            // well as in the list.
            using var log = new CapturingLogSink();
            var data = LocalizationDataLoader.Load(folder, faults);

            foreach (var fragment in @case.Faults)
            {
                // Matching only the start leaves the rest of a message free, such as the wording
                // of a parser error.
                Assert.Contains(faults, f => f.StartsWith(fragment, StringComparison.Ordinal));
                Assert.True(log.Contains(fragment, LogLevel.Error), fragment);
            }
            // One line per damage: nothing else is reported, and no damage twice.
            Assert.Equal(@case.Faults.Length, faults.Count);
            // Runs after the fault checks, so a wrong report is shown before a wrong result.
            @case.Outcome(data);
            // These two rules hold for every damage in the table: no text is null or empty, and
            // the default language can be found.
            Assert.All(data.m_languages, p => Assert.All(p.m_content, t => Assert.False(string.IsNullOrEmpty(t))));
            Assert.NotNull(data.Find(data.m_defaultLanguage));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_table_loads_without_a_fault()
    {
        var faults = new List<string>();
        var data = LocalizationDataLoader.Load(ContentPaths.Localisation, faults);

        // Any missing key, empty text or placeholder mismatch in the shipped files would appear
        // here as a fault.
        Assert.Empty(faults);
        Assert.Equal(En, data.m_defaultLanguage);
        Assert.Equal(41, data.m_availableLanguages.Count);
        // An equal distinct count means that no language is offered twice.
        Assert.Equal(41, data.m_availableLanguages.Distinct().Count());
        // Plain Chinese is not offered as a choice but can still be found, and it shares the very
        // same text array as Simplified Chinese.
        Assert.DoesNotContain(Chinese, data.m_availableLanguages);
        // Chinese without a script is Simplified Chinese.
        Assert.Same(data.Find(ChineseSimplified)!.m_content, data.Find(Chinese)!.m_content);
        // Texts are looked up by key index, so a language with fewer or more texts than keys would
        // break that pairing.
        Assert.All(data.m_languages, p => Assert.Equal(data.m_keys.Length, p.m_content.Length));
    }
}
