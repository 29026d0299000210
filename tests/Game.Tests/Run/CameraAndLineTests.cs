/*
 * Steps a bare engine at 60 frames a second, with a SmoothCamera2D or a TrailHandler as the only
 * game behaviour in it. The tests set the objects up, let the engine run and read the positions
 * that result. No static game state is touched, so nothing is reset; xUnit makes a new instance,
 * and with it a new engine, for each test case.
 */
using System.Numerics;
using DisasterDash.Game.Run;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.Run;

/// <summary>The following camera's floor and ceiling, and the lines that hang off moving things.</summary>
public sealed class CameraAndLineTests
{
    private const float Frame = 1f / 60f;
    private readonly Engine _engine = new(seed: 1) { RethrowExceptions = true };

    /// <summary>
    /// A runner at 50 is held at the ceiling of 2, one at -50 at the floor of -1, and one at 0.5 is
    /// followed exactly.
    /// </summary>
    [Theory]
    [InlineData(50f, 2f)]
    [InlineData(-50f, -1f)]
    [InlineData(0.5f, 0.5f)]
    public void The_camera_follows_the_runner_between_its_floor_and_its_ceiling(float runnerY, float cameraY)
    {
        var runner = new GameObject(_engine, "hero");
        var cameraObject = new GameObject(_engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        var follow = cameraObject.AddComponent<SmoothCamera2D>(c =>
        {
            c.player = runner.Transform;
            c.floor = -1f;
            c.Ceil = 2f;
            c.randSpeed = 1f;
        });
        Step(1);
        follow.followPlayer(true);
        // Moved only after following has begun, so the camera has to travel to the new height.
        runner.Transform.Position = new Vector2(0f, runnerY);
        // Each frame's spring starts from rest, so the camera closes in slowly: give it time.
        Step(600);
        Assert.Equal(cameraY, cameraObject.Transform.Position.Y, 3);
        Assert.Same(runner.Transform, follow.target);
    }

    [Fact]
    public void The_sway_visits_the_four_corners_of_its_box_in_turn()
    {
        var cameraObject = new GameObject(_engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        var follow = cameraObject.AddComponent<SmoothCamera2D>(c =>
        {
            // Left, bottom, width and height: x runs from -1 to 1 and y from -2 to 2.
            c.bounds = new RectF(-1f, -2f, 2f, 4f);
            c.randSpeed = 0.5f;
        });
        Step(1);
        Assert.Equal(0, follow.index);
        Step(20);
        // The target moves on to the second corner somewhere between frame 1 and frame 21, about a
        // third of a second.
        Assert.Equal(1, follow.index);
        // The higher pair comes first, left before right, then the lower pair.
        Assert.Equal([new(-1f, 2f), new(1f, 2f), new(-1f, -2f), new(1f, -2f)],
            new[] { follow.Corner(0), follow.Corner(1), follow.Corner(2), follow.Corner(3) });
    }

    [Fact]
    public void A_trail_of_one_point_takes_its_objects_height_and_longer_trails_lag_behind()
    {
        var single = Line(1);
        var longer = Line(4);
        single.Transform.Position = new Vector2(3f, 2f);
        longer.Transform.Position = new Vector2(3f, 2f);
        Step(1);
        // Only the height comes from the object at (3, 2); the point keeps the x of 0 it was
        // given.
        Assert.Equal(new Vector2(0f, 2f), single.GetPosition(0));
        Assert.Equal(2f, longer.GetPosition(0).Y);
        float second = longer.GetPosition(1).Y, last = longer.GetPosition(3).Y;
        // The points started at height 0, so after one frame the later ones are still on their way
        // to 2, the last furthest behind.
        Assert.True(second > last && last > 0f, $"{second} then {last}");
        Assert.Equal(3f, longer.GetPosition(3).X);
    }

    /// <summary>
    /// Lays the points flat at x = 0, 1, 2 and so on before the handler is added, so a test can
    /// tell a kept x from a changed height.
    /// </summary>
    private LineRenderer Line(int points)
    {
        var obj = new GameObject(_engine, "trail");
        LineRenderer line = obj.AddComponent<LineRenderer>(l =>
        {
            l.PositionCount = points;
            for (int i = 0; i < points; i++)
                l.SetPosition(i, new Vector2(i, 0f));
        });
        obj.AddComponent<TrailHandler>(t => t.speed = 5f);
        return line;
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            _engine.Step(Frame);
    }
}
