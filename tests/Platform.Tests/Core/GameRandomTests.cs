/*
 * Checks GameRandom by sampling from fixed seeds, so each run sees the same draws: integer ranges
 * leave out the upper bound, equal bounds return that value, and a seed determines the sequence.
 */
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Tests.Core;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-4, 4)]
    [InlineData(5, 6)]
    public void IntegerDrawsCoverAToBMinusOne(int a, int b)
    {
        var random = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(a, b);
            Assert.InRange(v, a, b - 1);
            seen.Add(v);
        }
        // Every value must have turned up: -4 and 4 give eight, from -4 to 3.
        Assert.Equal(b - a, seen.Count);
    }

    [Fact]
    public void EqualBoundsYieldThatValueAndFloatsStayInClosedRange()
    {
        var random = new GameRandom(3);
        Assert.Equal(7, random.Range(7, 7));
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = random.Range(2f, 3f);
            Assert.InRange(v, 2f, 3f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        // The draws must also come within 0.01 of both ends, not just stay inside.
        Assert.True(min < 2.01f && max > 2.99f);
        Assert.Equal(1.5f, random.Range(1.5f, 1.5f));
    }

    [Fact]
    public void SameSeedReplaysTheSameDraws()
    {
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        for (int i = 0; i < 100; i++)
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        // b is 100 draws in by now, so matching a fresh generator shows that Reseed returns to the
        // start.
        b.Reseed(99);
        var c = new GameRandom(99);
        Assert.Equal(c.Range(0f, 1f), b.Range(0f, 1f));
    }
}
