/*
 * Checks the stack of parallax layers that initLayers builds under the assigner: its order, size,
 * speeds, colliders and when it is rebuilt. Child i of the assigner shows picture i, and that
 * layer's own first child is a copy that continues it to the right. Building happens inside the
 * call, but a scroller takes its start position and switches itself off, where it has to, only
 * once the engine steps. The tests therefore build, step one frame where scrolling matters, and
 * then measure. The map and speed come from Globals, which is reset around each test.
 */
using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Game.World.Scenery;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.World.Scenery;

[Collection(GlobalsCollection.Name)]
public sealed class LayerStackTests : IDisposable
{
    public LayerStackTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Fact]
    public void TheStackStandsInPictureOrderWithTheSkyStillAndNearerLayersFaster()
    {
        Engine engine = SceneryKit.NewEngine();
        Sprite[] sprites = SceneryKit.Pictures(4);
        ParallexSpriteAssigner assigner = SceneryKit.Assigner(engine, sprites);
        // At speed zero the single step lets the scrollers start without moving the layers, so the
        // later positions are measured from x = 0.
        Globals.gameplaySpeed = 0f;
        assigner.initLayers(false);
        engine.Step(SceneryKit.Frame);

        Assert.Equal(4, assigner.Transform.ChildCount);
        for (int i = 0; i < 4; i++)
        {
            Transform layer = SceneryKit.Layer(assigner, i);
            SpriteRenderer renderer = layer.GameObject.GetComponent<SpriteRenderer>()!;
            Assert.Same(sprites[i], renderer.Sprite);
            Assert.Same(sprites[i], layer.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.Equal(i + 1, renderer.SortingOrder);
            Assert.Equal(i + 1, layer.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!.SortingOrder);
            // The sky's scroller has switched itself off; the others scroll.
            Assert.Equal(i != 0, layer.GameObject.GetComponent<Parallex>() is { Enabled: true });
        }

        Globals.gameplaySpeed = 0.5f;
        // The farthest move is 4 units by layer 3, well inside its 20 unit tile, so no layer has
        // wrapped back and the offsets can be compared directly.
        SceneryKit.Run(engine, 2f);

        // One unit of progress; layer i has moved (i + 1) units left, the sky not at all.
        for (int i = 0; i < 4; i++)
            Assert.Equal(i == 0 ? 0f : -(i + 1) * 1f, SceneryKit.Layer(assigner, i).Position.X, 0.01f);
    }

    [Fact]
    public void ALayerFillsTheViewsHeightAndItsCopyContinuesItEdgeToEdge()
    {
        // The view is 10 units high and 10 × 1280 / 720 ≈ 17.78 wide. A picture of 2 × 1 units is
        // scaled by 10 to fill the height and becomes 20 × 10, already wider than the view, so no
        // further widening applies.
        Engine engine = SceneryKit.NewEngine();
        ParallexSpriteAssigner assigner = SceneryKit.Assigner(engine, SceneryKit.Pictures(3));
        assigner.initLayers(false);
        engine.Step(SceneryKit.Frame);

        for (int i = 0; i < 3; i++)
        {
            Transform layer = SceneryKit.Layer(assigner, i);
            Parallex? scroller = layer.GameObject.GetComponent<Parallex>();
            RectF own = SceneryKit.Bounds(layer), copy = SceneryKit.CopyBounds(layer);
            Assert.Equal(10f, own.Height, 1e-4f);
            Assert.Equal(20f, own.Width, 1e-4f);
            // The copy has to start where the layer ends. A gap would show as a seam once the pair
            // scrolls.
            Assert.Equal(own.XMax, copy.X, 1e-3f);
            Assert.Equal(own.Y, copy.Y, 1e-4f);
            // The still layer may have no scroller, so the scroller's values are checked only
            // where there is one.
            if (scroller is not null)
            {
                // The wrap distance is the scaled picture's width, 20, and not the view's 17.78.
                // With any other value the layer would jump visibly when it wraps.
                Assert.Equal(20f, scroller.tileSizeZ, 1e-4f);
                Assert.Equal(10f, scroller._worldScreenHeight, 1e-4f);
                Assert.Equal(10f * 1280f / 720f, scroller._worldScreenWidth, 1e-3f);
            }
        }
    }

    [Fact]
    public void APictureNarrowerThanTheViewIsWidenedToItAndThenStandsTallerThanIt()
    {
        // Filling the height alone would make a 1 × 1 picture 10 × 10, which leaves 7.78 units of
        // the view's width bare. The scale is raised to 17.78 on both axes, so the picture keeps
        // its shape and stands taller than the view.
        Engine engine = SceneryKit.NewEngine();
        ParallexSpriteAssigner assigner = SceneryKit.Assigner(engine, [SceneryKit.Picture(1f, 1f), SceneryKit.Picture(1f, 1f)]);
        assigner.initLayers(false);
        engine.Step(SceneryKit.Frame);

        RectF near = SceneryKit.Bounds(SceneryKit.Layer(assigner, 1));
        float viewWidth = 10f * 1280f / 720f;
        Assert.Equal(viewWidth, near.Width, 1e-3f);
        Assert.Equal(viewWidth, near.Height, 1e-3f);
        Assert.True(near.Height > 10f);
        Assert.Equal(viewWidth, SceneryKit.Layer(assigner, 1).GameObject.GetComponent<Parallex>()!.tileSizeZ, 1e-3f);
    }

    [Fact]
    public void AGroupOfOnePictureMakesASingleStillLayer()
    {
        Engine engine = SceneryKit.NewEngine();
        ParallexSpriteAssigner assigner = SceneryKit.Assigner(engine, SceneryKit.Pictures(1));
        assigner.initLayers(false);
        // Three seconds of steps give a scroller time to move the layer if one were still active.
        SceneryKit.Run(engine, 3f);

        Assert.Equal(1, assigner.Transform.ChildCount);
        Transform only = SceneryKit.Layer(assigner, 0);
        // The pattern is false both for a missing scroller and for one that is switched off, so
        // either way of keeping the layer still passes.
        Assert.False(only.GameObject.GetComponent<Parallex>() is { Enabled: true });
        Assert.Equal(Vector2.Zero, only.Position);
    }

    [Fact]
    public void RebuildingReplacesTheStackAtOnceAndOnlyTheNearestLayerMayGetColliders()
    {
        Engine engine = SceneryKit.NewEngine();
        // No step runs before the next assertion, so with initOnStart the stack has to exist as
        // soon as the component has been added.
        ParallexSpriteAssigner assigner = SceneryKit.Assigner(engine, SceneryKit.Pictures(3), initOnStart: true);
        Assert.Equal(3, assigner.Transform.ChildCount);
        Assert.Null(SceneryKit.Layer(assigner, 2).GameObject.GetComponent<PolygonCollider2D>());
        Transform first = SceneryKit.Layer(assigner, 0);

        // Again without a step: the old layers must be destroyed and detached inside the call. If
        // they lingered until the end of the frame, the child count would be 6 and Layer(i) would
        // return old ones.
        assigner.initLayers(true);

        Assert.Equal(3, assigner.Transform.ChildCount);
        Assert.True(first.GameObject.IsDestroyed);
        for (int i = 0; i < 3; i++)
        {
            Transform layer = SceneryKit.Layer(assigner, i);
            // The last child is drawn in front, so with three pictures index 2 is the one that
            // gets colliders, on the layer and on its copy alike.
            bool nearest = i == 2;
            Assert.Equal(nearest, layer.GameObject.GetComponent<PolygonCollider2D>() is not null);
            Assert.Equal(nearest, layer.GetChild(0).GameObject.GetComponent<PolygonCollider2D>() is not null);
        }
    }

    [Fact]
    public void AStackAlreadyBuiltForTheGroupStaysAndAnotherGroupOrCollidersRebuildIt()
    {
        Engine engine = SceneryKit.NewEngine();
        ParallexSpriteAssigner assigner = SceneryKit.Assigner(engine, SceneryKit.Pictures(3));
        assigner.initLayers(false);
        Transform first = SceneryKit.Layer(assigner, 0);

        // The same group and the same collider setting leave the stack alone, which the identity
        // of the first layer proves; a rebuild would also give three children.
        assigner.initLayers(false);
        Assert.Same(first, SceneryKit.Layer(assigner, 0));
        Assert.Equal(3, assigner.Transform.ChildCount);

        // The group is unchanged, so the request for colliders is what forces this rebuild.
        assigner.initLayers(true);
        Assert.True(first.GameObject.IsDestroyed);
        Transform withColliders = SceneryKit.Layer(assigner, 2);
        Assert.NotNull(withColliders.GameObject.GetComponent<PolygonCollider2D>());

        var pharaohs = new ParallexGroup { layers = SceneryKit.Pictures(2) };
        // The kit puts one shared group in all six slots, so changing the map alone would select
        // the same group. This slot needs a group of its own for the switch to count as a change.
        assigner.ParallexLayers[(int)background.Pharaohs] = pharaohs;
        Globals.CurrentEnvironment = background.Pharaohs;
        // Colliders were already present, so only the new group can cause this rebuild.
        assigner.initLayers(true);
        Assert.True(withColliders.GameObject.IsDestroyed);
        Assert.Equal(2, assigner.Transform.ChildCount);
    }

    [Fact]
    public void TheRunManagersBuildPicksTheGroupOfTheCurrentMap()
    {
        Engine engine = SceneryKit.NewEngine();
        ParallexSpriteAssigner assigner = SceneryKit.Assigner(engine, SceneryKit.Pictures(2));
        var pharaohs = new ParallexGroup { layers = SceneryKit.Pictures(5) };
        assigner.ParallexLayers[(int)background.Pharaohs] = pharaohs;
        Globals.CurrentEnvironment = background.Pharaohs;

        assigner.initLayers(false);

        Assert.Same(pharaohs, assigner.ParallexLayer);
        Assert.Equal(5, assigner.Transform.ChildCount);
    }
}
