using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Timing;

namespace DisasterDash.Game.Run.Bot;

/// <summary>How a foreseen stretch of the run ended.</summary>
internal enum FlightEnd : byte
{
    /// <summary>Hurt by a hazard, stuck in the side of the ground or fallen into a pit.</summary>
    Lost,

    /// <summary>Standing on ground again, able to jump from <see cref="Flight.Step"/> on.</summary>
    Landed,

    /// <summary>Still going at the end of the look ahead.</summary>
    Horizon,

    /// <summary>Gone into the water before <see cref="Flight.Step"/>, as <see cref="Flight.State"/> has it.</summary>
    Water,
}

/// <summary>The end of a foreseen stretch: how, at which step and (when landed) on which ground height.</summary>
internal readonly record struct Flight(FlightEnd End, int Step, int Level, RunnerState State = default);

/// <summary>The runner as the physics has it between two steps.</summary>
internal struct RunnerState
{
    public float Y;
    public float Vy;

    /// <summary>
    /// The runner's grounded flag for the coming step. Touching ground sets it and leaving ground
    /// clears it, but only out of the water: in it the flag keeps what it was.
    /// </summary>
    public bool Grounded;

    /// <summary>The pieces of ground touched in the last step, and for how many steps in a row the runner has touched ground.</summary>
    public int Touches;
    public int TouchingSteps;

    public readonly bool Touching => Touches > 0;

    /// <summary>The pull that ends a jump is on.</summary>
    public bool PullOn;

    /// <summary>Jetpack thrust left, in physics steps (0 without a jetpack).</summary>
    public float Fuel;

    /// <summary>Inside a trampoline's trigger after the last step.</summary>
    public bool InTrampoline;

    /// <summary>The runner's swimming flag: set on going into water, cleared on coming out.</summary>
    public bool Swimming;

    /// <summary>In the water after the last step, and the water's lift (per unit of mass) for the coming one.</summary>
    public bool InWater;
    public float Lift;
}

/// <summary>
/// Foresees the runner's path, physics step by physics step, the way the physics plays it: the input
/// is read first (a press on ground jumps, in the water it dives, in the air it thrusts a jetpack;
/// letting go in the air switches the stop pull on), contacts are found where the last step left the
/// runner and where this step puts the ground, the speed is stopped by ground under the feet, then
/// the runner moves and a landing sinks in and is pushed back out. A landing on the edge of a piece
/// of ground counts only when the feet overlap it by more than they sank in (otherwise its side is
/// met and the runner slides down it, or slips between two pieces). Hazards, trampolines and the
/// water are met where the step leaves the runner, and the grounded flag follows the contacts as the
/// runner's own collision reports set it.
/// </summary>
internal sealed class RunBotFlight
{
    // Ground must reach this far under the runner's body to hold it; the physics lets go a little later.
    private const float SupportMargin = 0.04f;

    // A landing on an edge counts when the feet overlap it by this much more than they sank in.
    private const float LandMargin = 0.04f;

    // Contacts start at the two bodies' skins.
    private const float Skin = 0.02f;

    // Where a runner at rest stands above the ground's top, and how much of a landing's sinking in is
    // left after one step's push out of each piece of ground under the feet.
    public const float RestGap = 0.015f;
    private const float SinkLeft = 0.262f;

    // A landing has settled when the runner stands within this of its rest (or after so many steps).
    private const float Settled = 0.01f;
    private const int MaxSettle = 3;

    private const float HazardMargin = 0.05f;

    // Higher than this above all ground in sight, a runner may come down anywhere.
    private const float HighAbove = 4f;

    // How far below its feet a runner coming out of the water looks for ground to stand on.
    private const float WaterExitReach = 0.3f;

    // The dead zone under the pits takes a runner this low.
    private const float Deadly = -10.1f;

    private const int SpansPerStep = 4;
    private const int HazardsPerStep = 4;
    private const int TrampolinesPerStep = 2;
    private const int MaxSteps = RunBotClock.MaxSteps;

    // The ground spans, hazards and trampolines near the runner at each step.
    private readonly short[] _spans = new short[MaxSteps * SpansPerStep];
    private readonly byte[] _spanCount = new byte[MaxSteps];
    private readonly short[] _hazards = new short[MaxSteps * HazardsPerStep];
    private readonly byte[] _hazardCount = new byte[MaxSteps];
    private readonly short[] _trampolines = new short[MaxSteps * TrampolinesPerStep];
    private readonly byte[] _trampolineCount = new byte[MaxSteps];
    private readonly float[] _at = new float[MaxSteps];
    private readonly float[] _own = new float[MaxSteps];
    private readonly int[] _frameStart = new int[MaxSteps];

    private readonly float[] _surface = new float[MaxSteps];
    private RunBotSight _sight = null!;
    private float _highestTop;

    // The runner's box around its position.
    public float Feet = 0.8f;
    public float Head = 0.7f;
    public float HalfWidth = 0.31f;

    // Its moves (accelerations per unit of mass, the jump's and the trampoline's speeds) and the step's length.
    public float Gravity;
    public float StopPull;
    public float JumpMagnetude;
    public float JumpSeconds = 0.02f;
    public float Thrust;
    public float LaunchSpeed;
    public float Dt = 0.02f;

    /// <summary>Steps foreseen from now.</summary>
    public int Horizon { get; private set; }

    /// <summary>Takes the runner's box (its collider) and moves as they are now; a step lasts <paramref name="stepSeconds"/>.</summary>
    public void ReadRunner(Engine engine, Player runner, Rigidbody2D body, BoxCollider2D? box, float stepSeconds)
    {
        float mass = body.Mass;
        Gravity = engine.Physics.Gravity.Y * body.GravityScale;
        StopPull = (runner._stopJump?.Force.Y ?? 0f) / mass;
        JumpMagnetude = runner.JumpMagnetude;
        JumpSeconds = GameTime.FixedStep;
        Thrust = runner.jetpackForce / mass;
        LaunchSpeed = runner.launchForce * GameTime.FixedStep;
        Dt = stepSeconds;
        if (box is not null)
        {
            HalfWidth = box.Size.X * 0.5f;
            Feet = box.Size.Y * 0.5f - box.Offset.Y;
            Head = box.Size.Y * 0.5f + box.Offset.Y;
        }
    }

    /// <summary>
    /// Sorts what is seen into the steps it can touch the runner in. The look ahead ends at
    /// <paramref name="horizon"/> steps or where the ground seen ends, whichever comes first: the
    /// ground beyond is laid only as it comes into view, and is not taken for a pit.
    /// </summary>
    public void Prepare(RunBotSight sight, RunBotClock clock, int horizon)
    {
        _sight = sight;
        ReadOnlySpan<float> shift = clock.Shift;
        ReadOnlySpan<float> own = clock.OwnShift;
        float hw = HalfWidth + 0.1f;
        int first = 0;
        _highestTop = float.NegativeInfinity;
        float groundEnd = float.NegativeInfinity;
        for (int i = 0; i < sight.SpanCount; i++)
        {
            _highestTop = MathF.Max(_highestTop, sight.SpanTop(i));
            groundEnd = MathF.Max(groundEnd, sight.SpanEnd(i));
        }
        Horizon = Math.Min(horizon, MaxSteps);
        for (int k = 1; k < Horizon; k++)
        {
            if (sight.RunnerX + shift[k] + HalfWidth > groundEnd)
            {
                Horizon = k;
                break;
            }
        }
        for (int k = 0; k < Horizon; k++)
        {
            float u = sight.RunnerX + shift[k];
            _at[k] = u;
            _own[k] = own[k];
            _frameStart[k] = clock.FrameStart[k];
            int n = 0;
            while (first < sight.SpanCount && sight.SpanEnd(first) < u - hw)
                first++;
            for (int i = first; i < sight.SpanCount && n < SpansPerStep && sight.SpanStart(i) <= u + hw; i++)
            {
                if (sight.SpanEnd(i) >= u - hw)
                    _spans[k * SpansPerStep + n++] = (short)i;
            }
            _spanCount[k] = (byte)n;

            n = 0;
            float reach = HalfWidth + HazardMargin;
            for (int i = 0; i < sight.HazardCount && n < HazardsPerStep; i++)
            {
                RectF h = sight.Hazard(i);
                float x = u + sight.HazardOwnSpeed(i) * own[k];
                if (h.X < x + reach && h.XMax > x - reach)
                    _hazards[k * HazardsPerStep + n++] = (short)i;
            }
            _hazardCount[k] = (byte)n;

            n = 0;
            for (int i = 0; i < sight.TrampolineCount && n < TrampolinesPerStep; i++)
            {
                RectF t = sight.Trampoline(i);
                if (t.X < u + HalfWidth && t.XMax > u - HalfWidth)
                    _trampolines[k * TrampolinesPerStep + n++] = (short)i;
            }
            _trampolineCount[k] = (byte)n;
            _surface[k] = sight.SurfaceIn(own[k]);
        }
    }

    /// <summary>The water's lift per unit of mass on a runner at <paramref name="y"/> rising at <paramref name="vy"/>.</summary>
    public float LiftAt(float surface, float y, float vy, bool pullOn)
    {
        float under = Math.Clamp((surface - (y - _sight.FloatFeet)) / _sight.FloatHeight, 0f, 1f);
        if (under <= 0f)
            return 0f;
        float weight = -Gravity - (pullOn ? StopPull : 0f);
        return weight * _sight.WaterDensity * under - _sight.WaterDrag * vy;
    }

    /// <summary>Whether the runner at <paramref name="y"/> is higher above all ground in sight than a held jump goes.</summary>
    public bool IsHigh(float y) => y - Feet - _highestTop > HighAbove;

    /// <summary>Whether the action can be changed at step <paramref name="k"/> (the first step of a frame).</summary>
    public bool CanChangeAt(int k) => _frameStart[k] == k;

    /// <summary>The runner standing at rest on ground of <paramref name="level"/> before step <paramref name="k"/>.</summary>
    public RunnerState Standing(int level, int k, float fuel)
    {
        float y = _sight.LevelTop(level) + Feet + RestGap;
        return new RunnerState
        {
            Y = y,
            Grounded = true,
            Touches = Math.Max(1, Touches(Math.Max(k - 1, 0), y)),
            TouchingSteps = RunBotClock.MaxSteps,
            PullOn = true,
            Fuel = fuel,
        };
    }

    /// <summary>The height of the ground the runner stands on at rest (within <paramref name="tolerance"/>), or -1.</summary>
    public int StandingOn(float y, float tolerance)
    {
        float u = _at[0];
        for (int j = 0; j < _spanCount[0]; j++)
        {
            int i = _spans[j];
            float overlap = MathF.Min(u + HalfWidth, _sight.SpanEnd(i)) - MathF.Max(u - HalfWidth, _sight.SpanStart(i));
            if (overlap >= SupportMargin && MathF.Abs(_sight.SpanTop(i) + Feet + RestGap - y) <= tolerance)
                return _sight.SpanLevel(i);
        }
        return -1;
    }

    /// <summary>How many pieces of ground the runner at <paramref name="y"/> touches where the coming step finds them.</summary>
    public int TouchesAt(float y) => Touches(0, y);

    /// <summary>
    /// Whether a runner standing on <paramref name="level"/> leaves one piece of ground for the next in
    /// step <paramref name="k"/>, so that its grounded flag may be off in the step after.
    /// </summary>
    public bool LeavesPiece(int k, int level)
    {
        float y = _sight.LevelTop(level) + Feet + RestGap;
        return k > 0 && Touches(k, y) is > 0 and var now && now < Touches(k - 1, y);
    }

    private int Touches(int k, float y)
    {
        float u = _at[k];
        int n = 0;
        int s0 = k * SpansPerStep;
        for (int j = 0; j < _spanCount[k]; j++)
        {
            int i = _spans[s0 + j];
            float overlap = MathF.Min(u + HalfWidth, _sight.SpanEnd(i)) - MathF.Max(u - HalfWidth, _sight.SpanStart(i));
            if (overlap >= -Skin && _sight.SpanTop(i) - (y - Feet) >= -Skin)
                n++;
        }
        return n;
    }

    /// <summary>Whether the runner, at its place now, is inside a trampoline's trigger.</summary>
    public bool InTrampolineNow(float y)
    {
        float x = _sight.RunnerX;
        for (int i = 0; i < _sight.TrampolineCount; i++)
        {
            RectF t = _sight.Trampoline(i);
            if (t.X < x + HalfWidth && t.XMax > x - HalfWidth && t.Y < y + Head && t.YMax > y - Feet)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a runner standing on <paramref name="level"/> before step <paramref name="k"/> is still
    /// standing there, unhurt, after it, running on without a press.
    /// </summary>
    public bool RunsOn(int k, int level)
    {
        float top = _sight.LevelTop(level);
        float y = top + Feet + RestGap;
        bool held = false;
        float u = _at[k];
        int s0 = k * SpansPerStep;
        for (int j = 0; j < _spanCount[k]; j++)
        {
            int i = _spans[s0 + j];
            float overlap = MathF.Min(u + HalfWidth, _sight.SpanEnd(i)) - MathF.Max(u - HalfWidth, _sight.SpanStart(i));
            if (overlap < -Skin)
                continue;
            float sunk = _sight.SpanTop(i) - (y - Feet);
            if (sunk < -Skin)
                continue;
            // Any other ground touched (a step, a wall) is for the full foresight.
            if (_sight.SpanLevel(i) != level)
                return false;
            held |= overlap >= SupportMargin;
        }
        return held && !Hurt(k, y) && _surface[k] < y - Feet;
    }

    /// <summary>
    /// Plays the runner on from <paramref name="state"/> at step <paramref name="start"/>, holding the
    /// action until (not including) step <paramref name="holdUntil"/>, and stops at the first landing
    /// after having left the ground, at a loss, or at the look ahead's end.
    /// </summary>
    public Flight Fly(RunnerState state, int start, int holdUntil, bool jetpack)
    {
        bool left = false;
        int settling = 0;
        for (int k = start; k < Horizon; k++)
        {
            // The action changes only between frames: a frame's steps all get what its first one does.
            bool hold = _frameStart[k] < holdUntil;
            float thrust = 0f;
            if (!hold)
            {
                if (!state.Grounded && !state.Swimming)
                    state.PullOn = true;
            }
            else if (state.Grounded)
            {
                state.Vy = (state.Vy + JumpMagnetude) * JumpSeconds;
                state.PullOn = false;
            }
            else if (state.Swimming)
            {
                state.Vy = (state.Vy - JumpMagnetude) * JumpSeconds;
            }
            else if (jetpack && state.Fuel > 0f)
            {
                state.Fuel -= 1f;
                state.PullOn = false;
                thrust = Thrust;
            }

            // Contacts where the last step left the runner.
            float u = _at[k];
            float feet = state.Y - Feet;
            float support = float.NegativeInfinity;
            int supportLevel = -1;
            int touches = 0;
            float sinkLeft = 1f;
            int s0 = k * SpansPerStep;
            for (int j = 0; j < _spanCount[k]; j++)
            {
                int i = _spans[s0 + j];
                float overlap = MathF.Min(u + HalfWidth, _sight.SpanEnd(i)) - MathF.Max(u - HalfWidth, _sight.SpanStart(i));
                float top = _sight.SpanTop(i);
                float sunk = top - feet;
                if (overlap < -Skin || sunk < -Skin)
                    continue;
                touches++;
                if (sunk <= overlap - LandMargin && overlap >= SupportMargin)
                {
                    sinkLeft *= SinkLeft;
                    if (top > support)
                    {
                        support = top;
                        supportLevel = _sight.SpanLevel(i);
                    }
                }
                else if (sunk > 2f * HalfWidth + Skin)
                {
                    // Deep in the side of the ground: it can never push the runner up onto its top.
                    return new Flight(FlightEnd.Lost, k, -1);
                }
            }

            state.Vy += (Gravity + (state.PullOn ? StopPull : 0f) + thrust + state.Lift) * Dt;
            bool resting = false;
            if (supportLevel >= 0 && state.Vy <= 0f)
            {
                state.Vy = 0f;
                resting = true;
            }
            state.Y += state.Vy * Dt;
            if (supportLevel >= 0)
            {
                float rest = support + Feet + RestGap;
                if (state.Y < rest)
                    state.Y = rest - (rest - state.Y) * sinkLeft;
            }

            // Triggers where the step leaves the runner.
            if (Hurt(k, state.Y))
                return new Flight(FlightEnd.Lost, k, -1);
            bool inTrampoline = InTrampoline(k, state.Y);
            if (inTrampoline && !state.InTrampoline && !state.Grounded)
            {
                state.Vy = LaunchSpeed;
                resting = false;
            }
            state.InTrampoline = inTrampoline;

            // The water: its lift is worked out after a step in it and pushes in the next; while
            // swimming, touching ground does not change the grounded flag, and coming out of the
            // water onto ground sets it.
            float surface = _surface[k];
            bool inWater = state.Y - Feet < surface;
            bool enters = inWater && !state.InWater;
            state.Lift = inWater && state.InWater ? LiftAt(surface, state.Y, state.Vy, state.PullOn) : 0f;
            // A landing and the water arriving in one step: the water is taken to come first. Leaving
            // one piece of ground for the next may clear the flag for a step: it is taken to.
            bool touching = touches > 0;
            bool seam = touching && touches < state.Touches;
            if (!state.Swimming && !enters)
            {
                if (touching && !seam)
                    state.Grounded = true;
                else if (state.Touching)
                    state.Grounded = false;
            }
            state.TouchingSteps = touching && !seam ? state.TouchingSteps + 1 : 0;
            state.Touches = touches;
            if (enters)
                state.Swimming = true;
            else if (!inWater && state.InWater)
            {
                state.Swimming = false;
                if (GroundJustUnder(k, state.Y))
                    state.Grounded = true;
            }
            state.InWater = inWater;
            if (state.Y < Deadly)
                return new Flight(FlightEnd.Lost, k, -1);
            if (enters)
                return new Flight(FlightEnd.Water, k + 1, -1, state);
            if (inWater)
                resting = false;
            if (resting && left)
            {
                // Landed; the place to stand on counts once the landing has settled.
                if (state.Y >= support + Feet + RestGap - Settled || settling >= MaxSettle)
                    return new Flight(FlightEnd.Landed, k + 1, supportLevel);
                settling++;
                holdUntil = 0;
            }
            if (!touching)
                left = true;
        }
        return new Flight(FlightEnd.Horizon, Horizon, -1, state);
    }

    // The check of a runner coming out of the water: ground within a short reach below its feet.
    private bool GroundJustUnder(int k, float y)
    {
        float x = _at[k];
        float feet = y - Feet;
        int s0 = k * SpansPerStep;
        for (int j = 0; j < _spanCount[k]; j++)
        {
            int i = _spans[s0 + j];
            // A ray starting inside the ground meets it at once.
            if (_sight.SpanStart(i) <= x && _sight.SpanEnd(i) >= x && feet - _sight.SpanTop(i) <= WaterExitReach)
                return true;
        }
        return false;
    }

    private bool Hurt(int k, float y)
    {
        float x = _at[k];
        float bottom = y - Feet - HazardMargin, top = y + Head + HazardMargin;
        float reach = HalfWidth + HazardMargin;
        int h0 = k * HazardsPerStep;
        for (int j = 0; j < _hazardCount[k]; j++)
        {
            int i = _hazards[h0 + j];
            RectF h = _sight.Hazard(i);
            float at = x + _sight.HazardOwnSpeed(i) * _own[k];
            if (h.X < at + reach && h.XMax > at - reach && h.Y < top && h.YMax > bottom)
                return true;
        }
        return false;
    }

    private bool InTrampoline(int k, float y)
    {
        float x = _at[k];
        float bottom = y - Feet, top = y + Head;
        int t0 = k * TrampolinesPerStep;
        for (int j = 0; j < _trampolineCount[k]; j++)
        {
            RectF t = _sight.Trampoline(_trampolines[t0 + j]);
            if (t.X < x + HalfWidth && t.XMax > x - HalfWidth && t.Y < top && t.YMax > bottom)
                return true;
        }
        return false;
    }
}
