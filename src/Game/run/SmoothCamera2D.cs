using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Run;

/// <summary>
/// The run's camera: follows its target with damping, held between a floor and a ceiling, with a slow
/// sway toward the corners of a box.
/// </summary>
public sealed class SmoothCamera2D : Component
{
    /// <summary>The box whose corners the sway visits (centre and extents as a rectangle).</summary>
    public RectF bounds;
    public Transform? player;
    public Transform? target;
    public Vector2 offset;
    public Vector2 optionalOffset;
    public float dampTime = 0.15f;
    public Camera? camera;
    public float floor;
    public float Ceil;
    public Vector2 randomVector;
    public float randSpeed = 1f;
    public int index;

    protected override void Start()
    {
        if (player is not null)
            offset = Transform.Position - player.Position;
        camera = Engine.Rendering.MainCamera ?? GetComponent<Camera>();
        if (randSpeed > 0f)
            InvokeRepeating(nameof(cycleRandomVert), 0.3f, randSpeed);
    }

    /// <summary>From now on the camera follows the runner (whatever the argument).</summary>
    public void followPlayer(bool follow)
    {
        _ = follow;
        target = player;
    }

    private void cycleRandomVert() => index = (index + 1) % 4;

    /// <summary>Corner <paramref name="i"/> of the sway box: top-left, top-right, bottom-left, bottom-right.</summary>
    public Vector2 Corner(int i) => i switch
    {
        0 => new Vector2(bounds.X, bounds.YMax),
        1 => new Vector2(bounds.XMax, bounds.YMax),
        2 => new Vector2(bounds.X, bounds.Y),
        _ => new Vector2(bounds.XMax, bounds.Y),
    };

    protected override void Update()
    {
        if (target is null || camera is null)
            return;
        randomVector = GameMath.LerpUnclamped(randomVector, Globals.reducedMotion ? Vector2.Zero : Corner(index), Time.SmoothDeltaTime);
        Vector2 position = Transform.Position;
        Vector2 viewCentre = camera.ViewportToWorldPoint(new Vector2(0.5f, 0.5f));
        Vector2 destination = position + randomVector + (target.Position - viewCentre) + offset + optionalOffset;
        destination.Y = Math.Clamp(destination.Y, floor, Math.Max(floor, Ceil));
        // Each frame starts the spring from rest: the damping never builds momentum.
        Vector2 velocity = Vector2.Zero;
        Transform.Position = GameMath.SmoothDamp(position, destination, ref velocity, dampTime, Time.DeltaTime);
    }
}
