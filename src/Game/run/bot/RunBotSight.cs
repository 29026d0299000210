using System.Numerics;
using DisasterDash.Game.Disasters;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Run.Bot;

/// <summary>
/// What the bot sees around the runner this frame, where the objects' transforms are now: the ground
/// as the boxes of its pieces (kept apart: a fast fall can slip down between two of them), grouped
/// by the height of their tops; the boxes of the hazards that can still hurt (with the rockets' own
/// speed) and of the trampolines; and the flood's water, with where its surface is going. Ground is
/// found by ray casts marching ahead (one per piece, and every tenth of a unit over pits), the rest
/// by one circle overlap; nothing is allocated after the first frame.
/// </summary>
internal sealed class RunBotSight
{
    /// <summary>Heights of ground told apart, at most.</summary>
    public const int MaxLevels = 24;

    private const int GroundMask = Player.GroundProbeMask;
    private const float Behind = 1f;
    private const float Ahead = 24f;
    private const float Step = 0.1f;
    private const float RayTop = 14f;
    private const float RayLength = 30f;
    private const float SameHeight = 0.005f;
    private const int MaxSpans = 96;
    private const int MaxHazards = 32;
    private const int MaxTrampolines = 8;

    // The share of a flood's rise until the top of its first little bounce.
    private const float FirstBounce = 0.25f / 5.5f;

    private readonly float[] _x0 = new float[MaxSpans];
    private readonly float[] _x1 = new float[MaxSpans];
    private readonly float[] _top = new float[MaxSpans];
    private readonly int[] _level = new int[MaxSpans];
    private readonly float[] _levelTop = new float[MaxLevels];
    private readonly RectF[] _hazards = new RectF[MaxHazards];
    private readonly float[] _hazardOwnSpeed = new float[MaxHazards];
    private readonly RectF[] _trampolines = new RectF[MaxTrampolines];
    private readonly List<Collider2D> _found = new(64);

    // A flood seen from its start is foreseen on its course: it rises with a bounce, stays up, sinks
    // with a bounce and is gone; one met later is taken to stay where it is.
    private Buoyancy? _water;
    private Flood? _flood;
    private double _waterBorn;
    private bool _waterTimed;
    private float _waterLow;
    private float _waterHigh;
    private double _now;

    public float RunnerX { get; private set; }
    public int SpanCount { get; private set; }
    public int HazardCount { get; private set; }
    public int TrampolineCount { get; private set; }

    /// <summary>The water's surface now (negative infinity without a flood).</summary>
    public float WaterSurface { get; private set; } = float.NegativeInfinity;

    /// <summary>The water's lift and damping, and the floating body's height and feet (see <see cref="Buoyancy"/>).</summary>
    public float WaterDensity { get; private set; }
    public float WaterDrag { get; private set; }
    public float FloatHeight { get; private set; } = 1.5f;
    public float FloatFeet { get; private set; } = 0.8f;

    public float SpanStart(int i) => _x0[i];
    public float SpanEnd(int i) => _x1[i];
    public float SpanTop(int i) => _top[i];
    public int SpanLevel(int i) => _level[i];
    public float LevelTop(int level) => _levelTop[level];
    public RectF Hazard(int i) => _hazards[i];
    public float HazardOwnSpeed(int i) => _hazardOwnSpeed[i];
    public RectF Trampoline(int i) => _trampolines[i];

    /// <summary>
    /// How far the ground's bodies under the runner lag behind their transforms: they are placed at
    /// the physics steps and the transforms move every frame. Not a number over a pit.
    /// </summary>
    public static float LagUnder(PhysicsWorld physics, float runnerX)
    {
        RaycastHit2D hit = physics.Raycast(new Vector2(runnerX, RayTop), -Vector2.UnitY, RayLength, GroundMask);
        return hit.Rigidbody is { } body ? body.Position.X - hit.Collider!.Transform.Position.X : float.NaN;
    }

    /// <summary>Looks around a runner at <paramref name="runnerX"/>.</summary>
    public void Look(Engine engine, float runnerX)
    {
        RunnerX = runnerX;
        LookAtGround(engine.Physics, runnerX);
        LookAtWater(engine, LookForItems(engine.Physics, runnerX));
    }

    /// <summary>Where the water's surface will be <paramref name="seconds"/> from now (negative infinity once it is gone).</summary>
    public float SurfaceIn(float seconds)
    {
        if (_water is null)
            return float.NegativeInfinity;
        if (!_waterTimed)
            return WaterSurface;
        float move = _flood!.moveTime, up = _flood.activeTime;
        float age = (float)(_now - _waterBorn) + seconds;
        if (age < move)
            return _waterLow + (_waterHigh - _waterLow) * Easing.Evaluate(Ease.InBounce, age / move);
        if (age < move + up)
            return _waterHigh;
        if (age < move + up + move)
            return _waterHigh + (_waterLow - _waterHigh) * Easing.Evaluate(Ease.OutBounce, (age - move - up) / move);
        return float.NegativeInfinity;
    }

    private void LookAtGround(PhysicsWorld physics, float runnerX)
    {
        SpanCount = 0;
        float lag = 0f;
        bool lagKnown = false;
        // The rays meet the bodies where the last step left them; the spans are kept where the
        // transforms are now, so the march is shifted by the lag once it is known.
        float end = runnerX + Ahead;
        for (float x = runnerX - Behind; x < end + lag;)
        {
            RaycastHit2D hit = physics.Raycast(new Vector2(x, RayTop), -Vector2.UnitY, RayLength, GroundMask);
            if (!hit)
            {
                x += Step;
                continue;
            }
            Collider2D collider = hit.Collider!;
            if (!lagKnown && hit.Rigidbody is { } body)
            {
                lag = body.Position.X - collider.Transform.Position.X;
                lagKnown = true;
            }
            RectF box = collider.Bounds;
            AddSpan(box.X, box.XMax, box.YMax);
            x = MathF.Max(x + Step, box.XMax + lag + Step * 0.5f);
        }
        int levels = 0;
        for (int i = 0; i < SpanCount; i++)
            _level[i] = LevelOf(_top[i], ref levels);
    }

    private void AddSpan(float x0, float x1, float top)
    {
        int n = SpanCount;
        if (n == MaxSpans)
            return;
        _x0[n] = x0;
        _x1[n] = x1;
        _top[n] = top;
        SpanCount = n + 1;
    }

    private int LevelOf(float top, ref int levels)
    {
        for (int l = 0; l < levels; l++)
        {
            if (MathF.Abs(_levelTop[l] - top) <= SameHeight)
                return l;
        }
        if (levels == MaxLevels)
            return MaxLevels - 1;
        _levelTop[levels] = top;
        return levels++;
    }

    private Buoyancy? LookForItems(PhysicsWorld physics, float runnerX)
    {
        Buoyancy? water = null;
        HazardCount = 0;
        TrampolineCount = 0;
        _found.Clear();
        physics.OverlapCircleAll(new Vector2(runnerX + Ahead * 0.5f, 0f), Ahead * 0.75f, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            Collider2D c = _found[i];
            if (!c.IsTrigger)
                continue;
            RectF box = c.Bounds;
            if (c.GetComponent<Buoyancy>() is { } buoyancy)
            {
                // The highest water over the runner, should two floods overlap.
                if (box.X <= runnerX && box.XMax >= runnerX && (water is null || Surface(buoyancy) > Surface(water)))
                    water = buoyancy;
                continue;
            }
            if (box.XMax < runnerX - Behind)
                continue;
            if (c.GetComponentInParent<Obstacle>() is { canDamage: true } hazard)
            {
                if (HazardCount == MaxHazards)
                    continue;
                _hazards[HazardCount] = box;
                _hazardOwnSpeed[HazardCount] = hazard is Rocket rocket ? rocket.speed : 0f;
                HazardCount++;
            }
            else if (c.GetComponent<World.Items.Trampoline>() is not null && TrampolineCount < MaxTrampolines)
            {
                _trampolines[TrampolineCount++] = box;
            }
        }
        _found.Clear();
        return water;
    }

    private static float Surface(Buoyancy water) => water.Transform.Position.Y - water.surfaceDepth;

    private void LookAtWater(Engine engine, Buoyancy? water)
    {
        _now = engine.Time.Time;
        if (water is null)
        {
            _water = null;
            WaterSurface = float.NegativeInfinity;
            return;
        }
        float surface = Surface(water);
        if (water != _water)
        {
            _water = water;
            if (_flood is null || _flood.IsDestroyed)
                _flood = engine.Objects.FindObjectOfType<Flood>();
            // Laid below its anchor, the water rises to the anchor's height and sinks back.
            _waterHigh = (water.Transform.Parent?.Position.Y ?? surface + water.surfaceDepth) - water.surfaceDepth;
            _waterLow = _waterHigh - WorldDisasterSetup.WaterDrop;
            float age = 0f;
            _waterTimed = _flood is not null && RiseAge(surface, out age);
            _waterBorn = _now - age;
        }
        WaterSurface = surface;
        WaterDensity = water.density;
        WaterDrag = water.drag;
        FloatHeight = water.bodyHeight;
        FloatFeet = water.feet;
    }

    // How long ago a flood just seen started to rise: it is seen within a few frames of its start,
    // still going up its first little bounce, where the surface tells the time.
    private bool RiseAge(float surface, out float age)
    {
        age = 0f;
        float span = _waterHigh - _waterLow;
        if (span <= 0f)
            return false;
        float progress = (surface - _waterLow) / span;
        float lo = 0f, hi = FirstBounce;
        if (progress < -1e-4f || progress > Easing.Evaluate(Ease.InBounce, hi) + 1e-4f)
            return false;
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Easing.Evaluate(Ease.InBounce, mid) < progress)
                lo = mid;
            else
                hi = mid;
        }
        age = (lo + hi) * 0.5f * _flood!.moveTime;
        return true;
    }
}
