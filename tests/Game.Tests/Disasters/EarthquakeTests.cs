/*
 * Tests how a quake picks a ground piece, breaks it into fragments and reuses those fragments
 * later. Most tests lay pieces with DisasterKit, step a frame and call destoryGround directly; the
 * last two go through Hit, which shakes the camera and breaks the ground midway.
 * ShatterPatterns.Released gives the fragments of the latest break, and these are checked for
 * position, area and whether they are switched on. Fragments come in three sets that are switched
 * off after falling and used again, so object counts matter as much as what is visible.
 */
using System.Numerics;
using DisasterDash.Game.Disasters;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Effects;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.Disasters;

// Log capture swaps the process-wide sink, so these run in the collection that runs one test at a time.
[Collection(GlobalsCollection.Name)]
public sealed class EarthquakeTests
{
    /// <summary>
    /// Shoelace formula: the cross products of neighbouring corners add up to twice the area, and
    /// the modulo joins the last corner to the first. A 2.56 by 3 rectangle sums to 15.36 and gives
    /// 7.68. The absolute value makes clockwise and anticlockwise outlines equal.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> polygon)
    {
        float twice = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) * 0.5f;
    }

    /// <summary>
    /// The window runs from 2 to 7 with both ends excluded: a piece centred exactly on 2 or 7 stays
    /// whole, while 2.01 and 6.99 break.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(7f, false)]
    [InlineData(2.01f, true)]
    [InlineData(6.99f, true)]
    [InlineData(4.5f, true)]
    [InlineData(-3f, false)]
    [InlineData(9f, false)]
    public void OnlyAPieceStrictlyInsideTheWindowBreaks(float x, bool breaks)
    {
        var kit = new DisasterKit();
        GameObject piece = kit.Piece(x, "MidGround(7)");
        kit.Engine.Step(DisasterKit.Frame);
        using LogCapture log = Log.Capture();

        kit.Earthquake.destoryGround();
        kit.Engine.Step(DisasterKit.Frame);

        // A broken piece is switched off, for the pools to lay again.
        Assert.Equal(breaks, !piece.ActiveSelf);
        Assert.Equal(breaks, log.Contains("found MidGround(7)"));
        Assert.Equal(breaks, kit.CountNamed("fragment") > 0);
    }

    [Fact]
    public void TheFirstPieceInTheWindowBreaksWholeIntoFragmentsThatFallClearOfLayerEight()
    {
        var kit = new DisasterKit();
        kit.Piece(1f, "behind");
        // 3.28 and 5.84 are one piece width, 2.56, apart and both inside the window, so this also
        // shows that one quake breaks a single piece.
        GameObject first = kit.Piece(3.28f, "first");
        GameObject second = kit.Piece(5.84f, "second");
        kit.Engine.Step(DisasterKit.Frame);

        kit.Earthquake.destoryGround();

        Assert.Equal(RigidbodyConstraints2D.FreezeAll, first.GetComponent<Rigidbody2D>()!.Constraints);
        ShatterPatterns shatter = kit.Earthquake.GetComponent<ShatterPatterns>()!;
        Assert.Equal(13, shatter.ExtraPoints);
        Assert.True(shatter.OutlineFromSprite);
        // The sum tells which outline was used: the drawn piece covers 2.56 × 3 = 7.68, the
        // collider only 2.56 × 2.2 = 5.63. It also shows that the fragments leave no gap in the
        // total.
        float area = 0f;
        foreach (GameObject fragment in shatter.Released)
        {
            Assert.Equal(Earthquake.FragmentLayer, fragment.Layer);
            Assert.True(fragment.ActiveInHierarchy);
            Assert.Equal("particles", fragment.GetComponent<MeshRenderer>()!.SortingLayerName);
            Assert.Equal(66, fragment.GetComponent<MeshRenderer>()!.SortingOrder);
            area += Area(fragment.GetComponent<PolygonCollider2D>()!.GetPath(0));
        }
        // The outline was the whole drawn piece, not its shorter walking collider.
        Assert.Equal(2.56f * 3f, area, 2);
        Assert.Equal(new Vector2(3.28f, -3f), kit.Earthquake.explosionForce!.Transform.Position);
        Assert.True(kit.Engine.Physics.GetIgnoreLayerCollision(Earthquake.FragmentLayer, Earthquake.SparedLayer));

        kit.Engine.Step(DisasterKit.Frame);
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);
        Assert.True(second.ActiveSelf);
        int made = kit.CountNamed("first fragment");
        Assert.True(made >= 4);

        // Brackets a lifetime of about 6 s: after 5.9 s every fragment is still there, and 0.2 s
        // later none is left switched on.
        kit.Run(5.9f);
        Assert.Equal(made, kit.CountNamed("first fragment"));
        kit.Run(0.2f);
        Assert.Equal(0, kit.CountNamed("first fragment"));
    }

    [Fact]
    public void LaterQuakesSetTheSameFragmentsLooseOverTheNewPieceAndMakeNoObject()
    {
        var kit = new DisasterKit();
        ShatterPatterns patterns = kit.Earthquake.GetComponent<ShatterPatterns>()!;
        kit.Engine.Step(DisasterKit.Frame);
        int objects = 0;
        for (int quake = 0; quake < 6; quake++)
        {
            // Runs from 2.5 to 5.5, so each new piece lies inside the window.
            float x = 2.5f + 0.6f * quake;
            GameObject piece = kit.Piece(x, $"piece {quake}");
            kit.Engine.Step(DisasterKit.Frame);
            // The baseline is taken with the second piece laid but before its quake, so whatever
            // the first quake had to make is already counted. After the last quake the count must
            // be objects + 4, one for each piece laid since.
            if (quake == 1)
                objects = kit.Engine.Objects.Count;

            kit.Earthquake.destoryGround();

            Assert.False(piece.ActiveSelf);
            Assert.Equal(3, patterns.PatternCount);
            // The set covers the piece where it now stands: its fragments' centre of area is the piece's centre.
            float area = 0f;
            Vector2 moment = Vector2.Zero;
            foreach (GameObject fragment in patterns.Released)
            {
                Assert.True(fragment.ActiveInHierarchy);
                // From the second quake on these fragments may have fallen before, so speed left
                // from that fall must be gone when they are released.
                Assert.Equal(Vector2.Zero, fragment.GetComponent<Rigidbody2D>()!.Velocity);
                float a = Area(fragment.GetComponent<PolygonCollider2D>()!.GetPath(0));
                area += a;
                // Weighting each position by its area and dividing by the total gives the common
                // centre, which must be (x, -3).
                moment += a * fragment.Transform.Position;
            }
            Assert.Equal(2.56f * 3f, area, 2);
            Assert.Equal(x, moment.X / area, 2);
            Assert.Equal(-3f, moment.Y / area, 2);
            // Each set falls for its lifetime and is switched off, ready for the next quake.
            kit.Run(6.1f);
            Assert.All(patterns.Released, f => Assert.False(f.ActiveInHierarchy));
            // From the second quake on, only the new pieces add objects: the fragments are the same.
            if (quake >= 1)
                Assert.Equal(objects + quake - 1, kit.Engine.Objects.Count);
        }
    }

    [Fact]
    public void QuakesFasterThanTheFragmentsFallTakeBackTheSetThatHasFallenLongest()
    {
        var kit = new DisasterKit();
        ShatterPatterns patterns = kit.Earthquake.GetComponent<ShatterPatterns>()!;
        kit.Engine.Step(DisasterKit.Frame);
        var sets = new List<GameObject[]>();
        for (int quake = 0; quake < 4; quake++)
        {
            // Earlier pieces are already switched off, so four pieces at the same x do not compete
            // for the quake.
            kit.Piece(4f, $"piece {quake}");
            kit.Engine.Step(DisasterKit.Frame);
            kit.Earthquake.destoryGround();
            // Copied into an array, because Released shows the latest set and the earlier ones are
            // compared after the loop.
            sets.Add([.. patterns.Released]);
            // One second is far less than the fall of about 6 s, so at the fourth quake three sets
            // are still falling and the oldest, loose for about 3 s, has to be taken back.
            kit.Run(1f);
        }

        // Three different sets, then the first one again, set loose anew.
        Assert.Equal(3, patterns.PatternCount);
        Assert.Empty(sets[0].Intersect(sets[1]));
        Assert.Empty(sets[1].Intersect(sets[2]));
        // Compared as hash sets, so the order of the fragments does not matter.
        Assert.Equal(sets[0].ToHashSet(), sets[3].ToHashSet());
        Assert.All(sets[3], f => Assert.True(f.ActiveInHierarchy));
    }

    [Fact]
    public void AQuakeWithNoPieceInTheWindowShakesAndBreaksNothing()
    {
        var kit = new DisasterKit(shake: 0.6f);
        GameObject near = kit.Piece(-1f);
        GameObject far = kit.Piece(8f);
        kit.Engine.Step(DisasterKit.Frame);

        kit.Earthquake.Hit();
        // One second outlasts the 0.6 s shake, so the moment of breaking has passed; the pieces at
        // -1 and 8 stay because they are outside the window.
        kit.Run(1f);

        Assert.True(near.ActiveSelf);
        Assert.True(far.ActiveSelf);
        Assert.Equal(0, kit.CountNamed("fragment"));
    }

    [Fact]
    public void ThePieceBreaksHalfwayThroughTheShaking()
    {
        var kit = new DisasterKit(shake: 1f);
        GameObject piece = kit.Piece(4f);
        kit.Engine.Step(DisasterKit.Frame);

        kit.Earthquake.Hit();
        // With a shake of 1 s the break is due at 0.5 s: 27 frames stop at 0.45 s with the piece
        // whole, and 6 more reach 0.55 s, just past it.
        kit.Run(0.45f);
        Assert.True(piece.ActiveSelf);
        Assert.True(kit.Engine.Tweens.IsTweening(kit.Camera));

        kit.Run(0.1f);
        Assert.False(piece.ActiveSelf);
    }
}
