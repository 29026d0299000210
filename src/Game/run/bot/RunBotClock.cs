using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Timing;

namespace DisasterDash.Game.Run.Bot;

/// <summary>
/// When the coming physics steps fall and how far the world has scrolled by each. The runner moves in
/// physics steps (50 a second) while the ground and the hazards are moved once a frame, and a step
/// sees them where the frames before it left them. The bot follows the engine's step accumulator
/// from the frames' lengths, as bounds: exact when it has watched from the engine's first frame,
/// narrowed otherwise by seeing which frames ran a step (the ground's bodies, placed by the steps,
/// lag one frame's scroll behind its transforms after a frame with a step, more after one without).
/// The coming frames are taken to be as long as the last one. The world's speed is followed from
/// frame to frame, so a ramp (the start, a revival, a difficulty step) is foreseen going on.
/// </summary>
internal sealed class RunBotClock
{
    /// <summary>Physics steps foreseen.</summary>
    public const int MaxSteps = 128;

    // Ramps of the world speed end on a multiple of this (the difficulty steps) or at full speed.
    private const float SpeedStep = 0.2f;
    private const float Epsilon = 1e-6f;

    private readonly float[] _shift = new float[MaxSteps];
    private readonly float[] _ownShift = new float[MaxSteps];
    private readonly int[] _frameStart = new int[MaxSteps];
    private bool _started;
    private float _low;
    private float _high;
    private bool _steppedLast;
    private float _frame = 1f / 60f;
    private float _lastSpeed = -1f;
    private float _speedBefore;
    private float _rate;
    private float _rateChange;

    /// <summary>How far the world has scrolled left, from where it is now, when step k runs.</summary>
    public ReadOnlySpan<float> Shift => _shift;

    /// <summary>Seconds of frames played before step k runs (how far a thing moving once a frame at one unit a second has gone).</summary>
    public ReadOnlySpan<float> OwnShift => _ownShift;

    /// <summary>The first of the steps that run in step k's frame: the action, read once a frame, is the same for all of them.</summary>
    public ReadOnlySpan<int> FrameStart => _frameStart;

    /// <summary>Seconds of one physics step (scaled with the time scale).</summary>
    public float StepSeconds { get; private set; } = GameTime.FixedStep;

    /// <summary>Whether a physics step runs in the frame about to be played.</summary>
    public bool StepsThisFrame => StepSeconds > 0f && Accumulator + _frame + Epsilon >= StepSeconds;

    // The best guess of the accumulator now, between its bounds.
    private float Accumulator => (_low + _high) * 0.5f;

    /// <summary>
    /// Feeds the frame just played to the accumulator's bounds; call it once at the start of every
    /// frame, before anything else reads the clock.
    /// </summary>
    public void Advance(Engine engine)
    {
        GameTime time = engine.Time;
        float step = GameTime.FixedStep * time.TimeScale;
        StepSeconds = step;
        if (!_started)
        {
            // Before the engine's first frame the accumulator is empty; later it is anywhere below a step.
            _started = true;
            _low = 0f;
            _high = time.FrameCount == 0 ? 0f : MathF.Max(0f, step - Epsilon);
        }
        else if (time.FrameCount > 0)
        {
            float dt = time.DeltaTime;
            _low += dt;
            _high += dt;
            _steppedLast = false;
            if (step > 0f)
            {
                while (Accumulator + Epsilon >= step)
                {
                    _low -= step;
                    _high -= step;
                    _steppedLast = true;
                }
                _low = MathF.Max(_low, 0f);
            }
            else
            {
                _low = _high = 0f;
            }
        }
        if (time.DeltaTime > 0f)
            _frame = time.DeltaTime;

        // The world's speed, its rate of change a frame and how that rate changes.
        float speed = Globals.gameplaySpeed;
        _speedBefore = _lastSpeed;
        if (_lastSpeed >= 0f)
        {
            float rate = speed - _lastSpeed;
            _rateChange = rate - _rate;
            _rate = rate;
        }
        _lastSpeed = speed;
    }

    /// <summary>
    /// Narrows the accumulator's bounds by how far the ground's bodies lag behind its transforms
    /// (world units; at <paramref name="unitSpeed"/> world units a second at world speed 1).
    /// </summary>
    public void Observe(float bodyLag, float unitSpeed)
    {
        float step = StepSeconds;
        float oneFrame = _speedBefore * unitSpeed * _frame;
        if (step <= 0f || _speedBefore <= 0f || oneFrame < 0.01f || float.IsNaN(bodyLag))
            return;
        bool stepped = bodyLag < oneFrame * 1.5f;
        if (stepped && !_steppedLast)
        {
            // It had reached a step after all.
            _low = MathF.Max(_low, step) - step;
            _high -= step;
        }
        else if (!stepped && _steppedLast)
        {
            // It had not.
            _low += step;
            _high += step;
        }
        if (!stepped)
            _high = MathF.Min(_high, step - Epsilon);
        _steppedLast = stepped;
        if (_low > _high)
        {
            _low = 0f;
            _high = step - Epsilon;
        }
    }

    /// <summary>
    /// Lays out the coming steps: the scroll of the world by each (at <paramref name="unitSpeed"/>
    /// world units a second at world speed 1) and the time passed in frames.
    /// </summary>
    public void Plan(float unitSpeed)
    {
        float frame = _frame;
        float step = StepSeconds;
        float speed = Globals.gameplaySpeed;
        float rate = _rate, change = _rateChange;
        // A rise stops at the next difficulty step (or full speed); an easing-out one slows down and
        // stops where its rate runs out. The jump in the rate as a ramp starts is no sign of easing.
        float cap = speed;
        if (rate > 0f)
            cap = MathF.Max(1f, MathF.Ceiling((speed + Epsilon) / SpeedStep - 0.01f) * SpeedStep);
        if (change > -1e-6f || rate <= 0f)
            change = 0f;

        if (step <= 0f)
        {
            Array.Clear(_shift);
            Array.Clear(_ownShift);
            for (int i = 0; i < MaxSteps; i++)
                _frameStart[i] = i;
            return;
        }
        float accumulator = Accumulator;
        float scrolled = 0f;
        int frames = 0;
        int k = 0;
        while (k < MaxSteps)
        {
            accumulator += frame;
            int first = k;
            while (k < MaxSteps && accumulator + Epsilon >= step)
            {
                accumulator -= step;
                _shift[k] = scrolled;
                _ownShift[k] = frames * frame;
                _frameStart[k] = first;
                k++;
            }
            // This frame's own move, after its steps.
            scrolled += speed * unitSpeed * frame;
            frames++;
            if (rate != 0f)
            {
                speed += rate;
                rate += change;
                if (change < 0f && rate <= 0f)
                    rate = change = 0f;
                speed = rate >= 0f ? MathF.Min(speed, cap) : MathF.Max(speed, 0f);
            }
        }
    }
}
