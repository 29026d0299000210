/*
 * Sorts one code point into the bidirectional class that BidiLine's ordering rules work on.
 * Classify tries a table of listed code points, then the Unicode category for marks, then the
 * right-to-left script ranges, and last the category again for whatever is left. The first match
 * wins, so the order of these steps is part of the result. Neighbours are not looked at here:
 * their effect, such as digits following Arabic letters, is worked out in BidiLine.ResolveWeak.
 */
using System.Globalization;

namespace DisasterDash.Platform.Text;

/// <summary>The bidirectional character types that line ordering works with.</summary>
internal enum BidiClass
{
    /// <summary>
    /// BidiLine.Reorder drops BN and attaches NSM to the cluster before it, so neither reaches the
    /// resolving steps; a mark that opens the line becomes R.
    /// </summary>
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON,
}

/// <summary>Tells the bidirectional type of a code point (the ranges the game's text can meet).</summary>
internal static class BidiClassifier
{
    public static BidiClass Classify(int cp)
    {
        // Has to come before the script ranges, because many listed values lie inside them: the
        // digit 0x0660 is AN here but would end up AL below.
        switch (cp)
        {
            case 0x0009 or 0x000B or 0x001F: return BidiClass.S;
            case 0x000A or 0x000D or 0x001C or 0x001D or 0x001E or 0x0085 or 0x2029: return BidiClass.B;
            case 0x000C or 0x0020 or 0x1680 or 0x2028 or 0x205F or 0x3000: return BidiClass.WS;
            case >= 0x2000 and <= 0x200A: return BidiClass.WS;
            case 0x200E: return BidiClass.L;   // left-to-right mark
            case 0x200F: return BidiClass.R;   // right-to-left mark
            case 0x061C: return BidiClass.AL;  // Arabic letter mark
            // An ES joins two numbers only when both are EN, while a CS also joins two AN numbers.
            case 0x002B or 0x002D or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63
                or 0xFF0B or 0xFF0D:
                return BidiClass.ES;
            case 0x0023 or 0x0024 or 0x0025 or 0x00B0 or 0x00B1 or 0x0609 or 0x060A or 0x066A or 0x2213
                or 0xFE5F or 0xFE69 or 0xFE6A or 0xFF03 or 0xFF04 or 0xFF05:
                return BidiClass.ET;
            case >= 0x2030 and <= 0x2034: return BidiClass.ET;
            case 0x002C or 0x002E or 0x002F or 0x003A or 0x00A0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52
                or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
            case >= 0x0030 and <= 0x0039: return BidiClass.EN;
            case 0x00B2 or 0x00B3 or 0x00B9 or 0x2070: return BidiClass.EN;
            case >= 0x06F0 and <= 0x06F9: return BidiClass.EN; // extended Arabic-Indic digits
            case >= 0x2074 and <= 0x2079: return BidiClass.EN;
            case >= 0x2080 and <= 0x2089: return BidiClass.EN;
            case >= 0xFF10 and <= 0xFF19: return BidiClass.EN;
            case >= 0x0660 and <= 0x0669: return BidiClass.AN; // Arabic-Indic digits
            case 0x066B or 0x066C or 0x06DD or 0x08E2: return BidiClass.AN;
            case >= 0x0600 and <= 0x0605: return BidiClass.AN;
            case 0x0606 or 0x0607 or 0x060E or 0x060F or 0x06DE or 0x06E9: return BidiClass.ON;
            // BidiLine leaves BN characters out of the drawn line, so these controls do not change
            // its order.
            case >= 0x202A and <= 0x202E: return BidiClass.BN; // embeddings and overrides
            case >= 0x2066 and <= 0x2069: return BidiClass.BN; // isolates
            case 0x200B or 0x200C or 0x200D or 0xFEFF: return BidiClass.BN;
        }

        UnicodeCategory category = CharUnicodeInfo.GetUnicodeCategory(cp);
        // Marks are caught before the script test: the vowel sign 0x064E lies in the Arabic range,
        // and as AL it would form a cluster of its own instead of moving with its letter.
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
            return BidiClass.NSM;
        if (IsRightToLeftScript(cp))
            return IsArabicScript(cp) ? BidiClass.AL : BidiClass.R;
        // Decimal digits that no case above lists count as L; a lone surrogate, or an unassigned
        // value outside the right-to-left ranges, falls through to ON.
        return category switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format => BidiClass.BN,
            UnicodeCategory.SpaceSeparator => BidiClass.WS,
            UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => BidiClass.B,
            UnicodeCategory.CurrencySymbol => BidiClass.ET,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.LetterNumber
                or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.DecimalDigitNumber
                or UnicodeCategory.PrivateUse => BidiClass.L,
            _ => BidiClass.ON,
        };
    }

    public static bool IsStrongRightToLeft(BidiClass c) => c is BidiClass.R or BidiClass.AL;

    /// <summary>
    /// These are whole ranges, so unassigned values inside them count as right-to-left too.
    /// </summary>
    private static bool IsRightToLeftScript(int cp) =>
        (cp >= 0x0590 && cp <= 0x08FF) || (cp >= 0xFB1D && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFE)
        || (cp >= 0x10800 && cp <= 0x10FFF) || (cp >= 0x1E800 && cp <= 0x1EFFF);

    // Arabic, Syriac, Thaana and their presentation forms; the rest of the right-to-left ranges
    // (Hebrew, NKo, Samaritan ...) are plain right-to-left letters.
    private static bool IsArabicScript(int cp) =>
        (cp >= 0x0600 && cp <= 0x07BF) || (cp >= 0x0860 && cp <= 0x08FF) || (cp >= 0xFB50 && cp <= 0xFDFF)
        || (cp >= 0xFE70 && cp <= 0xFEFE) || (cp >= 0x1EC70 && cp <= 0x1EEFF);
}
