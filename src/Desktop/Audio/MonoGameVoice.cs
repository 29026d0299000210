/*
 * Plays one clip through a SoundEffectInstance that is made only when playback first needs it. The
 * setters keep the engine's values in fields and, where an instance exists, pass volume and pitch
 * on to it; Instance() applies the stored values again before each start. Device calls are skipped
 * once the backend has failed, and an exception from one goes to the backend, so a failure in one
 * voice silences the others that share it.
 */
using DisasterDash.Platform.Audio;
using Microsoft.Xna.Framework.Audio;

namespace DisasterDash.Desktop.Audio;

/// <summary>A clip's voice on the sound device: one SoundEffectInstance, re-made when its loop flag changes while it plays.</summary>
internal sealed class MonoGameVoice(AudioClip clip, SoundEffect effect, MonoGameAudioBackend backend) : IAudioVoice
{
    private SoundEffectInstance? _instance;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    public AudioClip Clip { get; } = clip;

    // Volume and pitch change every frame during fades: no closures on these paths.
    public float Volume
    {
        set
        {
            // Stored before the early return, so a volume set before the first Play still reaches
            // the instance when Instance() makes it.
            _volume = value;
            if (_instance is null || backend.IsFailed)
                return;
            try
            {
                _instance.Volume = Math.Clamp(value, 0f, 1f);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                backend.Fail(ex);
            }
        }
    }

    public float Pitch
    {
        set
        {
            _pitch = value;
            if (_instance is null || backend.IsFailed)
                return;
            try
            {
                _instance.Pitch = MonoGameAudioBackend.ToOctaves(value);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                backend.Fail(ex);
            }
        }
    }

    public bool Loop
    {
        set
        {
            // Setting the same value again must not restart a sound that is playing.
            if (_loop == value)
                return;
            _loop = value;
            backend.Guard(() =>
            {
                // The loop flag of an instance is fixed once it has played: start a fresh one.
                if (_instance is null)
                    return;
                bool wasPlaying = _instance.State == SoundState.Playing;
                _instance.Dispose();
                _instance = null;
                // The replacement starts from the beginning of the clip. A paused or stopped sound
                // gets none here; the next Play makes it with the new flag.
                if (wasPlaying)
                    Instance().Play();
            });
        }
    }

    public bool IsPlaying => _instance is not null && _instance.State == SoundState.Playing;

    // Played, paused and stopped in the middle of a run: the calls go without closures.
    public void Play()
    {
        if (backend.IsFailed)
            return;
        try
        {
            SoundEffectInstance i = Instance();
            // Play alone would leave a playing instance running and resume a paused one; stopping
            // first makes the clip start over.
            i.Stop();
            i.Play();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            backend.Fail(ex);
        }
    }

    public void Pause() => Call(static i => i.Pause());

    public void Resume() => Call(static i => i.Resume());

    public void Stop() => Call(static i => i.Stop());

    /// <summary>
    /// Takes the instance as an argument so that the callers' lambdas can be static and capture
    /// nothing. Without an instance there is nothing to act on, and none is made.
    /// </summary>
    private void Call(Action<SoundEffectInstance> call)
    {
        if (backend.IsFailed || _instance is null)
            return;
        try
        {
            call(_instance);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            backend.Fail(ex);
        }
    }

    public void Dispose()
    {
        backend.Guard(() => _instance?.Dispose());
        _instance = null;
    }

    private SoundEffectInstance Instance()
    {
        if (_instance is null)
        {
            _instance = effect.CreateInstance();
            _instance.IsLooped = _loop;
        }
        _instance.Volume = Math.Clamp(_volume, 0f, 1f);
        // A pitch factor of 2 becomes +1 octave and 0.5 becomes −1; a factor of 4 is held at +1.
        _instance.Pitch = MonoGameAudioBackend.ToOctaves(_pitch);
        return _instance;
    }
}
