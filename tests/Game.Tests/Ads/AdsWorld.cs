using DisasterDash.Cloud.Hosting;
using DisasterDash.Game.Ads;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.Tests.Ads;

/// <summary>
/// The real cloud service with its house adverts on a loopback port, a signed-in guest, the cloud
/// controller, and the process's advert object on a headless engine stepped at 60 frames a second.
/// </summary>
internal sealed class AdsWorld : IAsyncDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _folder;
    private readonly RunningCloud _running;

    private AdsWorld(string folder, RunningCloud running, CloudClient client, CountingHandler requests)
    {
        _folder = folder;
        _running = running;
        Client = client;
        Requests = requests;
        Engine = new Engine(3, new HeadlessHost(1280, 720)) { RethrowExceptions = true };
        Context = new GameContext(Engine, new GameOptions { Seed = 3 }, Path.Combine(folder, "game"), Prefs);
    }

    public CloudClient Client { get; }
    public CountingHandler Requests { get; }
    public Engine Engine { get; }
    public GameContext Context { get; }
    public MemoryPreferenceStore Prefs { get; } = new();
    public AdNetworks Networks { get; private set; } = null!;
    public AdvertDisplay Display => Networks.GetComponent<AdvertDisplay>()!;
    public AdVideoSpot Spot => Display.video!;
    public AdBannerStrip Banner => Display.banner!;

    /// <summary>Starts everything with the service's advert settings ("Cloud:Ads:..." without the prefix).</summary>
    public static async Task<AdsWorld> StartAsync(Dictionary<string, string?>? adSettings = null)
    {
        Globals.ResetForTests();
        Transition.ResetForTests();
        Globals.isArabic = false;
        FirebaseController.ResetForTests();
        string folder = Path.Combine(Path.GetTempPath(), "dd-game-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "service"));
        var settings = new Dictionary<string, string?>
        {
            ["Cloud:Ads:LoadDelayMilliseconds"] = "0",
            ["Cloud:Ads:VideoSeconds"] = "15",
        };
        foreach (var (key, value) in adSettings ?? [])
            settings["Cloud:Ads:" + key] = value;
        RunningCloud running = await CloudHost.StartAsync(new CloudHostOptions { DataDir = Path.Combine(folder, "service"), Settings = settings });
        var requests = new CountingHandler();
        var client = new CloudClient(running.BaseUrl, Path.Combine(folder, "device"), requests);
        Assert.True((await client.Auth.SignUpAnonymouslyAsync()).IsSucceeded);
        var world = new AdsWorld(folder, running, client, requests);
        // A new guest's fresh records: the profile counts as read, so rewards may be written.
        CloudSetup.Create(world.Context, client).initUserData(client.Auth.CurrentUser!.UserId, "Ann");
        world.Networks = AdvertSetup.Create(world.Context, client.Ads);
        world.Engine.Step(Frame);
        return world;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    /// <summary>
    /// Steps frames (and lets the network's threads work) until <paramref name="done"/> holds; fails after
    /// 15 s of real time. Paced, a frame takes its real sixtieth of a second, so game time keeps up with a
    /// load that takes real time.
    /// </summary>
    public void StepUntil(Func<bool> done, string what, bool paced = false)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(15))
                Assert.Fail("never: " + what);
            Engine.Step(Frame);
            Thread.Sleep(paced ? 16 : 1);
        }
    }

    /// <summary>Plays the video on the screen to its end card.</summary>
    public void WatchToTheEnd()
    {
        StepUntil(() => Spot.IsPlaying, "a video plays");
        StepUntil(() => Spot.HasEnded, "the countdown ends");
    }

    /// <summary>Lets every cloud write and advert event come in.</summary>
    public async Task SettleAsync()
    {
        for (int i = 0; i < 50; i++)
        {
            await Client.Ads.WhenEventsRaisedAsync();
            if (FirebaseController.Instance() is { } controller)
                await controller.WhenIdleAsync();
            Step();
            await Task.Delay(5);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (GameObject root in Engine.Objects.FindAllWithTag("GameController"))
            Engine.DestroyImmediate(root);
        Engine.DestroyImmediate(Networks.GameObject);
        FirebaseController.ResetForTests();
        Transition.ResetForTests();
        Globals.ResetForTests();
        Client.Dispose();
        await _running.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
