using System.Buffers;
using System.Text;
using System.Text.Json;
using Albedo.Engine.Diagnostics;
using GameResources;
using GameScenes;

namespace GameData;

/// <summary>
/// The reduced copy of the save record kept in the cloud: the balance, the best score of every unlocked level
/// in play order, the ad-free purchase, the owned skins and the gift countdown. While cloud sync is on the
/// current copy follows the local record's notifications and asks for an upload on every change; the stored
/// object is its compact ASCII JSON with the one-letter members a..e.
/// </summary>
public sealed class PlayerCloudData
{
    /// <summary>Balance of Lumite.</summary>
    public int a;

    /// <summary>The unlocked levels by index in the main game mode: entry i is level i.</summary>
    public List<LevelData> b = [];

    /// <summary>The ad-free purchase was made.</summary>
    public bool c;

    /// <summary>The owned skins, in order.</summary>
    public List<SkinsData.SerializableData> d = [];

    /// <summary>Game overs left before the next gift.</summary>
    public int e;

    public struct LevelData
    {
        /// <summary>The level's best score.</summary>
        public int a;

        public LevelData(int highScore) => a = highScore;

        public int LevelHighScore
        {
            readonly get => a;
            set => a = value;
        }
    }

    public int CurrencyAmount { get => a; set => a = value; }

    public List<LevelData> LevelsData { get => b; set => b = value; }

    public bool HCPurchaseMade { get => c; set => c = value; }

    public List<SkinsData.SerializableData> SkinsData { get => d; set => d = value; }

    public int NewGameoversRemainingBeforeShowGift { get => e; set => e = value; }

    /// <summary>The live cloud record of the running session, or null while cloud sync is off.</summary>
    public static PlayerCloudData? Current => GameSession.Current?.CloudData;

    /// <summary>Cloud sync is on in the local record, no restore runs, and the storage can take a transfer.</summary>
    public static bool ReadyToDispatch =>
        PlayerLocalData.Current is { } local && local.IsCloudSaveActive() && !PlayerLocalData.Restoring
        && GameNetworking.FirebaseStorageManager.ReadyForTransfers;

    private PlayerLocalData? _subscribedTo;

    // ----- Building and replacing the current record -----

    /// <summary>Builds a new current record from the local one; with <paramref name="requestedDispatch"/> the next save tick uploads it.</summary>
    public static void InitializeFromLocalData(bool requestedDispatch)
    {
        var session = GameSession.Require("PlayerCloudData.InitializeFromLocalData");
        if (session.PlayerData is not { } local)
            return;
        session.CloudData?.Unsubscribe();
        var cloud = FromLocal(local, PlayerLocalData.Services);
        session.CloudData = cloud;
        cloud.Subscribe(local);
        if (requestedDispatch)
            local.RequestCloudSaveDispatch();
    }

    /// <summary>The cloud form of a local record: every main level up to the current one with its best score.</summary>
    public static PlayerCloudData FromLocal(PlayerLocalData local, PlayerDataServices services)
    {
        var cloud = new PlayerCloudData { a = local.m_currencyAmount, c = local.m_hcPurchaseMade, e = local.m_newGameoversRemainingBeforeShowGift };
        int current = services.GetMainLevelIndex(local.m_currentLevelGuidHash);
        for (int i = 0; i <= current; i++)
            cloud.b.Add(new LevelData(local.GetLevelHighScore(services.GetMainLevelAt(i)!.GuidHash)));
        cloud.d.AddRange(local.m_skinsData);
        return cloud;
    }

    /// <summary>Makes a fetched record the current one; only while the local record is being restored.</summary>
    public static void Restore(PlayerCloudData cloudData)
    {
        var session = GameSession.Require("PlayerCloudData.Restore");
        if (!session.Restoring)
        {
            Log.Warning("CloudData.Restore", "Cannot restore cloudData, local data are not currently being restored");
            return;
        }
        session.CloudData?.Unsubscribe();
        session.CloudData = cloudData;
        if (session.PlayerData is { } local)
            cloudData.Subscribe(local);
    }

    // ----- Mirroring -----

    private void Subscribe(PlayerLocalData local)
    {
        _subscribedTo = local;
        local.OnCurrencyChanged += OnCurrencyChanged;
        local.OnLevelUnlocked += OnLevelUnlocked;
        local.OnNewHighScore += OnNewHighscore;
        local.OnHCPurchaseMade += OnHCProductPurchased;
        local.OnSkinDataPurchaseMade += OnSkinDataPurchaseMade;
        local.OnNewGameOversRemainingBeforeShowGiftValueUpdated += OnNewGameOversRemainingBeforeShowGiftValueUpdated;
        local.OnDisableCloudSync += OnDisableCloudSync;
    }

    private void Unsubscribe()
    {
        if (_subscribedTo is not { } local)
            return;
        local.OnCurrencyChanged -= OnCurrencyChanged;
        local.OnLevelUnlocked -= OnLevelUnlocked;
        local.OnNewHighScore -= OnNewHighscore;
        local.OnHCPurchaseMade -= OnHCProductPurchased;
        local.OnSkinDataPurchaseMade -= OnSkinDataPurchaseMade;
        local.OnNewGameOversRemainingBeforeShowGiftValueUpdated -= OnNewGameOversRemainingBeforeShowGiftValueUpdated;
        local.OnDisableCloudSync -= OnDisableCloudSync;
        _subscribedTo = null;
    }

    private static bool Ignoring => PlayerLocalData.Restoring;

    private void OnAnyValueUpdated() => _subscribedTo?.RequestCloudSaveDispatch();

    public void OnCurrencyChanged(bool refreshUI)
    {
        if (Ignoring || _subscribedTo is not { } local)
            return;
        a = local.m_currencyAmount;
        OnAnyValueUpdated();
    }

    public void OnLevelUnlocked(int levelGuidHash)
    {
        if (Ignoring)
            return;
        b.Add(new LevelData(0));
        OnAnyValueUpdated();
    }

    public void OnNewHighscore(int levelGuidHash)
    {
        if (Ignoring || _subscribedTo is not { } local)
            return;
        int index = PlayerLocalData.Services.GetMainLevelIndex(levelGuidHash);
        if ((uint)index >= (uint)b.Count)
        {
            Log.Warning("CloudData.OnNewHighscore", $"The level {levelGuidHash} has no entry in the cloud record; not mirrored.");
            return;
        }
        b[index] = new LevelData(local.GetLevelHighScore(levelGuidHash));
        OnAnyValueUpdated();
    }

    public void OnHCProductPurchased()
    {
        if (Ignoring || c)
            return;
        c = true;
        OnAnyValueUpdated();
    }

    public void OnSkinDataPurchaseMade(SkinsData.Type type, int number)
    {
        if (Ignoring)
            return;
        d.Add(new SkinsData.SerializableData(type, number));
        OnAnyValueUpdated();
    }

    public void OnNewGameOversRemainingBeforeShowGiftValueUpdated()
    {
        if (Ignoring || _subscribedTo is not { } local)
            return;
        e = local.m_newGameoversRemainingBeforeShowGift;
        OnAnyValueUpdated();
    }

    /// <summary>Cloud sync was turned off: the current record is dropped (also during a restore).</summary>
    public static void OnDisableCloudSync()
    {
        if (GameSession.Current is not { } session)
            return;
        session.CloudData?.Unsubscribe();
        session.CloudData = null;
    }

    // ----- The stored object -----

    /// <summary>The compact JSON text, members a..e in order, ASCII only.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("a", a);
            writer.WriteStartArray("b");
            foreach (var level in b)
            {
                writer.WriteStartObject();
                writer.WriteNumber("a", level.a);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteBoolean("c", c);
            writer.WriteStartArray("d");
            foreach (var skin in d)
            {
                writer.WriteStartObject();
                writer.WriteNumber("a", (int)skin.a);
                writer.WriteNumber("b", skin.b);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteNumber("e", e);
            writer.WriteEndObject();
        }
        return Encoding.ASCII.GetString(buffer.WrittenSpan);
    }

    public byte[] ToBytes() => Encoding.ASCII.GetBytes(ToJson());

    /// <summary>Reads a stored object; null with the reason when it is not a cloud record of this shape.</summary>
    public static PlayerCloudData? FromBytes(ReadOnlySpan<byte> bytes, out string? problem)
    {
        foreach (byte x in bytes)
        {
            if (x > 0x7F)
            {
                problem = "the object is not ASCII text";
                return null;
            }
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("the object is not a JSON object");
            var cloud = new PlayerCloudData
            {
                a = Int(root, "a"),
                c = Member(root, "c").ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new FormatException("c must be true or false"),
                },
                e = Int(root, "e"),
            };
            foreach (var level in Array(root, "b"))
                cloud.b.Add(new LevelData(Int(level, "a", "b[].a")));
            foreach (var skin in Array(root, "d"))
                cloud.d.Add(new SkinsData.SerializableData((SkinsData.Type)Int(skin, "a", "d[].a"), Int(skin, "b", "d[].b")));
            problem = null;
            return cloud;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            problem = ex is JsonException ? "the object is not JSON" : ex.Message;
            return null;
        }
    }

    private static JsonElement Member(JsonElement obj, string name, string? path = null)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var value))
            throw new FormatException($"the member {path ?? name} is missing");
        return value;
    }

    private static int Int(JsonElement obj, string name, string? path = null)
    {
        var value = Member(obj, name, path);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
            throw new FormatException($"the member {path ?? name} must be a whole number");
        return n;
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement obj, string name)
    {
        var value = Member(obj, name);
        if (value.ValueKind != JsonValueKind.Array)
            throw new FormatException($"the member {name} must be an array");
        return value.EnumerateArray();
    }

    /// <summary>
    /// Why this record cannot replace the local progress, or null: every list present, no negative value, no
    /// more levels than the game has, at least the first level and one skin of a kind this game knows.
    /// </summary>
    public string? Problem(PlayerDataServices services)
    {
        if (b is null || d is null)
            return "a list is missing";
        if (a < 0)
            return $"the balance a is negative ({a})";
        if (e < 0)
            return $"the gift countdown e is negative ({e})";
        if (b.Count == 0)
            return "no level is unlocked (b is empty)";
        if (b.Count > services.MainLevelCount)
            return $"b has {b.Count} levels, the game has {services.MainLevelCount}";
        for (int i = 0; i < b.Count; i++)
        {
            if (b[i].a < 0)
                return $"the best score b[{i}].a is negative ({b[i].a})";
        }
        if (d.Count == 0)
            return "no skin is owned (d is empty)";
        for (int i = 0; i < d.Count; i++)
        {
            if (!Enum.IsDefined(d[i].a) || d[i].b < 0)
                return $"the skin d[{i}] is not one of this game ({(int)d[i].a}, {d[i].b})";
        }
        return null;
    }
}
