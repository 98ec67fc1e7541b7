namespace Albedo.Engine.Platform;

/// <summary>The system's clipboard, for plain text: the window's backend gives the real one.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or an empty string when it holds none.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard of the process alone: the default without a window, and the tests' own.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? string.Empty;
}
