using DisasterDash.Game.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Run.Audio;

/// <summary>
/// The run's sound: crossfades the get-ready, main, pause and death tracks (children 0 to 3 of its
/// object) and plays the runner's hit, jump and death voices on the effects source (child 4), in the
/// female or the male voice of the chosen character. Music obeys <see cref="Globals.music"/>, voices
/// <see cref="Globals.sounds"/>; the menu music gives way for the run and comes back when it ends.
/// </summary>
public sealed class GameplayAudioManager : Component
{
    /// <summary>Volume a track fades in to.</summary>
    public const float MusicVolume = 0.75f;

    /// <summary>Seconds of every fade in or out.</summary>
    public const float FadeSeconds = 2f;

    /// <summary>Pitch of the effects source for Orei's voice.</summary>
    public const float FemalePitch = 1.2f;

    public AudioSource? ready;
    public AudioSource? main;
    public AudioSource? pause;
    public AudioSource? death;
    public AudioSource? SFX;

    // The voice set in use, chosen at start.
    public AudioClip[] playerHit = [];
    public AudioClip[] playerJump = [];
    public AudioClip[] playerDeath = [];

    public AudioClip[] playerHitFemale = [];
    public AudioClip[] playerJumpFemale = [];
    public AudioClip[] playerDeathFemale = [];

    public AudioClip[] playerHitmale = [];
    public AudioClip[] playerJumpmale = [];
    public AudioClip[] playerDeathmale = [];

    private AudioSource? _menuMusic;

    // Each track's pause at the end of its fade-out, made at the first start, so a crossfade allocates
    // nothing; kept when the run's objects are made anew for the next run, as the tracks are.
    [KeptInPlace] private readonly Dictionary<AudioSource, Action> _pauses = new(ReferenceEqualityComparer.Instance);

    protected override void Start()
    {
        ready = SourceOfChild(0);
        main = SourceOfChild(1);
        pause = SourceOfChild(2);
        death = SourceOfChild(3);
        SFX = SourceOfChild(4);

        if (Globals.selectedPlayer == players.Orei)
        {
            if (SFX is not null)
                SFX.Pitch = FemalePitch;
            playerHit = playerHitFemale;
            playerJump = playerJumpFemale;
            playerDeath = playerDeathFemale;
        }
        else
        {
            playerHit = playerHitmale;
            playerJump = playerJumpmale;
            playerDeath = playerDeathmale;
        }

        _menuMusic = Engine.Objects.FindObjectOfType<IMenuMusicCarrier>()?.MenuMusic;
        foreach (AudioSource? track in (ReadOnlySpan<AudioSource?>)[ready, main, pause, death, _menuMusic])
        {
            if (track is not null && !_pauses.ContainsKey(track))
                _pauses.Add(track, track.Pause);
        }
        if (Globals.music)
        {
            deactivateAudio(_menuMusic);
            activateAudio(ready);
        }
    }

    protected override void OnDestroy() => onExit();

    /// <summary>A hit absorbed by a shield.</summary>
    public void onHit() => PlayVoice(playerHit);

    /// <summary>The game-over popup came up.</summary>
    public void onDamagePlayer() => PlayVoice(playerDeath);

    /// <summary>A jump or a dive stroke.</summary>
    public void onJump() => PlayVoice(playerJump);

    /// <summary>The run starts: get-ready music out, main music in.</summary>
    public void onGo()
    {
        deactivateAudio(ready);
        activateAudio(main);
    }

    /// <summary>The runner is back: death music out, main music in.</summary>
    public void onRevive()
    {
        deactivateAudio(death);
        activateAudio(main);
    }

    /// <summary>Main music out, pause music in.</summary>
    public void onPuaseMenu()
    {
        deactivateAudio(main);
        activateAudio(pause);
    }

    /// <summary>The runner died: main music out, death music in.</summary>
    public void onDeath()
    {
        deactivateAudio(main);
        activateAudio(death);
    }

    /// <summary>The run's scene ends: the menu music comes back.</summary>
    public void onExit()
    {
        if (_menuMusic is { IsDestroyed: false })
            activateAudio(_menuMusic);
    }

    private void activateAudio(AudioSource? audio)
    {
        if (!Globals.music || audio is null || audio.IsDestroyed)
            return;
        // A fade-out still running would pause the track again when it ends.
        Engine.Tweens.KillAll(audio);
        audio.Play();
        audio.TweenVolume(MusicVolume, FadeSeconds);
    }

    private void deactivateAudio(AudioSource? audio)
    {
        if (audio is null || audio.IsDestroyed)
            return;
        Engine.Tweens.KillAll(audio);
        audio.TweenVolume(0f, FadeSeconds).OnComplete(_pauses.TryGetValue(audio, out Action? pauseTrack) ? pauseTrack : audio.Pause);
    }

    private void PlayVoice(AudioClip[] clips)
    {
        // The draw comes first whatever the switch, so a seeded run meets the same world with sound on or off.
        int index = Engine.Random.Range(0, clips.Length - 1);
        if (!Globals.sounds || SFX is null || clips.Length == 0)
            return;
        SFX.Clip = clips[index];
        SFX.Play();
    }

    private AudioSource? SourceOfChild(int index) =>
        index < Transform.ChildCount ? Transform.GetChild(index).GameObject.GetComponent<AudioSource>() : null;
}
