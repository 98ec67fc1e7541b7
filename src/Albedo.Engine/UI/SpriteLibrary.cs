using System.Buffers.Binary;
using System.Text.Json;
using Albedo.Engine.Assets;
using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.UI;

/// <summary>
/// Finds sprites by name in content/textures. A sprite is a PNG file; an optional JSON file beside it with the
/// same name describes a nine-slice border (<c>{"border":[l,b,r,t]}</c>) or a sheet of equal frames
/// (<c>{"columns":4,"rows":2}</c>, frames counted left to right from the top row) for inline text icons.
/// A missing file is logged once and stands in as an empty placeholder (drawn as plain colour).
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite[]> Sheets = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    private sealed record Meta(int[]? border, int columns, int rows, float pixelsPerUnit);

    public static Sprite Get(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var s))
                return s;
            s = Load(name);
            Cache[name] = s;
            return s;
        }
    }

    /// <summary>Frame <paramref name="index"/> of a sprite sheet; the whole sprite when the file has no frames.</summary>
    public static Sprite? GetFrame(string sheet, int index)
    {
        lock (Gate)
        {
            if (!Sheets.TryGetValue(sheet, out var frames))
            {
                frames = LoadFrames(sheet);
                Sheets[sheet] = frames;
            }
            if (index < 0 || index >= frames.Length)
                return null;
            return frames[index];
        }
    }

    /// <summary>Registers a sprite made by code (tests, generated textures).</summary>
    public static void Register(Sprite sprite)
    {
        lock (Gate)
            Cache[sprite.Name] = sprite;
    }

    public static void ClearCache()
    {
        lock (Gate)
        {
            Cache.Clear();
            Sheets.Clear();
        }
    }

    private static Sprite Load(string name)
    {
        var path = ContentPaths.Resolve(ContentPaths.Textures, name + ".png");
        if (path is null || !File.Exists(path) || !TryReadPngSize(path, out int w, out int h))
        {
            Log.Warning("SpriteLibrary.Get", $"Sprite '{name}' not found or unreadable ({path ?? "invalid name"}); drawing plain colour instead.");
            return new Sprite(name, new Rect(0, 0, 1, 1), default) { IsPlaceholder = true, TextureSize = new(1, 1) };
        }
        var meta = ReadMeta(name);
        var border = meta?.border is { Length: 4 } b ? new SpriteBorder(b[0], b[1], b[2], b[3]) : default;
        float ppu = meta is { pixelsPerUnit: > 0 } ? meta.pixelsPerUnit : 100f;
        return new Sprite(name, new Rect(0, 0, w, h), border, ppu) { TextureSize = new(w, h) };
    }

    private static Sprite[] LoadFrames(string sheet)
    {
        var whole = Get(sheet);
        if (whole.IsPlaceholder)
            return [];
        var meta = ReadMeta(sheet);
        int cols = Math.Max(1, meta?.columns ?? 1), rows = Math.Max(1, meta?.rows ?? 1);
        float fw = whole.Size.X / cols, fh = whole.Size.Y / rows;
        var frames = new Sprite[cols * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                // Frames count from the top row; regions are measured from the bottom.
                var region = new Rect(c * fw, whole.Size.Y - (r + 1) * fh, fw, fh);
                frames[r * cols + c] = whole with { Region = region, Border = default };
            }
        }
        return frames;
    }

    private static Meta? ReadMeta(string name)
    {
        var path = ContentPaths.Resolve(ContentPaths.Textures, name + ".json");
        if (path is null || !File.Exists(path))
            return null;
        try
        {
            return JsonSerializer.Deserialize<Meta>(File.ReadAllText(path), MetaJson.Options);
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            Log.Warning("SpriteLibrary.ReadMeta", $"'{path}' is not a valid sprite description ({e.Message}); using the plain sprite.");
            return null;
        }
    }

    /// <summary>Reads the width and height from a PNG's header without decoding it.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) != 24)
                return false;
            ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            if (!head[..8].SequenceEqual(signature))
                return false;
            width = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
            height = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
            return width > 0 && height > 0;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static class MetaJson
    {
        public static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };
    }
}
