using DisasterDash.Cloud.Auth;
using DisasterDash.Cloud.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Builder;

namespace DisasterDash.Cloud.Hosting;

/// <summary>A service running in this process: its base address and its store; disposing stops it.</summary>
public sealed class RunningCloud : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal RunningCloud(WebApplication app, Uri baseUrl, TreeStore store)
    {
        _app = app;
        Accounts = app.Services.GetRequiredService<AccountStore>();
        BaseUrl = baseUrl;
        Store = store;
    }

    /// <summary>The address clients use, e.g. http://127.0.0.1:41234/.</summary>
    public Uri BaseUrl { get; }

    /// <summary>Direct access to the tree, past the access rules: for seeding, benchmarks and tests.</summary>
    public TreeStore Store { get; }

    /// <summary>Direct access to the accounts and sessions: for tests and tools.</summary>
    public AccountStore Accounts { get; }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
