using System.Buffers;
using System.Text;
using System.Text.Json;

namespace DisasterDash.Cloud.Storage;

/// <summary>
/// The JSON tree, whatever keeps it: SQLite beside one server (the default) or PostgreSQL shared by several.
/// A write is one transaction, acknowledged only once it is durable; ordered queries run on indexes.
/// </summary>
public abstract class TreeStore : IAsyncDisposable
{
    private readonly JsonFlattener _seedFlattener = new(int.MaxValue);

    /// <summary>Committed transactions, the writes they carried and the writers' busy time since start.</summary>
    public abstract (long Batches, long Writes, TimeSpan Busy) WriteCounters { get; }

    /// <summary>Queues a write; the task ends after the commit that carries it.</summary>
    public abstract Task<WriteOutcome> WriteAsync(TreeWrite write);

    /// <summary>Writes the JSON of the value at <paramref name="path"/> to <paramref name="output"/>.</summary>
    public ValueTask ReadAsync(string path, IBufferWriter<byte> output, CancellationToken ct = default) =>
        UseReaderAsync(reader => WriteAsync(output, w => reader.ReadAsync(path, w, ct)), ct);

    /// <summary>Writes the JSON object of the children that <paramref name="query"/> selects, in ascending order.</summary>
    public virtual ValueTask QueryAsync(string path, TreeQuery query, IBufferWriter<byte> output, CancellationToken ct = default) =>
        ReadQueryAsync(path, query, output, ct);

    /// <summary>Reads an ordered query's answer from the stored rows.</summary>
    private protected ValueTask ReadQueryAsync(string path, TreeQuery query, IBufferWriter<byte> output, CancellationToken ct) =>
        UseReaderAsync(reader => WriteAsync(output, w => reader.QueryAsync(path, query, w, ct)), ct);

    /// <summary>Writes the JSON of the value at a path, waiting for it (tools and tests).</summary>
    public void Read(string path, IBufferWriter<byte> output) => ReadAsync(path, output).AsTask().GetAwaiter().GetResult();

    /// <summary>Writes the JSON of an ordered query, waiting for it (tools and tests).</summary>
    public void Query(string path, TreeQuery query, IBufferWriter<byte> output) =>
        QueryAsync(path, query, output).AsTask().GetAwaiter().GetResult();

    /// <summary>Stores a JSON text at a path with no layout checks: for seeding and tests, never for players.</summary>
    public async Task SetJsonAsync(string path, string json)
    {
        List<NodeRow> rows;
        using (var document = JsonDocument.Parse(json))
        {
            rows = _seedFlattener.Flatten(document.RootElement, path, schema: null);
        }

        var outcome = await WriteAsync(TreeWrite.Single(new TreeChange(path, rows))).ConfigureAwait(false);
        if (outcome != WriteOutcome.Committed)
        {
            throw new InvalidOperationException($"Storing {path} ended as {outcome}.");
        }
    }

    /// <summary>The JSON text of the value at a path, read directly (for seeding checks and tests).</summary>
    public string ReadJson(string path)
    {
        var buffer = new ArrayBufferWriter<byte>();
        Read(path, buffer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    internal IReadOnlyList<string> ExplainQueries()
    {
        IReadOnlyList<string> plans = [];
        UseReaderAsync(reader =>
        {
            plans = reader.ExplainQueries();
            return ValueTask.CompletedTask;
        }, default).AsTask().GetAwaiter().GetResult();
        return plans;
    }

    /// <summary>Runs one request's reads on one reader (one consistent view where the provider gives one).</summary>
    private protected abstract ValueTask UseReaderAsync(Func<TreeReader, ValueTask> action, CancellationToken ct);

    private static async ValueTask WriteAsync(IBufferWriter<byte> output, Func<Utf8JsonWriter, ValueTask> body)
    {
        await using var writer = new Utf8JsonWriter(output);
        await body(writer).ConfigureAwait(false);
        writer.Flush();
    }

    public abstract ValueTask DisposeAsync();
}
