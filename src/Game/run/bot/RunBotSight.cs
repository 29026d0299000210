using System.Numerics;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Run.Bot;

/// <summary>
/// What the bot sees ahead of the runner this frame: the height of the ground's top at even steps
/// (no ground is a gap) and the boxes of the hazards that can still hurt, with how fast each comes.
/// Made from ray casts and one circle overlap; nothing is allocated after the first frame.
/// </summary>
internal sealed class RunBotSight
{
    public const float Step = 0.1f;
    public const float Behind = 1f;
    public const float Ahead = 22f;
    public const float NoGround = float.NegativeInfinity;
    public const int GroundMask = Player.GroundProbeMask;

    private const float RayTop = 14f;
    private const float RayLength = 30f;
    private const int MaxHazards = 32;
    private const int Samples = (int)((Behind + Ahead) / Step) + 1;

    private readonly float[] _tops = new float[Samples];
    private readonly float[] _under = new float[Samples];
    private readonly List<Collider2D> _found = new(64);
    private readonly RectF[] _hazards = new RectF[MaxHazards];
    private readonly float[] _hazardSpeed = new float[MaxHazards];

    public float RunnerX { get; private set; }
    public int HazardCount { get; private set; }

    /// <summary>
    /// Looks ahead of a runner standing at <paramref name="runnerX"/>, <paramref name="halfWidth"/> to
    /// either side; the world comes at <paramref name="worldSpeed"/>.
    /// </summary>
    public void Look(Engine engine, float runnerX, float halfWidth, float worldSpeed)
    {
        RunnerX = runnerX;
        PhysicsWorld physics = engine.Physics;
        for (int i = 0; i < Samples; i++)
        {
            float x = runnerX - Behind + i * Step;
            RaycastHit2D hit = physics.Raycast(new Vector2(x, RayTop), -Vector2.UnitY, RayLength, GroundMask);
            _tops[i] = hit ? hit.Point.Y : NoGround;
        }
        // The highest ground under the runner's feet for each place it can be over.
        int halfFoot = (int)MathF.Ceiling(halfWidth / Step);
        for (int i = 0; i < Samples; i++)
        {
            float best = NoGround;
            int to = Math.Min(Samples - 1, i + halfFoot);
            for (int j = Math.Max(0, i - halfFoot); j <= to; j++)
                best = MathF.Max(best, _tops[j]);
            _under[i] = best;
        }

        HazardCount = 0;
        _found.Clear();
        physics.OverlapCircleAll(new Vector2(runnerX + Ahead * 0.5f, 0f), Ahead * 0.75f, _found);
        for (int i = 0; i < _found.Count && HazardCount < MaxHazards; i++)
        {
            Collider2D c = _found[i];
            if (!c.IsTrigger || c.GetComponentInParent<Obstacle>() is not { canDamage: true } hazard)
                continue;
            RectF box = c.Bounds;
            if (box.XMax < runnerX - 1f)
                continue;
            _hazards[HazardCount] = box;
            _hazardSpeed[HazardCount] = worldSpeed + (hazard is Rocket rocket ? rocket.speed : 0f);
            HazardCount++;
        }
        _found.Clear();
    }

    /// <summary>The ground's top at world x (as seen now); <see cref="NoGround"/> over a gap or out of sight.</summary>
    public float TopAt(float x) => Sample(_tops, x);

    /// <summary>The highest ground top under the runner's feet when it is over world x (as seen now).</summary>
    public float UnderFeetAt(float x) => Sample(_under, x);

    /// <summary>
    /// Whether a box meets a hazard as it will be <paramref name="seconds"/> from now. The margin grows
    /// with a hazard's speed and the box's fall: the foreseen steps and the real ones may fall a step apart.
    /// </summary>
    public bool HitsHazard(RectF box, float seconds, float margin, float fallSpeed)
    {
        float vertical = margin + MathF.Abs(fallSpeed) * RunBotFlight.Dt;
        for (int i = 0; i < HazardCount; i++)
        {
            RectF h = _hazards[i];
            float speed = _hazardSpeed[i];
            float shift = speed * seconds;
            float horizontal = margin + speed * RunBotFlight.Dt * 1.5f;
            if (box.XMax + horizontal > h.X - shift && box.X - horizontal < h.XMax - shift
                && box.YMax + vertical > h.Y && box.Y - vertical < h.YMax)
                return true;
        }
        return false;
    }

    private float Sample(float[] values, float x)
    {
        int i = (int)MathF.Round((x - RunnerX + Behind) / Step);
        return (uint)i < (uint)Samples ? values[i] : NoGround;
    }
}
