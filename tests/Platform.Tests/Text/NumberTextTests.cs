/*
 * Checks that NumberText.Write fills "{0}" and "{1}" in a pattern with two integers and copies
 * everything else as it stands.
 */
using System.Text;
using DisasterDash.Platform.Text;

namespace DisasterDash.Platform.Tests.Text;

public class NumberTextTests
{
    /// <summary>
    /// In "{{0}}" the inner "{0}" becomes 5 and the outer braces stay, giving "{5}", unlike
    /// string.Format. int.MinValue is included because its positive counterpart does not fit an
    /// int.
    /// </summary>
    [Theory]
    [InlineData("{0}", 0, 0, "0")]
    [InlineData("{0} point", 371, 0, "371 point")]
    [InlineData("X{0}", 3, 0, "X3")]
    [InlineData("and {0} of coins", 52, 0, "and 52 of coins")]
    [InlineData("{1} instead {0} now", 104, 52, "52 instead 104 now")]
    [InlineData("{0}{0}", 7, 0, "77")]
    [InlineData("{0}", -45, 0, "-45")]
    [InlineData("{0}", int.MinValue, 0, "-2147483648")]
    [InlineData("{1}", 1, int.MaxValue, "2147483647")]
    [InlineData("no place", 9, 9, "no place")]
    [InlineData("", 9, 9, "")]
    // Anything but "{0}" and "{1}" is the pattern's own.
    [InlineData("{2} {0 {} {{0}}", 5, 6, "{2} {0 {} {5}")]
    [InlineData("{0", 5, 0, "{0")]
    [InlineData("نقطة {0}", 12, 0, "نقطة 12")]
    public void Writes_the_pattern_with_its_places_filled(string format, int first, int second, string expected)
    {
        // The old text must vanish: Write replaces the builder's content instead of appending.
        var into = new StringBuilder("left over from before");
        NumberText.Write(into, format, first, second);
        Assert.Equal(expected, into.ToString());
    }
}
