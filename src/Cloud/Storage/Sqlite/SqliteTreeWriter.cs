using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace DisasterDash.Cloud.Storage.Sqlite;

/// <summary>
/// The single writer: a dedicated thread takes every queued write, commits as many as are waiting in one
/// transaction (group commit) and acknowledges each only after that commit returned. The WAL is copied back into
/// the file by a checkpointer of its own, not by the commit that fills it.
/// </summary>
internal sealed class SqliteTreeWriter : IAsyncDisposable
{
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(
        new UnboundedChannelOptions { SingleReader = true });

    private readonly SqliteConnection _connection;
    private readonly SqliteTreeApplier _applier;
    private readonly SqliteCheckpointer _checkpointer;
    private readonly ILogger _logger;
    private readonly int _maxBatch;
    private readonly Thread _thread;
    private long _batches;
    private long _writes;
    private long _busyTicks;

    public SqliteTreeWriter(string file, bool synchronousFull, int maxBatch, ILogger logger)
    {
        _connection = SqliteDatabase.Open(file, writer: true, synchronousFull);
        SqliteDatabase.Execute(_connection, SqliteCheckpointer.WriterSetting);
        _checkpointer = new SqliteCheckpointer(file, logger, "tree");
        _applier = new SqliteTreeApplier(_connection);
        _maxBatch = maxBatch;
        _logger = logger;
        _thread = new Thread(Run) { IsBackground = true, Name = "tree writer" };
        _thread.Start();
    }

    /// <summary>Committed transactions and the writes they carried, for the benchmarks.</summary>
    public (long Batches, long Writes, TimeSpan Busy) Counters =>
        (Interlocked.Read(ref _batches), Interlocked.Read(ref _writes), TimeSpan.FromTicks(Interlocked.Read(ref _busyTicks)));

    public Task<WriteOutcome> EnqueueAsync(TreeWrite write)
    {
        var pending = new Pending(write, new TaskCompletionSource<WriteOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(pending))
        {
            return Task.FromResult(WriteOutcome.Failed);
        }

        return pending.Done.Task;
    }

    private void Run()
    {
        var batch = new List<Pending>(_maxBatch);
        var reader = _queue.Reader;
        while (true)
        {
            if (!reader.TryRead(out var first))
            {
                if (!reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
                {
                    return;
                }

                continue;
            }

            batch.Add(first);
            while (batch.Count < _maxBatch && reader.TryRead(out var next))
            {
                batch.Add(next);
            }

            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            CommitBatch(batch);
            Interlocked.Add(ref _busyTicks, System.Diagnostics.Stopwatch.GetElapsedTime(started).Ticks);
            batch.Clear();
        }
    }

    private void CommitBatch(List<Pending> batch)
    {
        var outcomes = new WriteOutcome[batch.Count];
        if (!TryCommit(batch, 0, batch.Count, outcomes))
        {
            // Find the write that fails by committing each alone; the others still land.
            for (int i = 0; i < batch.Count; i++)
            {
                if (batch.Count == 1 || !TryCommit(batch, i, 1, outcomes))
                {
                    outcomes[i] = WriteOutcome.Failed;
                }
            }
        }

        for (int i = 0; i < batch.Count; i++)
        {
            batch[i].Done.TrySetResult(outcomes[i]);
        }
    }

    // Applies batch[from..from+count) in one transaction; false (and nothing stored) when any of it fails.
    private bool TryCommit(List<Pending> batch, int from, int count, WriteOutcome[] outcomes)
    {
        SqliteTransaction? transaction = null;
        try
        {
            transaction = _connection.BeginTransaction();
            Enlist(transaction);
            for (int i = from; i < from + count; i++)
            {
                outcomes[i] = ApplyOne(batch[i].Write);
            }

            transaction.Commit();
            _checkpointer.Committed();
            Interlocked.Increment(ref _batches);
            Interlocked.Add(ref _writes, count);
            return true;
        }
        catch (Exception error)
        {
            _logger.LogError(error, "A transaction of {Count} writes failed and was rolled back", count);
            _applier.Forget();
            try
            {
                transaction?.Rollback();
            }
            catch (SqliteException)
            {
                // The failed commit already ended the transaction.
            }

            return false;
        }
        finally
        {
            Enlist(null);
            transaction?.Dispose();
        }
    }

    // Checks the write-once paths, then applies every change; the caller's transaction makes it all or nothing.
    private WriteOutcome ApplyOne(TreeWrite write)
    {
        foreach (string path in write.MustBeAbsent)
        {
            if (_applier.Exists(path))
            {
                return WriteOutcome.AlreadySet;
            }
        }

        foreach (var change in write.Changes)
        {
            _applier.Apply(change);
        }

        return WriteOutcome.Committed;
    }

    private void Enlist(SqliteTransaction? transaction)
    {
        _applier.Enlist(transaction);
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.Run(_thread.Join).ConfigureAwait(false);
        await _checkpointer.DisposeAsync().ConfigureAwait(false);
        _applier.Dispose();
        await _connection.DisposeAsync().ConfigureAwait(false);
    }

    private sealed record Pending(TreeWrite Write, TaskCompletionSource<WriteOutcome> Done);
}
