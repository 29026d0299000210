using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Audio;

/// <summary>
/// The engine's audio: the backend every audio source plays through (silent until the host sets a
/// real one) and the playback clocks of the playing sources, advanced in real time every frame.
/// </summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    private readonly SlotList<AudioSource> _playing = new();
    private IAudioBackend _backend = SilentAudioBackend.Instance;
    private float _duckLevel = 1f;

    internal AudioSystem(Engine engine) => _engine = engine;

    /// <summary>Set by the host before the first scene; sources keep the voices they already made.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// 0 to 1: the share of their volume that sources keep, 1 unless something ducks the game's sound
    /// (a video advert); sources that <see cref="AudioSource.IgnoreDucking"/> keep theirs.
    /// </summary>
    public float DuckLevel
    {
        get => _duckLevel;
        set
        {
            _duckLevel = Math.Clamp(value, 0f, 1f);
            for (int i = 0; i < _playing.End; i++)
                _playing[i]?.RefreshVolume();
        }
    }

    /// <summary>
    /// While set, sources switched on get their voice ready but do not start (copies woken only to be
    /// parked while the pools warm up must not be heard).
    /// </summary>
    internal bool HoldingPlayOnAwake { get; set; }

    /// <summary>Sources playing or paused right now.</summary>
    public int PlayingCount => _playing.Count;

    internal void Register(AudioSource source) => _playing.Add(source);

    internal void Unregister(AudioSource source) => _playing.Remove(source);

    internal void Update()
    {
        float dt = _engine.Time.UnscaledDeltaTime;
        _playing.BeginWalk();
        try
        {
            for (int i = 0; i < _playing.End; i++)
                _playing[i]?.Tick(dt);
        }
        finally
        {
            _playing.EndWalk();
        }
    }
}
