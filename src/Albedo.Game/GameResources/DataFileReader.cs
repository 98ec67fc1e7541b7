using System.Globalization;
using System.Text.Json;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;

namespace GameResources;

/// <summary>
/// Reads the fields of one authored JSON data file and keeps a list of its faults, each naming the file and
/// the field ("store.json: m_products[1].m_type: unknown value ..."). A faulty or missing field takes its
/// default so the caller always gets a usable object.
/// </summary>
internal sealed class DataFileReader
{
    private const string Origin = "GameDataLoader.Load";

    private readonly List<string> _faults;

    public DataFileReader(string fileName, List<string> faults)
    {
        FileName = fileName;
        _faults = faults;
    }

    public string FileName { get; }

    public void Fault(string field, string problem)
    {
        string text = $"{FileName}: {field}: {problem}";
        _faults.Add(text);
        Log.Error(Origin, text);
    }

    /// <summary>The root object of the file's text, or null (with a fault) when the text is not one.</summary>
    public JsonDocument? Parse(string text)
    {
        try
        {
            var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind == JsonValueKind.Object)
                return document;
            document.Dispose();
            Fault("(root)", "the file must hold one JSON object");
        }
        catch (JsonException e)
        {
            Fault("(root)", "not valid JSON: " + e.Message);
        }

        return null;
    }

    public DataObject Object(JsonElement element, string path) => new(this, element, path);

    /// <summary>A JSON object being read; remembers which members were read so unknown ones can be reported.</summary>
    internal sealed class DataObject
    {
        private readonly DataFileReader _file;
        private readonly JsonElement _element;
        private readonly HashSet<string> _read = new(StringComparer.Ordinal);

        public DataObject(DataFileReader file, JsonElement element, string path)
        {
            _file = file;
            _element = element;
            Path = path;
        }

        public string Path { get; }

        public DataFileReader File => _file;

        public string FieldPath(string name) => Path.Length == 0 ? name : Path + "." + name;

        /// <summary>The member's value when present and not null; a fault when it is required and absent.</summary>
        public bool TryGet(string name, bool required, out JsonElement value)
        {
            _read.Add(name);
            if (_element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null)
                return true;
            if (required)
                _file.Fault(FieldPath(name), "is missing");
            return false;
        }

        public int Int(string name, bool required = true, int fallback = 0)
        {
            if (!TryGet(name, required, out var v))
                return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
                return i;
            _file.Fault(FieldPath(name), $"expected a whole number but found {Describe(v)}");
            return fallback;
        }

        /// <summary>A whole number that must not be below zero (a price, a reward, a count); a negative one is a fault.</summary>
        public int NonNegativeInt(string name, bool required = true, int fallback = 0)
        {
            int value = Int(name, required, fallback);
            if (value >= 0)
                return value;
            _file.Fault(FieldPath(name), $"must not be negative but is {value}; using {fallback}");
            return fallback;
        }

        /// <summary>A number that must not be below zero; a negative one is a fault.</summary>
        public float NonNegativeFloat(string name, bool required = true, float fallback = 0f)
        {
            float value = Float(name, required, fallback);
            if (value >= 0f)
                return value;
            _file.Fault(FieldPath(name), $"must not be negative but is {value.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }

        public float Float(string name, bool required = true, float fallback = 0f)
        {
            if (!TryGet(name, required, out var v))
                return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
                return f;
            _file.Fault(FieldPath(name), $"expected a number but found {Describe(v)}");
            return fallback;
        }

        public bool Bool(string name, bool required = false, bool fallback = false)
        {
            if (!TryGet(name, required, out var v))
                return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return v.GetBoolean();
            _file.Fault(FieldPath(name), $"expected true or false but found {Describe(v)}");
            return fallback;
        }

        public string? String(string name, bool required = false, string? fallback = null)
        {
            if (!TryGet(name, required, out var v))
                return fallback;
            if (v.ValueKind == JsonValueKind.String)
                return v.GetString();
            _file.Fault(FieldPath(name), $"expected a text but found {Describe(v)}");
            return fallback;
        }

        /// <summary>An enum given by its name ("SCPack1") or its number; anything else is a fault.</summary>
        public TEnum Enum<TEnum>(string name, bool required = true, TEnum fallback = default)
            where TEnum : struct, System.Enum
        {
            if (!TryGet(name, required, out var v))
                return fallback;
            return _file.ReadEnum(v, FieldPath(name), fallback);
        }

        /// <summary>A colour as "#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] with components 0 to 1.</summary>
        public Color Color(string name, bool required = false, Color fallback = default)
        {
            if (!TryGet(name, required, out var v))
                return fallback;
            return _file.ReadColor(v, FieldPath(name), fallback);
        }

        /// <summary>Reads every element of an array member; a missing optional array gives an empty list.</summary>
        public List<T> Array<T>(string name, bool required, Func<JsonElement, string, T?> readElement)
            where T : class
        {
            var list = new List<T>();
            foreach (var (element, path) in Elements(name, required))
            {
                if (readElement(element, path) is { } item)
                    list.Add(item);
            }

            return list;
        }

        /// <summary>Like <see cref="Array{T}"/> for value types; faulty elements (null) are left out.</summary>
        public List<T> ValueArray<T>(string name, bool required, Func<JsonElement, string, T?> readElement)
            where T : struct
        {
            var list = new List<T>();
            foreach (var (element, path) in Elements(name, required))
            {
                if (readElement(element, path) is { } item)
                    list.Add(item);
            }

            return list;
        }

        private List<(JsonElement Element, string Path)> Elements(string name, bool required)
        {
            var elements = new List<(JsonElement, string)>();
            if (!TryGet(name, required, out var v))
                return elements;
            if (v.ValueKind != JsonValueKind.Array)
            {
                _file.Fault(FieldPath(name), $"expected a list but found {Describe(v)}");
                return elements;
            }

            int i = 0;
            foreach (var element in v.EnumerateArray())
                elements.Add((element, $"{FieldPath(name)}[{i++}]"));
            return elements;
        }

        /// <summary>An object member read by <paramref name="read"/>, or <paramref name="fallback"/> when absent or not an object.</summary>
        public T Nested<T>(string name, bool required, Func<DataObject, T> read, T fallback)
        {
            if (!TryGet(name, required, out var v))
                return fallback;
            if (v.ValueKind != JsonValueKind.Object)
            {
                _file.Fault(FieldPath(name), $"expected an object but found {Describe(v)}");
                return fallback;
            }

            var inner = _file.Object(v, FieldPath(name));
            var result = read(inner);
            inner.WarnUnknownMembers();
            return result;
        }

        /// <summary>Members nobody read are most likely misspelt: say so, without failing the load.</summary>
        public void WarnUnknownMembers()
        {
            foreach (var member in _element.EnumerateObject())
            {
                if (!_read.Contains(member.Name))
                    Log.Warning(Origin, $"{_file.FileName}: {FieldPath(member.Name)}: unknown field, ignored");
            }
        }
    }

    /// <summary>Reads an element that must be an object into a value type; null (with a fault) otherwise.</summary>
    public T? ReadStruct<T>(JsonElement element, string path, Func<DataObject, T> read)
        where T : struct
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Fault(path, $"expected an object but found {Describe(element)}");
            return null;
        }

        var obj = Object(element, path);
        var result = read(obj);
        obj.WarnUnknownMembers();
        return result;
    }

    /// <summary>Reads an element that must be an object; null (with a fault) otherwise.</summary>
    public T? ReadObject<T>(JsonElement element, string path, Func<DataObject, T> read)
        where T : class
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Fault(path, $"expected an object but found {Describe(element)}");
            return null;
        }

        var obj = Object(element, path);
        var result = read(obj);
        obj.WarnUnknownMembers();
        return result;
    }

    public TEnum ReadEnum<TEnum>(JsonElement v, string path, TEnum fallback)
        where TEnum : struct, System.Enum
    {
        if (v.ValueKind == JsonValueKind.String
            && System.Enum.TryParse(v.GetString(), ignoreCase: false, out TEnum named)
            && System.Enum.IsDefined(named)
            && !int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return named;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int number))
        {
            var value = (TEnum)System.Enum.ToObject(typeof(TEnum), number);
            if (System.Enum.IsDefined(value))
                return value;
        }

        string names = string.Join(", ", System.Enum.GetNames<TEnum>());
        Fault(path, $"unknown value {v.GetRawText()} for {typeof(TEnum).Name} (expected one of {names})");
        return fallback;
    }

    public Color ReadColor(JsonElement v, string path, Color fallback)
    {
        if (v.ValueKind == JsonValueKind.String && Albedo.Engine.Core.Color.TryParseHex(v.GetString(), out var parsed))
            return parsed;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            Span<float> c = stackalloc float[4];
            c[3] = 1f;
            int i = 0;
            bool ok = true;
            foreach (var component in v.EnumerateArray())
            {
                ok &= component.ValueKind == JsonValueKind.Number && component.TryGetSingle(out c[i]) && float.IsFinite(c[i]);
                i++;
            }

            if (ok)
                return new Color(c[0], c[1], c[2], c[3]);
        }

        Fault(path, $"expected a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]) but found {v.GetRawText()}");
        return fallback;
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {v.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString(),
    };
}
