namespace DisasterDash.Platform.Audio;

/// <summary>One playable instance of a clip in the backend; an audio source keeps one for its clip.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>Starts from the beginning (restarts when already playing).</summary>
    void Play();

    void Pause();
    void Resume();
    void Stop();

    /// <summary>0 silent to 1 full.</summary>
    float Volume { set; }

    /// <summary>Speed factor: 1 as recorded, 2 an octave up.</summary>
    float Pitch { set; }

    bool Loop { set; }

    bool IsPlaying { get; }
}
