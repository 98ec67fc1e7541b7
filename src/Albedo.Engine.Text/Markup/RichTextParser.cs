/*
 * Turns marked-up label text into three results that belong together: plain text, a list of styles
 * with an index into it for each character, and the sprites. Parse walks the text once; at a '<'
 * it asks TryFindTagEnd for the matching '>' and hands the part between to ApplyTag. An accepted
 * tag changes the colour and size stacks or the bold and italic depths, from which PushStyle works
 * out the current style, or adds a sprite. A rejected tag goes to Report and is then copied as
 * ordinary characters. The lists are cleared and refilled by the next Parse, so a caller that
 * keeps results must copy them.
 */
using System.Globalization;
using System.Text;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Text.Markup;

/// <summary>
/// Turns label text into plain text plus a style per character and the sprites. Tags nest as a stack per
/// kind; a tag that is not understood (or closes nothing) stays in the text as typed and is reported once.
/// Reused between layouts: the results stay valid until the next <see cref="Parse"/>.
/// </summary>
internal sealed class RichTextParser
{
    public const char SpriteChar = '\uFFFC';
    /// <summary>
    /// Counts the brackets too: a '&gt;' more than 127 characters after its '&lt;' is not found,
    /// and the '&lt;' is then plain text.
    /// </summary>
    private const int MaxTagLength = 128;
    /// <summary>
    /// Bounds the memory held by reported tags; once this many are remembered, new ones are no
    /// longer logged.
    /// </summary>
    private const int MaxRememberedTags = 1024;

    private readonly StringBuilder _plain = new();
    private readonly List<CharStyle> _styles = [];
    /// <summary>
    /// Grows in step with _plain, one entry per character; code that appends to one must append to
    /// the other.
    /// </summary>
    private readonly List<int> _styleOfChar = [];
    private readonly List<SpriteRef> _sprites = [];
    /// <summary>
    /// A stack whose last entry is the innermost open tag; empty means the base colour applies.
    /// _sizes works the same way, with factors of the base size.
    /// </summary>
    private readonly List<Color> _colors = [];
    private readonly List<float> _sizes = [];
    /// <summary>
    /// Not cleared by Parse, so a label that is laid out again does not repeat its warning.
    /// </summary>
    private readonly HashSet<string> _reportedTags = new(StringComparer.Ordinal);
    private int _boldDepth;
    private int _italicDepth;
    private CharStyle _baseStyle;
    private float _baseSize;

    public string PlainText { get; private set; } = string.Empty;

    public IReadOnlyList<CharStyle> Styles => _styles;

    /// <summary>Index into <see cref="Styles"/> for each character of <see cref="PlainText"/>.</summary>
    public IReadOnlyList<int> StyleOfChar => _styleOfChar;

    public IReadOnlyList<SpriteRef> Sprites => _sprites;

    public void Parse(string text, in TextSettings settings)
    {
        _plain.Clear();
        _styles.Clear();
        _styleOfChar.Clear();
        _sprites.Clear();
        _colors.Clear();
        _sizes.Clear();
        _boldDepth = 0;
        _italicDepth = 0;
        // TryParseSize divides by this, so a size of zero or less becomes 1.
        _baseSize = settings.FontSize > 0f ? settings.FontSize : 1f;
        _baseStyle = new CharStyle(settings.Color, settings.Bold, settings.Italic, 1f);
        // The list must hold a style before any character is added: Append stores Count - 1 and
        // PushStyle compares with the last entry.
        _styles.Add(_baseStyle);

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<' && settings.RichText && TryFindTagEnd(text, i, out var end))
            {
                var body = text.AsSpan(i + 1, end - i - 1);
                if (ApplyTag(body))
                {
                    // Moves to the '>'; the loop's own i++ then steps past it.
                    i = end;
                    continue;
                }
                // After the report just the '<' is appended and the loop goes on with the next
                // character, so "<foo>" appears whole. With RichText off this branch is not
                // reached and nothing is reported.
                Report(text.Substring(i, end - i + 1));
            }
            Append(c);
        }
        PlainText = _plain.ToString();
    }

    /// <summary>
    /// Adds one character in the current style, or none: '\r' is dropped, so "\r\n" becomes "\n",
    /// and so are other characters below space except '\n' and the tab, which becomes a space.
    /// </summary>
    private void Append(char c)
    {
        switch (c)
        {
            case '\r':
                return;
            case '\t':
                c = ' ';
                break;
            case SpriteChar:
                // A literal object-replacement character would be taken for a sprite; show a space instead.
                c = ' ';
                break;
            default:
                if (c < ' ' && c != '\n')
                    return;
                break;
        }
        _plain.Append(c);
        _styleOfChar.Add(_styles.Count - 1);
    }

    /// <summary>
    /// Decides whether a '&lt;' opens a tag at all. It must be followed by '/' or an ASCII letter,
    /// so "1 &lt; 2" and "&lt;3" stay text without a warning. A second '&lt;' before any '&gt;'
    /// ends the search: in "&lt;b&lt;i&gt;" the first '&lt;' is text and "&lt;i&gt;" is still
    /// found.
    /// </summary>
    private static bool TryFindTagEnd(string text, int start, out int end)
    {
        end = -1;
        if (start + 1 >= text.Length)
            return false;
        var first = text[start + 1];
        if (first != '/' && !char.IsAsciiLetter(first))
            return false;
        var limit = Math.Min(text.Length, start + MaxTagLength);
        for (var j = start + 1; j < limit; j++)
        {
            if (text[j] == '<')
                return false;
            if (text[j] == '>')
            {
                end = j;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Returns true when the tag was consumed. On false the stacks, depths and sprites are as they
    /// were before, which lets the caller show the tag as text.
    /// </summary>
    private bool ApplyTag(ReadOnlySpan<char> body)
    {
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            _boldDepth++;
            return PushStyle();
        }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            _italicDepth++;
            return PushStyle();
        }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (_boldDepth == 0)
                return false;
            _boldDepth--;
            return PushStyle();
        }
        if (body.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            if (_italicDepth == 0)
                return false;
            _italicDepth--;
            return PushStyle();
        }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
            return Pop(_colors);
        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase))
            return Pop(_sizes);
        if (TryValue(body, "color", out var colorText))
        {
            // The value must begin with '#', quoted or not, so a colour name is rejected.
            if (!Color.TryParseHex(Unquote(colorText), out var color) || Unquote(colorText).IndexOf('#') != 0)
                return false;
            _colors.Add(color);
            return PushStyle();
        }
        if (TryValue(body, "size", out var sizeText))
        {
            if (!TryParseSize(Unquote(sizeText), out var factor))
                return false;
            _sizes.Add(factor);
            return PushStyle();
        }
        if (body.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
            return TryAddSprite(body[6..]);
        return false;
    }

    /// <summary>
    /// Closes the innermost tag of one kind, whatever other kinds are open, so
    /// "&lt;color=#…&gt;&lt;size=…&gt;&lt;/color&gt;" closes the colour and keeps the size.
    /// </summary>
    private bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0)
            return false;
        stack.RemoveAt(stack.Count - 1);
        return PushStyle();
    }

    /// <summary>
    /// Rebuilds the style from the stacks and depths instead of undoing the last change, so tags
    /// may close in any order. Bold is a depth: in "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y" the y is still
    /// bold. Tags cannot switch off bold or italic that the settings turn on.
    /// </summary>
    private bool PushStyle()
    {
        var style = new CharStyle(
            _colors.Count > 0 ? _colors[^1] : _baseStyle.Color,
            _baseStyle.Bold || _boldDepth > 0,
            _baseStyle.Italic || _italicDepth > 0,
            _sizes.Count > 0 ? _sizes[^1] : 1f);
        // Skips a style equal to the last one; an older equal entry is not looked for, so the list
        // can hold duplicates.
        if (_styles[^1] != style)
            _styles.Add(style);
        return true;
    }

    /// <summary>"size=40" is 40 px at the label's size; "size=120%" is relative to the enclosing size.</summary>
    private bool TryParseSize(ReadOnlySpan<char> text, out float factor)
    {
        factor = 1f;
        var percent = text.EndsWith("%");
        if (percent)
            text = text[..^1];
        else if (text.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            text = text[..^2];
        // The range applies to the number as typed, before it becomes a factor. NumberStyles.Float
        // can parse NaN and infinity, hence the finite check.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            || !float.IsFinite(value) || value <= 0f || value > 10000f)
            return false;
        var current = _sizes.Count > 0 ? _sizes[^1] : 1f;
        // With a base size of 20, "size=40" gives 40 / 20 = 2, and "size=50%" inside it gives 2 *
        // 50 / 100 = 1.
        factor = percent ? current * value / 100f : value / _baseSize;
        return true;
    }

    /// <summary>Accepts &lt;sprite="Name" index=0&gt;, &lt;sprite=Name&gt; and an optional tint=1.</summary>
    private bool TryAddSprite(ReadOnlySpan<char> rest)
    {
        if (rest.Length == 0 || rest[0] != '=')
            return false;
        rest = rest[1..];
        ReadOnlySpan<char> name;
        if (rest.Length > 0 && rest[0] == '"')
        {
            var close = rest[1..].IndexOf('"');
            if (close < 0)
                return false;
            name = rest.Slice(1, close);
            // close was counted from after the opening quote, so the closing one is at close + 1
            // and the attributes begin at close + 2.
            rest = rest[(close + 2)..];
        }
        else
        {
            var space = rest.IndexOf(' ');
            name = space < 0 ? rest : rest[..space];
            rest = space < 0 ? [] : rest[space..];
        }
        if (name.IsEmpty)
            return false;

        var index = 0;
        var tinted = false;
        // Splitting at each space yields empty pieces for leading or doubled spaces, which are
        // skipped. Any unknown attribute rejects the whole tag.
        foreach (var range in rest.Split(' '))
        {
            var attribute = rest[range];
            if (attribute.IsEmpty)
                continue;
            if (TryValue(attribute, "index", out var indexText))
            {
                // NumberStyles.None allows digits alone, so a sign or a decimal point rejects the
                // tag and the index cannot be negative.
                if (!int.TryParse(Unquote(indexText), NumberStyles.None, CultureInfo.InvariantCulture, out index))
                    return false;
            }
            else if (TryValue(attribute, "tint", out var tintText))
            {
                tinted = Unquote(tintText) is "1";
            }
            else
            {
                return false;
            }
        }

        // The length is read before the append, so CharIndex is the position of the placeholder.
        // The placeholder bypasses Append, which would turn it into a space.
        _sprites.Add(new SpriteRef(_plain.Length, name.ToString(), index, tinted));
        _plain.Append(SpriteChar);
        _styleOfChar.Add(_styles.Count - 1);
        return true;
    }

    /// <summary>
    /// Matches name=value without regard to case. The length test comes first to keep
    /// body[name.Length] in range, and it also rejects an empty value such as "color=".
    /// </summary>
    private static bool TryValue(ReadOnlySpan<char> body, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (body.Length <= name.Length + 1 || body[name.Length] != '='
            || !body.StartsWith(name, StringComparison.OrdinalIgnoreCase))
            return false;
        value = body[(name.Length + 1)..];
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    private void Report(string tag)
    {
        if (_reportedTags.Count >= MaxRememberedTags || !_reportedTags.Add(tag))
            return;
        Log.Warning("SkiaTextEngine.Layout", "Unknown or malformed tag drawn as text: " + tag);
    }
}
