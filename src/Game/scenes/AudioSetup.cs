using DisasterDash.Game.Run.Audio;
using DisasterDash.Game.Sound;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Builds the sound of the run (the "AudioManager" object with its four music sources and the voice
/// source) and of the store (the characters' voice lines on the store's controller object).
/// </summary>
public static class AudioSetup
{
    public const string AudioManagerTag = "AudioManager";

    /// <summary>Volume of the runner's voice lines and of the store's.</summary>
    public const float VoiceVolume = 0.9f;

    // Children 0 to 3 of the run's audio object, in order.
    private static readonly MusicTrack[] RunTracks = [MusicTrack.GetReady, MusicTrack.Main, MusicTrack.Pause, MusicTrack.Death];

    /// <summary>
    /// Renders every clip the run's sound needs on worker threads, side by side: the four tracks two
    /// at a time (each spreads over the cores and takes scratch memory several times its size), the
    /// voices and effects beside them. Each clip goes to <paramref name="device"/> as soon as it is
    /// rendered, so a host that lets a clip's samples go then holds none of them beside the art the
    /// load draws next.
    /// </summary>
    public static Task PrepareRunAsync(SoundLibrary sound, IAudioBackend? device = null, CancellationToken cancellationToken = default)
    {
        var jobs = new List<Action>
        {
            () => Hand(device, sound.Music(RunTracks[0]), sound.Music(RunTracks[1])),
            () => Hand(device, sound.Music(RunTracks[2]), sound.Music(RunTracks[3])),
        };
        foreach (VoiceKind kind in Enum.GetValues<VoiceKind>())
        {
            jobs.Add(() => Hand(device, [.. sound.RunVoice(kind, female: false)]));
            jobs.Add(() => Hand(device, [.. sound.RunVoice(kind, female: true)]));
        }
        foreach (SoundEffectKind kind in Enum.GetValues<SoundEffectKind>())
            jobs.Add(() => Hand(device, sound.Effect(kind)));
        return Parallel.ForEachAsync(jobs, new ParallelOptions { CancellationToken = cancellationToken },
            static (job, _) =>
            {
                job();
                return ValueTask.CompletedTask;
            });
    }

    private static void Hand(IAudioBackend? device, params AudioClip[] clips)
    {
        foreach (AudioClip clip in clips)
            device?.Prepare(clip);
    }

    /// <summary>Hands every clip of the run to the audio device while the run's scene loads, so no frame of the run copies one.</summary>
    public static void HandRunSoundToDevice(Engine engine, SoundLibrary sound)
    {
        IAudioBackend device = engine.Audio.Backend;
        foreach (MusicTrack track in RunTracks)
            device.Prepare(sound.Music(track));
        foreach (VoiceKind kind in Enum.GetValues<VoiceKind>())
        {
            foreach (AudioClip clip in sound.RunVoice(kind, female: false))
                device.Prepare(clip);
            foreach (AudioClip clip in sound.RunVoice(kind, female: true))
                device.Prepare(clip);
        }
        foreach (SoundEffectKind kind in Enum.GetValues<SoundEffectKind>())
            device.Prepare(sound.Effect(kind));
    }

    /// <summary>Renders the store's voice lines; call it from the store scene's background preparation.</summary>
    public static void PrepareStore(SoundLibrary sound)
    {
        foreach (StoreVoiceKind kind in Enum.GetValues<StoreVoiceKind>())
        {
            _ = sound.StoreVoice(kind, female: false);
            _ = sound.StoreVoice(kind, female: true);
        }
    }

    /// <summary>
    /// The run's audio object: children 0 to 3 carry the get-ready, main, pause and death tracks
    /// (looping, silent until faded in), child 4 the voice lines.
    /// </summary>
    public static GameplayAudioManager CreateRunAudio(Engine engine, SoundLibrary sound)
    {
        var audio = new GameObject(engine, "audio") { Tag = AudioManagerTag };
        string[] names = ["ready", "main", "pause", "death"];
        for (int i = 0; i < RunTracks.Length; i++)
        {
            AudioClip clip = sound.Music(RunTracks[i]);
            audio.CreateChild(names[i]).AddComponent<AudioSource>(s =>
            {
                s.Clip = clip;
                s.Loop = true;
                s.Volume = 0f;
                s.PlayOnAwake = false;
            });
        }
        audio.CreateChild("SFX").AddComponent<AudioSource>(s =>
        {
            s.Volume = VoiceVolume;
            s.PlayOnAwake = false;
        });
        return audio.AddComponent<GameplayAudioManager>(m =>
        {
            m.playerHitFemale = [.. sound.RunVoice(VoiceKind.Hit, female: true)];
            m.playerJumpFemale = [.. sound.RunVoice(VoiceKind.Jump, female: true)];
            m.playerDeathFemale = [.. sound.RunVoice(VoiceKind.Death, female: true)];
            m.playerHitmale = [.. sound.RunVoice(VoiceKind.Hit, female: false)];
            m.playerJumpmale = [.. sound.RunVoice(VoiceKind.Jump, female: false)];
            m.playerDeathmale = [.. sound.RunVoice(VoiceKind.Death, female: false)];
        });
    }

    /// <summary>Adds the characters' voice lines (a source and <see cref="StoreAudioManager"/>) to the store's controller object.</summary>
    public static StoreAudioManager AddStoreVoices(GameObject storeController, SoundLibrary sound)
    {
        storeController.AddComponent<AudioSource>(s =>
        {
            s.Volume = VoiceVolume;
            s.PlayOnAwake = false;
        });
        return storeController.AddComponent<StoreAudioManager>(m =>
        {
            m.onHoverMale = [.. sound.StoreVoice(StoreVoiceKind.Hover, female: false)];
            m.onHoverFemale = [.. sound.StoreVoice(StoreVoiceKind.Hover, female: true)];
            m.onSelectMale = [.. sound.StoreVoice(StoreVoiceKind.Select, female: false)];
            m.onSelectFemale = [.. sound.StoreVoice(StoreVoiceKind.Select, female: true)];
            m.onBuyMale = [.. sound.StoreVoice(StoreVoiceKind.Buy, female: false)];
            m.onBuyFemale = [.. sound.StoreVoice(StoreVoiceKind.Buy, female: true)];
        });
    }
}
