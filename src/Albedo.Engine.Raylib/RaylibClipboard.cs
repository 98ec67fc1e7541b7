using Albedo.Engine.Platform;

namespace Albedo.Engine.RaylibBackend;

/// <summary>The window's clipboard through Raylib (the window must be open).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? string.Empty);
}
