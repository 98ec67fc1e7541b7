namespace Albedo.Engine.Text.Breaking;

/// <summary>
/// Where a line may end. Alphabetic text breaks after spaces and after a hyphen inside a word; ideographic
/// text (Han, kana, Hangul) breaks between any two characters except before closing punctuation and after
/// opening punctuation; Thai breaks at spaces and zero-width spaces. Anything else waits for the emergency
/// break between grapheme clusters that the line breaker falls back to.
/// </summary>
internal static class LineBreakRules
{
    public static bool IsSpace(char c) => c is ' ' or '\u3000' or '\u200B' or '\u1680' or '\u205F'
        || (c is >= '\u2000' and <= '\u200A' && c != '\u2007');

    /// <summary>May a line break fall between <paramref name="before"/> and <paramref name="after"/>?</summary>
    /// <param name="beforeBefore">The character before <paramref name="before"/>, or '\0'.</param>
    public static bool CanBreakBetween(char beforeBefore, char before, char after)
    {
        if (IsSpace(after))
            return false;
        if (IsSpace(before))
            return true;
        if (IsHyphen(before))
            return char.IsLetter(beforeBefore) && char.IsLetter(after);
        if (IsIdeographic(before) || IsIdeographic(after))
            return !IsNoBreakBefore(after) && !IsNoBreakAfter(before);
        return false;
    }

    private static bool IsHyphen(char c) => c is '-' or '\u2010' or '\u2013';

    public static bool IsIdeographic(char c) =>
        c is >= '\u2E80' and <= '\u2FDF'   // radicals
        or >= '\u3000' and <= '\u303F'     // CJK punctuation
        or >= '\u3040' and <= '\u30FF'     // kana
        or >= '\u3100' and <= '\u312F'     // bopomofo
        or >= '\u3130' and <= '\u318F'     // Hangul compatibility jamo
        or >= '\u31F0' and <= '\u31FF'
        or >= '\u3400' and <= '\u4DBF'
        or >= '\u4E00' and <= '\u9FFF'
        or >= '\uAC00' and <= '\uD7AF'     // Hangul syllables
        or >= '\uF900' and <= '\uFAFF'
        or >= '\uFF00' and <= '\uFF60'     // full-width forms
        or >= '\uFFE0' and <= '\uFFE6'
        || char.IsHighSurrogate(c) && c is >= '\uD840' and <= '\uD87F'; // supplementary ideographs

    /// <summary>Closing punctuation, small kana and marks that never start a line.</summary>
    public static bool IsNoBreakBefore(char c) => c switch
    {
        '。' or '、' or '，' or '．' or '」' or '』' or '）' or '］' or '｝' or '〕' or '〉' or '》' or '】' or '〙' or '〗'
            or '！' or '？' or '：' or '；' or '・' or 'ー' or '々' or '〜' or '‥' or '…' or '｡' or '､' or '｣' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ' => true,
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
        ')' or ']' or '}' or ',' or '.' or '!' or '?' or ':' or ';' or '%' or '’' or '”' => true,
        _ => false,
    };

    /// <summary>Opening punctuation that never ends a line.</summary>
    public static bool IsNoBreakAfter(char c) => c is
        '「' or '『' or '（' or '［' or '｛' or '〔' or '〈' or '《' or '【' or '〘' or '〖' or '｢'
        or '(' or '[' or '{' or '‘' or '“' or '$' or '£' or '¥' or '￥';
}
