using System.Globalization;
using DisasterDash.Game.Run;

namespace DisasterDash.Game.Tests.Run;

/// <summary>The counters' texts made once: the number, and a power-up's stock as "X" and the number.</summary>
public sealed class RunNumbersTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(RunNumbers.CachedTimes - 1)]
    [InlineData(RunNumbers.CachedTimes)]
    [InlineData(-3)]
    public void A_stock_reads_X_and_its_number(int count)
    {
        string expected = "X" + count.ToString(CultureInfo.InvariantCulture);

        Assert.Equal(expected, RunNumbers.Times(count));
        // Kept once made, below the cached bound.
        Assert.Equal((uint)count < RunNumbers.CachedTimes, ReferenceEquals(RunNumbers.Times(count), RunNumbers.Times(count)));
    }
}
