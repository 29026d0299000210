using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace DisasterDash.Cloud.Storage.Sqlite;

/// <summary>The JSON tree on SQLite (WAL): reads on pooled connections, writes through the group-commit writer.</summary>
public sealed class SqliteTreeStore : TreeStore
{
    public const string FileName = "tree.db";

    private readonly string _file;
    private readonly TreeStoreOptions _options;
    private readonly SqliteTreeWriter _writer;
    private readonly ConcurrentBag<SqliteTreeReader> _readers = [];
    private readonly SemaphoreSlim _readSlots;

    public SqliteTreeStore(string file, TreeStoreOptions options, ILogger logger)
    {
        _file = file;
        _options = options;
        _readSlots = new SemaphoreSlim(Math.Max(1, options.ReaderPoolSize));
        _writer = SqliteDatabase.Opening(file, () => new SqliteTreeWriter(file, options.SynchronousFull, options.MaxBatch, logger));
        // A reader that cannot open the file stops the start too.
        UseReaderAsync(_ => ValueTask.CompletedTask, default).AsTask().GetAwaiter().GetResult();
    }

    public override (long Batches, long Writes, TimeSpan Busy) WriteCounters => _writer.Counters;

    public override Task<WriteOutcome> WriteAsync(TreeWrite write) => _writer.EnqueueAsync(write);

    // SQLite reads wait for nothing but the disk, so they run on the request's thread, each on a pooled read
    // connection (kept open, its statements prepared and its page cache warm). At most the pool's size run at a
    // time: more would share the same cores, and each would open a cold connection and hold a thread; the
    // requests beyond wait for a connection without holding one.
    private protected override async ValueTask UseReaderAsync(Func<TreeReader, ValueTask> action, CancellationToken ct)
    {
        await _readSlots.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (!_readers.TryTake(out var reader))
            {
                reader = SqliteDatabase.Opening(_file, () => new SqliteTreeReader(_file, _options.MaxReadNodes, _options.MmapBytes));
            }

            try
            {
                await reader.InSnapshotAsync(action).ConfigureAwait(false);
            }
            finally
            {
                _readers.Add(reader);
            }
        }
        finally
        {
            _readSlots.Release();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await _writer.DisposeAsync().ConfigureAwait(false);
        while (_readers.TryTake(out var reader))
        {
            reader.Dispose();
        }

        _readSlots.Dispose();
    }
}
