/*
 * Checks the smoothing, interpolation and wrapping functions against values worked out by hand.
 * SmoothDamp takes its velocity by reference and updates it, so a caller either carries that
 * variable from step to step or restarts it at zero; both uses are tested.
 */
using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Tests.Rendering;

public class GameMathTests
{
    [Fact]
    public void SmoothDampMatchesTheCriticallyDampedStep()
    {
        // One 20 ms step toward 10 with a 0.15 s smoothing time, worked out by hand from the spring's
        // closed form: omega = 13.333, x = 0.2667, exp = 1 / (1 + x + 0.48x² + 0.235x³) = 0.76613.
        float v = 0f;
        float p = GameMath.SmoothDamp(0f, 10f, ref v, 0.15f, 0.02f);

        Assert.Equal(0.2956f, p, 3);
        Assert.Equal(27.24f, v, 1);
    }

    [Fact]
    public void SmoothDampArrivesWithoutOvershootAndRespectsTheSpeedLimit()
    {
        float p = 0f, v = 0f, max = 0f;
        for (int i = 0; i < 100; i++)
        {
            p = GameMath.SmoothDamp(p, 10f, ref v, 0.15f, 0.02f);
            // The highest value is kept along the way, because an overshoot that settled back
            // would not show in the final position.
            max = MathF.Max(max, p);
        }
        Assert.True(max <= 10f);
        Assert.Equal(10f, p, 2);

        float q = 0f, w = 0f;
        // At a speed limit of 2, a step of 0.1 s may cover at most 0.2, however far away the
        // target is.
        q = GameMath.SmoothDamp(q, 100f, ref w, 0.5f, 0.1f, maxSpeed: 2f);
        Assert.True(q <= 0.2f + 1e-4f, $"moved {q}");
    }

    [Fact]
    public void VectorSmoothDampFromRestWithFreshVelocityEachFrame()
    {
        // The camera restarts from zero velocity every frame: each step covers the same fraction.
        Vector2 cam = Vector2.Zero, target = new(4f, -2f);
        Vector2 v = Vector2.Zero;
        Vector2 first = GameMath.SmoothDamp(cam, target, ref v, 0.15f, 0.02f);
        float fraction = first.X / target.X;

        // Both axes must cover the same share of their distance, even with opposite signs, so the
        // motion runs straight at the target.
        Assert.Equal(fraction, first.Y / target.Y, 4);
        Assert.InRange(fraction, 0.02f, 0.05f);
    }

    /// <summary>
    /// With t at 1.5 the clamped form stops at b, while the unclamped one goes on to 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f, 5f)]
    [InlineData(0f, 10f, 1.5f, 10f, 15f)]
    [InlineData(0f, 10f, -0.5f, 0f, -5f)]
    public void LerpClampsAndLerpUnclampedDoesNot(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, GameMath.Lerp(a, b, t), 5);
        Assert.Equal(unclamped, GameMath.LerpUnclamped(a, b, t), 5);
        Assert.Equal(new Vector2(unclamped, unclamped), GameMath.LerpUnclamped(new Vector2(a), new Vector2(b), t));
    }

    /// <summary>
    /// A negative input wraps up into the range: -0.5 with length 2 gives 1.5, where C#'s % would
    /// give -0.5. A multiple of the length gives 0, not the length.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(0f, 2f, 0f)]
    public void RepeatIsAFlooredModulo(float t, float length, float expected) => Assert.Equal(expected, GameMath.Repeat(t, length), 5);
}
