using DisasterDash.Platform.Audio;

namespace DisasterDash.Desktop.Audio;

/// <summary>
/// The window's backend on a machine without a sound device: it plays nothing, as the silent backend,
/// and lets each clip's samples go once the game hands the clip over, since no device will ever want them
/// (the music alone is tens of megabytes). Clips keep their lengths.
/// </summary>
internal sealed class DevicelessAudioBackend : IAudioBackend
{
    public IAudioVoice CreateVoice(AudioClip clip)
    {
        clip.ReleaseSamples();
        return SilentAudioBackend.Instance.CreateVoice(clip);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => clip.ReleaseSamples();

    public void Prepare(AudioClip clip) => clip.ReleaseSamples();
}
