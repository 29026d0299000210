/*
 * Gathers what is asked of it in one list, in call order. PlayOneShot adds to that list directly,
 * while voices from CreateVoice hold their own state and settings and add to their owner's list.
 * Pause, resume and stop are written only when they change a voice's state, but a play is written
 * even when it restarts a playing voice.
 */
namespace DisasterDash.Platform.Audio;

/// <summary>
/// A silent backend that writes down every play, one-shot, pause, resume and stop with the clip's
/// name, volume, pitch and loop flag, so tests can check what the game would have played.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioRecord> _records = [];

    /// <summary>
    /// This is the live list, not a snapshot: later calls show up in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<AudioRecord> Records => _records;

    /// <summary>Clip names of every play and one-shot, in order.</summary>
    public IReadOnlyList<string> PlayedClipNames =>
        _records.Where(r => r.Kind is AudioRecordKind.Play or AudioRecordKind.OneShot).Select(r => r.ClipName).ToList();

    public int VoiceCount { get; private set; }

    public int Count(AudioRecordKind kind, string clipName) => _records.Count(r => r.Kind == kind && r.ClipName == clipName);

    /// <summary>
    /// Leaves VoiceCount as it is, so that count covers the backend's whole life.
    /// </summary>
    public void Clear() => _records.Clear();

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        VoiceCount++;
        return new Voice(this, clip);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch) =>
        _records.Add(new AudioRecord(AudioRecordKind.OneShot, clip.Name, volume, pitch, false));

    private sealed class Voice(RecordingAudioBackend owner, AudioClip clip) : IAudioVoice
    {
        private bool _playing;
        private bool _paused;
        private float _volume = 1f;
        private float _pitch = 1f;
        private bool _loop;

        public AudioClip Clip { get; } = clip;
        public float Volume { set => _volume = value; }
        public float Pitch { set => _pitch = value; }
        public bool Loop { set => _loop = value; }
        public bool IsPlaying => _playing && !_paused;

        public void Play()
        {
            (_playing, _paused) = (true, false);
            Record(AudioRecordKind.Play);
        }

        public void Pause()
        {
            if (!_playing || _paused)
                return;
            _paused = true;
            Record(AudioRecordKind.Pause);
        }

        public void Resume()
        {
            // Only Pause sets this flag, and only on a playing voice, so resuming a stopped voice
            // writes nothing.
            if (!_paused)
                return;
            _paused = false;
            Record(AudioRecordKind.Resume);
        }

        public void Stop()
        {
            if (!_playing)
                return;
            (_playing, _paused) = (false, false);
            Record(AudioRecordKind.Stop);
        }

        /// <summary>
        /// Disposing a voice that is playing or paused adds a Stop entry; a stopped one adds none.
        /// </summary>
        public void Dispose() => Stop();

        /// <summary>
        /// Settings are copied at the call: a volume set to 0.5 after Play leaves 1 in the Play
        /// entry and shows up from the next entry on.
        /// </summary>
        private void Record(AudioRecordKind kind) => owner._records.Add(new AudioRecord(kind, Clip.Name, _volume, _pitch, _loop));
    }
}
