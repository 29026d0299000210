using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// One write sent with the session's token and answered through a callback, with no task or closure: the call
/// object is pooled per state type and goes on from the answer by a continuation it made once. A token to refresh,
/// or a refused one, takes the ordinary (allocating) way for that step only.
/// </summary>
internal sealed class CloudWriteCall<TState>
{
    private static readonly Lock PoolGate = new();
    private static readonly Stack<CloudWriteCall<TState>> Pool = new();

    private readonly Action _onAnswer;
    private CloudConnection? _connection;
    private HttpMethod _method = HttpMethod.Patch;
    private string _url = "";
    private PooledJson? _json;
    private TState _state = default!;
    private Action<CloudResult, TState>? _onDone;
    private CancellationToken _ct;
    private bool _refreshed;
    private ValueTask<CloudResult<string>> _answer;

    private CloudWriteCall() => _onAnswer = OnAnswer;

    /// <summary>Sends <paramref name="json"/> (disposed when answered) and calls <paramref name="onDone"/> once, on the client's thread.</summary>
    public static void Start(CloudConnection connection, HttpMethod method, string url, PooledJson json, TState state,
        Action<CloudResult, TState> onDone, CancellationToken ct)
    {
        CloudWriteCall<TState>? call;
        lock (PoolGate)
            Pool.TryPop(out call);
        call ??= new CloudWriteCall<TState>();
        (call._connection, call._method, call._url, call._json, call._state, call._onDone, call._ct, call._refreshed) =
            (connection, method, url, json, state, onDone, ct, false);
        if (connection.ValidIdToken() is { } token)
            call.Send(token);
        else
            _ = call.RefreshThenSendAsync(force: false);
    }

    private void Send(string token)
    {
        try
        {
            _answer = _connection!.Http.SendFromLine(_method, _url, _json!.Written, token, wantsBody: false, _ct);
        }
        catch (Exception ex)
        {
            Finish(CloudResult.Failure(new CloudError(null, $"{ex.GetType().Name}: {ex.Message}")));
            return;
        }

        if (_answer.IsCompleted)
            OnAnswer();
        else
            _answer.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(_onAnswer);
    }

    private void OnAnswer()
    {
        CloudResult<string> answer = _answer.GetAwaiter().GetResult();
        _answer = default;
        if (answer.Error?.StatusCode == 401 && !_refreshed)
        {
            // The service refused the token: refreshed once, and the write sent again.
            _refreshed = true;
            _ = RefreshThenSendAsync(force: true);
            return;
        }

        Finish(answer.Status switch
        {
            CloudStatus.Succeeded => CloudResult.Success(),
            CloudStatus.Cancelled => CloudResult.Cancellation(),
            _ => CloudResult.Failure(answer.Error!),
        });
    }

    private async Task RefreshThenSendAsync(bool force)
    {
        CloudResult<string> token;
        try
        {
            token = await _connection!.GetIdTokenAsync(force, _ct).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            token = CloudResult<string>.Failure(new CloudError(null, $"{ex.GetType().Name}: {ex.Message}"));
        }

        if (token.IsSucceeded)
            Send(token.Value!);
        else
            Finish(token.IsCancelled ? CloudResult.Cancellation() : CloudResult.Failure(token.Error!));
    }

    private void Finish(CloudResult result)
    {
        (TState state, Action<CloudResult, TState> onDone) = (_state, _onDone!);
        _json?.Dispose();
        (_connection, _json, _state, _onDone, _ct, _url) = (null, null, default!, null, default, "");
        lock (PoolGate)
            Pool.Push(this);
        try
        {
            onDone(result, state);
        }
        catch (Exception ex)
        {
            Log.Error("a cloud write's completion failed: " + ex);
        }
    }
}
