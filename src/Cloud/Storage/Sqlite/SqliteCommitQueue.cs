using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace DisasterDash.Cloud.Storage.Sqlite;

/// <summary>
/// Runs queued pieces of work on one connection and one thread, as many as are waiting in one transaction
/// (group commit): every caller waits for one commit with the others instead of one commit each. A piece that
/// fails is found by running the batch's pieces one by one; the others still land.
/// </summary>
internal sealed class SqliteCommitQueue : IAsyncDisposable
{
    private readonly Channel<Work> _queue = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection _connection;
    private readonly ILogger _logger;
    private readonly int _maxBatch;
    private readonly Thread _thread;
    private readonly Action? _committed;

    /// <param name="committed">Called on the writer thread after each commit (before its callers are answered); must not wait.</param>
    public SqliteCommitQueue(SqliteConnection connection, int maxBatch, ILogger logger, string name, Action? committed = null)
    {
        _connection = connection;
        _committed = committed;
        _maxBatch = maxBatch;
        _logger = logger;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Queues <paramref name="work"/>; the task ends with its result after the commit that carries it.</summary>
    public Task<T> RunAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var item = new Work<T>(work);
        return _queue.Writer.TryWrite(item) ? item.Done.Task : Task.FromException<T>(new ObjectDisposedException(nameof(SqliteCommitQueue)));
    }

    private void Run()
    {
        var batch = new List<Work>(_maxBatch);
        var reader = _queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (batch.Count < _maxBatch && reader.TryRead(out var next))
            {
                batch.Add(next);
            }

            if (!TryCommit(batch))
            {
                foreach (var work in batch)
                {
                    if (batch.Count > 1 && TryCommit([work]))
                    {
                        work.Complete();
                    }
                    else
                    {
                        work.Fail();
                    }
                }
            }
            else
            {
                batch.ForEach(work => work.Complete());
            }

            batch.Clear();
        }
    }

    private bool TryCommit(List<Work> batch)
    {
        using var transaction = _connection.BeginTransaction();
        try
        {
            foreach (var work in batch)
            {
                work.Execute(_connection, transaction);
            }

            transaction.Commit();
            _committed?.Invoke();
            return true;
        }
        catch (Exception error) when (error is SqliteException or InvalidOperationException)
        {
            batch.ForEach(work => work.Error = error);
            _logger.LogError(error, "A transaction of {Count} account changes failed and was rolled back", batch.Count);
            try
            {
                transaction.Rollback();
            }
            catch (SqliteException)
            {
                // The failed commit already ended the transaction.
            }

            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.Run(_thread.Join).ConfigureAwait(false);
    }

    private abstract class Work
    {
        public Exception? Error { get; set; }

        public abstract void Execute(SqliteConnection connection, SqliteTransaction transaction);

        public abstract void Complete();

        public abstract void Fail();
    }

    private sealed class Work<T>(Func<SqliteConnection, SqliteTransaction, T> body) : Work
    {
        private T? _result;

        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Execute(SqliteConnection connection, SqliteTransaction transaction) => _result = body(connection, transaction);

        public override void Complete() => Done.TrySetResult(_result!);

        public override void Fail() => Done.TrySetException(Error ?? new InvalidOperationException("The account change failed."));
    }
}
