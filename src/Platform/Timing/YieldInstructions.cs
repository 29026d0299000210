namespace DisasterDash.Platform.Timing;

/// <summary>Something a routine can wait on; it resumes the first frame <see cref="KeepWaiting"/> is false.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the routine starts waiting on it.</summary>
    internal virtual void Begin(GameTime time) { }

    internal abstract bool KeepWaiting(GameTime time);
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(GameTime time) => _until = time.Time + Seconds;

    internal override bool KeepWaiting(GameTime time) => time.Time + 1e-5 < _until;
}

/// <summary>Waits the given seconds of unscaled time (runs on through a pause).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until;

    internal override void Begin(GameTime time) => _until = time.UnscaledTime + seconds;

    internal override bool KeepWaiting(GameTime time) => time.UnscaledTime + 1e-5 < _until;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(GameTime time) => !condition();
}

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(GameTime time) => condition();
}
