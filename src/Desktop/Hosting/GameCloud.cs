using DisasterDash.Cloud.Hosting;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Desktop.Hosting;

/// <summary>
/// The window's way to the cloud: the service embedded in this process on a loopback port with its
/// database in the data folder (the default, nothing to set up), or a shared server given with --cloud.
/// When neither can be had the game still plays, without saving to the cloud, and says so.
/// </summary>
internal sealed class GameCloud : IDisposable
{
    private readonly RunningCloud? _embedded;

    private GameCloud(CloudClient? client, RunningCloud? embedded)
    {
        Client = client;
        _embedded = embedded;
    }

    /// <summary>The connected client, or null when the game plays offline.</summary>
    public CloudClient? Client { get; }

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
            RunningCloud embedded = CloudHost.StartAsync(Path.Combine(dataDir, "cloud")).GetAwaiter().GetResult();
            StartupTimeline.Mark("cloud_started");
            Log.Info($"cloud: embedded service at {embedded.BaseUrl}");
            return new GameCloud(new CloudClient(embedded.BaseUrl, clientFolder), embedded);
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
        _embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
