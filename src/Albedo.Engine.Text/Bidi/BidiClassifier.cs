/*
 * Gives one code point its bidirectional class in stages that run from the most specific to the
 * most general. ASCII has its own table; after that Classify tries listed exceptions, then the
 * general category, and last the script, where RightToLeft tells whether a script or range is
 * right-to-left. The order carries meaning, because a stage sees only what the earlier ones let
 * through. No state is kept between calls, and BidiResolver works on spans of the resulting
 * classes.
 */
using HarfBuzzSharp;

namespace Albedo.Engine.Text.Bidi;

/// <summary>
/// Bidirectional type of a code point, derived from its script and general category plus the short lists
/// of digits and separators that the bidi algorithm treats specially. Close enough to the full table for
/// every script the game ships fonts for.
/// </summary>
internal static class BidiClassifier
{
    private static readonly UnicodeFunctions Unicode = UnicodeFunctions.Default;

    public static BidiClass Classify(int cp)
    {
        // A negative value also takes this path and comes out as BN through the control arm.
        if (cp < 0x80)
            return ClassifyAscii(cp);

        switch (cp)
        {
            case 0x00A0 or 0x060C or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
            case 0x00B2 or 0x00B3 or 0x00B9:
            case >= 0x06F0 and <= 0x06F9:
            case >= 0x2070 and <= 0x2079:
            case >= 0x2080 and <= 0x2089:
            case >= 0xFF10 and <= 0xFF19:
                return BidiClass.EN;
            // These must be caught here: U+0661 is a decimal digit by category and would otherwise
            // end up as L further down.
            case >= 0x0660 and <= 0x0669:
            case 0x066B or 0x066C:
            case >= 0x0600 and <= 0x0605:
                return BidiClass.AN;
            case 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D:
                return BidiClass.ES;
            case >= 0x00A2 and <= 0x00A5:
            case 0x00B0 or 0x00B1 or 0x066A or 0x0E3F or 0x2213 or 0x212E or 0xFE5F or 0xFE69 or 0xFE6A:
            case >= 0x2030 and <= 0x2034:
            case >= 0x20A0 and <= 0x20CF:
            case >= 0xFF03 and <= 0xFF05:
            case 0xFFE0 or 0xFFE1 or 0xFFE5 or 0xFFE6:
                return BidiClass.ET;
            case 0x2029:
                return BidiClass.B;
            case 0x1680 or 0x2028 or 0x205F or 0x3000:
            case >= 0x2000 and <= 0x200A:
                return BidiClass.WS;
            // The direction marks are format characters, so without these three cases the category
            // switch would make them BN and they would lose their strong direction.
            case 0x200E:
                return BidiClass.L;
            case 0x200F:
                return BidiClass.R;
            case 0x061C:
                return BidiClass.AL;
            case 0xFFFC:
                return BidiClass.ON;
        }

        var category = Unicode.GetGeneralCategory((uint)cp);
        switch (category)
        {
            // Marks stay NSM here because their class depends on context; rule W1 in ResolveLevels
            // gives them the type of what precedes them.
            case UnicodeGeneralCategory.NonSpacingMark or UnicodeGeneralCategory.EnclosingMark:
                return BidiClass.NSM;
            case UnicodeGeneralCategory.Format or UnicodeGeneralCategory.Control:
                return BidiClass.BN;
            case UnicodeGeneralCategory.SpaceSeparator:
                return BidiClass.WS;
            case UnicodeGeneralCategory.LineSeparator:
                return BidiClass.WS;
            case UnicodeGeneralCategory.ParagraphSeparator:
                return BidiClass.B;
        }

        uint script = Unicode.GetScript((uint)cp);
        var rtl = RightToLeft(script, cp);
        // Letters without a right-to-left script are L, so only the other categories reach the
        // checks below.
        if (IsLetterLike(category))
            return rtl ?? BidiClass.L;
        // U+05BE is Hebrew dash punctuation and becomes R, while a symbol of the same script
        // becomes ON.
        if (rtl is { } strong && category != UnicodeGeneralCategory.DecimalNumber)
        {
            // Punctuation of a right-to-left script is strong in it (maqaf, sof pasuq, Arabic question mark).
            return category is UnicodeGeneralCategory.OtherPunctuation or UnicodeGeneralCategory.DashPunctuation ? strong : BidiClass.ON;
        }
        // Digits outside the lists above count as L, for example Thai U+0E51.
        if (category == UnicodeGeneralCategory.DecimalNumber)
            return BidiClass.L;
        return category == UnicodeGeneralCategory.CurrencySymbol ? BidiClass.ET : BidiClass.ON;
    }

    /// <summary>
    /// Unassigned and private-use code points count as letters, so they get a strong class: AL or R
    /// inside the ranges of RightToLeft, L elsewhere.
    /// </summary>
    private static bool IsLetterLike(UnicodeGeneralCategory category) => category is
        UnicodeGeneralCategory.UppercaseLetter or UnicodeGeneralCategory.LowercaseLetter
        or UnicodeGeneralCategory.TitlecaseLetter or UnicodeGeneralCategory.ModifierLetter
        or UnicodeGeneralCategory.OtherLetter or UnicodeGeneralCategory.SpacingMark
        or UnicodeGeneralCategory.LetterNumber or UnicodeGeneralCategory.PrivateUse
        or UnicodeGeneralCategory.Unassigned;

    /// <summary>
    /// Returns null when neither script nor range is right-to-left. The script is tested first, so
    /// the ranges decide only for the rest: U+0840 gives R, but from U+0860 to U+08FF the result is
    /// AL.
    /// </summary>
    private static BidiClass? RightToLeft(uint script, int cp)
    {
        if (script == Script.Arabic || script == Script.Syriac || script == Script.Thaana || script == Script.Nko)
            return BidiClass.AL;
        if (script == Script.Hebrew)
            return BidiClass.R;
        // Presentation forms and unassigned blocks reserved for right-to-left scripts.
        if (cp is >= 0xFB1D and <= 0xFB4F or >= 0x0800 and <= 0x08FF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF)
            return cp is >= 0x0860 and <= 0x08FF ? BidiClass.AL : BidiClass.R;
        if (cp is >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFE)
            return BidiClass.AL;
        return null;
    }

    /// <summary>
    /// Arms are tried from the top, so tab and line feed get S and B before the wider below-0x20
    /// arm turns the remaining controls into BN.
    /// </summary>
    private static BidiClass ClassifyAscii(int cp) => cp switch
    {
        >= '0' and <= '9' => BidiClass.EN,
        >= 'A' and <= 'Z' or >= 'a' and <= 'z' => BidiClass.L,
        '+' or '-' => BidiClass.ES,
        '#' or '$' or '%' => BidiClass.ET,
        ',' or '.' or '/' or ':' => BidiClass.CS,
        ' ' or '\f' => BidiClass.WS,
        '\t' or '\v' or 0x1F => BidiClass.S,
        '\n' or '\r' or 0x1C or 0x1D or 0x1E => BidiClass.B,
        < 0x20 or 0x7F => BidiClass.BN,
        _ => BidiClass.ON,
    };
}
