/*
 * Checks the translation table strings.words and the lookup strings.getWord. The table holds
 * unshaped Arabic, and getWord shapes it on the way out, so expected values go through
 * ArabicShaper.Fix here too. Which path getWord takes depends on the static Globals.isArabic,
 * which the tests set first and the class resets before and after.
 */
using DisasterDash.Game.State;
using DisasterDash.Platform.Text;

namespace DisasterDash.Game.Tests.State;

[Collection(GlobalsCollection.Name)]
public sealed class stringsTests : IDisposable
{
    public stringsTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Fact]
    public void TheTableHoldsTheSeventySevenKeysInOrder()
    {
        string[] keys = strings.words.Keys.ToArray();

        Assert.Equal(77, keys.Length);
        // Checks the order at the start and near the end of the table; an entry inserted between
        // them shifts the later positions and fails the checks below.
        Assert.Equal(new[] { "ok", "yes", "no", "Exit", "gems", "coin", "of coins", "and", "please wait", "play" }, keys[..10]);
        Assert.Equal(new[] { "Great ! now you have ", "change Player", "Are you sure you want to exit?", "Video not Completed" }, keys[70..74]);
        Assert.Equal(74, Array.IndexOf(keys, "Voices and sounds by the Disaster Dash team"));
        // Shaping has to change every value, which shows that the table holds plain text and none
        // that was shaped beforehand.
        Assert.All(strings.words.Values, arabic => Assert.NotEqual(arabic, ArabicShaper.Fix(arabic)));
    }

    [Theory]
    [InlineData("ok", "موافق")]
    [InlineData("on", "تشغيل")]
    [InlineData("off", "ايقاف")]
    [InlineData("play", "العب")]
    [InlineData("select", "اختيار")]
    [InlineData("selected", "تم اختياره")]
    [InlineData("gems", "جوهرة")]
    [InlineData("coin", "قطعة نقدية")]
    [InlineData("You won", "لقد ربحت")]
    [InlineData("Brought successfuly", "تم الشراء بنجاح")]
    [InlineData("Something went wrong", "حدث خطأ ما")]
    [InlineData("No enough gems", "لا يوجد مجوهرات كافية")]
    [InlineData("No enough coins", "لا يوجد نقود كافية")]
    [InlineData("Video not Completed", "لم يتم اكمال الفيديو")]
    [InlineData("Username already exist", "الاسم موجود بالفعل")]
    [InlineData("Great ! now you have ", "رائع! لقد حصلت على ")]
    [InlineData("instead of ", "بدل من")]
    [InlineData("of coins", "من النقود")]
    [InlineData("and", "و")]
    [InlineData("point", "نقطة")]
    [InlineData("Happy lands", "السهل")]
    [InlineData("Sunset hills", "جبال الشمس الغائبة")]
    [InlineData("Pharadohs", "الفراعنة")]
    [InlineData("rocky", "روكي")]
    public void ArabicWordsAreTheTableTextShaped(string key, string arabic)
    {
        Globals.isArabic = true;

        // Checks the raw entry first, so a failure tells a wrong table text from a wrong shaping.
        Assert.Equal(arabic, strings.words[key]);
        Assert.Equal(ArabicShaper.Fix(arabic), strings.getWord(key));
    }

    [Fact]
    public void EnglishReturnsEveryKeyUnchanged()
    {
        Globals.isArabic = false;

        Assert.Equal("play", strings.getWord("play"));
        // English returns the very string passed in, not a copy or a table value, so the key
        // doubles as the English text.
        Assert.All(strings.words.Keys, key => Assert.Same(key, strings.getWord(key)));
        // An unknown key is no error in English either.
        Assert.Equal("not in the table", strings.getWord("not in the table"));
    }

    /// <summary>
    /// Near misses: the underscore of the storeInfo field name, other capitals and a trailing
    /// blank. Lookup is exact, and a miss shows the key instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Happy_lands")]
    [InlineData("PLAY")]
    [InlineData("play ")]
    [InlineData("Rocky")]
    [InlineData("")]
    public void InArabicAKeyMissingFromTheTableComesBackAsItIs(string key)
    {
        Globals.isArabic = true;

        Assert.Equal(key, strings.getWord(key));
    }

    [Fact]
    public void KeysDifferingOnlyInCaseShareTheirArabic()
    {
        // Because lookup minds the case, both spellings need their own entry; a new translation
        // has to be made in both.
        Assert.Equal(strings.words["Leaderboard"], strings.words["LEADERBOARD"]);
        Assert.Equal(strings.words["score"], strings.words["SCORE"]);
    }

    [Fact]
    public void OnlyTheOneTrailingBlankIsKept()
    {
        // Text that is joined to this one relies on the blank inside the entry, so trimming the
        // table would run the words together.
        Assert.EndsWith(" ", strings.words["Great ! now you have "]);
        // The key ends with a blank but its Arabic does not, so a caller gets different spacing in
        // each language.
        Assert.False(strings.words["instead of "].EndsWith(' '));
    }
}
