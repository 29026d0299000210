/*
 * Takes the same calls as a real backend but makes no sound: its voices track only playing and
 * paused, and drop volume, pitch and loop.
 */
namespace DisasterDash.Platform.Audio;

/// <summary>The backend of headless runs and of machines without an audio device: accepts everything, plays nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>
    /// The backend holds no state of its own, so one instance can be shared.
    /// </summary>
    public static SilentAudioBackend Instance { get; } = new();

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(clip);

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
    }

    private sealed class Voice(AudioClip clip) : IAudioVoice
    {
        private bool _playing;
        private bool _paused;

        public AudioClip Clip { get; } = clip;
        public float Volume { set { } }
        public float Pitch { set { } }
        public bool Loop { set { } }
        public bool IsPlaying => _playing && !_paused;

        public void Play() => (_playing, _paused) = (true, false);
        /// <summary>
        /// Pausing a stopped voice leaves it unpaused, so paused implies playing.
        /// </summary>
        public void Pause() => _paused = _playing;
        public void Resume() => _paused = false;
        public void Stop() => (_playing, _paused) = (false, false);
        public void Dispose() => Stop();
    }
}
