using System.Threading.Channels;

namespace DisasterDash.Cloud.Storage.Postgres;

/// <summary>
/// Group commit on PostgreSQL: a few loops each take every write waiting, commit them in one transaction and
/// acknowledge each after that commit. When a batch fails, its writes are committed one by one, so one bad
/// write (a write-once path already taken) fails alone.
/// </summary>
internal sealed class PostgresTreeWriter : IAsyncDisposable
{
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>();
    private readonly PostgresTreeStore _store;
    private readonly int _maxBatch;
    private readonly Task[] _loops;

    public PostgresTreeWriter(PostgresTreeStore store, int maxBatch, int loops)
    {
        _store = store;
        _maxBatch = maxBatch;
        _loops = Enumerable.Range(0, Math.Max(1, loops)).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    public Task<WriteOutcome> EnqueueAsync(TreeWrite write)
    {
        var pending = new Pending(write, new TaskCompletionSource<WriteOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        return _queue.Writer.TryWrite(pending) ? pending.Done.Task : Task.FromResult(WriteOutcome.Failed);
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(_maxBatch);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < _maxBatch && reader.TryRead(out var next))
            {
                batch.Add(next);
            }

            if (batch.Count == 0)
            {
                continue;
            }

            var outcomes = new WriteOutcome[batch.Count];
            if (!await _store.TryCommitAsync(batch.ConvertAll(p => p.Write), outcomes, 0).ConfigureAwait(false))
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    if (batch.Count == 1 || !await _store.TryCommitAsync([batch[i].Write], outcomes, i).ConfigureAwait(false))
                    {
                        outcomes[i] = WriteOutcome.Failed;
                    }
                }
            }

            for (int i = 0; i < batch.Count; i++)
            {
                batch[i].Done.TrySetResult(outcomes[i]);
            }

            batch.Clear();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_loops).ConfigureAwait(false);
    }

    private sealed record Pending(TreeWrite Write, TaskCompletionSource<WriteOutcome> Done);
}
