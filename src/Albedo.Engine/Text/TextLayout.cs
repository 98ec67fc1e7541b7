namespace Albedo.Engine.Text;

/// <summary>
/// The laid-out result of one text with one set of settings. Immutable once built; the text engine caches
/// and hands out the same instance for the same request, so never change what the arrays hold.
/// </summary>
public sealed class TextLayout
{
    private readonly TextLine[] _lines;
    private readonly PositionedGlyph[] _glyphs;
    private readonly SpritePlacement[] _sprites;

    public TextLayout(
        string source,
        string plainText,
        in TextSettings settings,
        float fontSize,
        float width,
        float height,
        float contentWidth,
        float contentHeight,
        bool truncated,
        TextLine[] lines,
        PositionedGlyph[] glyphs,
        SpritePlacement[] sprites)
    {
        Source = source;
        PlainText = plainText;
        Settings = settings;
        FontSize = fontSize;
        Width = width;
        Height = height;
        ContentWidth = contentWidth;
        ContentHeight = contentHeight;
        Truncated = truncated;
        _lines = lines;
        _glyphs = glyphs;
        _sprites = sprites;
    }

    public static TextLayout Empty(string source, in TextSettings settings) =>
        new(source, string.Empty, settings, settings.FontSize, Math.Max(0f, settings.Width), Math.Max(0f, settings.Height),
            0f, 0f, false, [], [], []);

    /// <summary>The text as asked for, markup included.</summary>
    public string Source { get; }

    /// <summary>The text without markup; glyph clusters and line ranges index into it. Sprites stand as U+FFFC.</summary>
    public string PlainText { get; }

    public TextSettings Settings { get; }

    /// <summary>The base size used: the settings' size, or the one auto-size chose.</summary>
    public float FontSize { get; }

    /// <summary>The box: the settings' width and height, or the content's where those are unbounded.</summary>
    public float Width { get; }

    public float Height { get; }

    /// <summary>Widest line and the height of all lines shown.</summary>
    public float ContentWidth { get; }

    public float ContentHeight { get; }

    /// <summary>True when lines or characters were dropped to fit the box.</summary>
    public bool Truncated { get; }

    public ReadOnlySpan<TextLine> Lines => _lines;

    public ReadOnlySpan<PositionedGlyph> Glyphs => _glyphs;

    public ReadOnlySpan<SpritePlacement> Sprites => _sprites;
}
