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

        Assert.Equal(breaks, piece.IsDestroyed);
        Assert.Equal(breaks, log.Contains("found MidGround(7)"));
        Assert.Equal(breaks, kit.CountNamed("fragment") > 0);
    }

    [Fact]
    public void TheFirstPieceInTheWindowBreaksWholeIntoFragmentsThatFallClearOfLayerEight()
    {
        var kit = new DisasterKit();
        kit.Piece(1f, "behind");
        GameObject first = kit.Piece(3.28f, "first");
        GameObject second = kit.Piece(5.84f, "second");
        kit.Engine.Step(DisasterKit.Frame);

        kit.Earthquake.destoryGround();

        Assert.Equal(RigidbodyConstraints2D.FreezeAll, first.GetComponent<Rigidbody2D>()!.Constraints);
        Assert.Equal(first.GetComponent<SpriteRenderer>()!.Size, first.GetComponent<BoxCollider2D>()!.Size);
        SpriteShatter shatter = first.GetComponent<SpriteShatter>()!;
        Assert.Equal(13, shatter.ExtraPoints);
        Assert.Equal("particles", shatter.SortingLayerName);
        Assert.Equal(66, shatter.SortingOrder);
        float area = 0f;
        foreach (GameObject fragment in shatter.Fragments)
        {
            Assert.Equal(Earthquake.FragmentLayer, fragment.Layer);
            Assert.True(fragment.ActiveSelf);
            area += Area(fragment.GetComponent<PolygonCollider2D>()!.GetPath(0));
        }
        // The outline was the whole drawn piece, not its shorter walking collider.
        Assert.Equal(2.56f * 3f, area, 2);
        Assert.Equal(new Vector2(3.28f, -3f), kit.Earthquake.explosionForce!.Transform.Position);
        Assert.True(kit.Engine.Physics.GetIgnoreLayerCollision(Earthquake.FragmentLayer, Earthquake.SparedLayer));

        kit.Engine.Step(DisasterKit.Frame);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        int made = kit.CountNamed("first fragment");
        Assert.True(made >= 4);

        kit.Run(5.9f);
        Assert.Equal(made, kit.CountNamed("first fragment"));
        kit.Run(0.2f);
        Assert.Equal(0, kit.CountNamed("first fragment"));
    }

    [Fact]
    public void AQuakeWithNoPieceInTheWindowShakesAndBreaksNothing()
    {
        var kit = new DisasterKit(shake: 0.6f);
        GameObject near = kit.Piece(-1f);
        GameObject far = kit.Piece(8f);
        kit.Engine.Step(DisasterKit.Frame);

        kit.Earthquake.Hit();
        kit.Run(1f);

        Assert.False(near.IsDestroyed);
        Assert.False(far.IsDestroyed);
        Assert.Equal(0, kit.CountNamed("fragment"));
    }

    [Fact]
    public void ThePieceBreaksHalfwayThroughTheShaking()
    {
        var kit = new DisasterKit(shake: 1f);
        GameObject piece = kit.Piece(4f);
        kit.Engine.Step(DisasterKit.Frame);

        kit.Earthquake.Hit();
        kit.Run(0.45f);
        Assert.False(piece.IsDestroyed);
        Assert.True(kit.Engine.Tweens.IsTweening(kit.Camera));

        kit.Run(0.1f);
        Assert.True(piece.IsDestroyed);
    }
}
