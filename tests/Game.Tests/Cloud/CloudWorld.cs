using System.Text.Json.Nodes;
using DisasterDash.Cloud.Hosting;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>
/// The real cloud service on a loopback port with its own temporary database, a client signed in as a
/// new guest, and the controller on a headless engine that the test steps to run main-thread hand-offs.
/// </summary>
public sealed class CloudWorld : IAsyncDisposable
{
    private readonly string _folder;
    private RunningCloud? _running;

    private CloudWorld(string folder, RunningCloud running, CloudClient client, ManualClock clock)
    {
        _folder = folder;
        _running = running;
        Client = client;
        Clock = clock;
    }

    public ManualClock Clock { get; }
    public CloudClient Client { get; }
    public Engine Engine { get; } = new(7);
    public MemoryPreferenceStore Prefs { get; } = new();
    public FirebaseController Controller { get; private set; } = null!;

    /// <summary>The signed-in guest's user id.</summary>
    public string Uid => Client.Auth.CurrentUser!.UserId;

    private RunningCloud Running => _running ?? throw new InvalidOperationException("the service was stopped");

    /// <summary>Starts everything; <paramref name="signIn"/> false leaves nobody signed in.</summary>
    public static async Task<CloudWorld> StartAsync(bool signIn = true, AudioClip? menuMusic = null)
    {
        Globals.ResetForTests();
        FirebaseController.ResetForTests();
        string folder = Path.Combine(Path.GetTempPath(), "dd-game-cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "service"));
        var clock = new ManualClock();
        RunningCloud running = await CloudHost.StartAsync(new CloudHostOptions { DataDir = Path.Combine(folder, "service"), Clock = clock });
        var client = new CloudClient(running.BaseUrl, Path.Combine(folder, "device"), clock: clock);
        var world = new CloudWorld(folder, running, client, clock);
        if (signIn)
        {
            var guest = await client.Auth.SignUpAnonymouslyAsync();
            Assert.True(guest.IsSucceeded, guest.ToString());
        }
        world.Controller = CloudSetup.Create(world.Engine, world.Prefs, () => menuMusic, client.Auth, client.Database);
        world.Engine.Step(1f / 60f);
        return world;
    }

    /// <summary>Waits for every call and its completion, running the main-thread hand-offs, until nothing is left.</summary>
    public async Task SettleAsync()
    {
        for (int round = 0; round < 100; round++)
        {
            await Controller.WhenIdleAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Engine.Step(1f / 60f);
            if (!Controller.HasCallsInFlight && Engine.Dispatcher.PendingCount == 0)
                return;
        }
        throw new InvalidOperationException("the controller never came to rest");
    }

    /// <summary>Lets the controller write what the test put in memory, as after a read of the profile.</summary>
    public void AsIfRead()
    {
        Globals.userid = Uid;
        Controller.MarkProfileReadForTests(Uid);
    }

    /// <summary>Stores a JSON text past the access rules and the layout checks.</summary>
    public Task SeedAsync(string path, string json) => Running.Store.SetJsonAsync(path, json);

    /// <summary>The stored value at a path, as a JSON node (null when nothing is there).</summary>
    public JsonNode? Stored(string path) => JsonNode.Parse(Running.Store.ReadJson(path));

    /// <summary>Stops the service, so every later call fails.</summary>
    public async Task StopServiceAsync()
    {
        if (_running is { } running)
        {
            _running = null;
            await running.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!Controller.IsDestroyed)
            Engine.DestroyImmediate(Controller.GameObject);
        FirebaseController.ResetForTests();
        Globals.ResetForTests();
        await StopServiceAsync();
        Client.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is left for the system's temp cleaning.
        }
    }
}
