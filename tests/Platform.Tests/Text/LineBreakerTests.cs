using DisasterDash.Platform.Text;

namespace DisasterDash.Platform.Tests.Text;

public class LineBreakerTests
{
    // One unit a character, as the headless measurer counts at font size 2.
    private static List<string> Break(string text, float width)
    {
        var lines = new List<string>();
        LineBreaker.Break(text, s => s.Length, width, lines);
        return lines;
    }

    [Theory]
    [InlineData("one two three four", 9f, new[] { "one two", "three", "four" })]
    [InlineData("one two three four", 100f, new[] { "one two three four" })]
    [InlineData("unbreakable", 3f, new[] { "unbreakable" })]
    [InlineData("a enormousword b", 5f, new[] { "a", "enormousword", "b" })]
    public void LatinBreaksGreedilyFromTheLeft(string text, float width, string[] expected) =>
        Assert.Equal(expected, Break(text, width));

    [Fact]
    public void WrappedArabicPutsTheFirstWordsOnTheTopLine()
    {
        const string logical = "هل تريد الخروج من هذا الحساب لا يمكن فتح حساب الضيف مرة أخرى";
        string drawn = ArabicShaper.Fix(logical);
        List<string> lines = Break(drawn, 20f);

        Assert.True(lines.Count >= 3);
        // Each line is the shaped form of the next words in reading order, and they fill the lines greedily.
        string[] words = logical.Split(' ');
        int next = 0;
        foreach (string line in lines)
        {
            int count = line.Split(' ').Length;
            Assert.Equal(ArabicShaper.Fix(string.Join(' ', words[next..(next + count)])), line);
            Assert.True(line.Length <= 20 || count == 1);
            if (next + count < words.Length)
                Assert.True(ArabicShaper.Fix(string.Join(' ', words[next..(next + count + 1)])).Length > 20);
            next += count;
        }
        Assert.Equal(words.Length, next);
        // The sentence opens at the right end of the top line.
        Assert.EndsWith(ArabicShaper.Fix("هل تريد الخروج"), lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void LatinWordsInsideArabicKeepTheirOrderAcrossTheBreak()
    {
        string drawn = ArabicShaper.Fix("مرحبا Disaster Dash Game في اللعبة");
        List<string> lines = Break(drawn, 16f);
        // Read from the right: the Arabic greeting, then the Latin name left to right.
        Assert.Equal([ArabicShaper.Fix("مرحبا Disaster"), ArabicShaper.Fix("Dash Game في"), ArabicShaper.Fix("اللعبة")], lines);
    }
}
