namespace DisasterDash.Platform.Timing;

/// <summary>
/// The engine's clock. The host advances it once per frame with the frame's real duration; scaled
/// values follow <see cref="TimeScale"/>, unscaled ones do not. During physics steps
/// <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameTime
{
    /// <summary>Seconds per physics step.</summary>
    public const float FixedStep = 1f / 50f;

    /// <summary>Longest scaled frame the loop will simulate; a long stall is not caught up.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private bool _inFixedStep;
    private float _frameDelta;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    /// <summary>This frame's scaled duration (the fixed step inside physics callbacks).</summary>
    public float DeltaTime => _inFixedStep ? FixedStep * _timeScale : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>An exponentially smoothed <see cref="DeltaTime"/>, steadier for animation.</summary>
    public float SmoothDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    internal bool InFixedStep
    {
        set => _inFixedStep = value;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, 1f);
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = Math.Min(unscaledDelta * _timeScale, MaximumDeltaTime);
        SmoothDeltaTime = FrameCount == 0 ? _frameDelta : SmoothDeltaTime + (_frameDelta - SmoothDeltaTime) * 0.2f;
        Time += _frameDelta;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
