using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Animation;

/// <summary>
/// Where playback of one clip stands: the unwrapped time since it started, the events passed on the
/// way, and the pose applied through the clip's binding.
/// </summary>
internal struct ClipCursor
{
    // Looping clips shorter than a frame would otherwise fire their events thousands of times after a stall.
    private const int MaxCyclesPerStep = 4;

    private bool _fresh;

    public AnimationClip? Clip { get; private set; }
    public ClipBinding? Binding { get; private set; }

    /// <summary>Seconds since the clip started (not wrapped).</summary>
    public float Time { get; private set; }

    /// <summary>Bumped whenever playback restarts, so a running step can tell an event switched clips.</summary>
    public int Version { get; private set; }

    public readonly float Length => Clip?.Length ?? 0f;

    /// <summary>Time within the clip: wrapped for a looping clip, clamped for one that plays once.</summary>
    public readonly float LocalTime
    {
        get
        {
            float len = Length;
            if (Clip is null || len <= 0f)
                return 0f;
            return Clip.Loop ? GameMath.Repeat(Time, len) : Math.Clamp(Time, 0f, len);
        }
    }

    /// <summary>Time ÷ length, unwrapped: 1.5 is halfway through the second pass of a loop.</summary>
    public readonly float NormalizedTime => Length > 0f ? Time / Length : 1f;

    public readonly bool IsFinished => Clip is not null && !Clip.Loop && Time >= Length;

    public void Start(AnimationClip? clip, ClipBinding? binding, float time)
    {
        Clip = clip;
        Binding = binding;
        Time = time;
        Version++;
        _fresh = true;
        binding?.Apply(LocalTime);
    }

    public void Clear()
    {
        Clip = null;
        Binding = null;
        Time = 0f;
        Version++;
    }

    /// <summary>Moves on by <paramref name="dt"/> seconds, fires the events passed, applies the pose.</summary>
    public void Advance(float dt, GameObject root)
    {
        AnimationClip? clip = Clip;
        if (clip is null)
            return;
        float from = Time;
        bool inclusive = _fresh;
        _fresh = false;
        Time += dt;
        int version = Version;
        if (clip.Events.Count > 0 && dt > 0f && !FireEvents(clip, from, Time, inclusive, root, version))
            return; // an event restarted or stopped playback
        Binding?.Apply(LocalTime);
    }

    private bool FireEvents(AnimationClip clip, float from, float to, bool inclusive, GameObject root, int version)
    {
        float len = clip.Length;
        if (!clip.Loop || len <= 0f)
            return FireRange(clip, from, MathF.Min(to, len), inclusive, root, version);
        int first = (int)MathF.Floor(from / len);
        int last = Math.Min((int)MathF.Floor(to / len), first + MaxCyclesPerStep);
        for (int cycle = first; cycle <= last; cycle++)
        {
            float lo = cycle == first ? from - cycle * len : 0f;
            float hi = cycle == last ? to - cycle * len : len;
            if (!FireRange(clip, lo, hi, inclusive || cycle != first, root, version))
                return false;
        }
        return true;
    }

    /// <summary>Fires events with from &lt; time ≤ to (from included when asked); false if playback changed meanwhile.</summary>
    private bool FireRange(AnimationClip clip, float from, float to, bool inclusive, GameObject root, int version)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (t > to || (inclusive ? t < from : t <= from))
                continue;
            if (clip.Loop && t >= clip.Length && clip.Length > 0f)
                continue; // the end of a loop is the start of the next pass
            events[i].Callback(root);
            if (Version != version || root.IsDestroyed)
                return false;
        }
        return true;
    }
}
