using System.Runtime.InteropServices;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace DisasterDash.Desktop.Audio;

/// <summary>
/// Plays clips through MonoGame's sound effects. <see cref="Create"/> falls back to silence on a
/// machine without a sound device; a device that fails later is logged once and the game goes on
/// silently rather than crashing.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    /// <summary>Gain over everything the game plays (the clips themselves peak at up to 0.9 of full scale).</summary>
    public const float MasterVolume = 0.55f;

    private volatile bool _failed;

    // A load hands clips over on its own thread while the main thread plays others (or the same one).
    private readonly Lock _making = new();

    private MonoGameAudioBackend()
    {
    }

    /// <summary>The sound device backend, or a silent one (with one log line) when there is no device.</summary>
    public static IAudioBackend Create()
    {
        try
        {
            // Opening a tiny effect brings OpenAL up: this is where a missing device shows.
            using var probe = new SoundEffect(new byte[882], 44100, AudioChannels.Mono);
            using SoundEffectInstance instance = probe.CreateInstance();
            instance.Volume = 0f;
            // Headroom for the mix: music, an effect and a voice line at once stay below full scale.
            SoundEffect.MasterVolume = MasterVolume;
            return new MonoGameAudioBackend();
        }
        catch (Exception ex) when (ex is NoAudioHardwareException or TypeInitializationException or DllNotFoundException
            or InvalidOperationException or ExternalException or EntryPointNotFoundException)
        {
            Log.Warning($"no sound device ({ex.GetType().Name}: {ex.Message}); the game plays silently");
            return new DevicelessAudioBackend();
        }
    }

    /// <summary>An engine pitch factor as MonoGame's octave offset (−1 to 1).</summary>
    public static float ToOctaves(float pitch) => Math.Clamp(MathF.Log2(MathF.Max(pitch, 0.01f)), -1f, 1f);

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        SoundEffect? effect = _failed ? null : Effect(clip);
        return effect is null ? SilentAudioBackend.Instance.CreateVoice(clip) : new MonoGameVoice(clip, effect, this);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        SoundEffect? effect = _failed ? null : Effect(clip);
        if (effect is null)
            return;
        // Played often (every coin): no closure on this path.
        try
        {
            effect.Play(Math.Clamp(volume, 0f, 1f), ToOctaves(pitch), 0f);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Fail(ex);
        }
    }

    public void Prepare(AudioClip clip)
    {
        if (!_failed)
            Effect(clip);
    }

    /// <summary>True once a device call has failed: from then on nothing is sent to the device.</summary>
    internal bool IsFailed => _failed;

    /// <summary>Runs a device call; the first failure is logged and turns the backend silent.</summary>
    internal void Guard(Action call)
    {
        if (_failed)
            return;
        try
        {
            call();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Fail(ex);
        }
    }

    internal void Fail(Exception ex)
    {
        if (_failed)
            return;
        _failed = true;
        Log.Error($"sound device failed ({ex.GetType().Name}: {ex.Message}); the game goes on silently");
    }

    private SoundEffect? Effect(AudioClip clip)
    {
        if (clip.BackendHandle is SoundEffect cached && !cached.IsDisposed)
            return cached;
        lock (_making)
        {
            if (clip.BackendHandle is SoundEffect other && !other.IsDisposed)
                return other;
            short[] samples = clip.Samples;
            if (samples.Length == 0)
                return null;
            SoundEffect? made = null;
            Guard(() =>
            {
                byte[] pcm = MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();
                made = new SoundEffect(pcm, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = clip.Name };
            });
            clip.BackendHandle = made;
            // The device holds the sound now: the clip's own samples go (music tracks are megabytes each).
            if (made is not null)
                clip.ReleaseSamples();
            return made;
        }
    }
}
