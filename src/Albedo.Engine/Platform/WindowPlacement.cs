using System.Globalization;
using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Platform;

/// <summary>
/// Where the desktop window was and how big, kept in the stored preferences between runs. A value that is
/// missing gives the default quietly; one that is damaged (of another type, or out of range) gives the default
/// with a log line naming the file and the field. The position is used only when both its values are good.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y)
{
    public const string WidthKey = "Desktop.Window.Width";
    public const string HeightKey = "Desktop.Window.Height";
    public const string XKey = "Desktop.Window.X";
    public const string YKey = "Desktop.Window.Y";

    /// <summary>The sizes a window may be given back: the smallest the window allows, the largest any screen has.</summary>
    public const int MinSize = 240;
    public const int MaxSize = 16384;

    /// <summary>How far from the origin of the desktop a window's corner may be put back.</summary>
    public const int MaxPosition = 32768;

    private const string Origin = "WindowPlacement.Read";

    /// <summary>The stored placement, with the defaults for what is missing or damaged.</summary>
    public static WindowPlacement Read(Preferences store, int defaultWidth, int defaultHeight)
    {
        int width = ReadInt(store, WidthKey, MinSize, MaxSize) ?? defaultWidth;
        int height = ReadInt(store, HeightKey, MinSize, MaxSize) ?? defaultHeight;
        int? x = ReadInt(store, XKey, -MaxPosition, MaxPosition);
        int? y = ReadInt(store, YKey, -MaxPosition, MaxPosition);
        return x is null || y is null ? new WindowPlacement(width, height, null, null) : new WindowPlacement(width, height, x, y);
    }

    /// <summary>Stores the placement (a window without a known position keeps its size only).</summary>
    public void Write(Preferences store)
    {
        store.SetInt(WidthKey, Math.Clamp(Width, MinSize, MaxSize));
        store.SetInt(HeightKey, Math.Clamp(Height, MinSize, MaxSize));
        if (X is { } x && Y is { } y)
        {
            store.SetInt(XKey, Math.Clamp(x, -MaxPosition, MaxPosition));
            store.SetInt(YKey, Math.Clamp(y, -MaxPosition, MaxPosition));
        }
    }

    public bool HasPosition => X is not null && Y is not null;

    private static int? ReadInt(Preferences store, string key, int min, int max)
    {
        string? type = store.TypeOf(key);
        if (type is null)
            return null;
        if (type != "int")
        {
            Log.Warning(Origin, $"{store.FilePath}: {key} is stored as {type}, not as a whole number; the default is used.");
            return null;
        }
        int value = store.GetInt(key);
        if (value < min || value > max)
        {
            Log.Warning(Origin, string.Create(CultureInfo.InvariantCulture,
                $"{store.FilePath}: {key} is {value}, outside {min} to {max}; the default is used."));
            return null;
        }
        return value;
    }
}
