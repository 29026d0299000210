using System.Buffers;
using System.Collections.Concurrent;
using Npgsql;

namespace DisasterDash.Cloud.Storage.Postgres;

/// <summary>
/// The last answers of the ordered queries that many players send alike (the leaderboard's top 100), kept by each
/// server instance beside the change count it read before reading them. A request reads the count again (one small
/// statement) and is given the kept answer while the count has not moved; otherwise it reads the tree. Requests
/// that find the same new count share one read. Lookups by value (equal-to) are not kept: they are cheap, and as
/// many as there are values.
/// </summary>
internal sealed class PostgresAnswerCache(NpgsqlDataSource source)
{
    // Room for every ordered query the game sends many times; answers beyond the size are read every time.
    private const int MaxAnswers = 128;
    private const int MaxAnswerBytes = 256 * 1024;

    // A write that committed but whose writer died before moving its counter on (never acknowledged, so never
    // promised) shows up within this time all the same.
    private const long MaxAgeMilliseconds = 1000;

    private readonly ConcurrentDictionary<AnswerKey, Answer> _answers = new();

    /// <summary>Writes the answer of an ordered query to <paramref name="output"/>, read by <paramref name="read"/> when it may have changed.</summary>
    public async ValueTask QueryAsync(string path, TreeQuery query, IBufferWriter<byte> output,
        Func<IBufferWriter<byte>, CancellationToken, ValueTask> read, CancellationToken ct)
    {
        if (path.Length == 0 || query.EqualTo != null)
        {
            await read(output, ct).ConfigureAwait(false);
            return;
        }

        long count;
        try
        {
            await using var connection = await source.OpenConnectionAsync(ct).ConfigureAwait(false);
            count = await PostgresChangeCounters.ReadAsync(connection, path, ct).ConfigureAwait(false);
        }
        catch (NpgsqlException)
        {
            // The server may have restarted and counted again from an earlier number: nothing kept can be trusted.
            _answers.Clear();
            throw;
        }

        if (count < 0)
        {
            await read(output, ct).ConfigureAwait(false);
            return;
        }

        var key = new AnswerKey(path, query.OrderByChild, query.LimitToLast);
        if (_answers.TryGetValue(key, out Answer? current) && current.Count == count && !current.IsOld
            && current.Bytes.IsCompletedSuccessfully && current.Bytes.Result is { } ready)
        {
            // The common case, an answer kept and still current: given as it is, with nothing made for the request.
            output.Write(ready);
            return;
        }

        var mine = new Answer(count);
        var kept = _answers.AddOrUpdate(key, mine, (_, old) => old.Count < count || old.IsOld ? mine : old);
        if (kept != mine)
        {
            if (kept.Count == count && await kept.Bytes.WaitAsync(ct).ConfigureAwait(false) is { } shared)
            {
                output.Write(shared);
                return;
            }

            // A newer count is kept (this request's count was read before it), or the shared read failed.
            await read(output, ct).ConfigureAwait(false);
            return;
        }

        if (_answers.Count > MaxAnswers)
        {
            _answers.Clear();
        }

        try
        {
            // Read after the count, so the answer holds every write acknowledged before the count was read.
            var buffer = new ArrayBufferWriter<byte>(16 * 1024);
            await read(buffer, ct).ConfigureAwait(false);
            byte[]? bytes = buffer.WrittenCount <= MaxAnswerBytes ? buffer.WrittenSpan.ToArray() : null;
            mine.Complete(bytes);
            if (bytes == null)
            {
                _answers.TryRemove(KeyValuePair.Create(key, mine));
            }

            output.Write(buffer.WrittenSpan);
        }
        catch (Exception error)
        {
            // Requests waiting on this read read for themselves.
            _answers.TryRemove(KeyValuePair.Create(key, mine));
            mine.Complete(null);
            if (error is NpgsqlException)
            {
                _answers.Clear();
            }

            throw;
        }
    }

    private readonly record struct AnswerKey(string Path, string? OrderByChild, int? LimitToLast);

    // One answer, readable once its read has finished; null when it could not be kept.
    private sealed class Answer(long count)
    {
        private readonly TaskCompletionSource<byte[]?> _bytes = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private readonly long _made = Environment.TickCount64;

        public long Count { get; } = count;

        public bool IsOld => Environment.TickCount64 - _made > MaxAgeMilliseconds;

        public Task<byte[]?> Bytes => _bytes.Task;

        public void Complete(byte[]? bytes) => _bytes.TrySetResult(bytes);
    }
}
