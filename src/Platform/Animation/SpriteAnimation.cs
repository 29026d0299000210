using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Animation;

/// <summary>
/// The simple clip player: plays its default <see cref="Clip"/> (on enable when
/// <see cref="PlayAutomatically"/>) or any of its <see cref="Clips"/> by name. A clip that does not
/// loop stops on its last pose.
/// </summary>
public sealed class SpriteAnimation : Component, IAnimated
{
    private ClipCursor _cursor;
    private bool _playing;
    // Made at the first play and kept when the scene is made anew: it binds its targets again on enable.
    [KeptInPlace]
    private ClipBindings? _bindings;

    [field: KeptInPlace]
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>The default clip.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>The clips that can be played by name (the default clip is always one of them).</summary>
    public List<AnimationClip> Clips { get; private set; } = [];

    public bool PlayAutomatically { get; set; } = true;
    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; }

    public bool IsPlaying => _playing;
    public AnimationClip? CurrentClip => _cursor.Clip;

    /// <summary>Seconds since the current clip started.</summary>
    public float PlaybackTime => _cursor.Time;

    public bool IsPlayingClip(string name) => _playing && _cursor.Clip?.Name == name;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Clip is not null && Start(Clip);

    /// <summary>Plays a clip by name from its start; false (and a log line) when there is none.</summary>
    public bool Play(string name)
    {
        AnimationClip? clip = Find(name);
        if (clip is null)
        {
            Log.Warning($"animation on '{Name}' has no clip '{name}'");
            return false;
        }
        return Start(clip);
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => _playing = false;

    /// <summary>Jumps the current clip to a time (seconds) and shows that pose.</summary>
    public void Sample(float time)
    {
        if (_cursor.Clip is AnimationClip clip)
            _cursor.Start(clip, _cursor.Binding, time);
    }

    public AnimationClip? Find(string name)
    {
        if (Clip?.Name == name)
            return Clip;
        foreach (AnimationClip c in Clips)
        {
            if (c.Name == name)
                return c;
        }
        return null;
    }

    void IAnimated.Advance(float scaledDelta, float unscaledDelta)
    {
        if (!_playing)
            return;
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        int version = _cursor.Version;
        _cursor.Advance(dt, GameObject);
        if (_cursor.Version == version && _cursor.IsFinished)
            _playing = false;
    }

    protected override void OnEnable()
    {
        Engine.Rendering.Register(this);
        _bindings?.Clear(); // targets are found again: the scene may have added them since
        if (PlayAutomatically && Clip is not null)
            Start(Clip);
    }

    protected override void OnDisable() => Engine.Rendering.Unregister(this);

    protected override void OnCloned()
    {
        ((ISlotted)this).Slot = -1;
        _bindings = null;
        _cursor = default;
        _playing = false;
        Clips = [.. Clips];
    }

    private bool Start(AnimationClip clip)
    {
        _playing = true;
        _cursor.Start(clip, (_bindings ??= new ClipBindings()).Get(clip, GameObject), 0f);
        return true;
    }
}
