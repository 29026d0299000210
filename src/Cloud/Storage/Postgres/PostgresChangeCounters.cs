using Npgsql;
using NpgsqlTypes;

namespace DisasterDash.Cloud.Storage.Postgres;

/// <summary>
/// Counters on the shared database that every committed write moves on, one per group of top-level nodes (a
/// write under "leaderboard" moves the leaderboard's group only). A server that keeps an answer remembers the
/// count it read before reading the answer; while the count is the same, no write has been acknowledged since,
/// on any instance, that could change it. The counters are sequences: moving one takes no lock and waits for no disk.
/// </summary>
internal static class PostgresChangeCounters
{
    /// <summary>Top-level nodes share this many counters; two that share one only make each other read again.</summary>
    public const int Count = 64;

    public static readonly string Schema = string.Concat(Enumerable.Range(0, Count)
        .Select(i => $"CREATE SEQUENCE IF NOT EXISTS {Name(i)};\n"));

    // Sent after the write's transaction has committed, in a transaction of its own that need not reach the disk:
    // the counters say only that something changed, and a count lost in a crash is handled by the reader. A counter
    // that is missing (dropped by hand) is passed over rather than failing a write that has committed.
    private const string MoveOn = "SELECT nextval(r), set_config('synchronous_commit', 'off', true) "
        + "FROM unnest($1::text[]) AS c, to_regclass(c) AS r WHERE r IS NOT NULL";

    // -1 when the counter is missing: nothing can be kept against it.
    private const string ReadCount = "SELECT CASE WHEN to_regclass($1) IS NULL THEN -1 ELSE coalesce(pg_sequence_last_value(to_regclass($1)), 0) END";

    private static readonly string[] All = Enumerable.Range(0, Count).Select(Name).ToArray();

    /// <summary>The counter of the top-level node that a path lies at or below (not the root).</summary>
    public static string Of(string path)
    {
        int slash = path.IndexOf('/');
        var top = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);

        // FNV-1a: the same number in every process, which string.GetHashCode is not.
        uint hash = 2166136261;
        foreach (char c in top)
        {
            hash = (hash ^ c) * 16777619;
        }

        return All[hash % Count];
    }

    /// <summary>
    /// The statement that moves on the counters of every changed path, to follow the write's statements after an
    /// error barrier (so the write commits first); a change of the root moves them all.
    /// </summary>
    public static NpgsqlBatchCommand MoveOnAfter(IEnumerable<string> changedPaths)
    {
        var counters = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string path in changedPaths)
        {
            if (path.Length == 0)
            {
                counters.UnionWith(All);
                break;
            }

            counters.Add(Of(path));
        }

        var command = new NpgsqlBatchCommand(MoveOn);
        command.Parameters.Add(new NpgsqlParameter { Value = counters.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        return command;
    }

    /// <summary>The count of a path's counter now, or -1 when it is missing.</summary>
    public static async ValueTask<long> ReadAsync(NpgsqlConnection connection, string path, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(ReadCount, connection);
        command.Parameters.Add(new NpgsqlParameter { Value = Of(path), NpgsqlDbType = NpgsqlDbType.Text });
        return (long)(await command.ExecuteScalarAsync(ct).ConfigureAwait(false))!;
    }

    private static string Name(int i) => $"dd_changes_{i}";
}
