namespace DisasterDash.Platform.Timing;

/// <summary>
/// Something a routine can wait on; it resumes the first frame <see cref="KeepWaiting"/> is false.
/// An instruction holds no state of its own (the waiting routine keeps it), so one instance can be
/// kept and yielded by many routines at once.
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when a routine starts waiting on it; the value returned is that wait's own state.</summary>
    internal virtual double Begin(GameTime time) => 0d;

    internal abstract bool KeepWaiting(GameTime time, double state);
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    internal override double Begin(GameTime time) => time.Time + Seconds;

    internal override bool KeepWaiting(GameTime time, double until) => time.Time + 1e-5 < until;
}

/// <summary>Waits the given seconds of unscaled time (runs on through a pause).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    internal override double Begin(GameTime time) => time.UnscaledTime + seconds;

    internal override bool KeepWaiting(GameTime time, double until) => time.UnscaledTime + 1e-5 < until;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(GameTime time, double state) => !condition();
}

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(GameTime time, double state) => condition();
}
