/*
 * Checks that the scalar component stretches a backdrop over the camera's view within one frame
 * and then removes itself. The two axes are scaled separately, so the picture's proportions are
 * not kept.
 */
using System.Numerics;
using DisasterDash.Game.World.Scenery;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.World.Scenery;

public sealed class ScalarTests
{
    [Fact]
    public void TheBackdropIsStretchedOverTheViewExactlyAndTheStretcherLeaves()
    {
        Engine engine = SceneryKit.NewEngine(orthographicSize: 6f);
        var backdrop = new GameObject(engine, "backdrop");
        backdrop.Transform.LocalPosition = new Vector2(0f, 0f);
        // The view is 12 high and about 21.33 wide, so a 4 × 3 picture is scaled by 4 vertically
        // and about 5.33 horizontally.
        backdrop.AddComponent<SpriteRenderer>(r => r.Sprite = SceneryKit.Picture(4f, 3f));
        backdrop.AddComponent<scalar>();

        engine.Step(SceneryKit.Frame);

        RectF bounds = backdrop.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.Equal(12f * 1280f / 720f, bounds.Width, 1e-3f);
        Assert.Equal(12f, bounds.Height, 1e-3f);
        Assert.Null(backdrop.GetComponent<scalar>());
    }
}
