using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Audio;

/// <summary>
/// Plays a clip on its object through the engine's audio backend: play, pause, resume, stop, volume,
/// pitch, loop and mute, plus fire-and-forget one-shots. Playback time is kept here in real time, so
/// <see cref="IsPlaying"/> and <see cref="Time"/> read the same in the window and in headless runs.
/// A disabled or destroyed source falls silent. A source keeps the voice of each clip it has played,
/// so one that takes turns among a few clips (the runner's voice lines) makes no new voice a play.
/// </summary>
public sealed class AudioSource : Component, ISlotted
{
    private AudioClip? _clip;
    // Kept when the scene is made anew: the next run plays the same clips on the same voices.
    [KeptInPlace]
    private IAudioVoice? _voice;
    [KeptInPlace]
    private List<IAudioVoice>? _spareVoices;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _ignoreDucking;
    private bool _playing;
    private bool _paused;
    private float _time;

    [field: KeptInPlace]
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>The clip that <see cref="Play"/> plays; changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0 to 1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice is not null)
                _voice.Volume = EffectiveVolume;
        }
    }

    /// <summary>Speed factor (1 as recorded); also shortens or lengthens the clip's duration.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.01f, 3f);
            if (_voice is not null)
                _voice.Pitch = _pitch;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
                _voice.Loop = value;
        }
    }

    /// <summary>Keeps full volume while the engine's audio is ducked (the sound of whatever the others duck for).</summary>
    public bool IgnoreDucking
    {
        get => _ignoreDucking;
        set
        {
            _ignoreDucking = value;
            RefreshVolume();
        }
    }

    /// <summary>Silences the source without changing <see cref="Volume"/>.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice is not null)
                _voice.Volume = EffectiveVolume;
        }
    }

    /// <summary>Plays <see cref="Clip"/> each time the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public new float Time => _time;

    /// <summary>The volume the backend plays at: <see cref="Volume"/>, silenced by <see cref="Mute"/>, lowered by the engine's ducking.</summary>
    public float EffectiveVolume => _mute ? 0f : _ignoreDucking ? _volume : _volume * Engine.Audio.DuckLevel;

    internal void RefreshVolume()
    {
        if (_voice is not null)
            _voice.Volume = EffectiveVolume;
    }

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if playing).</summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled)
            return;
        if (_voice is null || !ReferenceEquals(_voice.Clip, _clip))
            _voice = SwapVoice(_clip);
        _voice.Volume = EffectiveVolume;
        _voice.Pitch = _pitch;
        _voice.Loop = _loop;
        _voice.Play();
        _playing = true;
        _paused = false;
        _time = 0f;
        Engine.Audio.Register(this);
    }

    /// <summary>Plays a clip once over whatever this source is playing, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
            return;
        Engine.Audio.Backend.PlayOneShot(clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), _pitch);
    }

    public void Pause()
    {
        if (!_playing || _paused)
            return;
        _paused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_paused)
            return;
        _paused = false;
        _voice?.Resume();
    }

    public void Stop()
    {
        if (_playing)
            _voice?.Stop();
        _playing = _paused = false;
        _time = 0f;
        if (((ISlotted)this).Slot >= 0)
            Engine.Audio.Unregister(this);
    }

    /// <summary>Moves the playback clock on by <paramref name="dt"/> real seconds; a clip that does not loop ends by itself.</summary>
    internal void Tick(float dt)
    {
        if (!_playing || _paused || _clip is null)
            return;
        _time += dt * _pitch;
        float length = _clip.Length;
        if (_time < length)
            return;
        if (_loop && length > 0f)
        {
            _time = GameMath.Repeat(_time, length);
            return;
        }
        _playing = false;
        _time = 0f;
        Engine.Audio.Unregister(this);
    }

    protected override void OnEnable()
    {
        if (!PlayOnAwake || _clip is null)
            return;
        if (Engine.Audio.HoldingPlayOnAwake)
            _voice ??= SwapVoice(_clip);
        else
            Play();
    }

    protected override void OnDisable() => Stop();

    // The current voice stops and is kept; the clip's own voice comes back, or a new one is made.
    private IAudioVoice SwapVoice(AudioClip clip)
    {
        _spareVoices ??= [];
        if (_voice is not null)
        {
            _voice.Stop();
            _spareVoices.Add(_voice);
        }
        for (int i = 0; i < _spareVoices.Count; i++)
        {
            IAudioVoice spare = _spareVoices[i];
            if (ReferenceEquals(spare.Clip, clip))
            {
                _spareVoices.RemoveAt(i);
                return spare;
            }
        }
        return Engine.Audio.Backend.CreateVoice(clip);
    }

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
        if (_spareVoices is null)
            return;
        foreach (IAudioVoice spare in _spareVoices)
            spare.Dispose();
        _spareVoices = null;
    }

    // Its scene is made anew: its voices stay (stopped as the scene was switched off) for the next
    // run's plays, which take the voice of their clip again.
    internal override void EndForRemake()
    {
    }

    protected override void OnCloned()
    {
        ((ISlotted)this).Slot = -1;
        _voice = null;
        _spareVoices = null;
        _playing = _paused = false;
        _time = 0f;
    }
}
