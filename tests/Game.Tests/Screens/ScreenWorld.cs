using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>
/// The menu or the store built on the engine of a cloud world (the real service on loopback), with
/// counting scenes behind the transition so scene changes can be watched.
/// </summary>
internal sealed class ScreenWorld : IAsyncDisposable
{
    public const float Frame = 1f / 60f;

    private ScreenWorld(CloudWorld cloud)
    {
        Cloud = cloud;
        Engine.RethrowExceptions = true;
        Context = new GameContext(Engine, new GameOptions(), "unused", cloud.Prefs);
        foreach (int index in new[] { 1, 3, 4, 5, 6, 7 })
        {
            Scenes[index] = new TransitionWorld.CountingScene(index);
            Engine.Scenes.Register(Scenes[index]);
        }
    }

    public CloudWorld Cloud { get; }
    public Engine Engine => Cloud.Engine;
    public GameContext Context { get; }
    public Dictionary<int, TransitionWorld.CountingScene> Scenes { get; } = [];

    /// <summary>A signed-in guest with these balances, in the cloud and in memory.</summary>
    public static async Task<ScreenWorld> StartAsync(int coins = 0, int gems = 0, bool signIn = true)
    {
        Transition.ResetForTests();
        CloudWorld cloud = await CloudWorld.StartAsync(signIn);
        Globals.isArabic = false;
        if (signIn)
        {
            await cloud.SeedAsync("userInfo/" + cloud.Uid, $$"""{"gems":{{gems}},"coins":{{coins}}}""");
            Assert.True(await cloud.ReadProfileAsync());
            Assert.Equal((coins, gems), (Globals.userInfo.coins, Globals.userInfo.gems));
        }
        return new ScreenWorld(cloud);
    }

    /// <summary>Builds the store, on the panel <paramref name="panel"/> as the window's --store-panel opens it.</summary>
    public StoreManager OpenStore(int? panel = null)
    {
        GameContext context = panel is null ? Context : new GameContext(Engine, new GameOptions { StorePanel = panel }, "unused", Cloud.Prefs);
        new StoreScene(context).Build(Engine);
        Step(2);
        return Engine.Objects.FindObjectOfType<StoreManager>()!;
    }

    public MainmenuController OpenMenu()
    {
        new MainMenuScene(Context).Build(Engine);
        Step(2);
        return Engine.Objects.FindObjectOfType<MainmenuController>()!;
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

    /// <summary>Every cloud call answered and handed over, and the popups' text revealed.</summary>
    public async Task SettleAsync()
    {
        await Cloud.SettleAsync();
        Wait(0.6f);
    }

    public void PressKey(Key key)
    {
        Engine.Input.SetKey(key, true);
        Step();
        Engine.Input.SetKey(key, false);
        Wait(0.4f);
    }

    public async ValueTask DisposeAsync()
    {
        if (Transition.Instance() is { IsDestroyed: false } overlay)
            Engine.DestroyImmediate(overlay.GameObject);
        Transition.ResetForTests();
        await Cloud.DisposeAsync();
    }
}
