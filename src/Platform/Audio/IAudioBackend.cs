namespace DisasterDash.Platform.Audio;

/// <summary>
/// What plays sound: the window's audio device, or a stand-in (silent, or recording for tests).
/// Called on the main thread only, but for <see cref="Prepare"/>.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A voice for <paramref name="clip"/>, stopped, at full volume and normal pitch, not looping.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Fires a clip once without a voice to control (overlapping sounds such as coin pickups).</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>
    /// Hands <paramref name="clip"/> to the device ahead of its first play, so no frame of play copies it.
    /// Safe from any thread: a scene's load hands each clip over as soon as it is rendered, and the host
    /// may let the clip's own samples go then, long before the scene is built.
    /// </summary>
    void Prepare(AudioClip clip)
    {
    }
}
