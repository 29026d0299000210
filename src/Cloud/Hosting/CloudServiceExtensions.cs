using DisasterDash.Cloud.Ads;
using DisasterDash.Cloud.Api;
using DisasterDash.Cloud.Auth;
using DisasterDash.Cloud.Identity;
using DisasterDash.Cloud.Rules;
using DisasterDash.Cloud.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace DisasterDash.Cloud.Hosting;

/// <summary>Registers the cloud service's parts and maps its endpoints; the same for the shared and the embedded server.</summary>
public static class CloudServiceExtensions
{
    /// <summary>Command-line switches of the server.</summary>
    public static readonly IDictionary<string, string> SwitchMappings = new Dictionary<string, string>
    {
        ["--data-dir"] = "Cloud:DataDir",
        ["--postgres"] = "Cloud:Postgres",
        ["--secrets"] = "Cloud:SecretsFile",
    };

    public static WebApplicationBuilder AddCloudService(this WebApplicationBuilder builder)
    {
        var services = builder.Services;
        services.AddOptions<CloudOptions>().Bind(builder.Configuration.GetSection(CloudOptions.Section));
        services.AddOptions<AdsOptions>().Bind(builder.Configuration.GetSection(AdsOptions.Section));
        services.AddProblemDetails();
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(sp => Prepared(sp.GetRequiredService<IOptions<CloudOptions>>().Value));
        services.AddSingleton(sp => CloudSecrets.Load(Options(sp)));
        services.AddCloudStorage(Options);
        services.AddSingleton(sp => new TokenService(sp.GetRequiredService<CloudSecrets>().TokenSecret, Options(sp).Auth,
            sp.GetRequiredService<TimeProvider>(), sp.GetRequiredService<SessionRevocations>()));
        services.AddSingleton(sp => new IdentityProvider(sp.GetRequiredService<CloudSecrets>().GoogleKey,
            sp.GetRequiredService<CloudSecrets>().FacebookKey, Options(sp).Identity, sp.GetRequiredService<TimeProvider>()));
        IdentityServices.Add(services);
        services.AddSingleton(sp => new WritePlanner(new JsonFlattener(Options(sp).MaxStringLength), GameDataLayout.Build()));

        ServerLimits.Apply(builder);
        RateLimits.Add(builder);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // The hosting layer's own lines are request starts and ends (information, never shown here), yet while its
        // category is on at any level it makes a tracing activity and a log scope for every request. Failures still
        // show: Kestrel and the exception handler log under their own categories.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        return builder;
    }

    public static WebApplication MapCloudApi(this WebApplication app)
    {
        app.UseExceptionHandler();
        app.UseMiddleware<ClientErrors>();
        app.UseStatusCodePages();
        app.UseRateLimiter();
        app.MapHealthApi();
        app.MapAuthApi();
        app.MapDatabaseApi();
        app.MapIdentityProviderApi();
        app.MapAdsApi();

        // Open the stores now, so a bad data folder stops the start rather than the first request.
        app.Services.GetRequiredService<CloudSecrets>();
        app.Services.GetRequiredService<TreeStore>();
        app.Services.GetRequiredService<ProviderAccountStore>();
        app.Services.GetRequiredService<TokenService>();
        app.Services.GetRequiredService<RevocationWatcher>().LoadAsync().GetAwaiter().GetResult();
        return app;
    }

    private static CloudOptions Options(IServiceProvider services) => services.GetRequiredService<PreparedOptions>().Value;

    private static PreparedOptions Prepared(CloudOptions options)
    {
        options.DataDir = Path.GetFullPath(options.DataDir);
        if (!Directory.Exists(options.DataDir))
        {
            // The folder holds every player's data and the signing keys: the service's account only.
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(options.DataDir);
            }
            else
            {
                Directory.CreateDirectory(options.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        return new PreparedOptions(options);
    }

    // The options once the data folder exists.
    internal sealed record PreparedOptions(CloudOptions Value);
}
