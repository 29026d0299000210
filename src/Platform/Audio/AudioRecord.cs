namespace DisasterDash.Platform.Audio;

/// <summary>One request to the recording backend, with the voice's settings at that moment.</summary>
public readonly record struct AudioRecord(AudioRecordKind Kind, string ClipName, float Volume, float Pitch, bool Loop);
