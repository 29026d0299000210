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
/// The real cloud service on a loopback port with its own temporary database, and a device: a client signed
/// in as a new guest, and the controller, with its outbox file, on a headless engine that the test steps to
/// run main-thread hand-offs. A device can be killed and started again from its files, or replaced by
/// another device of the same account; the service can be stopped and started again on the same port.
/// </summary>
public sealed class CloudWorld : IAsyncDisposable
{
    private readonly string _folder;
    private readonly Func<AudioClip?> _menuMusic;
    private readonly List<CloudClient> _abandoned = [];
    private RunningCloud? _running;
    private int _port;

    private CloudWorld(string folder, RunningCloud running, ManualClock clock, Func<AudioClip?> menuMusic)
    {
        _folder = folder;
        _running = running;
        _port = running.BaseUrl.Port;
        Clock = clock;
        _menuMusic = menuMusic;
        DeviceFolder = Path.Combine(folder, "device");
    }

    public ManualClock Clock { get; }
    public CloudClient Client { get; private set; } = null!;
    public Engine Engine { get; private set; } = new(7);
    public MemoryPreferenceStore Prefs { get; private set; } = new();
    public FirebaseController Controller { get; private set; } = null!;

    /// <summary>The data folder of the device in use: its remembered sign-in and its outbox.</summary>
    public string DeviceFolder { get; private set; }

    /// <summary>The device's network to the service, which a test can make fail.</summary>
    public FaultyNetwork Network { get; private set; } = new();

    /// <summary>The outbox file of the device in use.</summary>
    public string OutboxFile => Path.Combine(DeviceFolder, RunOutbox.FileName);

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
        var world = new CloudWorld(folder, running, clock, () => menuMusic);
        world.Client = world.NewClient();
        if (signIn)
        {
            var guest = await world.Client.Auth.SignUpAnonymouslyAsync();
            Assert.True(guest.IsSucceeded, guest.ToString());
        }
        world.StartController();
        return world;
    }

    /// <summary>
    /// Kills the game on the device in use at this very moment: its engine is never stepped again, so no
    /// answer still on its way is taken over, and its connections are dropped. What it left in its files stays.
    /// </summary>
    public void KillGame()
    {
        Client.Dispose();
        Network.Dispose();
        _abandoned.Add(Client);
        FirebaseController.ResetForTests();
        Globals.ResetForTests();
    }

    /// <summary>
    /// Starts the game again on a device (by default the one in use, after <see cref="KillGame"/>), from its
    /// files only: the remembered sign-in and the outbox. <paramref name="copyFrom"/> first copies another
    /// device's latest sign-in, making a second device of the same account.
    /// </summary>
    public void StartDevice(string? name = null, string? copyFrom = null)
    {
        string from = copyFrom ?? DeviceFolder;
        if (name is not null)
            DeviceFolder = Path.Combine(_folder, name);
        if (copyFrom is not null && from != DeviceFolder)
        {
            Directory.CreateDirectory(DeviceFolder);
            string remembered = Directory.GetFiles(from, "cloud-user.json").Single();
            File.Copy(remembered, Path.Combine(DeviceFolder, Path.GetFileName(remembered)), overwrite: true);
        }
        Network = new FaultyNetwork();
        Engine = new Engine(7);
        Prefs = new MemoryPreferenceStore();
        Client = NewClient();
        StartController();
    }

    /// <summary>The profile as the boot reads it; true when the read succeeded.</summary>
    public async Task<bool> ReadProfileAsync()
    {
        bool read = false;
        Controller.getUserInfo(result => read = result.IsSucceeded);
        await SettleAsync();
        return read;
    }

    /// <summary>Steps the engine through <paramref name="seconds"/> of game time, letting calls finish between frames.</summary>
    public async Task PlayForAsync(float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.1f)
        {
            Engine.Step(0.1f);
            await SettleAsync();
        }
    }

    private CloudClient NewClient() =>
        new(new Uri($"http://127.0.0.1:{_port}/"), DeviceFolder, Network, Clock);

    private void StartController()
    {
        Controller = CloudSetup.Create(Engine, Prefs, _menuMusic, Client.Auth, Client.Database, new RunOutbox(DeviceFolder));
        Engine.Step(1f / 60f);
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
            // A call's bookkeeping ends on the client's thread just after the call; on a busy machine that
            // thread may not have run yet, so give it real time before the next round.
            await Task.Delay(20);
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

    /// <summary>Starts the stopped service again on its port, with the database it had.</summary>
    public async Task RestartServiceAsync()
    {
        Assert.Null(_running);
        _running = await CloudHost.StartAsync(new CloudHostOptions { DataDir = Path.Combine(_folder, "service"), Port = _port, Clock = Clock });
    }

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
        Network.Dispose();
        foreach (CloudClient old in _abandoned)
            old.Dispose();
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
