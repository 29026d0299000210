using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace DisasterDash.Cloud.Storage;

/// <summary>The JSON tree on SQLite (WAL): reads on pooled connections, writes through the group-commit writer.</summary>
public sealed class TreeStore : IAsyncDisposable
{
    private readonly string _file;
    private readonly TreeStoreOptions _options;
    private readonly TreeWriter _writer;
    private readonly ConcurrentBag<TreeReader> _readers = [];
    private readonly JsonFlattener _seedFlattener = new(int.MaxValue);
    private int _pooled;

    public TreeStore(string file, TreeStoreOptions options, ILogger logger)
    {
        _file = file;
        _options = options;
        _writer = new TreeWriter(file, options.SynchronousFull, options.MaxBatch, logger);
    }

    /// <summary>Committed transactions, the writes they carried and the writer's busy time since start.</summary>
    public (long Batches, long Writes, TimeSpan Busy) WriteCounters => _writer.Counters;

    /// <summary>Queues a write; the task ends after the commit that carries it.</summary>
    public Task<WriteOutcome> WriteAsync(TreeWrite write) => _writer.EnqueueAsync(write);

    /// <summary>Writes the JSON of the value at <paramref name="path"/> to <paramref name="output"/>.</summary>
    public void Read(string path, IBufferWriter<byte> output) =>
        UseReader(reader => reader.InSnapshot(r => Write(output, w => r.Read(path, w))));

    /// <summary>Writes the JSON object of the children that <paramref name="query"/> selects, in ascending order.</summary>
    public void Query(string path, TreeQuery query, IBufferWriter<byte> output) =>
        UseReader(reader => reader.InSnapshot(r => Write(output, w => r.Query(path, query, w))));

    /// <summary>Stores a JSON text at a path with no layout checks: for seeding and tests, never for players.</summary>
    public async Task SetJsonAsync(string path, string json)
    {
        using var document = JsonDocument.Parse(json);
        var rows = _seedFlattener.Flatten(document.RootElement, path, schema: null);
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
        UseReader(reader => plans = reader.ExplainQueries());
        return plans;
    }

    private static void Write(IBufferWriter<byte> output, Action<Utf8JsonWriter> body)
    {
        using var writer = new Utf8JsonWriter(output);
        body(writer);
        writer.Flush();
    }

    private void UseReader(Action<TreeReader> action)
    {
        if (!_readers.TryTake(out var reader))
        {
            reader = new TreeReader(_file, _options.MaxReadNodes, _options.MmapBytes);
        }
        else
        {
            Interlocked.Decrement(ref _pooled);
        }

        try
        {
            action(reader);
        }
        finally
        {
            if (Interlocked.Increment(ref _pooled) <= _options.ReaderPoolSize)
            {
                _readers.Add(reader);
            }
            else
            {
                Interlocked.Decrement(ref _pooled);
                reader.Dispose();
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _writer.DisposeAsync().ConfigureAwait(false);
        while (_readers.TryTake(out var reader))
        {
            reader.Dispose();
        }
    }
}
