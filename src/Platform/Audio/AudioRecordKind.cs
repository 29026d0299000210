namespace DisasterDash.Platform.Audio;

/// <summary>What a <see cref="RecordingAudioBackend"/> was asked to do.</summary>
public enum AudioRecordKind
{
    Play,
    OneShot,
    Pause,
    Resume,
    Stop,
}
