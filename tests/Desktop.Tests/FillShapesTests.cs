/*
 * Checks the geometry of partly filled images in a unit square with y pointing down. Radial writes
 * a fan of points into the caller's span and returns how many it used, and Linear returns a
 * rectangle. The tests measure area and position within a small tolerance.
 */
using System.Numerics;
using DisasterDash.Desktop.Graphics;
using DisasterDash.Platform.UI;

namespace DisasterDash.Desktop.Tests;

public class FillShapesTests
{
    [Theory]
    // Whole octants of the square: the revealed area equals the fill amount.
    [InlineData(0, true, 0.25f)]
    [InlineData(1, false, 0.5f)]
    [InlineData(2, true, 0.625f)]
    [InlineData(3, false, 1f)]
    public void RadialFillCoversItsShareOfTheRectangle(int origin, bool clockwise, float amount)
    {
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = FillShapes.Radial(origin, clockwise, amount, fan);

        float area = 0f;
        // Sums the triangles that share fan[0], each half a cross product. The whole square has
        // area 1, so 0.625, five octants of 1/8 each, must give an area of 0.625.
        for (int i = 1; i + 1 < n; i++)
            area += MathF.Abs(Cross(fan[i] - fan[0], fan[i + 1] - fan[0])) / 2f;

        Assert.Equal(amount, area, 3);
    }

    [Fact]
    public void ClockwiseFromTheBottomRevealsTheLeftSideFirst()
    {
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = FillShapes.Radial(0, clockwise: true, 0.25f, fan);

        // With y down, the bottom-left quarter is x up to 0.5 and y from 0.5.
        for (int i = 0; i < n; i++)
            Assert.True(fan[i].X <= 0.5f + 1e-4f && fan[i].Y >= 0.5f - 1e-4f, $"point {fan[i]} is outside the bottom-left quarter");
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0.7f, 1f, 0.3f)] // from the bottom, y down
    [InlineData(FillMethod.Vertical, 1, 0f, 0f, 1f, 0.3f)]
    public void LinearFillsStartFromTheirOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        // From the far end a fill of 0.3 starts at 1 - 0.3 = 0.7.
        var r = FillShapes.Linear(method, origin, 0.3f);
        Assert.Equal((x, y, w, h), (r.X, r.Y, r.Width, r.Height), new Near());
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private sealed class Near : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f
            && MathF.Abs(a.Item3 - b.Item3) < 1e-5f && MathF.Abs(a.Item4 - b.Item4) < 1e-5f;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so one constant keeps equal values on
        /// equal hashes.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
