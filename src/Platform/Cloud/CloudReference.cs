using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// A path of the database tree. Reads, sets and updates return at once; the task never faults and
/// completes on a thread-pool thread as succeeded, failed or cancelled.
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
        CloudCall.Run(() =>
        {
            using (JsonDocument.Parse(json))
            {
                // Refuse text that is not JSON here rather than at the service.
            }

            return WriteAsync(HttpMethod.Put, PooledJson.FromText(json), ct);
        }, ct);

    /// <summary>Sets every listed path ("/"-relative to this one) in one transaction; paths not listed stay.</summary>
    public Task<CloudResult> UpdateChildrenAsync(IEnumerable<KeyValuePair<string, object?>> values, CancellationToken ct = default) =>
        CloudCall.Run(() => WriteAsync(HttpMethod.Patch, CloudJsonValue.SerializeMapToPool(values), ct), ct);

    /// <summary>A query of this node's children ordered by their child <paramref name="child"/>.</summary>
    public CloudQuery OrderByChild(string child) => new(this, child, null, null);

    /// <summary>A query of this node's children ordered by their own values.</summary>
    public CloudQuery OrderByValue() => new(this, "$value", null, null);

    internal Task<CloudResult<CloudSnapshot>> ReadAsync(string url, CancellationToken ct) =>
        CloudCall.Run(async () =>
        {
            var answer = await _connection.SendAuthorizedAsync(HttpMethod.Get, url, null, ct).ConfigureAwait(false);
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

    private async Task<CloudResult> WriteAsync(HttpMethod method, PooledJson json, CancellationToken ct)
    {
        CloudResult<string> answer;
        using (json)
        {
            answer = await _connection.SendAuthorizedAsync(method, Url(), json.Written, ct).ConfigureAwait(false);
        }

        return answer.Status switch
        {
            CloudStatus.Succeeded => CloudResult.Success(),
            CloudStatus.Cancelled => CloudResult.Cancellation(),
            _ => CloudResult.Failure(answer.Error!),
        };
    }
}
