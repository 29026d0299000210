using System.Text;
using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>One HTTP client for the service; maps every answer or exception of a request to a cloud result.</summary>
internal sealed class CloudHttp : IDisposable
{
    // A connection left idle is dropped well before the server's keep-alive (60 s) ends it: a call made just
    // as the server closed an idle connection would fail to send, for a player who saves a run every minute.
    private static readonly TimeSpan IdleConnectionLifetime = TimeSpan.FromSeconds(20);

    private const string JsonContentType = "application/json; charset=utf-8";

    private readonly HttpClient _http;
    // The header of the token last sent: a session sends the same one for its whole hour.
    private volatile Bearer? _bearer;

    public CloudHttp(Uri baseUrl, HttpMessageHandler? handler)
    {
        _http = handler == null ? new HttpClient(new SocketsHttpHandler { PooledConnectionIdleTimeout = IdleConnectionLifetime })
            : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = baseUrl.AbsoluteUri.EndsWith('/') ? baseUrl : new Uri(baseUrl.AbsoluteUri + "/");
    }

    /// <summary>One request with a JSON text (or none); the answer's body text on success, otherwise the service's problem detail.</summary>
    public Task<CloudResult<string>> SendAsync(HttpMethod method, string url, string? json, string? token, CancellationToken ct) =>
        SendAsync(method, url, json is null ? null : Encoding.UTF8.GetBytes(json), token, ct);

    /// <summary>One request with a JSON body in UTF-8 (or none), sent as it is; the body must stay as it is until the answer.</summary>
    public async Task<CloudResult<string>> SendAsync(HttpMethod method, string url, ReadOnlyMemory<byte>? json, string? token, CancellationToken ct)
    {
        if (ct.IsCancellationRequested)
        {
            return CloudResult<string>.Cancellation();
        }

        try
        {
            using var request = new HttpRequestMessage(method, url);
            if (json is { } body)
            {
                request.Content = new ReadOnlyMemoryContent(body);
                request.Content.Headers.TryAddWithoutValidation("Content-Type", JsonContentType);
            }

            if (token != null)
            {
                request.Headers.TryAddWithoutValidation("Authorization", BearerOf(token));
            }

            using var response = await _http.SendAsync(request, ct).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? CloudResult<string>.Success(text)
                : CloudResult<string>.Failure(new CloudError((int)response.StatusCode, ProblemText(response, text)));
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return CloudResult<string>.Cancellation();
        }
        catch (TaskCanceledException)
        {
            return CloudResult<string>.Failure(new CloudError(null, "The cloud service did not answer in time."));
        }
        catch (HttpRequestException ex)
        {
            return CloudResult<string>.Failure(new CloudError(null, "The cloud service could not be reached: " + ex.Message));
        }
    }

    public static int ReadSeconds(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? int.Parse(value.GetString()!, System.Globalization.CultureInfo.InvariantCulture) : value.GetInt32();

    private static string ProblemText(HttpResponseMessage response, string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                if (document.RootElement.TryGetProperty("detail", out var detail) && detail.ValueKind == JsonValueKind.String)
                {
                    return detail.GetString()!;
                }

                if (document.RootElement.TryGetProperty("title", out var title) && title.ValueKind == JsonValueKind.String)
                {
                    return title.GetString()!;
                }
            }
        }
        catch (JsonException)
        {
        }

        return response.ReasonPhrase ?? "The cloud service refused the request.";
    }

    private string BearerOf(string token)
    {
        Bearer? last = _bearer;
        if (last is null || !string.Equals(last.Token, token, StringComparison.Ordinal))
        {
            _bearer = last = new Bearer(token, "Bearer " + token);
        }

        return last.Header;
    }

    public void Dispose() => _http.Dispose();

    private sealed record Bearer(string Token, string Header);
}
