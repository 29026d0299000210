using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Desktop.Hosting;

/// <summary>
/// The window's way to the cloud: the game's own service, run beside the game in a process of its own on
/// a loopback port with its database in the data folder (the default, nothing to set up), or a shared
/// server given with --cloud. When neither can be had the game still plays, without saving to the cloud,
/// and says so.
/// </summary>
internal sealed class GameCloud : IDisposable
{
    // The service's process starts in well under a second; a machine busy enough to take longer than
    // this still gets its game, offline.
    private static readonly TimeSpan ServiceStart = TimeSpan.FromSeconds(20);

    private readonly CloudServiceProcess? _service;

    private GameCloud(CloudClient? client, CloudServiceProcess? service)
    {
        Client = client;
        _service = service;
    }

    /// <summary>The connected client, or null when the game plays offline.</summary>
    public CloudClient? Client { get; }

    /// <summary>The game's own service, when it runs one (null with a shared server or offline).</summary>
    public CloudServiceProcess? Service => _service;

    public static GameCloud Connect(string? sharedUrl, string dataDir)
    {
        string clientFolder = Path.Combine(dataDir, "client");
        if (sharedUrl is not null)
        {
            if (!Uri.TryCreate(sharedUrl, UriKind.Absolute, out Uri? url) || url.Scheme is not ("http" or "https"))
            {
                Log.Error($"--cloud needs an http(s) address, not '{sharedUrl}'; playing without the cloud");
                return new GameCloud(null, null);
            }
            Log.Info($"cloud: shared server at {url}");
            return new GameCloud(new CloudClient(url, clientFolder), null);
        }
        try
        {
            StartupTimeline.Mark("cloud_starting");
            CloudServiceProcess service = CloudServiceProcess.Start(Path.Combine(dataDir, "cloud"), ServiceStart);
            StartupTimeline.Mark("cloud_started");
            Log.Info($"cloud: the game's service at {service.BaseUrl} (process {service.Id})");
            return new GameCloud(new CloudClient(service.BaseUrl, clientFolder), service);
        }
        catch (Exception ex)
        {
            Log.Error($"the game's cloud service could not start ({ex.GetBaseException().Message}); playing without saving to the cloud");
            return new GameCloud(null, null);
        }
    }

    public void Dispose()
    {
        Client?.Dispose();
        _service?.Dispose();
    }
}
