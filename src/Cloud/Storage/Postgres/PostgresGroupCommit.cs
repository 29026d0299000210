using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace DisasterDash.Cloud.Storage.Postgres;

/// <summary>
/// Group commit on PostgreSQL: a few loops each take an even share of the work waiting, commit it in one transaction
/// and answer each after that commit. When a batch fails, its pieces are committed one by one, so one bad piece
/// (a write-once path already taken) fails alone and the others still land. When the database cannot be reached,
/// the batch fails at once: trying each piece alone would only wait for the same connection time-out once a piece.
/// </summary>
/// <typeparam name="TWork">One caller's piece of work.</typeparam>
/// <typeparam name="TResult">What each caller is answered.</typeparam>
internal sealed class PostgresGroupCommit<TWork, TResult> : IAsyncDisposable
{
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>();
    private readonly Func<IReadOnlyList<TWork>, TResult[], Task<bool>> _commit;
    private readonly TResult _failed;
    private readonly ILogger _logger;
    private readonly int _maxBatch;
    private readonly int _loopCount;
    private readonly Task[] _loops;

    // Pieces in the batches being committed now.
    private int _committing;

    /// <param name="commit">Commits a batch in one transaction, filling in each piece's answer; false when nothing was stored.</param>
    /// <param name="failed">The answer of a piece that failed on its own.</param>
    public PostgresGroupCommit(Func<IReadOnlyList<TWork>, TResult[], Task<bool>> commit, TResult failed, int maxBatch, int loops,
        ILogger logger)
    {
        _commit = commit;
        _failed = failed;
        _logger = logger;
        _maxBatch = Math.Max(1, maxBatch);
        _loopCount = Math.Max(1, loops);
        _loops = Enumerable.Range(0, _loopCount).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    public Task<TResult> EnqueueAsync(TWork work)
    {
        var pending = new Pending(work, new TaskCompletionSource<TResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        return _queue.Writer.TryWrite(pending) ? pending.Done.Task : Task.FromResult(_failed);
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(_maxBatch);
        var works = new List<TWork>(_maxBatch);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            // An even share of the work on hand, waiting or being committed. A loop that took everything waiting
            // would join the pieces its neighbours had just answered into its own batch, and batches only ever
            // joined: one grew to most of the work while the others ran nearly empty, and a piece in the large
            // batch waited for all of it.
            int share = Math.Clamp((reader.Count + Volatile.Read(ref _committing) + _loopCount - 1) / _loopCount, 1, _maxBatch);
            while (batch.Count < share && reader.TryRead(out var next))
            {
                batch.Add(next);
                works.Add(next.Work);
            }

            if (batch.Count == 0)
            {
                continue;
            }

            Interlocked.Add(ref _committing, batch.Count);
            var answers = new TResult[batch.Count];
            Outcome outcome = await CommitAsync(works, answers).ConfigureAwait(false);
            if (outcome == Outcome.TryAlone && batch.Count > 1)
            {
                var alone = new TResult[1];
                for (int i = 0; i < batch.Count; i++)
                {
                    // Once the database is out of reach, the pieces still to try would only wait for it in turn.
                    outcome = outcome == Outcome.Unreachable ? outcome : await CommitAsync([batch[i].Work], alone).ConfigureAwait(false);
                    answers[i] = outcome == Outcome.Stored ? alone[0] : _failed;
                }
            }
            else if (outcome != Outcome.Stored)
            {
                Array.Fill(answers, _failed);
            }

            Interlocked.Add(ref _committing, -batch.Count);
            for (int i = 0; i < batch.Count; i++)
            {
                batch[i].Done.TrySetResult(answers[i]);
            }

            batch.Clear();
            works.Clear();
        }
    }

    private async Task<Outcome> CommitAsync(IReadOnlyList<TWork> works, TResult[] answers)
    {
        try
        {
            return await _commit(works, answers).ConfigureAwait(false) ? Outcome.Stored : Outcome.TryAlone;
        }
        catch (Exception error) when (IsUnreachable(error))
        {
            _logger.LogError(error, "The database could not be reached: {Count} changes failed", works.Count);
            return Outcome.Unreachable;
        }
        catch (Exception error)
        {
            // Something unforeseen: in a batch the pieces are then tried alone, and the one at fault fails alone.
            _logger.LogError(error, "A transaction of {Count} changes failed and was rolled back", works.Count);
            return Outcome.TryAlone;
        }
    }

    // No connection, a time-out, or a server that refuses work (too many connections, shutting down): nothing
    // any piece holds is at fault, and each would meet the same.
    internal static bool IsUnreachable(Exception error) => error switch
    {
        TimeoutException => true,
        PostgresException server => server.SqlState.StartsWith("08", StringComparison.Ordinal)
            || server.SqlState.StartsWith("53", StringComparison.Ordinal)
            || server.SqlState.StartsWith("57", StringComparison.Ordinal),
        NpgsqlException => true,
        _ => false,
    };

    private enum Outcome
    {
        Stored,
        TryAlone,
        Unreachable,
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_loops).ConfigureAwait(false);
    }

    private sealed record Pending(TWork Work, TaskCompletionSource<TResult> Done);
}
