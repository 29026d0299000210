/*
 * Builds an engine without a window or sound device in which the run's audio can be loaded,
 * stepped and left like in the game. The constructor sets the recorder as backend, registers the
 * two scenes and starts the menu music; StartRun then loads scene 7, whose builder fills Manager,
 * and Leave goes to the empty scene 1. Nothing moves on its own: fades advance only when Wait or
 * another caller steps the engine.
 */
using DisasterDash.Game.Run.Audio;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Sound;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Game.Tests.Audio;

/// <summary>
/// A headless world for the run's sound: scene 7 holds the run's audio object as the game builds it,
/// scene 1 is empty, and a process-long carrier plays the menu music. Every play goes to a recorder.
/// </summary>
internal sealed class RunAudioWorld
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Rendering the run's sounds is slow work, so it is done once and shared by each world; the
    /// factory can't be async and blocks until the clips are ready.
    /// </summary>
    private static readonly Lazy<SoundLibrary> Sounds = new(() =>
    {
        var library = new SoundLibrary();
        AudioSetup.PrepareRunAsync(library).GetAwaiter().GetResult();
        return library;
    });

    public RunAudioWorld(int seed = 1)
    {
        Engine = new Engine(seed) { RethrowExceptions = true };
        Engine.Audio.Backend = Recorder;
        Engine.Scenes.Register(new Scene(7, e => Manager = AudioSetup.CreateRunAudio(e, Library)));
        Engine.Scenes.Register(new Scene(1, _ => { }));
        var carrier = new GameObject(Engine, "cloud");
        MenuMusic = carrier.AddComponent<AudioSource>(s =>
        {
            s.Clip = new AudioClip("menu theme", new short[4410], 44100);
            s.Loop = true;
            s.Volume = 0.8f;
        });
        carrier.AddComponent<MusicCarrier>(c => c.MenuMusic = MenuMusic);
        // Loading a scene clears the objects of the one before, so the carrier must be exempt for
        // the menu music to outlive both scene changes.
        SceneManager.DontDestroyOnLoad(carrier);
        Engine.Step(Frame);
    }

    public static SoundLibrary Library => Sounds.Value;

    public Engine Engine { get; }
    public RecordingAudioBackend Recorder { get; } = new();
    public AudioSource MenuMusic { get; }
    public GameplayAudioManager? Manager { get; private set; }

    /// <summary>
    /// Throws until the run has been loaded. Leave does not clear it, so afterwards it still gives
    /// the manager of the run just left.
    /// </summary>
    public GameplayAudioManager Run => Manager ?? throw new InvalidOperationException("the run is not loaded");

    public static string Track(MusicTrack track) => Library.Music(track).Name;

    /// <summary>Loads the run and lets its audio start.</summary>
    public RunAudioWorld StartRun()
    {
        Engine.Scenes.LoadScene(7);
        Engine.Step(Frame);
        return this;
    }

    public void Leave()
    {
        Engine.Scenes.LoadScene(1);
        Engine.Step(Frame);
    }

    public void Wait(float seconds)
    {
        // Rounds up to whole frames: 0.04 seconds takes three steps, which is 0.05 seconds of game
        // time.
        for (float t = 0f; t < seconds; t += Frame)
            Engine.Step(Frame);
    }

    public int Plays(string clip) => Recorder.Count(AudioRecordKind.Play, clip);

    public int Pauses(string clip) => Recorder.Count(AudioRecordKind.Pause, clip);

    private sealed class Scene(int index, Action<Engine> build) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => $"scene {index}";
        public void Build(Engine engine) => build(engine);
    }

    private sealed class MusicCarrier : Component, IMenuMusicCarrier
    {
        public AudioSource? MenuMusic { get; set; }
    }
}
