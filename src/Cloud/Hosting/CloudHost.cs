using DisasterDash.Cloud.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace DisasterDash.Cloud.Hosting;

/// <summary>Starts the cloud service inside the calling process on a loopback port (the desktop game's embedded default).</summary>
public static class CloudHost
{
    public static Task<RunningCloud> StartAsync(string dataDir, int port = 0, CancellationToken ct = default) =>
        StartAsync(new CloudHostOptions { DataDir = dataDir, Port = port }, ct);

    public static async Task<RunningCloud> StartAsync(CloudHostOptions options, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Copies the caller's settings, then sets DataDir by indexer, so the DataDir option wins
        // over the same key in Settings.
        var settings = new Dictionary<string, string?>(options.Settings)
        {
            [$"{CloudOptions.Section}:DataDir"] = options.DataDir,
        };
        builder.Configuration.AddInMemoryCollection(settings);
        builder.WebHost.UseUrls($"http://127.0.0.1:{options.Port}");
        builder.Logging.ClearProviders();
        builder.Logging.AddConsole().SetMinimumLevel(LogLevel.Warning);
        // Must come before AddCloudService, which adds the system clock only when no TimeProvider
        // is registered yet.
        if (options.Clock != null)
        {
            builder.Services.AddSingleton(options.Clock);
        }

        builder.AddCloudService();
        var app = builder.Build();
        try
        {
            app.MapCloudApi();
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        // Read after the start because port 0 gets its real number only on binding; the added
        // slash keeps the base address uniform.
        string address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new RunningCloud(app, new Uri(address.EndsWith('/') ? address : address + "/"), app.Services.GetRequiredService<TreeStore>());
    }
}
