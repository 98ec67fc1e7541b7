/*
 * Turns a PlayerLocalData record into JSON text and back. Both public ways of writing end in the
 * same private Write, which streams the members by hand through a Utf8JsonWriter, so the two give
 * the same text. Read parses the text into a JsonDocument, starts from a freshly constructed
 * record and overwrites what the text names. Small typed getters check every value's kind and
 * throw FormatException, naming the value, while negative counts are only logged and become 0.
 * TryRead wraps Read and turns those failures into a logged null. A member added to the record
 * needs a line in Write and a case in Read.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Albedo.Engine.Diagnostics;
using GameResources;

namespace GameData;

/// <summary>
/// The save record's JSON form: compact, members in a fixed order, level keys as decimal hashes, skin records
/// with both their one-letter and their long member names. Reading accepts any member order, ignores unknown
/// members and leaves missing ones at the constructor defaults.
/// </summary>
internal static class PlayerLocalDataJson
{
    /// <summary>
    /// With validation skipped the writer does not notice an unbalanced start and end or a missing
    /// property name; the calls below must pair up by themselves, or broken JSON comes out without
    /// an exception.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, SkipValidation = true };

    /// <summary>Writes <paramref name="data"/> into <paramref name="buffer"/> (cleared first) as UTF-8 JSON.</summary>
    public static void Write(PlayerLocalData data, ArrayBufferWriter<byte> buffer, ref Utf8JsonWriter? writer)
    {
        // Only the written count goes back to 0; old bytes stay in the memory behind it, so a
        // caller must take no more than the buffer's written part.
        buffer.ResetWrittenCount();
        // The writer is made on the first call and handed back through the ref parameter for
        // reuse. Reset also drops any nesting depth left by an earlier write that stopped halfway.
        // Disposing of it is left to the caller.
        if (writer is null)
            writer = new Utf8JsonWriter(buffer, WriterOptions);
        else
            writer.Reset(buffer);
        Write(data, writer);
    }

    /// <summary>The JSON text of <paramref name="data"/>, written into a buffer of its own.</summary>
    public static string ToText(PlayerLocalData data)
    {
        // 4096 is only the starting capacity; the buffer grows when a save is longer.
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            Write(data, writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Write(PlayerLocalData data, Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("m_appVersion", data.m_appVersion);

        writer.WriteStartObject("m_cloudSyncData");
        // A missing cloud record is written as a default one, not as null, because ReadCloud
        // accepts nothing but an object.
        var cloud = data.m_cloudSyncData ?? new CloudSync.LocalData();
        writer.WriteBoolean("m_enabled", cloud.m_enabled);
        writer.WriteNumber("m_lastActivationTime", cloud.m_lastActivationTime);
        // ReadCloud passes over this member, so its value in the text has no effect on a loaded
        // record.
        writer.WriteBoolean("NeedFirebaseRealtimeDBInit", cloud.NeedFirebaseRealtimeDBInit);
        writer.WriteEndObject();

        writer.WriteBoolean("m_restored", data.m_restored);
        writer.WriteBoolean("m_tutorialMarkedAsDone", data.m_tutorialMarkedAsDone);

        writer.WriteStartObject("m_levelsData");
        // The longest int, -2147483648, takes 11 characters, so 12 always suffice and TryFormat's
        // result can be ignored. The span is allocated once outside the loop, as a stackalloc
        // inside it would use more stack for each level.
        Span<char> key = stackalloc char[12];
        foreach (var (hash, level) in data.m_levelsData)
        {
            // The invariant culture keeps the minus sign a plain "-", the form ReadLevels parses
            // back.
            hash.TryFormat(key, out int length, default, CultureInfo.InvariantCulture);
            writer.WriteStartObject(key[..length]);
            writer.WriteNumber("m_highScore", level.m_highScore);
            writer.WriteNumber("m_attemptsCount", level.m_attemptsCount);
            // JSON has no NaN or infinity; a damaged play time must not keep the whole save from being written.
            writer.WriteNumber("m_totalPlayTime", float.IsFinite(level.m_totalPlayTime) ? level.m_totalPlayTime : 0f);
            writer.WriteEndObject();
        }

        writer.WriteEndObject();

        writer.WriteNumber("m_currentLevelGuidHash", data.m_currentLevelGuidHash);
        writer.WriteNumber("m_currencyAmount", data.m_currencyAmount);
        writer.WriteBoolean("m_hcPurchaseMade", data.m_hcPurchaseMade);
        writer.WriteBoolean("m_ignoreRatingPopup", data.m_ignoreRatingPopup);
        writer.WriteNumber("m_showRatingLastTime", data.m_showRatingLastTime);
        writer.WriteNumber("m_newGameoversRemainingBeforeShowGift", data.m_newGameoversRemainingBeforeShowGift);

        writer.WriteStartArray("m_skinsData");
        foreach (var skin in data.m_skinsData)
            WriteSkin(writer, skin);
        writer.WriteEndArray();

        // WriteSkin writes a bare object so that it can serve array elements too; here the name
        // has to be written first.
        writer.WritePropertyName("m_currentSkinData");
        WriteSkin(writer, data.m_currentSkinData);

        writer.WriteBoolean("m_customLanguageSet", data.m_customLanguageSet);
        writer.WriteNumber("m_language", data.m_language);
        writer.WriteEndObject();
        // The writer holds back its last bytes until it is flushed; without this the caller's
        // buffer would lack the end of the text.
        writer.Flush();
    }

    private static void WriteSkin(Utf8JsonWriter writer, SkinsData.SerializableData skin)
    {
        writer.WriteStartObject();
        // Each value goes out twice, under a short and a long name, and ReadSkin accepts either.
        writer.WriteNumber("a", (int)skin.a);
        writer.WriteNumber("b", skin.b);
        writer.WriteNumber("Type", (int)skin.a);
        writer.WriteNumber("Number", skin.b);
        writer.WriteEndObject();
    }

    /// <summary>Parses a save text; null (and logged) when it is not one.</summary>
    public static PlayerLocalData? TryRead(string json)
    {
        // Broken JSON gives JsonException, a wrong kind or range FormatException, and JsonElement
        // itself can throw InvalidOperationException. Anything else, such as the
        // ArgumentNullException for a null text, still reaches the caller.
        try
        {
            return Read(json);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error("PlayerLocalData.FromJson", e.Message);
            return null;
        }
    }

    /// <summary>
    /// Parses a save text. Throws <see cref="JsonException"/> or <see cref="FormatException"/> when it is not one.
    /// A count that must not be negative (the currency, a level's attempts or play time) and is, is logged with
    /// <paramref name="source"/> and the field, and read as 0; the rest of the record is kept.
    /// </summary>
    public static PlayerLocalData Read(string json, string source = "the save")
    {
        // The elements below are views into this document and are valid only until it is disposed;
        // the record must take values out of it and never keep a JsonElement.
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        // Texts such as [] or null are valid JSON but no save, and are refused here.
        Expect(root, JsonValueKind.Object, "the save");

        var data = new PlayerLocalData();
        foreach (var member in root.EnumerateObject())
        {
            var v = member.Value;
            // With no default case, unknown names fall through unread. When a name is repeated,
            // the later value replaces the earlier one.
            switch (member.Name)
            {
                case "m_appVersion":
                    // Write puts out null for a null version, so null must be readable here; the
                    // other members refuse it.
                    data.m_appVersion = v.ValueKind == JsonValueKind.Null ? null : GetString(v, member.Name);
                    break;
                case "m_cloudSyncData":
                    data.m_cloudSyncData = ReadCloud(v);
                    break;
                case "m_restored":
                    data.m_restored = GetBool(v, member.Name);
                    break;
                case "m_tutorialMarkedAsDone":
                    data.m_tutorialMarkedAsDone = GetBool(v, member.Name);
                    break;
                case "m_levelsData":
                    ReadLevels(v, data.m_levelsData, source);
                    break;
                case "m_currentLevelGuidHash":
                    // A hash may be any int, negative ones included, so it skips the NotNegative
                    // check.
                    data.m_currentLevelGuidHash = GetInt(v, member.Name);
                    break;
                case "m_currencyAmount":
                    data.m_currencyAmount = NotNegative(GetInt(v, member.Name), member.Name, source);
                    break;
                case "m_hcPurchaseMade":
                    data.m_hcPurchaseMade = GetBool(v, member.Name);
                    break;
                case "m_ignoreRatingPopup":
                    data.m_ignoreRatingPopup = GetBool(v, member.Name);
                    break;
                case "m_showRatingLastTime":
                    data.m_showRatingLastTime = GetLong(v, member.Name);
                    break;
                case "m_newGameoversRemainingBeforeShowGift":
                    // Treated like the currency: -1 is logged and becomes 0.
                    data.m_newGameoversRemainingBeforeShowGift = NotNegative(GetInt(v, member.Name), member.Name, source);
                    break;
                case "m_skinsData":
                    Expect(v, JsonValueKind.Array, member.Name);
                    // The array replaces the list's contents; without the clear, its skins would
                    // be added to those already there.
                    data.m_skinsData.Clear();
                    foreach (var skin in v.EnumerateArray())
                        data.m_skinsData.Add(ReadSkin(skin, member.Name));
                    break;
                case "m_currentSkinData":
                    data.m_currentSkinData = ReadSkin(v, member.Name);
                    break;
                case "m_customLanguageSet":
                    data.m_customLanguageSet = GetBool(v, member.Name);
                    break;
                case "m_language":
                    data.m_language = GetInt(v, member.Name);
                    break;
            }
        }

        return data;
    }

    private static CloudSync.LocalData ReadCloud(JsonElement v)
    {
        Expect(v, JsonValueKind.Object, "m_cloudSyncData");
        var cloud = new CloudSync.LocalData();
        foreach (var member in v.EnumerateObject())
        {
            if (member.NameEquals("m_enabled"))
                cloud.m_enabled = GetBool(member.Value, "m_cloudSyncData.m_enabled");
            else if (member.NameEquals("m_lastActivationTime"))
                cloud.m_lastActivationTime = GetLong(member.Value, "m_cloudSyncData.m_lastActivationTime");
        }

        return cloud;
    }

    private static void ReadLevels(JsonElement v, OrderedDictionary<int, PlayerLocalData.LevelData> into, string source)
    {
        Expect(v, JsonValueKind.Object, "m_levelsData");
        // Emptied only after the kind check, so the text's levels replace the present ones and are
        // not merged with them.
        into.Clear();
        foreach (var member in v.EnumerateObject())
        {
            // Only digits with an optional sign pass: "-15" gives -15, while " 15", "1.5" or
            // "3000000000" (beyond int) throw and fail the whole read, not just this level.
            if (!int.TryParse(member.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int hash))
                throw new FormatException($"m_levelsData has the key \"{member.Name}\", which is not a level hash.");
            Expect(member.Value, JsonValueKind.Object, "m_levelsData." + member.Name);

            var level = new PlayerLocalData.LevelData();
            foreach (var field in member.Value.EnumerateObject())
            {
                // The high score is taken as it stands, even below 0; attempts and play time go
                // through NotNegative, which logs the full path with the level's key.
                if (field.NameEquals("m_highScore"))
                    level.m_highScore = GetInt(field.Value, "m_highScore");
                else if (field.NameEquals("m_attemptsCount"))
                    level.m_attemptsCount = NotNegative(GetInt(field.Value, "m_attemptsCount"), $"m_levelsData.{member.Name}.m_attemptsCount", source);
                else if (field.NameEquals("m_totalPlayTime"))
                    level.m_totalPlayTime = NotNegative(GetFloat(field.Value, "m_totalPlayTime"), $"m_levelsData.{member.Name}.m_totalPlayTime", source);
            }

            // A repeated key keeps the later value, as a dictionary reader would.
            into[hash] = level;
        }
    }

    private static SkinsData.SerializableData ReadSkin(JsonElement v, string where)
    {
        Expect(v, JsonValueKind.Object, where);
        var skin = new SkinsData.SerializableData();
        // Members are applied in text order, so of a/b and Type/Number the later one wins.
        foreach (var member in v.EnumerateObject())
        {
            // Write puts a and b before Type and Number, so the long names win in its output:
            // {"a":1,"b":2,"Type":3,"Number":4} reads as 3 and 4, and editing only "a" in a
            // written save changes nothing.
            switch (member.Name)
            {
                case "a":
                case "Type":
                    // The cast does not check that the number is a defined Type, so an unknown one
                    // is kept.
                    skin.a = (SkinsData.Type)GetInt(member.Value, where + "." + member.Name);
                    break;
                case "b":
                case "Number":
                    skin.b = GetInt(member.Value, where + "." + member.Name);
                    break;
            }
        }

        return skin;
    }

    private static int NotNegative(int value, string where, string source)
    {
        if (value >= 0)
            return value;
        Log.Error("PlayerLocalData.FromJson", $"{source}: {where} must not be negative but is {value}; using 0.");
        return 0;
    }

    private static float NotNegative(float value, string where, string source)
    {
        // NaN fails this comparison as well and would also end as 0.
        if (value >= 0f)
            return value;
        Log.Error("PlayerLocalData.FromJson", $"{source}: {where} must not be negative but is {value.ToString(CultureInfo.InvariantCulture)}; using 0.");
        return 0f;
    }

    private static void Expect(JsonElement v, JsonValueKind kind, string where)
    {
        // JSON booleans have two kinds, True and False, so they cannot be checked here; GetBool
        // handles them.
        if (v.ValueKind != kind)
            throw new FormatException($"{where} should be {kind} but is {v.ValueKind}.");
    }

    private static string GetString(JsonElement v, string where)
    {
        Expect(v, JsonValueKind.String, where);
        // GetString returns null only for a JSON null, which Expect has already refused.
        return v.GetString()!;
    }

    private static bool GetBool(JsonElement v, string where) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"{where} should be true or false but is {v.ValueKind}."),
    };

    private static int GetInt(JsonElement v, string where)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2147483648 or 1.5, so such values are refused, never cut or rounded.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
            return i;
        throw new FormatException($"{where} should be a 32-bit integer.");
    }

    private static long GetLong(JsonElement v, string where)
    {
        // As in GetInt, with the wider range: 2147483648 passes, a fraction does not.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l))
            return l;
        throw new FormatException($"{where} should be a 64-bit integer.");
    }

    private static float GetFloat(JsonElement v, string where)
    {
        // Whole numbers are accepted too, so 12 reads as 12f; digits beyond float precision are
        // rounded.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f))
            return f;
        throw new FormatException($"{where} should be a number.");
    }
}
