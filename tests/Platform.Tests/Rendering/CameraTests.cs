/*
 * Checks how a camera converts between viewport, screen and world coordinates, and which camera
 * counts as the main one. A headless host supplies the screen size, from which the aspect follows,
 * so the expected points can be derived from position, size and aspect alone.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Engine engine, Vector2 position, float size, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject(engine, "cam") { Tag = tag };
        go.Transform.LocalPosition = position;
        return go.AddComponent<Camera>(c => c.OrthographicSize = size);
    }

    /// <summary>
    /// OrthographicSize is half the view's height: size 5 at 16:9 gives a half width of 8.89.
    /// Viewport (0, 0) is the bottom left, so a camera at (2, 1) maps it to (-6.89, -4).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 2f, 1f)]
    [InlineData(0f, 0f, 2f - 5f * 16f / 9f, -4f)]
    [InlineData(1f, 1f, 2f + 5f * 16f / 9f, 6f)]
    [InlineData(0.25f, 0.75f, 2f - 2.5f * 16f / 9f, 3.5f)]
    public void ViewportAndWorldRoundTrip(float vx, float vy, float wx, float wy)
    {
        var engine = new Engine(1, new HeadlessHost(1280, 720));
        Camera cam = MakeCamera(engine, new Vector2(2f, 1f), 5f);

        Vector2 world = cam.ViewportToWorldPoint(new Vector2(vx, vy));
        Vector2 back = cam.WorldToViewportPoint(world);

        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(vx, back.X, 4);
        Assert.Equal(vy, back.Y, 4);
    }

    [Fact]
    public void ScreenPixelsHaveTheirOriginTopLeft()
    {
        var engine = new Engine(1, new HeadlessHost(800, 400));
        Camera cam = MakeCamera(engine, Vector2.Zero, 2f);

        Assert.Equal(2f, cam.Aspect);
        // Screen y runs down while world y runs up, so pixel (0, 0) has the highest world y.
        Assert.Equal(new Vector2(-4f, 2f), cam.ScreenToWorldPoint(Vector2.Zero));
        Assert.Equal(new Vector2(4f, -2f), cam.ScreenToWorldPoint(new Vector2(800f, 400f)));
        // World y 1 lies one unit below the top of a view 4 units high, a quarter of 400 pixels.
        Assert.Equal(new Vector2(400f, 100f), cam.WorldToScreenPoint(new Vector2(0f, 1f)));
        Assert.Equal(new RectF(-4f, -2f, 8f, 4f), cam.ViewRect);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        var engine = new Engine(1);
        // Created first, so that creation order without the tag would pick the wrong camera.
        Camera other = MakeCamera(engine, Vector2.Zero, 1f, "Untagged");
        Assert.Null(engine.Rendering.MainCamera);

        Camera first = MakeCamera(engine, Vector2.Zero, 2f);
        Camera second = MakeCamera(engine, Vector2.Zero, 3f);
        Assert.Same(first, engine.Rendering.MainCamera);

        // Disabling the first camera hands the role to the next enabled one with the tag.
        first.Enabled = false;
        Assert.Same(second, engine.Rendering.MainCamera);
        Assert.NotSame(other, engine.Rendering.MainCamera);
    }
}
