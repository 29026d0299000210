using System.Text;
using System.Text.Json;
using DisasterDash.Platform.Cloud.Wire;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// The client's one way to send a request to the service: over the client's own wire (<see cref="CloudWire"/>) when
/// the address is http:// on Linux, otherwise over HttpClient (https, other systems, a handler a test puts in
/// between). Maps every answer or failure of a request to a cloud result; never throws.
/// </summary>
internal sealed class CloudHttp : IDisposable
{
    /// <summary>How long a call waits for the service unless the client says otherwise (HttpClient's own default).</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    private const string JsonContentType = "application/json; charset=utf-8";

    private readonly CloudWire? _wire;
    private readonly HttpClient? _http;
    // The header of the token last sent: a session sends the same one for its whole hour.
    private volatile Bearer? _bearer;

    public CloudHttp(Uri baseUrl, HttpMessageHandler? handler, TimeSpan timeout)
    {
        Uri root = baseUrl.AbsoluteUri.EndsWith('/') ? baseUrl : new Uri(baseUrl.AbsoluteUri + "/");
        _wire = handler is null ? CloudWire.For(root, timeout) : null;
        if (_wire is not null)
            return;
        _http = handler == null ? new HttpClient(new SocketsHttpHandler { PooledConnectionIdleTimeout = CloudWire.IdleLifetime })
            : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = root;
        _http.Timeout = timeout;
    }

    /// <summary>Whether requests go over the client's own wire rather than HttpClient.</summary>
    internal bool UsesWire => _wire is not null;

    /// <summary>One request with a JSON text (or none); the answer's body text on success, otherwise the service's problem detail.</summary>
    public ValueTask<CloudResult<string>> SendAsync(HttpMethod method, string url, string? json, string? token, CancellationToken ct) =>
        SendAsync(method, url, json is null ? (ReadOnlyMemory<byte>?)null : Encoding.UTF8.GetBytes(json), token, wantsBody: true, ct);

    /// <summary>
    /// One request with a JSON body in UTF-8 (or none), sent as it is; the body must stay as it is until the answer.
    /// A successful answer's text is read only when <paramref name="wantsBody"/>; otherwise its value is empty.
    /// Completes on a thread-pool thread, so what the caller does next never holds up one of the wire's lines.
    /// </summary>
    public ValueTask<CloudResult<string>> SendAsync(HttpMethod method, string url, ReadOnlyMemory<byte>? json, string? token, bool wantsBody,
        CancellationToken ct)
    {
        if (ct.IsCancellationRequested)
            return new(CloudResult<string>.Cancellation());
        return _wire is { } wire
            ? ToPoolAsync(wire.SendAsync(method.Method, url, json, token, wantsBody, ct))
            : new(SendOverHttpClientAsync(method, url, json, token, ct));
    }

    /// <summary>
    /// As <see cref="SendAsync(HttpMethod, string, ReadOnlyMemory{byte}?, string?, bool, CancellationToken)"/>, but over the
    /// wire the answer completes on the line that read it, with nothing allocated: for callers whose continuation only
    /// hands the result on and never blocks (<see cref="CloudWriteCall{TState}"/>).
    /// </summary>
    public ValueTask<CloudResult<string>> SendFromLine(HttpMethod method, string url, ReadOnlyMemory<byte>? json, string? token, bool wantsBody,
        CancellationToken ct)
    {
        if (ct.IsCancellationRequested)
            return new(CloudResult<string>.Cancellation());
        return _wire is { } wire
            ? wire.SendAsync(method.Method, url, json, token, wantsBody, ct)
            : new(SendOverHttpClientAsync(method, url, json, token, ct));
    }

    private static async ValueTask<CloudResult<string>> ToPoolAsync(ValueTask<CloudResult<string>> onLine)
    {
        CloudResult<string> answer = await onLine.ConfigureAwait(false);
        if (!Thread.CurrentThread.IsThreadPoolThread)
            await Task.Yield();
        return answer;
    }

    private async Task<CloudResult<string>> SendOverHttpClientAsync(HttpMethod method, string url, ReadOnlyMemory<byte>? json, string? token,
        CancellationToken ct)
    {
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

            using var response = await _http!.SendAsync(request, ct).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? CloudResult<string>.Success(text)
                : CloudResult<string>.Failure(new CloudError((int)response.StatusCode, ProblemText(text, response.ReasonPhrase)));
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

    /// <summary>A refusal's message: the problem's detail, else its title, else the status line's reason.</summary>
    internal static string ProblemText(string body, string? reasonPhrase)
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

        return reasonPhrase ?? "The cloud service refused the request.";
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

    public void Dispose()
    {
        _wire?.Dispose();
        _http?.Dispose();
    }

    private sealed record Bearer(string Token, string Header);
}
