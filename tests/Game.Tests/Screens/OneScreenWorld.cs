using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.Tests.Cloud;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>
/// One screen on a headless engine with the real cloud service on loopback, the real transition overlay,
/// and counting stand-ins for every other scene, so a test sees where the screen sends the player.
/// </summary>
internal sealed class OneScreenWorld : IAsyncDisposable
{
    public const float Frame = 1f / 60f;

    private OneScreenWorld(CloudWorld cloud)
    {
        Cloud = cloud;
        Engine.RethrowExceptions = true;
        Context = new GameContext(Engine, new GameOptions { Seed = 5 }, "unused", cloud.Prefs);
    }

    public CloudWorld Cloud { get; }
    public Engine Engine => Cloud.Engine;
    public GameContext Context { get; }
    public Dictionary<int, TransitionWorld.CountingScene> Others { get; } = [];

    /// <summary>Starts the service with a signed-in guest, registers <paramref name="screen"/> and the stand-ins, and opens the screen.</summary>
    public static async Task<OneScreenWorld> OpenAsync(Func<GameContext, ISceneBuilder> screen, AudioClip? menuMusic = null,
        Action<OneScreenWorld>? beforeOpening = null)
    {
        Transition.ResetForTests();
        CloudWorld cloud = await CloudWorld.StartAsync(menuMusic: menuMusic);
        var world = new OneScreenWorld(cloud);
        ISceneBuilder builder = screen(world.Context);
        for (int index = 0; index <= 7; index++)
        {
            if (index == builder.BuildIndex)
                continue;
            world.Others[index] = new TransitionWorld.CountingScene(index);
            world.Engine.Scenes.Register(world.Others[index]);
        }
        world.Engine.Scenes.Register(builder);
        beforeOpening?.Invoke(world);
        world.Engine.Scenes.LoadScene(builder.BuildIndex);
        world.Step();
        return world;
    }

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

    /// <summary>Steps until the transition that is under way has finished (the next scene active and uncovered).</summary>
    public void FinishTransition()
    {
        Transition overlay = Transition.Instance() ?? throw new InvalidOperationException("no overlay");
        Assert.True(overlay.IsBusy, "no scene change was asked for");
        DateTime until = DateTime.UtcNow.AddSeconds(20);
        while (overlay.IsBusy && DateTime.UtcNow < until)
        {
            // Zero-length frames let a background preparation finish without moving game time on.
            if (overlay.PendingLoad is { Progress: < 0.9f })
                Engine.Step(0f);
            else
                Step();
        }
        Assert.False(overlay.IsBusy);
    }

    /// <summary>The live component of a type in the scene, or a failure.</summary>
    public T Find<T>() where T : Component =>
        Engine.Objects.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    /// <summary>The object named <paramref name="name"/> anywhere under the scene's canvases.</summary>
    public GameObject Named(string name) =>
        Engine.Objects.Find(name) ?? throw new InvalidOperationException($"nothing named {name}");

    /// <summary>Presses the button on the object named <paramref name="name"/>, as a click would.</summary>
    public void Press(string name)
    {
        Button button = Named(name).GetComponent<Button>() ?? throw new InvalidOperationException($"{name} is no button");
        Assert.True(button.IsInteractable(), $"{name} cannot be pressed");
        button.Press();
        Step();
    }

    public async ValueTask DisposeAsync()
    {
        if (Transition.Instance() is { IsDestroyed: false } overlay)
            Engine.DestroyImmediate(overlay.GameObject);
        Transition.ResetForTests();
        await Cloud.DisposeAsync();
    }
}
