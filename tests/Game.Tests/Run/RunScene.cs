using DisasterDash.Game.Run;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.Tests.Run;

/// <summary>The run's scene built headless into a fresh engine, stepped at 60 frames a second.</summary>
internal sealed class RunScene : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dir = Directory.CreateTempSubdirectory("dd-run-test-").FullName;

    public RunScene(int seed = 1, bool bot = false)
    {
        Engine = new Engine(seed, new HeadlessHost(1280, 720)) { RethrowExceptions = true };
        Engine.Audio.Backend = Audio;
        Prefs.SetInt(Constants.PWR_KEY, 10);
        Context = new GameContext(Engine, new GameOptions { Seed = seed, Bot = bot }, _dir, Prefs);
        Engine.Scenes.Register(new GameplayScene(Context));
        Engine.Scenes.LoadScene(GameplayScene.Index);
        Manager = Engine.Objects.FindWithTag("GameController")!.GetComponent<GameplayManager>()!;
        Runner = Engine.Objects.FindWithTag("Player")!.GetComponent<Player>()!;
    }

    public Engine Engine { get; }
    public GameContext Context { get; }
    public MemoryPreferenceStore Prefs { get; } = new();
    public RecordingAudioBackend Audio { get; } = new();
    public GameplayManager Manager { get; private set; }
    public Player Runner { get; private set; }

    public InputState Input => Engine.Input;

    /// <summary>Steps whole frames for about <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/>; false when it never did.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (done())
                return true;
            Engine.Step(Frame);
        }
        return done();
    }

    public void Hold(bool held) => Input.SetKey(Key.Space, held);

    /// <summary>Finds the run's objects again after a scene load.</summary>
    public void Refind()
    {
        Manager = Engine.Objects.FindWithTag("GameController")!.GetComponent<GameplayManager>()!;
        Runner = Engine.Objects.FindWithTag("Player")!.GetComponent<Player>()!;
    }

    public void Dispose()
    {
        // Unloads the scene so its static subscriptions end with it.
        foreach (GameObject root in Engine.Objects.FindAllWithTag("GameController"))
            Engine.DestroyImmediate(root);
        Directory.Delete(_dir, recursive: true);
    }
}
