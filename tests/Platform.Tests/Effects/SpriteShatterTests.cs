/*
 * Tests cutting an object into fragments, by its sprite or by a polygon outline, and letting them
 * go. GenerateFragments creates inactive children of the piece; Explode detaches and activates
 * them, and the piece and later the fragments are destroyed as the engine steps. Setup builds a 4
 * × 2 piece with known layers and atlas region, and the tests check area, texture coordinates,
 * lifetime and repeatability against it. Randomness comes from the engine's seed, so each run that
 * is compared needs a new engine.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Effects;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Tests.Physics;

namespace DisasterDash.Platform.Tests.Effects;

public class SpriteShatterTests
{
    // A 4 × 2 sprite cut from the middle of a 128 × 64 atlas at 16 pixels a unit.
    private static readonly Texture Atlas = new("atlas", 128, 64, new byte[128 * 64 * 4]);
    /// <summary>
    /// 64 × 32 pixels at 16 a unit give the 4 × 2 size, and the centred pivot puts local corners at
    /// ±2 and ±1.
    /// </summary>
    private static readonly Sprite Piece = new(Atlas, new RectI(32, 16, 64, 32), new Vector2(0.5f, 0.5f), 16f);

    /// <summary>
    /// Names layer 1 before any test runs, so that the fragment layer name set in Setup resolves to
    /// it.
    /// </summary>
    static SpriteShatterTests() => LayerMask.SetName(1, "Fragments");

    private static (Engine Engine, GameObject Piece, SpriteShatter Shatter) Setup(int seed = 7)
    {
        Engine engine = PhysicsKit.NewEngine(seed);
        var unit = new GameObject(engine, "unit");
        unit.Transform.Position = new Vector2(3f, 1f);
        var piece = new GameObject(engine, "MidGround") { Tag = "ground" };
        // Without keepWorld the piece takes its local position from the unit, which puts it at (3,
        // 1) in the world.
        piece.Transform.SetParent(unit.Transform, keepWorld: false);
        piece.AddComponent<SpriteRenderer>(r => r.Sprite = Piece);
        piece.AddComponent<BoxCollider2D>(b => b.Size = Piece.Size);
        SpriteShatter shatter = piece.AddComponent<SpriteShatter>(s =>
        {
            s.ExtraPoints = 13;
            s.FragmentLayerName = "Fragments";
            s.SortingLayerName = "particles";
            s.SortingOrder = 66;
        });
        return (engine, piece, shatter);
    }

    /// <summary>
    /// Measures the collider's first path, in the fragment's own space; moving a fragment does not
    /// change the result.
    /// </summary>
    private static float Area(GameObject fragment) =>
        VoronoiCells.Area(fragment.GetComponent<PolygonCollider2D>()!.GetPath(0));

    [Fact]
    public void FragmentsTileThePieceAndCarryTheirSettings()
    {
        var (engine, piece, shatter) = Setup();

        shatter.GenerateFragments();

        IReadOnlyList<GameObject> fragments = shatter.Fragments;
        // Four corners and 13 inner seeds: every seed lies in the piece, so every cell leaves a fragment.
        Assert.Equal(17, fragments.Count);
        // The areas add up to 4 × 2 = 8, so the cells neither overlap nor leave gaps.
        Assert.Equal(8f, fragments.Sum(Area), 3);
        foreach (GameObject f in fragments)
        {
            Assert.False(f.ActiveSelf);
            Assert.Same(piece.Transform, f.Transform.Parent);
            Assert.Equal(1, f.Layer);
            Assert.Equal(0.8f, f.GetComponent<Rigidbody2D>()!.Drag);
            MeshRenderer look = f.GetComponent<MeshRenderer>()!;
            Assert.Equal("particles", look.SortingLayerName);
            Assert.Equal(66, look.SortingOrder);
            Assert.Same(Atlas, look.Texture);
            // Each fragment sits on its cell's centroid, so its outline surrounds its own origin.
            Assert.True(Area(f) > 0f);
        }
        // A frame must not wake the fragments; they wait for Explode.
        engine.Step(1f / 60f);
        Assert.All(fragments, f => Assert.False(f.ActiveInHierarchy));
    }

    [Fact]
    public void FragmentCornersShowTheSpritePixelsUnderThem()
    {
        var (_, _, shatter) = Setup();
        shatter.GenerateFragments();

        foreach (GameObject f in shatter.Fragments)
        {
            Mesh mesh = f.GetComponent<MeshRenderer>()!.Mesh!;
            // Vertices are relative to the fragment's origin, so its position within the piece is
            // added to reach the piece's space.
            Vector2 offset = f.Transform.LocalPosition;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                // Piece-local (-2..2, -1..1) to atlas pixels (32..96 across, 48..16 down the rows).
                Vector2 p = mesh.Vertices[i] + offset;
                // The top left corner (−2, 1) gives (32 ÷ 128, 16 ÷ 64) = (0.25, 0.25) and the
                // bottom right (2, −1) gives (0.75, 0.75). The Y term is flipped because atlas
                // rows run downwards while world Y runs up.
                Vector2 expected = new((32f + (p.X + 2f) / 4f * 64f) / 128f, (16f + (1f - (p.Y + 1f) / 2f) * 32f) / 64f);
                Assert.Equal(expected.X, mesh.Uvs[i].X, 4);
                Assert.Equal(expected.Y, mesh.Uvs[i].Y, 4);
            }
        }
    }

    [Fact]
    public void ExplodeReleasesTheFragmentsRemovesThePieceAndLaterTheFragments()
    {
        var (engine, piece, shatter) = Setup();
        engine.Physics.Gravity = Vector2.Zero;

        // GenerateFragments was not called first, so Explode has to cut the piece itself.
        shatter.Explode();

        // Keeps hold of the list now, as the piece that carries the component is destroyed in the
        // next step.
        IReadOnlyList<GameObject> fragments = shatter.Fragments;
        Assert.NotEmpty(fragments);
        Assert.All(fragments, f => Assert.True(f.ActiveInHierarchy && f.Transform.Parent is null));
        // Released in place: the centroids still average to the piece's centre.
        Vector2 mean = fragments.Aggregate(Vector2.Zero, (sum, f) => sum + f.Transform.Position * Area(f)) / 8f;
        Assert.Equal(3f, mean.X, 3);
        Assert.Equal(1f, mean.Y, 3);
        // Destruction waits for the engine's step, so the piece can still be read straight after
        // Explode.
        Assert.False(piece.IsDestroyed);

        engine.Step(1f / 60f);
        Assert.True(piece.IsDestroyed);
        Assert.All(fragments, f => Assert.NotNull(f.GetComponent<PolygonCollider2D>()!.AttachedRigidbody));

        // About 5.92 s have passed after this run and 6.12 s after the next, which brackets a
        // lifetime of about six seconds.
        engine.Run(5.9f);
        Assert.All(fragments, f => Assert.False(f.IsDestroyed));
        engine.Run(0.2f);
        Assert.All(fragments, f => Assert.True(f.IsDestroyed));
    }

    [Fact]
    public void TheSameSeedShattersTheSameWay()
    {
        static string Cut(int seed)
        {
            var (_, _, shatter) = Setup(seed);
            shatter.GenerateFragments();
            // The fragments' positions in list order serve as a fingerprint of the cut, so a
            // change of order counts as a difference too.
            return string.Join(";", shatter.Fragments.Select(f => f.Transform.LocalPosition.ToString()));
        }

        Assert.Equal(Cut(3), Cut(3));
        Assert.NotEqual(Cut(3), Cut(4));
    }

    [Fact]
    public void AShatteredPieceFallsTheSameWayEveryRunOfASeed()
    {
        static string Run(int seed)
        {
            var (engine, piece, shatter) = Setup(seed);
            PhysicsKit.Box(engine, "floor", new Vector2(3f, -3f), new Vector2(20f, 1f));
            var quake = new GameObject(engine, "quake");
            ExplosionForce2D blast = quake.AddComponent<ExplosionForce2D>();
            engine.Run(0.5f);
            shatter.Explode();
            // The piece still exists here because no step has run since Explode, so its position
            // can be used as the blast centre.
            blast.Explode(piece.Transform.Position);
            foreach (GameObject f in shatter.Fragments)
                f.GetComponent<Rigidbody2D>()!.AddForceAtPosition(new Vector2(0f, 2f), piece.Transform.Position);
            // Three seconds cover the delayed blast and the fall to the floor, yet end before the
            // fragments expire and can no longer be compared.
            engine.Run(3f);
            return string.Join(";", shatter.Fragments.Select(f => $"{f.Transform.Position}/{f.Transform.Rotation}"));
        }

        // Compares exact text of positions and rotations, without tolerance, so any nondeterminism
        // in the cut, blast or physics fails the test.
        string first = Run(11);
        Assert.Equal(first, Run(11));
        Assert.NotEqual(first, Run(12));
    }

    [Fact]
    public void AConcaveOutlineIsCutOnlyWhereItIsSolid()
    {
        Engine engine = PhysicsKit.NewEngine();
        var piece = new GameObject(engine, "u");
        piece.AddComponent<PolygonCollider2D>(p => p.Points =
            [new(0f, 0f), new(3f, 0f), new(3f, 3f), new(2f, 3f), new(2f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)]);
        SpriteShatter shatter = piece.AddComponent<SpriteShatter>();

        shatter.GenerateFragments();

        // The U is a 3 × 3 square less a 1 × 2 notch: 9 − 2 = 7. A cut across the notch would give
        // more.
        Assert.Equal(7f, shatter.Fragments.Sum(Area), 3);
        // The piece has no sprite renderer, so its fragments get colliders but nothing to draw.
        Assert.All(shatter.Fragments, f => Assert.Null(f.GetComponent<MeshRenderer>()));
    }
}
