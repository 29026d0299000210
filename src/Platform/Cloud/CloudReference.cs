using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// A path of the database tree. Reads, sets and updates return at once; the task never faults and
/// completes on a thread-pool thread as succeeded, failed or cancelled. The update written by a callback
/// answers through a callback instead, on the client's own thread, and costs nothing.
/// </summary>
public sealed class CloudReference
{
    private readonly CloudConnection _connection;
    private string? _url;

    internal CloudReference(CloudConnection connection, string path)
    {
        _connection = connection;
        Path = path;
    }

    /// <summary>The slash-separated path; empty at the root.</summary>
    public string Path { get; }

    /// <summary>The last key of the path, or null at the root.</summary>
    public string? Key => Path.Length == 0 ? null : Path[(Path.LastIndexOf('/') + 1)..];

    public CloudReference Child(string path)
    {
        string relative = path.Trim('/');
        return relative.Length == 0 ? this : new CloudReference(_connection, Path.Length == 0 ? relative : Path + "/" + relative);
    }

    /// <summary>Reads the subtree at this path.</summary>
    public Task<CloudResult<CloudSnapshot>> GetAsync(CancellationToken ct = default) => ReadAsync(Url(), ct);

    /// <summary>Replaces the value at this path with one value (string, number, bool, map, list; null removes it).</summary>
    public Task<CloudResult> SetValueAsync(object? value, CancellationToken ct = default) =>
        CloudCall.Run(() => WriteAsync(HttpMethod.Put, CloudJsonValue.SerializeToPool(value), ct), ct);

    /// <summary>Replaces the subtree at this path with a JSON text.</summary>
    public Task<CloudResult> SetRawJsonAsync(string json, CancellationToken ct = default) =>
        CloudCall.Run(async () =>
        {
            using (JsonDocument.Parse(json))
            {
                // Refuse text that is not JSON here rather than at the service.
            }

            return await WriteAsync(HttpMethod.Put, PooledJson.FromText(json), ct).ConfigureAwait(false);
        }, ct);

    /// <summary>Sets every listed path ("/"-relative to this one) in one transaction; paths not listed stay.</summary>
    public Task<CloudResult> UpdateChildrenAsync(IEnumerable<KeyValuePair<string, object?>> values, CancellationToken ct = default) =>
        CloudCall.Run(() => WriteAsync(HttpMethod.Patch, CloudJsonValue.SerializeMapToPool(values), ct), ct);

    /// <summary>
    /// As <see cref="UpdateChildrenAsync(IEnumerable{KeyValuePair{string, object}}, CancellationToken)"/>, with the paths and
    /// values written by <paramref name="write"/> before this returns, and the outcome given to <paramref name="onDone"/>
    /// (once, on the client's thread: hand screen work to the dispatcher). With cached delegates and a session token
    /// that still holds, the call allocates nothing: the run's saves go this way.
    /// </summary>
    public void UpdateChildren<TState>(TState state, Action<CloudUpdate, TState> write, Action<CloudResult, TState> onDone,
        CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(onDone);
        PooledJson json;
        try
        {
            json = PooledJson.Write((state, write), static (writer, call) =>
            {
                writer.WriteStartObject();
                call.write(new CloudUpdate(writer), call.state);
                writer.WriteEndObject();
            });
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            onDone(CloudResult.Failure(new CloudError(null, $"{ex.GetType().Name}: {ex.Message}")), state);
            return;
        }

        if (ct.IsCancellationRequested)
        {
            json.Dispose();
            onDone(CloudResult.Cancellation(), state);
            return;
        }

        CloudWriteCall<TState>.Start(_connection, HttpMethod.Patch, Url(), json, state, onDone, ct);
    }

    /// <summary>A query of this node's children ordered by their child <paramref name="child"/>.</summary>
    public CloudQuery OrderByChild(string child) => new(this, child, null, null);

    /// <summary>A query of this node's children ordered by their own values.</summary>
    public CloudQuery OrderByValue() => new(this, "$value", null, null);

    internal Task<CloudResult<CloudSnapshot>> ReadAsync(string url, CancellationToken ct) =>
        CloudCall.Run(async () =>
        {
            var answer = await _connection.SendAuthorizedAsync(HttpMethod.Get, url, null, wantsBody: true, ct).ConfigureAwait(false);
            if (!answer.IsSucceeded)
            {
                return answer.IsCancelled ? CloudResult<CloudSnapshot>.Cancellation() : CloudResult<CloudSnapshot>.Failure(answer.Error!);
            }

            return CloudResult<CloudSnapshot>.Success(CloudSnapshot.FromJson(Key, answer.Value));
        }, ct);

    /// <summary>The path's address at the service, made once: "db/" and each key escaped, then ".json".</summary>
    internal string Url() => _url ??= MakeUrl(Path);

    private static string MakeUrl(string path)
    {
        var url = new System.Text.StringBuilder("db/", path.Length + 8);
        bool first = true;
        foreach (Range key in path.AsSpan().Split('/'))
        {
            if (key.End.Value == key.Start.Value)
            {
                continue;
            }

            if (!first)
            {
                url.Append('/');
            }

            url.Append(Uri.EscapeDataString(path[key]));
            first = false;
        }

        return url.Append(".json").ToString();
    }

    // The answer's body of a write is not read: only its status counts.
    private async Task<CloudResult> WriteAsync(HttpMethod method, PooledJson json, CancellationToken ct)
    {
        CloudResult<string> answer;
        try
        {
            answer = await _connection.SendAuthorizedAsync(method, Url(), json.Written, wantsBody: false, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return CloudResult.Cancellation();
        }
        catch (Exception ex)
        {
            return CloudResult.Failure(new CloudError(null, $"{ex.GetType().Name}: {ex.Message}"));
        }
        finally
        {
            json.Dispose();
        }

        return answer.Status switch
        {
            CloudStatus.Succeeded => CloudResult.Success(),
            CloudStatus.Cancelled => CloudResult.Cancellation(),
            _ => CloudResult.Failure(answer.Error!),
        };
    }
}
