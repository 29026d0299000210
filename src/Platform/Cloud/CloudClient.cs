using DisasterDash.Platform.Ads;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// The one cloud client of the game: authentication, database, the local identity provider and the house adverts, sharing one
/// HTTP connection pool and session. The signed-in user is remembered in <c>dataFolder</c>.
/// </summary>
public sealed class CloudClient : ICloudHealth, IDisposable
{
    private readonly CloudConnection _connection;

    /// <param name="answerTimeout">How long a call waits for the service before it fails (100 s unless set).</param>
    public CloudClient(Uri baseUrl, string dataFolder, HttpMessageHandler? handler = null, TimeProvider? clock = null, TimeSpan? answerTimeout = null)
    {
        _connection = new CloudConnection(baseUrl, dataFolder, handler, clock ?? TimeProvider.System, answerTimeout ?? CloudHttp.DefaultTimeout);
        Auth = new CloudAuthClient(_connection);
        Database = new CloudDatabaseClient(_connection);
        IdentityProvider = new LocalIdentityProvider(_connection);
        Ads = new HouseAds(_connection);
    }

    public ICloudAuth Auth { get; }

    public ICloudDatabase Database { get; }

    public LocalIdentityProvider IdentityProvider { get; }

    public async Task<bool> IsReachableAsync(TimeSpan within, CancellationToken ct = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(within);
        var answer = await _connection.SendAsync(HttpMethod.Get, "healthz", json: null, token: null, limit.Token).ConfigureAwait(false);
        return answer.IsSucceeded;
    }

    /// <summary>Whether calls go over the client's own HTTP wire (an http:// service on Linux, no handler) rather than HttpClient.</summary>
    public bool UsesOwnWire => _connection.UsesWire;

    /// <summary>The house advert networks.</summary>
    public HouseAds Ads { get; }

    public void Dispose() => _connection.Dispose();
}
