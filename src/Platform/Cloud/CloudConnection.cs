using System.Net;
using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// The client's session: the signed-in user (remembered in the data folder), its id token refreshed when it
/// expires, and requests sent with that token.
/// </summary>
internal sealed class CloudConnection : IDisposable
{
    // Refresh a little before the service would refuse the token.
    private static readonly TimeSpan ExpiryMargin = TimeSpan.FromSeconds(60);

    private readonly CloudHttp _http;
    private readonly RememberedUserFile _file;
    private readonly TimeProvider _clock;
    private readonly SemaphoreSlim _refreshGate = new(1, 1);
    private readonly Lock _gate = new();
    private CloudUser? _user;
    private string? _refreshToken;
    private string? _idToken;
    private DateTimeOffset _idTokenExpires;

    public CloudConnection(Uri baseUrl, string dataFolder, HttpMessageHandler? handler, TimeProvider clock, TimeSpan timeout)
    {
        _http = new CloudHttp(baseUrl, handler, timeout);
        _file = new RememberedUserFile(dataFolder);
        _clock = clock;
        if (_file.Load() is { } remembered)
        {
            _user = remembered.User;
            _refreshToken = remembered.RefreshToken;
        }
    }

    /// <summary>Whether requests go over the client's own wire rather than HttpClient.</summary>
    internal bool UsesWire => _http.UsesWire;

    public CloudUser? CurrentUser
    {
        get
        {
            lock (_gate)
            {
                return _user;
            }
        }
    }

    public void StartSession(CloudUser user, string idToken, string refreshToken, int expiresInSeconds)
    {
        lock (_gate)
        {
            _user = user;
            _idToken = idToken;
            _refreshToken = refreshToken;
            _idTokenExpires = _clock.GetUtcNow() + TimeSpan.FromSeconds(expiresInSeconds) - ExpiryMargin;
            _file.Save(user, refreshToken);
        }
    }

    public void UpdateUser(CloudUser user)
    {
        lock (_gate)
        {
            if (_user?.UserId != user.UserId || _refreshToken == null)
            {
                return;
            }

            _user = user;
            _file.Save(user, _refreshToken);
        }
    }

    /// <summary>Forgets the session here and in the remembered file; its refresh token, to end it on the service, or null.</summary>
    public string? ForgetSession()
    {
        lock (_gate)
        {
            string? refreshToken = _refreshToken;
            _user = null;
            _idToken = null;
            _refreshToken = null;
            _file.Delete();
            return refreshToken;
        }
    }

    /// <summary>Asks the service to end the session of a refresh token, so its tokens stop working everywhere.</summary>
    public async Task<CloudResult> EndSessionAsync(string refreshToken, CancellationToken ct)
    {
        string body = JsonSerializer.Serialize(new Dictionary<string, string> { ["refreshToken"] = refreshToken });
        var answer = await _http.SendAsync(HttpMethod.Post, "auth/v1/signOut", body, token: null, ct).ConfigureAwait(false);
        return answer.IsSucceeded ? CloudResult.Success() : answer.IsCancelled ? CloudResult.Cancellation() : CloudResult.Failure(answer.Error!);
    }

    public async Task<CloudResult<string>> GetIdTokenAsync(bool forceRefresh, CancellationToken ct)
    {
        string? seen;
        string? refreshToken;
        lock (_gate)
        {
            if (_refreshToken == null)
            {
                return CloudResult<string>.Failure(new CloudError(null, "No user is signed in."));
            }

            if (!forceRefresh && _idToken != null && _clock.GetUtcNow() < _idTokenExpires)
            {
                return CloudResult<string>.Success(_idToken);
            }

            seen = _idToken;
        }

        try
        {
            await _refreshGate.WaitAsync(ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return CloudResult<string>.Cancellation();
        }

        try
        {
            lock (_gate)
            {
                // Another call refreshed while this one waited.
                if (_idToken != null && _idToken != seen && _clock.GetUtcNow() < _idTokenExpires)
                {
                    return CloudResult<string>.Success(_idToken);
                }

                refreshToken = _refreshToken;
            }

            if (refreshToken == null)
            {
                return CloudResult<string>.Failure(new CloudError(null, "No user is signed in."));
            }

            string body = JsonSerializer.Serialize(new Dictionary<string, string> { ["refreshToken"] = refreshToken });
            var answer = await _http.SendAsync(HttpMethod.Post, "auth/v1/token", body, token: null, ct).ConfigureAwait(false);
            if (!answer.IsSucceeded)
            {
                return answer;
            }

            using var document = JsonDocument.Parse(answer.Value!);
            string idToken = document.RootElement.GetProperty("idToken").GetString()!;
            int lifetime = CloudHttp.ReadSeconds(document.RootElement.GetProperty("expiresIn"));

            // A refresh token works once: the next one is kept, here and in the remembered file, before anything else.
            string next = document.RootElement.TryGetProperty("refreshToken", out var rotated) && rotated.ValueKind == JsonValueKind.String
                ? rotated.GetString()!
                : refreshToken;
            lock (_gate)
            {
                if (_refreshToken == refreshToken)
                {
                    _idToken = idToken;
                    _idTokenExpires = _clock.GetUtcNow() + TimeSpan.FromSeconds(lifetime) - ExpiryMargin;
                    _refreshToken = next;
                    if (_user != null && next != refreshToken)
                    {
                        _file.Save(_user, next);
                    }
                }
            }

            return CloudResult<string>.Success(idToken);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return CloudResult<string>.Failure(new CloudError(null, "The service sent an unreadable token answer: " + ex.Message));
        }
        finally
        {
            _refreshGate.Release();
        }
    }

    /// <summary>
    /// Sends with the session's id token; a refused token is refreshed once and the request sent again.
    /// <paramref name="wantsBody"/> as for <see cref="CloudHttp.SendAsync(HttpMethod, string, ReadOnlyMemory{byte}?, string?, bool, CancellationToken)"/>.
    /// </summary>
    public async ValueTask<CloudResult<string>> SendAuthorizedAsync(HttpMethod method, string url, ReadOnlyMemory<byte>? json, bool wantsBody,
        CancellationToken ct)
    {
        string? idToken = ValidIdToken();
        if (idToken is null)
        {
            var refreshed = await GetIdTokenAsync(false, ct).ConfigureAwait(false);
            if (!refreshed.IsSucceeded)
            {
                return refreshed;
            }

            idToken = refreshed.Value!;
        }

        var answer = await _http.SendAsync(method, url, json, idToken, wantsBody, ct).ConfigureAwait(false);
        if (answer.Error?.StatusCode != (int)HttpStatusCode.Unauthorized)
        {
            return answer;
        }

        var token = await GetIdTokenAsync(true, ct).ConfigureAwait(false);
        return token.IsSucceeded ? await _http.SendAsync(method, url, json, token.Value, wantsBody, ct).ConfigureAwait(false) : token;
    }

    /// <summary>A request without the session's token (sign-ins, the identity provider, a lookup with a new token).</summary>
    public ValueTask<CloudResult<string>> SendAsync(HttpMethod method, string url, string? json, string? token, CancellationToken ct) =>
        _http.SendAsync(method, url, json, token, ct);

    /// <summary>The client's one way to the service, for calls that send by themselves (<see cref="CloudWriteCall{TState}"/>).</summary>
    internal CloudHttp Http => _http;

    /// <summary>The session's id token while it is still good, without a result made for it; null when it must be refreshed.</summary>
    internal string? ValidIdToken()
    {
        lock (_gate)
        {
            return _refreshToken != null && _idToken != null && _clock.GetUtcNow() < _idTokenExpires ? _idToken : null;
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        _refreshGate.Dispose();
    }
}
