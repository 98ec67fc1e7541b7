using System.Text.Json;
using Albedo.Engine.Diagnostics;

namespace TarnwickEngine.Localization;

/// <summary>
/// Reads the table from a folder: "languages.json" (the default language, the order the settings offer, the
/// aliases) and one "TAG.json" per language (its code, tag, own name, reading direction, number writing and
/// texts by key). Damage never leaves the game without texts: a file or text that cannot be used is named with
/// its field or key, and the default language's text stands in (or, when the default file itself is damaged,
/// the first language that has the key).
/// </summary>
public static class LocalizationDataLoader
{
    public const string INDEX_FILE = "languages.json";
    private const string Origin = "LocalizationDataLoader.Load";
    /// <summary>
    /// The text under this key in a language's own file becomes that language's m_nativeName in
    /// Build.
    /// </summary>
    private const string NameKey = "Menus/Settings/Language_name";

    /// <summary>
    /// One language file as read, before it is merged with the others. Texts holds only texts that
    /// passed validation, in file order, and may hold a key twice if the file repeats it.
    /// </summary>
    private sealed class LanguageFile
    {
        public required string FileName;
        public int Code;
        public string Tag = "";
        public bool RightToLeft;
        public LocalizationData.NumberFormat Numbers = LocalizationData.NumberFormat.Default;
        public readonly List<KeyValuePair<string, string>> Texts = [];

        // Keys whose text was already reported as unusable (not counted again as missing).
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Pass a list as faults to collect the messages; they are logged either way. A folder that
    /// doesn't exist is treated like an empty one, and Build then returns a table with English
    /// alone and no keys.
    /// </summary>
    public static LocalizationData Load(string folder, List<string>? faults = null)
    {
        faults ??= [];
        var files = new List<LanguageFile>();
        string[] paths = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly)
            : [];
        // The file system promises no order, yet order matters later: it decides which of two
        // files with the same code is kept, which file is the last-resort default, and in which
        // order unlisted languages are offered.
        Array.Sort(paths, StringComparer.Ordinal);
        if (paths.Length == 0)
            Fault(faults, Path.GetFileName(folder), "(folder)", "no language file found; every text is empty");

        foreach (var path in paths)
        {
            // The index shares its folder and extension with the language files, so it has to be
            // passed over here; it is read separately after the loop.
            if (Path.GetFileName(path) == INDEX_FILE)
                continue;
            if (ReadLanguage(path, faults) is { } file)
            {
                // The code identifies a language in the table, so it must be unique. The earlier
                // file in ordinal order wins: of "de.json" and "de2.json" with the same code,
                // "de.json" stays.
                if (files.Find(f => f.Code == file.Code) is { } earlier)
                    Fault(faults, file.FileName, "code", $"{file.Code} is also the code of {earlier.FileName}; this file is left out");
                else
                    files.Add(file);
            }
        }

        var index = ReadIndex(Path.Combine(folder, INDEX_FILE), faults);
        return Build(files, index, faults);
    }

    /// <summary>
    /// The index as written, with its tags and names not yet matched to files; Build does that. A
    /// null DefaultTag makes Build look for English.
    /// </summary>
    private sealed record Index(string? DefaultTag, List<string> Available, List<(string Name, string Tag)> Aliases);

    private static Index ReadIndex(string path, List<string> faults)
    {
        var result = new Index(null, [], []);
        string name = Path.GetFileName(path);
        if (!File.Exists(path))
        {
            Fault(faults, name, "(file)", "missing; English is the default and every language is offered");
            return result;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), Options);
            var root = doc.RootElement;
            // Caught below, so a root of the wrong kind gets the same message and the same empty
            // index as malformed JSON.
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file must hold one JSON object");
            string? defaultTag = null;
            if (root.TryGetProperty("defaultLanguage", out var d) && d.ValueKind == JsonValueKind.String)
                defaultTag = d.GetString();
            else
                Fault(faults, name, "defaultLanguage", "missing or not a text; English is the default");
            if (root.TryGetProperty("available", out var a) && a.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in a.EnumerateArray())
                {
                    if (entry.ValueKind == JsonValueKind.String && entry.GetString() is { Length: > 0 } tag)
                        result.Available.Add(tag);
                    else
                        Fault(faults, name, "available", "an entry is not a language tag; it is left out");
                }
            }
            else
            {
                // An empty list is enough to offer every language, because Build appends each
                // language file that the list doesn't name.
                Fault(faults, name, "available", "missing or not a list; every language is offered");
            }
            if (root.TryGetProperty("aliases", out var al) && al.ValueKind == JsonValueKind.Object)
            {
                foreach (var alias in al.EnumerateObject())
                {
                    // The property name is a SystemLanguage name and the value is the tag of the
                    // language to share. Both are checked in Build, once the languages are known.
                    if (alias.Value.ValueKind == JsonValueKind.String)
                        result.Aliases.Add((alias.Name, alias.Value.GetString()!));
                    else
                        Fault(faults, name, "aliases." + alias.Name, "must be a language tag");
                }
            }
            // The copy shares the two lists filled above; only the tag differs.
            return result with { DefaultTag = defaultTag };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Fault(faults, name, "(file)", "cannot be read (" + e.Message + "); English is the default and every language is offered");
            return result;
        }
    }

    /// <summary>
    /// Returns null when the file can't be parsed, its root is not an object, or its code is
    /// unusable, as nothing could identify the language then. Other faults cost only the setting or
    /// text concerned.
    /// </summary>
    private static LanguageFile? ReadLanguage(string path, List<string> faults)
    {
        string name = Path.GetFileName(path);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Fault(faults, name, "(file)", "cannot be read (" + e.Message + "); the language is left out");
            return null;
        }
        // Elements can't be read once the document is disposed, so everything kept in the
        // LanguageFile is copied out as strings and numbers inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Fault(faults, name, "(root)", "the file must hold one JSON object; the language is left out");
                return null;
            }
            // The file name serves as the tag until a non-empty "tag" replaces it: "de.json" gives
            // "de".
            var file = new LanguageFile { FileName = name, Tag = Path.GetFileNameWithoutExtension(path) };
            // The kind is tested first because TryGetInt32 throws on an element that is not a
            // number. A fraction such as 1.5, or a number that SystemLanguage doesn't define, is
            // refused.
            if (!root.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out file.Code)
                || !Enum.IsDefined(typeof(Albedo.Engine.Platform.SystemLanguage), file.Code))
            {
                Fault(faults, name, "code", "missing or not a language code; the language is left out");
                return null;
            }
            if (root.TryGetProperty("tag", out var tag) && tag.ValueKind == JsonValueKind.String && tag.GetString() is { Length: > 0 } t)
                file.Tag = t;
            // A missing direction means left to right without a fault; a value that is present but
            // unknown, such as "RTL" in capitals, is reported.
            if (root.TryGetProperty("direction", out var dir))
            {
                if (dir.ValueKind == JsonValueKind.String && dir.GetString() is "ltr" or "rtl")
                    file.RightToLeft = dir.GetString() == "rtl";
                else
                    Fault(faults, name, "direction", "must be \"ltr\" or \"rtl\"; left to right is used");
            }
            if (root.TryGetProperty("numbers", out var numbers))
                file.Numbers = ReadNumbers(numbers, name, faults);
            if (!root.TryGetProperty("texts", out var texts) || texts.ValueKind != JsonValueKind.Object)
            {
                Fault(faults, name, "texts", "missing or not an object; the default language's texts are used");
                return file;
            }
            foreach (var text in texts.EnumerateObject())
            {
                if (text.Value.ValueKind != JsonValueKind.String)
                {
                    Fault(faults, name, text.Name, "is not a text; the default language's text is used");
                    file.Reported.Add(text.Name);
                    continue;
                }
                string value = text.Value.GetString()!;
                if (string.IsNullOrWhiteSpace(value))
                {
                    Fault(faults, name, text.Name, "is empty; the default language's text is used");
                    file.Reported.Add(text.Name);
                    continue;
                }
                // Checking here means that Build can validate the same texts again just for their
                // placeholders and ignore the result.
                if (!TextFormatter.TryValidate(value, out string problem))
                {
                    Fault(faults, name, text.Name, "cannot be read (" + problem + "); the default language's text is used");
                    file.Reported.Add(text.Name);
                    continue;
                }
                file.Texts.Add(new(text.Name, value));
            }
            return file;
        }
    }

    /// <summary>
    /// Each field is judged alone, so one bad value doesn't discard the others: a group of "." with
    /// a minimumGrouping of 9 gives ".", the default minimum of 1 and one fault.
    /// </summary>
    private static LocalizationData.NumberFormat ReadNumbers(JsonElement numbers, string name, List<string> faults)
    {
        var result = LocalizationData.NumberFormat.Default;
        if (numbers.ValueKind != JsonValueKind.Object)
        {
            Fault(faults, name, "numbers", "must be an object; numbers are written 1,234");
            return result;
        }
        string group = result.Group, digits = result.Digits;
        int minimum = result.MinimumGrouping;
        if (numbers.TryGetProperty("group", out var g))
        {
            // An empty separator is accepted too.
            if (g.ValueKind == JsonValueKind.String && g.GetString()!.Length <= 2)
                group = g.GetString()!;
            else
                Fault(faults, name, "numbers.group", "must be a separator of at most two characters");
        }
        if (numbers.TryGetProperty("minimumGrouping", out var m))
        {
            if (m.ValueKind == JsonValueKind.Number && m.TryGetInt32(out int v) && v is >= 1 and <= 4)
                minimum = v;
            else
                Fault(faults, name, "numbers.minimumGrouping", "must be a whole number from 1 to 4");
        }
        if (numbers.TryGetProperty("digits", out var dg))
        {
            // Length counts UTF-16 units, so each digit must be a single char; digits that need
            // surrogate pairs would make 20 and are refused.
            if (dg.ValueKind == JsonValueKind.String && dg.GetString()!.Length == 10)
                digits = dg.GetString()!;
            else
                Fault(faults, name, "numbers.digits", "must be the ten digits from 0 to 9");
        }
        return new LocalizationData.NumberFormat(group, minimum, digits);
    }

    /// <summary>
    /// Expects files with unique codes in a stable order. In the result each language's m_content
    /// is as long as m_keys and has no null entry, and m_defaultLanguage is the code of an entry in
    /// m_languages.
    /// </summary>
    private static LocalizationData Build(List<LanguageFile> files, Index index, List<string> faults)
    {
        var data = new LocalizationData();
        // With no usable file the index is ignored, but the table still has one language, so
        // looking up the default succeeds.
        if (files.Count == 0)
        {
            data.m_defaultLanguage = (int)Albedo.Engine.Platform.SystemLanguage.English;
            data.m_languages = [new LocalizationData.LocalizationPair { m_language = data.m_defaultLanguage, m_tag = "en", m_nativeName = "English" }];
            data.m_availableLanguages.Add(data.m_defaultLanguage);
            return data;
        }

        // Two files may claim the same tag under different codes; TryAdd lets the first one answer
        // for it instead of throwing.
        var byTag = new Dictionary<string, LanguageFile>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in files)
            byTag.TryAdd(f.Tag, f);
        // Tried in order: the index's tag, the file with the English code, the first file. If the
        // index names "fr" and only "de.json" and "en.json" exist, English is the default.
        var defaultFile = (index.DefaultTag is not null && byTag.TryGetValue(index.DefaultTag, out var df) ? df : null)
            ?? files.Find(f => f.Code == (int)Albedo.Engine.Platform.SystemLanguage.English) ?? files[0];
        // A missing tag was already reported by ReadIndex, so only a tag without a file is
        // reported here.
        if (index.DefaultTag is not null && !byTag.ContainsKey(index.DefaultTag))
            Fault(faults, INDEX_FILE, "defaultLanguage", $"\"{index.DefaultTag}\" has no language file; {defaultFile.Tag} is the default");

        // The keys: the default language's, in its order, then any other language's that the default lacks.
        var keys = new List<string>();
        // Maps a key to its index in keys, which is also its index in fallback, defaultShapes and
        // each language's content.
        var position = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, _) in defaultFile.Texts)
        {
            if (position.TryAdd(key, keys.Count))
                keys.Add(key);
        }
        foreach (var f in files)
        {
            if (f == defaultFile)
                continue;
            foreach (var (key, _) in f.Texts)
            {
                if (position.ContainsKey(key))
                    continue;
                // If the default file has any texts, its keys are the full set and a stray key
                // elsewhere is reported. Only when it has none do the other files' keys make up
                // the table.
                if (defaultFile.Texts.Count > 0)
                {
                    Fault(faults, f.FileName, key, $"is not a key of {defaultFile.FileName}; it is left out");
                    continue;
                }
                position.Add(key, keys.Count);
                keys.Add(key);
            }
        }

        // The default file goes first and ??= keeps the first text found, so other languages fill
        // only what it left open. Each key came from some file's texts, so no slot stays null
        // after both loops.
        var fallback = new string?[keys.Count];
        foreach (var (key, text) in defaultFile.Texts)
            fallback[position[key]] ??= text;
        foreach (var f in files)
        {
            foreach (var (key, text) in f.Texts)
            {
                if (position.TryGetValue(key, out int p))
                    fallback[p] ??= text;
            }
        }

        var defaultShapes = new TextFormatter.TextShape?[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            if (fallback[i] is { } text)
            {
                var shape = new TextFormatter.TextShape();
                TextFormatter.TryValidate(text, out _, shape);
                defaultShapes[i] = shape;
            }
        }

        var pairs = new List<LocalizationData.LocalizationPair>();
        foreach (var f in files)
        {
            var content = new string[keys.Count];
            var have = new bool[keys.Count];
            foreach (var (key, text) in f.Texts)
            {
                // Skips stray keys, and repeats of a key whose text was already accepted.
                if (!position.TryGetValue(key, out int p) || have[p])
                    continue;
                if (f != defaultFile && defaultShapes[p] is { } expected)
                {
                    var shape = new TextFormatter.TextShape();
                    TextFormatter.TryValidate(text, out _, shape);
                    // Callers pass the same values whatever the language, so a translation must
                    // use the same placeholders. Sets are compared: their order in the sentence
                    // may differ, but a dropped or added one rejects the text.
                    if (!shape.Placeholders.SetEquals(expected.Placeholders))
                    {
                        Fault(faults, f.FileName, key, $"has the placeholders {{{string.Join("}, {", shape.Placeholders)}}} where {defaultFile.FileName} has {{{string.Join("}, {", expected.Placeholders)}}}; the default language's text is used");
                        f.Reported.Add(key);
                        continue;
                    }
                }
                content[p] = text;
                have[p] = true;
            }
            int missing = 0;
            string? firstMissing = null;
            for (int i = 0; i < keys.Count; i++)
            {
                if (have[i])
                    continue;
                content[i] = fallback[i] ?? "";
                if (f.Reported.Contains(keys[i]))
                    continue;
                missing++;
                firstMissing ??= keys[i];
            }
            // One line per file instead of one per key: with three keys missing it names the first
            // and mentions 2 others. A file without any usable text gets no such line.
            if (missing > 0 && f.Texts.Count > 0)
                Fault(faults, f.FileName, firstMissing!, missing == 1
                    ? "is missing; the default language's text is used"
                    : $"and {missing - 1} other keys are missing; the default language's texts are used");
            int nameAt = position.GetValueOrDefault(NameKey, -1);
            pairs.Add(new LocalizationData.LocalizationPair
            {
                m_language = f.Code,
                m_content = content,
                m_tag = f.Tag,
                m_nativeName = nameAt >= 0 && have[nameAt] ? content[nameAt] : LanguageNames.NameOf(f.Code),
                m_rightToLeft = f.RightToLeft,
                m_numbers = f.Numbers,
            });
        }

        // Aliases share the content of the language they name (Chinese without a script is Simplified Chinese).
        foreach (var (aliasName, tag) in index.Aliases)
        {
            // Case matters here: "chinese" is not accepted for Chinese.
            if (!Enum.TryParse<Albedo.Engine.Platform.SystemLanguage>(aliasName, ignoreCase: false, out var aliasCode))
            {
                Fault(faults, INDEX_FILE, "aliases." + aliasName, "is not a language name");
                continue;
            }
            var target = pairs.Find(p => string.Equals(p.m_tag, tag, StringComparison.OrdinalIgnoreCase));
            if (target is null)
            {
                Fault(faults, INDEX_FILE, "aliases." + aliasName, $"\"{tag}\" has no language file");
                continue;
            }
            // A language with its own file, or an earlier alias, keeps the code, so codes stay
            // unique in the table.
            if (pairs.Exists(p => p.m_language == (int)aliasCode))
                continue;
            // The alias holds the same content array as its target, not a copy, so a change to one
            // shows in both. It comes after its target in the list, so a search by tag finds the
            // target first and the alias is not offered separately.
            pairs.Add(new LocalizationData.LocalizationPair
            {
                m_language = (int)aliasCode,
                m_content = target.m_content,
                m_tag = target.m_tag,
                m_nativeName = target.m_nativeName,
                m_rightToLeft = target.m_rightToLeft,
                m_numbers = target.m_numbers,
            });
        }

        data.m_keys = keys.ToArray();
        data.m_languages = pairs.ToArray();
        data.m_defaultLanguage = defaultFile.Code;
        foreach (var tag in index.Available)
        {
            // Tags are matched without regard to case, and a language listed twice is offered
            // once, at its first place.
            var pair = pairs.Find(p => string.Equals(p.m_tag, tag, StringComparison.OrdinalIgnoreCase));
            if (pair is null)
                Fault(faults, INDEX_FILE, "available", $"\"{tag}\" has no language file; it is not offered");
            else if (!data.m_availableLanguages.Contains(pair.m_language))
                data.m_availableLanguages.Add(pair.m_language);
        }
        // A language with a file that the index forgot is still offered, after the others.
        foreach (var f in files)
        {
            if (!data.m_availableLanguages.Contains(f.Code))
                data.m_availableLanguages.Add(f.Code);
        }
        return data;
    }

    /// <summary>
    /// Allows comments and a comma after the last entry, both of which the parser's default
    /// settings reject with a JsonException.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Adds a line such as "de.json: code: ..." to the list and the log. It doesn't throw, so each
    /// caller must choose the replacement or skip the item itself.
    /// </summary>
    private static void Fault(List<string> faults, string file, string field, string problem)
    {
        string text = $"{file}: {field}: {problem}";
        faults.Add(text);
        Log.Error(Origin, text);
    }
}
