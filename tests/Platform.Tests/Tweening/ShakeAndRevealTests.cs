/*
 * Checks position shakes and text reveals by stepping an engine in frames of 0.02 s and reading
 * the transform or the label in between. The shake tests look at offsets from a known start
 * position; the reveal tests compare the label's text part of the way and after the end. Each run
 * builds its own engine from a fixed seed, so random shakes and scrambles do not depend on other
 * tests.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;
using Label = DisasterDash.Platform.UI.Text;

namespace DisasterDash.Platform.Tests.Tweening;

public class ShakeAndRevealTests
{
    private const float Frame = 0.02f;

    private static Engine NewEngine(int seed = 5) => new(seed) { RethrowExceptions = true };

    /// <summary>
    /// Returns the shake's offset from its start after each frame. Fifty frames of 0.02 s cover the
    /// whole 1 s, so the last sample is the resting position. The engine is new on each call, so
    /// the list depends only on the arguments.
    /// </summary>
    private static List<Vector2> ShakeSamples(int seed, bool snapping = false)
    {
        Engine engine = NewEngine(seed);
        var camera = new GameObject(engine, "camera");
        camera.Transform.Position = new Vector2(3f, 4f);
        camera.Transform.ShakePosition(1f, 2f, vibrato: 10, randomness: 90f, snapping: snapping, fadeOut: true);
        var samples = new List<Vector2>();
        for (int i = 0; i < 50; i++)
        {
            engine.Step(Frame);
            samples.Add(camera.Transform.Position - new Vector2(3f, 4f));
        }
        return samples;
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthFadesOutAndComesToRestAtItsStart()
    {
        List<Vector2> offsets = ShakeSamples(seed: 5);
        Assert.All(offsets, o => Assert.True(o.Length() <= 2f + 1e-4f));
        // Guards against a shake that passes the upper bound by hardly moving.
        Assert.Contains(offsets, o => o.Length() > 1f);
        // Ten points fading linearly: the last quarter stays within a third of the strength.
        Assert.All(offsets.Skip(38), o => Assert.True(o.Length() <= 2f / 3f + 1e-4f));
        Assert.Equal(Vector2.Zero, offsets[^1]);
    }

    [Fact]
    public void ShakeReplaysFromTheSeedAndSnapsToWholeUnits()
    {
        // The two lists come from separate engines, so they can only match if the shake draws its
        // randomness from the engine's seed.
        Assert.Equal(ShakeSamples(seed: 11), ShakeSamples(seed: 11));
        Assert.NotEqual(ShakeSamples(seed: 11), ShakeSamples(seed: 12));
        Assert.All(ShakeSamples(seed: 11, snapping: true), o =>
            Assert.True(MathF.Abs(o.X - MathF.Round(o.X)) < 1e-4f && MathF.Abs(o.Y - MathF.Round(o.Y)) < 1e-4f));
    }

    /// <summary>
    /// The shake has to add its offset to the position instead of writing an absolute one, or the
    /// steps made by Translate would be lost. Both shakes last 25 frames, and 25 × 0.1 = 2.5 is
    /// then the movement left over.
    /// </summary>
    [Fact]
    public void ShakeAddsToOtherMovementAndAnchoredShakesEndWhereTheyBegan()
    {
        Engine engine = NewEngine();
        var follower = new GameObject(engine, "camera");
        follower.Transform.ShakePosition(0.5f, 1f);
        var canvas = new GameObject(engine, "canvas");
        canvas.AddComponent<Canvas>();
        RectTransform indicator = canvas.CreateChild("indicator").AddComponent<RectTransform>(r => r.AnchoredPosition = new Vector2(100f, 50f));
        indicator.ShakeAnchoredPosition(0.5f, 20f, vibrato: 1, randomness: 90f);
        for (int i = 0; i < 25; i++)
        {
            follower.Transform.Translate(new Vector2(0.1f, 0f)); // the camera follows the runner meanwhile
            engine.Step(Frame);
        }
        Assert.Equal(2.5f, follower.Transform.Position.X, 4);
        Assert.Equal(0f, follower.Transform.Position.Y, 4);
        Assert.Equal(new Vector2(100f, 50f), indicator.AnchoredPosition);
    }

    private static (Engine, Label) NewLabel(string text)
    {
        Engine engine = NewEngine();
        var canvas = new GameObject(engine, "canvas");
        canvas.AddComponent<Canvas>();
        Label label = canvas.CreateChild("label").AddComponent<Label>(l => l.Value = text);
        return (engine, label);
    }

    /// <summary>
    /// A revealed character replaces the old one at the same position. For "HI" at 0.5, one of two
    /// characters is out, so H stands in place of a, and b, c and d follow from the old text.
    /// </summary>
    [Theory]
    [InlineData("abc", "HELLO", 0.4f, "HEc")] // two of five revealed, the old text shows through
    [InlineData("abcdefgh", "HI", 0.5f, "Hbcd")] // a longer old text shrinks away
    [InlineData("", "HELLO", 0.6f, "HEL")]
    [InlineData("x", "<b>HEY</b>", 0.4f, "<b>H")] // tags are whole and count as no characters
    public void RevealWithoutScrambleShowsTheOldTextBehindTheNew(string from, string to, float at, string expected)
    {
        var (engine, label) = NewLabel(from);
        label.TweenText(to, 1f).SetEase(Ease.Linear);
        // Rounding keeps a quotient just under a whole number from losing a frame in the cast.
        for (int i = 0; i < (int)MathF.Round(at / Frame); i++)
            engine.Step(Frame);
        Assert.Equal(expected, label.Value);
        // Another full second takes the tween past its end from any of the starting points.
        for (int i = 0; i < 50; i++)
            engine.Step(Frame);
        Assert.Equal(to, label.Value);
    }

    [Theory]
    [InlineData(ScrambleMode.Numerals, null, "0123456789")]
    [InlineData(ScrambleMode.Lowercase, null, "abcdefghijklmnopqrstuvwxyz")]
    [InlineData(ScrambleMode.Custom, "Rocky", "Rocky")]
    public void ScrambledPositionsDrawFromTheirSet(ScrambleMode mode, string? custom, string set)
    {
        var (engine, label) = NewLabel("old");
        label.TweenText("SELECTED", 0.3f, mode, custom).SetEase(Ease.Linear);
        var seen = new HashSet<char>();
        for (int i = 0; i < 6; i++) // 0.12 s: 3 of 8 revealed
            engine.Step(Frame);
        for (int i = 0; i < 5; i++)
        {
            Assert.StartsWith("SEL", label.Value);
            Assert.Equal(8, label.Value.Length);
            foreach (char c in label.Value[3..])
                seen.Add(c);
            // A step of zero length holds the reveal at three letters while the label is sampled
            // again.
            engine.Step(0f);
        }
        Assert.All(seen, c => Assert.Contains(c, set));
        // More than one character must turn up, so filling the hidden positions with a single
        // repeated one would fail.
        Assert.True(seen.Count > 1);
        for (int i = 0; i < 20; i++)
            engine.Step(Frame);
        Assert.Equal("SELECTED", label.Value);
    }
}
