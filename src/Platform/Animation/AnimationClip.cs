using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Animation;

/// <summary>
/// A named piece of animation: sprite frames shown at <see cref="FrameRate"/> on the object's sprite
/// renderer, keyframed float tracks, and events at times. Clips are shared data; players keep the
/// playback state.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];
    private float? _length;

    public AnimationClip(string name, IReadOnlyList<Sprite>? frames = null, float frameRate = 12f, bool loop = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        Name = name;
        _source = frames ?? [];
        FrameCount = _source.Count;
        FrameRate = frameRate;
        Loop = loop;
    }

    public string Name { get; }
    private readonly IReadOnlyList<Sprite> _source;
    private Sprite[]? _frames;

    /// <summary>
    /// The frames, read from the list given the first time they are asked for (not before), so a clip of
    /// frames drawn on first use draws them when it first plays.
    /// </summary>
    public Sprite[] Frames => _frames ??= [.. _source];

    /// <summary>How many frames, known without reading them.</summary>
    public int FrameCount { get; }
    public float FrameRate { get; }
    public bool Loop { get; }

    /// <summary>Descendant path of the sprite renderer the frames go to; null for the animated object.</summary>
    public string? SpritePath { get; init; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>
    /// Seconds: as set, or else the longest of the frames (count ÷ frame rate), the tracks and the
    /// events. A clip of one frame and nothing else lasts one frame.
    /// </summary>
    public float Length
    {
        get
        {
            if (_length is float set)
                return set;
            float length = FrameCount / FrameRate;
            foreach (AnimationTrack t in _tracks)
                length = MathF.Max(length, t.Curve.Duration);
            foreach (AnimationEvent e in _events)
                length = MathF.Max(length, e.Time);
            return length;
        }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _length = value;
        }
    }

    public AnimationClip AddTrack(AnimationProperty property, AnimationCurve curve, string? path = null)
    {
        if (property == AnimationProperty.Custom)
            throw new ArgumentException("a custom track needs a setter", nameof(property));
        _tracks.Add(new AnimationTrack(property, curve, path, null));
        return this;
    }

    /// <summary>A track that drives any float through <paramref name="setter"/> (UI alpha, fill, a shader value...).</summary>
    public AnimationClip AddTrack(Action<GameObject, float> setter, AnimationCurve curve, string? path = null)
    {
        _tracks.Add(new AnimationTrack(AnimationProperty.Custom, curve, path, setter));
        return this;
    }

    public AnimationClip AddEvent(float time, Action<GameObject> callback)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        _events.Add(new AnimationEvent(time, callback));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>The frame index shown at <paramref name="time"/> seconds into the clip (already wrapped or clamped).</summary>
    public int FrameAt(float time)
    {
        if (FrameCount == 0)
            return -1;
        // The small bias keeps a time that sums to a frame boundary in float steps on the new frame.
        int i = (int)MathF.Floor(time * FrameRate + 1e-4f);
        return Loop ? (i % FrameCount + FrameCount) % FrameCount : Math.Clamp(i, 0, FrameCount - 1);
    }

    public Sprite? SpriteAt(float time) => FrameCount == 0 ? null : Frames[FrameAt(time)];

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
