using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>
/// A headless world with the real overlay and three counting scenes (1, 4 and 7); a scene's background
/// preparation can be held open to play a slow load.
/// </summary>
internal sealed class TransitionWorld
{
    public const float Frame = 1f / 60f;

    public TransitionWorld(int seed = 3)
    {
        Transition.ResetForTests();
        Engine = new Engine(seed) { RethrowExceptions = true };
        Engine.Audio.Backend = Recorder;
        Context = new GameContext(Engine, new GameOptions { Seed = seed }, "unused");
        foreach (int index in new[] { 1, 4, 7 })
        {
            Scenes[index] = new CountingScene(index);
            Engine.Scenes.Register(Scenes[index]);
        }
        Engine.Scenes.LoadScene(1);
        Overlay = TransitionSetup.Ensure(Context);
        Engine.Step(Frame);
    }

    public Engine Engine { get; }
    public GameContext Context { get; }
    public RecordingAudioBackend Recorder { get; } = new();
    public Dictionary<int, CountingScene> Scenes { get; } = [];
    public Transition Overlay { get; }

    public string StateName => Overlay.animator!.GetCurrentStateInfo().Name;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    public void Wait(float seconds)
    {
        for (float t = 0f; t < seconds; t += Frame)
            Engine.Step(Frame);
    }

    /// <summary>Runs zero-length frames until the held load has finished its background part; game time stands still.</summary>
    public void LetLoadPrepare()
    {
        SceneLoadOperation load = Overlay.PendingLoad ?? throw new InvalidOperationException("no load under way");
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Engine.Step(0f);
            return load.Progress >= 0.9f;
        }, TimeSpan.FromSeconds(10)));
    }

    /// <summary>A whole transition: request, load, switch-over and uncover.</summary>
    public void GoTo(int index)
    {
        Overlay.loadScene(index);
        Step();
        if (Overlay.PendingLoad is not null)
            LetLoadPrepare();
        for (int i = 0; i < 600 && Overlay.IsBusy; i++)
            Step();
        Assert.False(Overlay.IsBusy);
    }

    /// <summary>A scene that counts its builds and can hold its preparation open.</summary>
    internal sealed class CountingScene(int index) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => $"scene {index}";
        public int Builds { get; private set; }
        public TaskCompletionSource? Gate { get; set; }

        public Task PrepareAsync(CancellationToken cancellationToken) => Gate?.Task ?? Task.CompletedTask;

        public void Build(Engine engine)
        {
            Builds++;
            _ = new GameObject(engine, $"content of {index}");
        }
    }
}
