using System.Globalization;
using System.Text.Json;
using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Platform;

/// <summary>
/// The per-application key-value store: integers, floats and texts kept in memory and written to one JSON
/// file when <see cref="Save"/> is called. Reading a key of another type gives the caller's default, the way
/// engine preference stores behave. A damaged file is moved aside (never overwritten) and the store starts
/// empty; a failed write keeps everything in memory and dirty so the next save tries again.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private const string Origin = "Preferences";

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly Func<DateTime> _utcNow;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, loading it when the file exists.</summary>
    public Preferences(string filePath, Func<DateTime>? utcNow = null)
    {
        FilePath = filePath;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    /// <summary>Opens the store in its usual place inside the data folder.</summary>
    public Preferences(DataFolder folder)
        : this(System.IO.Path.Combine(folder.Path, FileName))
    {
    }

    public string FilePath { get; }

    /// <summary>True when something changed since the last successful save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>What opening the store found on disk: a file read whole, no file, a damaged one, or one that could not be read.</summary>
    public PreferencesFileState FileState { get; private set; }

    /// <summary>The type an entry is stored as ("int", "float" or "string"), or null when there is no such entry.</summary>
    public string? TypeOf(string key)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v))
                return null;
            return v.Kind switch
            {
                PreferenceKind.Int => "int",
                PreferenceKind.Float => "float",
                _ => "string",
            };
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Stores a text; null is stored as the empty text.</summary>
    public void SetString(string key, string? value) => Set(key, PreferenceValue.Of(value ?? string.Empty));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
                IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0)
                return;
            _values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes the store to its file when something changed. Returns false when the write failed; the values
    /// stay in memory and the store stays dirty.
    /// </summary>
    public bool Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            if (!IsDirty)
                return true;
            bytes = Serialize();
            // Cleared before writing so a change made while the file is written is not lost: it marks the
            // store dirty again and goes out with the next save.
            IsDirty = false;
        }

        if (AtomicFile.TryWrite(FilePath, bytes, Origin + ".Save"))
            return true;

        lock (_gate)
            IsDirty = true;
        return false;
    }

    private void Set(string key, PreferenceValue value)
    {
        if (key is null)
        {
            Log.Error(Origin + ".Set", "A preference key must not be null.");
            return;
        }

        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value))
                return;
            _values[key] = value;
            IsDirty = true;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteString("t", "int");
                        writer.WriteNumber("v", value.Int);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString("t", "float");
                        if (float.IsFinite(value.Float))
                            writer.WriteNumber("v", value.Float);
                        else
                            writer.WriteString("v", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("t", "string");
                        writer.WriteString("v", value.Text);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                FileState = PreferencesFileState.Missing;
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: leave the file alone, and keep the store clean so nothing replaces
            // it unless the game changes a value.
            Log.Error(Origin + ".Load", $"Could not read {FilePath}: {e.Message}. Starting with empty preferences.");
            FileState = PreferencesFileState.Unreadable;
            return;
        }

        if (TryParse(bytes, _values, out string? problem))
        {
            FileState = PreferencesFileState.Loaded;
            return;
        }

        _values.Clear();
        FileState = PreferencesFileState.Damaged;
        if (MoveAside() is { } aside)
            Log.Error(Origin + ".Load", $"{FilePath} is damaged ({problem}); moved it to {aside} and started with empty preferences.");
        else
            Log.Error(Origin + ".Load", $"{FilePath} is damaged ({problem}) and could not be moved aside; started with empty preferences.");
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, PreferenceValue> into, out string? problem)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!TryReadValue(property.Value, out var value))
                {
                    problem = $"the entry \"{property.Name}\" has the wrong shape";
                    return false;
                }

                into[property.Name] = value;
            }

            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool TryReadValue(JsonElement entry, out PreferenceValue value)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("t", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("v", out var v))
            return false;

        switch (type.GetString())
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = PreferenceValue.Of(i);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                value = PreferenceValue.Of(f);
                return true;
            case "float" when v.ValueKind == JsonValueKind.String
                              && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float special):
                value = PreferenceValue.Of(special);
                return true;
            case "string" when v.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Renames the damaged file to a name that is not taken yet; returns that name, or null when it failed.</summary>
    private string? MoveAside()
    {
        string stem = $"{FilePath}.damaged-{_utcNow():yyyyMMdd'T'HHmmss'Z'}";
        string target = stem;
        try
        {
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
                target = $"{stem}-{n}";
            File.Move(FilePath, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Origin + ".Load", $"Could not move the damaged {FilePath} aside: {e.Message}. It will be replaced by the next save.");
            return null;
        }
    }

    private enum PreferenceKind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text)
    {
        public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

        public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

        public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
    }
}

/// <summary>What a <see cref="Preferences"/> store found when it opened its file.</summary>
public enum PreferencesFileState
{
    Loaded,
    Missing,
    Damaged,
    Unreadable,
}
