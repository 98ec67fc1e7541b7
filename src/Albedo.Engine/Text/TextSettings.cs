using Albedo.Engine.Core;

namespace Albedo.Engine.Text;

/// <summary>
/// Everything that shapes a label besides its text. A value type with value equality, so a label's settings
/// key the layout cache directly.
/// </summary>
/// <remarks>
/// Sizes are in pixels. Spacing is in hundredths of the font size (so it follows auto-size): 10 character
/// spacing adds a tenth of the size after every character, 50 line spacing adds half the size between lines.
/// A box dimension of 0 or less means unbounded in that direction (no wrapping without a width).
/// </remarks>
public readonly record struct TextSettings
{
    public TextSettings()
    {
    }

    public static TextSettings Default => new();

    public float FontSize { get; init; } = 36f;

    public bool Bold { get; init; }

    public bool Italic { get; init; }

    public Color Color { get; init; } = Color.White;

    public HorizontalAlignment HorizontalAlignment { get; init; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; init; } = VerticalAlignment.Top;

    public bool Wrap { get; init; } = true;

    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;

    public float CharacterSpacing { get; init; }

    public float LineSpacing { get; init; }

    /// <summary>Pick the largest size in [<see cref="MinSize"/>, <see cref="MaxSize"/>] that fits the box.</summary>
    public bool AutoSize { get; init; }

    public float MinSize { get; init; } = 18f;

    public float MaxSize { get; init; } = 72f;

    public float Width { get; init; }

    public float Height { get; init; }

    /// <summary>Interpret &lt;color&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size&gt; and &lt;sprite&gt; tags.</summary>
    public bool RichText { get; init; } = true;
}
