using System.Text.Json.Nodes;
using DisasterDash.Cloud.Hosting;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.Cloud;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>
/// The whole game set up as the window does it, headless: the real cloud service on a loopback port,
/// a device folder (preferences, remembered sign-in), and a switch on the device's network.
/// </summary>
internal sealed class BootWorld : IAsyncDisposable
{
    public const float Frame = 1f / 60f;

    private readonly RunningCloud _cloud;
    private CloudClient? _client;

    private BootWorld(string folder, RunningCloud cloud, ManualClock clock)
    {
        Folder = folder;
        _cloud = cloud;
        Clock = clock;
    }

    public string Folder { get; }
    public string DeviceDir => Path.Combine(Folder, "device");
    public ManualClock Clock { get; }
    public FaultyNetwork Network { get; } = new();
    public Engine Engine { get; private set; } = null!;
    public GameContext Context { get; private set; } = null!;

    /// <summary>Seconds of game time stepped since the game started.</summary>
    public float Elapsed { get; private set; }

    public CloudClient Client => _client ??= new CloudClient(_cloud.BaseUrl, Path.Combine(DeviceDir, "client"), Network, Clock);

    public int Scene => Engine.Scenes.ActiveSceneIndex;

    public splashController? Splash => Engine.Objects.FindObjectOfType<splashController>();

    public static async Task<BootWorld> StartAsync()
    {
        Globals.ResetForTests();
        FirebaseController.ResetForTests();
        Transition.ResetForTests();
        string folder = Path.Combine(Path.GetTempPath(), "dd-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "service"));
        var clock = new ManualClock();
        RunningCloud cloud = await CloudHost.StartAsync(new CloudHostOptions { DataDir = Path.Combine(folder, "service"), Clock = clock });
        return new BootWorld(folder, cloud, clock);
    }

    /// <summary>The device's preferences, as the game will find them.</summary>
    public PreferenceStore Prefs() => new(DeviceDir);

    /// <summary>A device that completed a guest sign-in earlier: the account, its records and the preferences.</summary>
    public async Task<string> SignedInBeforeAsync(int coins, string name = "Dana")
    {
        CloudResult<CloudSignIn> guest = await Client.Auth.SignUpAnonymouslyAsync();
        Assert.True(guest.IsSucceeded, guest.ToString());
        string uid = guest.Value!.User.UserId;
        await SeedAsync("users/" + uid, $"\"{name}\"");
        await SeedAsync("userInfo/" + uid, "{\"coins\":" + coins + ",\"gems\":3,\"MapsProgress\":{\"Happy_lands\":0,\"Factory\":0,\"Farm\":0,\"Pharadohs\":0,\"Rooftops\":0,\"Sunset_hills\":0}}");
        await SeedAsync("storeInfo/" + uid, JsonHelper.ToJson(new storeInfo()));
        PreferenceStore prefs = Prefs();
        prefs.SetInt(Constants.FISRTTIME_KEY, 1);
        prefs.SetString(Constants.USERNAME_KEY, name);
        return uid;
    }

    /// <summary>The next start of the game on this device: the client reads its remembered sign-in again.</summary>
    public void NewProcess()
    {
        _client?.Dispose();
        _client = null;
    }

    public Task SeedAsync(string path, string json) => _cloud.Store.SetJsonAsync(path, json);

    public JsonNode? Stored(string path) => JsonNode.Parse(_cloud.Store.ReadJson(path));

    /// <summary>Starts the game as the window does.</summary>
    public void Start(GameOptions? options = null)
    {
        Engine = new Engine(5, new HeadlessHost(1280, 720)) { RethrowExceptions = true };
        Context = GameSetup.Configure(Engine, options ?? new GameOptions { Seed = 5 }, DeviceDir, Client);
    }

    /// <summary>Steps frames (giving the cloud's threads real time too) until <paramref name="done"/> or <paramref name="seconds"/> of game time.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        DateTime wall = DateTime.UtcNow.AddSeconds(60);
        for (float t = 0f; t < seconds && DateTime.UtcNow < wall; t += Frame)
        {
            if (done())
                return true;
            Engine.Step(Frame);
            Elapsed += Frame;
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>Steps until scene <paramref name="index"/> is active and its transition has uncovered it.</summary>
    public bool StepUntilScene(int index, float seconds = 30f) =>
        StepUntil(() => Scene == index && Transition.Instance() is { IsBusy: false }, seconds);

    public async ValueTask DisposeAsync()
    {
        FirebaseController.ResetForTests();
        Transition.ResetForTests();
        Globals.ResetForTests();
        _client?.Dispose();
        await _cloud.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is left for the system's temp cleaning.
        }
    }
}
