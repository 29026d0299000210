using System.Text;
using DisasterDash.Platform.Text;

namespace DisasterDash.Platform.Tests.Text;

public class ArabicShaperTests
{
    [Theory]
    // The four forms of a dual-joining letter (ain), with meem around it.
    [InlineData("ع", "\uFEC9")]
    [InlineData("عم", "\uFEE2\uFECB")]
    [InlineData("مع", "\uFECA\uFEE3")]
    [InlineData("معم", "\uFEE2\uFECC\uFEE3")]
    // Letters that never join the next one: dal, alef, ra, waw, teh marbuta, alef maksura.
    [InlineData("دار", "\uFEAD\uFE8D\uFEA9")]
    [InlineData("بدر", "\uFEAD\uFEAA\uFE91")]
    [InlineData("سوق", "\uFED5\uFEEE\uFEB3")]
    [InlineData("نقطة", "\uFE94\uFEC4\uFED8\uFEE7")]
    [InlineData("على", "\uFEF0\uFEE0\uFECB")]
    [InlineData("ء", "\uFE80")]
    // A word from the game: alef, then lam starts a new join.
    [InlineData("العب", "\uFE90\uFECC\uFEDF\uFE8D")]
    // Lam-alef, alone and joined, with the hamza and madda alefs.
    [InlineData("لا", "\uFEFB")]
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    [InlineData("لأن", "\uFEE5\uFEF7")]
    [InlineData("بلإ", "\uFEFA\uFE91")]
    [InlineData("آلآ", "\uFEF5\uFE81")]
    // Harakat do not break the join; each is drawn right after its letter, so it sits on that letter.
    [InlineData("مَع", "\uFECA\uFEE3\u064E")]
    [InlineData("لَا", "\uFEFB\u064E")]
    [InlineData("بّ", "\uFE8F\u0651")]
    [InlineData("مَرْحَبًا", "\uFE8E\uFE92\u064B\uFEA3\u064E\uFEAE\u0652\uFEE3\u064E")]
    // Shadda with a vowel on it: both marks stay on their letter, in typing order.
    [InlineData("محمّد", "\uFEAA\uFEE4\u0651\uFEA4\uFEE3")]
    [InlineData("بَّب", "\uFE90\uFE91\u064E\u0651")]
    // Tatweel joins; zero width non-joiner breaks a join and is not drawn.
    [InlineData("ـع", "\uFECA\u0640")]
    [InlineData("م\u200Cع", "\uFEC9\uFEE1")]
    // Persian letters from the other presentation block.
    [InlineData("پک", "\uFB8F\uFB58")]
    public void JoinsLettersAndReversesTheLine(string logical, string visual)
    {
        Assert.Equal(Escape(visual), Escape(ArabicShaper.Fix(logical)));
    }

    [Theory]
    [InlineData("عم 12", "12 \uFEE2\uFECB")]
    [InlineData("عم ١٢", "١٢ \uFEE2\uFECB")]
    [InlineData("عم 12.5%", "%12.5 \uFEE2\uFECB")]
    [InlineData("عم 10:30", "10:30 \uFEE2\uFECB")]
    [InlineData("عم Bob 7", "Bob 7 \uFEE2\uFECB")]
    [InlineData("عم (Bob)", "(Bob) \uFEE2\uFECB")]
    [InlineData("(عم)", "(\uFEE2\uFECB)")]
    [InlineData("عم Disaster Dash مع", "\uFECA\uFEE3 Disaster Dash \uFEE2\uFECB")]
    [InlineData("رائع! عم 5", "5 \uFEE2\uFECB !\uFECA\uFE8B\uFE8D\uFEAD")]
    [InlineData("عم ", " \uFEE2\uFECB")]
    [InlineData("عم\nمع", "\uFEE2\uFECB\n\uFECA\uFEE3")]
    [InlineData("عم\u200F", "\uFEE2\uFECB")]
    [InlineData("عم Zoe\u0301", "Zoe\u0301 \uFEE2\uFECB")]
    public void KeepsDigitsAndLatinInReadingOrder(string logical, string visual)
    {
        Assert.Equal(Escape(visual), Escape(ArabicShaper.Fix(logical)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("play")]
    [InlineData("Score: 120 (best) 50% [x] <y>")]
    [InlineData("Great ! now you have ")]
    [InlineData("Bob\u200D😀")]
    public void LeavesTextWithoutRightToLeftLettersAlone(string text)
    {
        Assert.Same(text, ArabicShaper.Fix(text));
    }

    [Theory]
    [InlineData("مَرْحَبًا")]
    [InlineData("بِسْمِ رَبِّ الرَّحْمَٰنِ")]
    [InlineData("كُتُبٌ 12 جَدِيدَةٌ")]
    [InlineData("(سَلَامٌ) Bob")]
    [InlineData("كِتَابٌ\nمُحَمَّدٌ")]
    public void EveryMarkFollowsTheLetterItWasTypedOn(string logical)
    {
        string drawn = ArabicShaper.Fix(logical);
        for (int i = 0; i < drawn.Length; i++)
        {
            if (!IsMark(drawn[i]))
                continue;
            int letter = i - 1;
            while (letter >= 0 && IsMark(drawn[letter]))
                letter--;
            Assert.True(letter >= 0, $"a mark opens the line: {Escape(drawn)}");
            Assert.False(drawn[letter] is ' ' or '\n' or '(' or ')' or '1' or '2', $"a mark after '{drawn[letter]}': {Escape(drawn)}");
        }
        // The same groups of marks, each still on one letter.
        Assert.Equal(MarkGroups(logical), MarkGroups(drawn));
    }

    private static bool IsMark(char c) =>
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark;

    private static List<string> MarkGroups(string text)
    {
        var groups = new List<string>();
        var group = new StringBuilder();
        foreach (char c in text + " ")
        {
            if (IsMark(c))
            {
                group.Append(c);
                continue;
            }
            if (group.Length > 0)
                groups.Add(group.ToString());
            group.Clear();
        }
        groups.Sort(StringComparer.Ordinal);
        return groups;
    }

    [Fact]
    public void KeepsSurrogatePairsWhole()
    {
        string fixedText = ArabicShaper.Fix("عم 😀");
        Assert.Equal(Escape("😀 \uFEE2\uFECB"), Escape(fixedText));
    }

    [Fact]
    public void EveryPresentationFormIsAFormOfItsLetter()
    {
        // Compatibility normalisation maps each presentation form back to its letter, which checks
        // the whole table against the Unicode data.
        foreach (char letter in ArabicLetters.ShapedLetters)
        {
            foreach ((bool before, bool after) in new[] { (false, false), (true, false), (false, true), (true, true) })
            {
                char form = ArabicLetters.Shape(letter, before, after);
                Assert.NotEqual(letter, form);
                Assert.Equal(letter.ToString(), form.ToString().Normalize(NormalizationForm.FormKC));
            }
        }
        foreach (char alef in "\u0622\u0623\u0625\u0627")
        {
            foreach (bool before in new[] { false, true })
            {
                string ligature = ArabicLetters.LamAlef(alef, before).ToString();
                Assert.Equal("\u0644" + alef, ligature.Normalize(NormalizationForm.FormKC));
            }
        }
    }

    [Fact]
    public void RejectsNull()
    {
        Assert.Throws<ArgumentNullException>(() => ArabicShaper.Fix(null!));
    }

    // Code points make a failure readable where the glyphs would not be.
    private static string Escape(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s)
            sb.Append(c < 0x80 ? c.ToString() : $"\\u{(int)c:X4}");
        return sb.ToString();
    }
}
