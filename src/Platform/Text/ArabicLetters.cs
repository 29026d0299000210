using System.Globalization;

namespace DisasterDash.Platform.Text;

/// <summary>How a character takes part in cursive joining.</summary>
internal enum Joining
{
    /// <summary>Never joins (hamza, every non-Arabic character, ZWNJ).</summary>
    None,

    /// <summary>Joins to the letter before it only (alef, dal, ra, waw ...).</summary>
    Right,

    /// <summary>Joins on both sides (beh, seen, lam ...).</summary>
    Dual,

    /// <summary>Joins on both sides but has no shape of its own (tatweel, ZWJ).</summary>
    Causing,

    /// <summary>Skipped over when joining (harakat and other marks).</summary>
    Transparent,
}

/// <summary>The Arabic letters' joining behaviour and their presentation forms.</summary>
internal static class ArabicLetters
{
    public const char Lam = '\u0644';

    // Base letter, then its isolated, final, initial and medial presentation forms
    // ('\0' where the letter has no such form).
    private static readonly char[,] FormTable =
    {
        { '\u0621', '\uFE80', '\0', '\0', '\0' },          // hamza
        { '\u0622', '\uFE81', '\uFE82', '\0', '\0' },      // alef with madda
        { '\u0623', '\uFE83', '\uFE84', '\0', '\0' },      // alef with hamza above
        { '\u0624', '\uFE85', '\uFE86', '\0', '\0' },      // waw with hamza
        { '\u0625', '\uFE87', '\uFE88', '\0', '\0' },      // alef with hamza below
        { '\u0626', '\uFE89', '\uFE8A', '\uFE8B', '\uFE8C' }, // yeh with hamza
        { '\u0627', '\uFE8D', '\uFE8E', '\0', '\0' },      // alef
        { '\u0628', '\uFE8F', '\uFE90', '\uFE91', '\uFE92' }, // beh
        { '\u0629', '\uFE93', '\uFE94', '\0', '\0' },      // teh marbuta
        { '\u062A', '\uFE95', '\uFE96', '\uFE97', '\uFE98' }, // teh
        { '\u062B', '\uFE99', '\uFE9A', '\uFE9B', '\uFE9C' }, // theh
        { '\u062C', '\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0' }, // jeem
        { '\u062D', '\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4' }, // hah
        { '\u062E', '\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8' }, // khah
        { '\u062F', '\uFEA9', '\uFEAA', '\0', '\0' },      // dal
        { '\u0630', '\uFEAB', '\uFEAC', '\0', '\0' },      // thal
        { '\u0631', '\uFEAD', '\uFEAE', '\0', '\0' },      // ra
        { '\u0632', '\uFEAF', '\uFEB0', '\0', '\0' },      // zain
        { '\u0633', '\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4' }, // seen
        { '\u0634', '\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8' }, // sheen
        { '\u0635', '\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC' }, // sad
        { '\u0636', '\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0' }, // dad
        { '\u0637', '\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4' }, // tah
        { '\u0638', '\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8' }, // zah
        { '\u0639', '\uFEC9', '\uFECA', '\uFECB', '\uFECC' }, // ain
        { '\u063A', '\uFECD', '\uFECE', '\uFECF', '\uFED0' }, // ghain
        { '\u0641', '\uFED1', '\uFED2', '\uFED3', '\uFED4' }, // feh
        { '\u0642', '\uFED5', '\uFED6', '\uFED7', '\uFED8' }, // qaf
        { '\u0643', '\uFED9', '\uFEDA', '\uFEDB', '\uFEDC' }, // kaf
        { '\u0644', '\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0' }, // lam
        { '\u0645', '\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4' }, // meem
        { '\u0646', '\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8' }, // noon
        { '\u0647', '\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC' }, // heh
        { '\u0648', '\uFEED', '\uFEEE', '\0', '\0' },      // waw
        { '\u0649', '\uFEEF', '\uFEF0', '\0', '\0' },      // alef maksura
        { '\u064A', '\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4' }, // yeh
        { '\u0671', '\uFB50', '\uFB51', '\0', '\0' },      // alef wasla
        { '\u067E', '\uFB56', '\uFB57', '\uFB58', '\uFB59' }, // peh
        { '\u0686', '\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D' }, // tcheh
        { '\u0698', '\uFB8A', '\uFB8B', '\0', '\0' },      // jeh
        { '\u06A4', '\uFB6A', '\uFB6B', '\uFB6C', '\uFB6D' }, // veh
        { '\u06A9', '\uFB8E', '\uFB8F', '\uFB90', '\uFB91' }, // keheh
        { '\u06AF', '\uFB92', '\uFB93', '\uFB94', '\uFB95' }, // gaf
        { '\u06CC', '\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF' }, // farsi yeh
    };

    private static readonly Dictionary<char, int> RowOf = BuildRows();

    /// <summary>Every letter that has presentation forms, for tests and tools.</summary>
    internal static IEnumerable<char> ShapedLetters => RowOf.Keys;

    public static Joining JoiningOf(char c)
    {
        switch (c)
        {
            case '\u0640': // tatweel
            case '\u200D': // zero width joiner
                return Joining.Causing;
            case '\u200C': // zero width non-joiner
                return Joining.None;
        }
        if (RowOf.TryGetValue(c, out int row))
            // Alef maksura is written only at the end of a word, so it is treated like alef: its
            // initial and medial forms belong to other languages' orthographies.
            return FormTable[row, 3] == '\0' ? (FormTable[row, 2] == '\0' ? Joining.None : Joining.Right) : Joining.Dual;
        if (c >= '\u0600' && c <= '\u08FF' && IsDualWithoutForms(c))
            return Joining.Dual;
        if (c >= '\u0600' && c <= '\u08FF' && IsRightWithoutForms(c))
            return Joining.Right;
        UnicodeCategory category = CharUnicodeInfo.GetUnicodeCategory(c);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format
            ? Joining.Transparent
            : Joining.None;
    }

    /// <summary>The form of <paramref name="c"/> for its joins; the letter itself when it has none.</summary>
    public static char Shape(char c, bool joinsBefore, bool joinsAfter)
    {
        if (!RowOf.TryGetValue(c, out int row))
            return c;
        int column = (joinsBefore, joinsAfter) switch
        {
            (true, true) => 4,
            (false, true) => 3,
            (true, false) => 2,
            _ => 1,
        };
        char form = FormTable[row, column];
        // A letter that lacks the wanted form falls back to the one joined on its right side only.
        if (form == '\0')
            form = FormTable[row, joinsBefore && FormTable[row, 2] != '\0' ? 2 : 1];
        return form;
    }

    /// <summary>The lam-alef ligature for an alef after lam, or '\0' when <paramref name="alef"/> forms none.</summary>
    public static char LamAlef(char alef, bool joinsBefore)
    {
        char isolated = alef switch
        {
            '\u0622' => '\uFEF5',
            '\u0623' => '\uFEF7',
            '\u0625' => '\uFEF9',
            '\u0627' => '\uFEFB',
            _ => '\0',
        };
        return isolated == '\0' || !joinsBefore ? isolated : (char)(isolated + 1);
    }

    public static bool JoinsForward(Joining j) => j is Joining.Dual or Joining.Causing;

    public static bool JoinsBackward(Joining j) => j is Joining.Dual or Joining.Right or Joining.Causing;

    private static bool IsDualWithoutForms(char c) =>
        c == '\u0620' || (c >= '\u063B' && c <= '\u063F') || c is '\u066E' or '\u066F'
        || (c >= '\u0678' && c <= '\u0687') || (c >= '\u069A' && c <= '\u06BF')
        || c is '\u06C1' or '\u06C2' or '\u06CE' or '\u06D0' or '\u06D1' or '\u06FF'
        || (c >= '\u06FA' && c <= '\u06FC') || (c >= '\u0750' && c <= '\u077F' && !IsRightSupplement(c));

    private static bool IsRightWithoutForms(char c) =>
        (c >= '\u0672' && c <= '\u0677' && c != '\u0674') || (c >= '\u0688' && c <= '\u0699')
        || c == '\u06C0' || (c >= '\u06C3' && c <= '\u06CB') || c is '\u06CD' or '\u06CF' or '\u06D2' or '\u06D3'
        || c is '\u06D5' or '\u06EE' or '\u06EF' || IsRightSupplement(c);

    // The right-joining letters of the Arabic Supplement block (dal, reh and waw variants).
    private static bool IsRightSupplement(char c) =>
        c is '\u0759' or '\u075A' or '\u075B' or '\u076B' or '\u076C' or '\u0771' or '\u0773' or '\u0774'
            or '\u0778' or '\u0779';

    private static Dictionary<char, int> BuildRows()
    {
        var rows = new Dictionary<char, int>(FormTable.GetLength(0));
        for (int row = 0; row < FormTable.GetLength(0); row++)
            rows.Add(FormTable[row, 0], row);
        return rows;
    }
}
