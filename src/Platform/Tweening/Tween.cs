using System.Numerics;

namespace DisasterDash.Platform.Tweening;

/// <summary>
/// A handle on a running tween, with a fluent set-up (<c>SetDelay(0.2f).SetEase(Ease.Linear).OnComplete(...)</c>).
/// Tweens are pooled; a handle kept after its tween ended goes stale and then does nothing (Kill on a
/// stale handle is safe, IsActive is false), so keeping one to stop it later is fine. The default
/// handle is stale.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>Still running (waiting for its delay, playing, or paused).</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { Paused: false };

    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds since the tween was created, delay included.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    private TweenCore? Live => _core is not null && _core.Version == _version && !_core.Dead ? _core : null;

    /// <summary>Waits this many seconds before starting; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c)
            c.Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
            c.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds in all (-1: without end).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
            (c.Loops, c.LoopType) = (loops == 0 ? 1 : loops, type);
        return this;
    }

    /// <summary>True: runs on unscaled time, unaffected by the time scale (menus during slow motion or pause).</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Live is { } c)
            c.Unscaled = unscaledTime;
        return this;
    }

    /// <summary>The object this tween belongs to: killed and completed with it, and dead when it is destroyed.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } c)
            c.Target = target;
        return this;
    }

    public Tween SetId(object id)
    {
        if (Live is { } c)
            c.Id = id;
        return this;
    }

    /// <summary>Rounds positions and values to whole units.</summary>
    public Tween SetSnapping(bool snapping)
    {
        if (Live is { } c)
            c.Snapping = snapping;
        return this;
    }

    /// <summary>Starts at <paramref name="value"/> instead of the target's current value.</summary>
    public Tween From(float value)
    {
        if (Live is { } c)
            (c.Start, c.HasStart) = (new Vector4(value, 0f, 0f, 0f), true);
        return this;
    }

    /// <summary>Starts at <paramref name="value"/> instead of the target's current value.</summary>
    public Tween From(Vector2 value)
    {
        if (Live is { } c)
            (c.Start, c.HasStart) = (new Vector4(value.X, value.Y, 0f, 0f), true);
        return this;
    }

    /// <summary>Runs after every update, including the last.</summary>
    public Tween OnUpdate(Action action)
    {
        if (Live is { } c)
            c.OnUpdate = action;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } c)
            c.OnComplete = action;
        return this;
    }

    public void Pause()
    {
        if (Live is { } c)
            c.Paused = true;
    }

    public void Play()
    {
        if (Live is { } c)
            c.Paused = false;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (complete)
            Complete();
        else if (Live is { } core)
            core.Dead = true;
    }

    /// <summary>Jumps to the end value and stops; the completion action runs only with <paramref name="withCallbacks"/>.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (Live is { } core)
            core.Owner!.Finish(core, withCallbacks);
    }

    public bool Equals(Tween other) => _core == other._core && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
