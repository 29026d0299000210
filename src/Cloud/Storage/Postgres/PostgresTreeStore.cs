using System.Buffers;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Npgsql;
using NpgsqlTypes;

namespace DisasterDash.Cloud.Storage.Postgres;

/// <summary>
/// The JSON tree on a PostgreSQL database that several server instances share. Writes that wait together are
/// sent as one batch of statements in one round trip and committed as one transaction (group commit); the
/// commit is synchronous, so an answered write is on the database's disk.
/// </summary>
public sealed class PostgresTreeStore : TreeStore
{
    private const string Upsert = "INSERT INTO node(parent, key, gp, kind, num, txt) "
        + "SELECT * FROM unnest($1::text[], $2::text[], $3::text[], $4::smallint[], $5::text[]::numeric[], $6::text[]) "
        + "ON CONFLICT (parent, key) DO UPDATE SET gp = excluded.gp, kind = excluded.kind, num = excluded.num, txt = excluded.txt";

    // Parents are made objects without locking them when they are already: DO NOTHING takes no row lock, and
    // the update touches only a parent that still holds a scalar.
    private const string EnsureObjects = "INSERT INTO node(parent, key, gp, kind) SELECT p, k, g, 5 FROM unnest($1::text[], $2::text[], $3::text[]) "
        + "AS a(p, k, g) ON CONFLICT DO NOTHING";

    private const string ScalarParentsToObjects = "UPDATE node SET kind = 5, num = NULL, txt = NULL FROM unnest($1::text[], $2::text[]) AS a(p, k) "
        + "WHERE node.parent = a.p AND node.key = a.k AND node.kind <> 5";

    private const string DeleteBelow = "DELETE FROM node WHERE parent = $1 OR (parent >= $2 AND parent < $3)";

    private readonly PostgresDatabase _database;
    private readonly TreeStoreOptions _options;
    private readonly ILogger _logger;
    private readonly PostgresGroupCommit<TreeWrite, WriteOutcome> _writer;
    private readonly PostgresAnswerCache _answers;
    private long _batches;
    private long _writes;
    private long _busyTicks;

    public PostgresTreeStore(PostgresDatabase database, TreeStoreOptions options, ILogger logger)
    {
        _database = database;
        _options = options;
        _logger = logger;
        database.CreateSchema(PostgresTree.Schema);
        _answers = new PostgresAnswerCache(database.Source);
        _writer = new PostgresGroupCommit<TreeWrite, WriteOutcome>(TryCommitAsync, WriteOutcome.Failed, options.MaxBatch,
            options.PostgresWriters, logger);
    }

    public override (long Batches, long Writes, TimeSpan Busy) WriteCounters =>
        (Interlocked.Read(ref _batches), Interlocked.Read(ref _writes), TimeSpan.FromTicks(Interlocked.Read(ref _busyTicks)));

    public override Task<WriteOutcome> WriteAsync(TreeWrite write) => _writer.EnqueueAsync(write);

    // Many players ask for the same ordered answers (the leaderboard); each instance keeps them while no write moved their counter.
    public override ValueTask QueryAsync(string path, TreeQuery query, IBufferWriter<byte> output, CancellationToken ct = default) =>
        _answers.QueryAsync(path, query, output, (into, token) => ReadQueryAsync(path, query, into, token), ct);

    // Commits the writes in one batch and one transaction; false (nothing stored) when any of it fails.
    private async Task<bool> TryCommitAsync(IReadOnlyList<TreeWrite> writes, WriteOutcome[] outcomes)
    {
        if (writes.Count > 1 && NamesAWriteOncePathTwice(writes))
        {
            // Checked together, both would find the path empty: the writes go alone, and the second is refused.
            return false;
        }

        long started = Stopwatch.GetTimestamp();
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
                await using var batch = new NpgsqlBatch(connection);
                var changes = writes.SelectMany(w => w.Changes).ToList();

                if (changes.All(c => c.Path.Length > 0 && c.Rows.Count > 0) && !Overlaps(changes))
                {
                    // Values at distinct paths, none inside another: the whole batch is five statements.
                    PlanValues(batch, writes.SelectMany(w => w.MustBeAbsent), changes);
                }
                else
                {
                    foreach (var write in writes)
                    {
                        Plan(batch, write);
                    }
                }

                // The write commits at the barrier; only after it are the counters moved on that kept answers are checked against.
                batch.BatchCommands[^1].AppendErrorBarrier = true;
                batch.BatchCommands.Add(PostgresChangeCounters.MoveOnAfter(changes.Select(c => c.Path)));
                await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
                Array.Fill(outcomes, WriteOutcome.Committed);

                Interlocked.Increment(ref _batches);
                Interlocked.Add(ref _writes, writes.Count);
                Interlocked.Add(ref _busyTicks, Stopwatch.GetElapsedTime(started).Ticks);
                return true;
            }
            catch (PostgresException error) when (error.SqlState == PostgresTree.AlreadySetState)
            {
                if (writes.Count == 1)
                {
                    outcomes[0] = WriteOutcome.AlreadySet;
                    return true;
                }

                return false;
            }
            catch (PostgresException error) when (error.IsTransient && attempt < 3)
            {
                // A deadlock or serialization failure rolled everything back; the batch is tried again whole.
                _logger.LogWarning("A write batch was rolled back ({State}) and is tried again", error.SqlState);
            }
            catch (Exception error) when (error is NpgsqlException or InvalidOperationException or TimeoutException
                && !PostgresGroupCommit<TreeWrite, WriteOutcome>.IsUnreachable(error))
            {
                _logger.LogError(error, "A transaction of {Count} writes failed and was rolled back", writes.Count);
                return false;
            }
        }
    }

    // A pooled connection for the request; waiting for the database gives the thread back.
    private protected override async ValueTask UseReaderAsync(Func<TreeReader, ValueTask> action, CancellationToken ct)
    {
        using var reader = new PostgresTreeReader(await _database.Source.OpenConnectionAsync(ct).ConfigureAwait(false), _options.MaxReadNodes);
        await action(reader).ConfigureAwait(false);
    }

    // The statements of one write, change by change (a removal, a write of the root, paths that overlap).
    private static void Plan(NpgsqlBatch batch, TreeWrite write)
    {
        AddMustBeAbsent(batch, write.MustBeAbsent);

        foreach (var change in write.Changes)
        {
            AddChange(batch, change);
        }
    }

    private static void PlanValues(NpgsqlBatch batch, IEnumerable<string> mustBeAbsent, List<TreeChange> changes)
    {
        AddMustBeAbsent(batch, mustBeAbsent);

        // Many players' writes share their upper paths ("userInfo"): each is made once for the batch.
        var names = new PathNames();
        var ancestors = new List<string>();
        var paths = new string[changes.Count];
        for (int i = 0; i < changes.Count; i++)
        {
            string path = changes[i].Path;
            for (int slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1))
            {
                if (names.Add(path.AsSpan(0, slash), out string ancestor))
                {
                    ancestors.Add(ancestor);
                }
            }

            paths[i] = path;
        }

        AddEnsure(batch, ancestors, names);
        batch.BatchCommands.Add(Statement("SELECT dd_delete_below($1::text[])", (object)paths));
        AddUpsert(batch, changes.SelectMany(c => c.Rows), names);
    }

    // The write-once paths in one statement, locked in sorted order, so two transactions that share some wait for
    // each other rather than deadlock.
    private static void AddMustBeAbsent(NpgsqlBatch batch, IEnumerable<string> paths)
    {
        var sorted = paths.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        if (sorted.Count > 0)
        {
            batch.BatchCommands.Add(Statement("SELECT dd_must_be_absent(p, k) FROM unnest($1::text[], $2::text[]) WITH ORDINALITY AS a(p, k, n) ORDER BY n",
                sorted.Select(TreePath.ParentOf).ToArray(), sorted.Select(TreePath.LastKey).ToArray()));
        }
    }

    private static void AddChange(NpgsqlBatch batch, TreeChange change)
    {
        if (change.Path.Length == 0)
        {
            batch.BatchCommands.Add(new NpgsqlBatchCommand("DELETE FROM node"));
            AddUpsert(batch, change.Rows);
            return;
        }

        AddDeleteBelow(batch, change.Path);
        if (change.Rows.Count > 0)
        {
            AddEnsure(batch, TreePath.AncestorsTopDown(change.Path));
            AddUpsert(batch, change.Rows);
            return;
        }

        batch.BatchCommands.Add(Statement("DELETE FROM node WHERE parent = $1 AND key = $2",
            TreePath.ParentOf(change.Path), TreePath.LastKey(change.Path)));

        // An object left without children is no value: remove it, and its parents that end up empty too.
        foreach (string ancestor in TreePath.AncestorsTopDown(change.Path).Reverse())
        {
            batch.BatchCommands.Add(Statement(
                "DELETE FROM node WHERE parent = $1 AND key = $2 AND kind = 5 AND NOT EXISTS (SELECT 1 FROM node c WHERE c.parent = $3)",
                TreePath.ParentOf(ancestor), TreePath.LastKey(ancestor), ancestor));
        }
    }

    private static void AddEnsure(NpgsqlBatch batch, IEnumerable<string> ancestors, PathNames? names = null)
    {
        var paths = ancestors.Distinct(StringComparer.Ordinal).ToList();
        if (paths.Count == 0)
        {
            return;
        }

        names ??= new PathNames();
        var parents = new string[paths.Count];
        var keys = new string[paths.Count];
        var grandparents = new string?[paths.Count];
        for (int i = 0; i < paths.Count; i++)
        {
            parents[i] = names.ParentOf(paths[i]);
            keys[i] = TreePath.LastKey(paths[i]);
            grandparents[i] = parents[i].Length == 0 ? null : names.ParentOf(parents[i]);
        }

        batch.BatchCommands.Add(Statement(EnsureObjects, parents, keys, grandparents));
        batch.BatchCommands.Add(Statement(ScalarParentsToObjects, parents, keys));
    }

    private static void AddDeleteBelow(NpgsqlBatch batch, string path) =>
        batch.BatchCommands.Add(Statement(DeleteBelow, path, path + "/", TreePath.SubtreeEnd(path)));

    private static void AddUpsert(NpgsqlBatch batch, IEnumerable<NodeRow> rows, PathNames? names = null)
    {
        var list = rows as IReadOnlyList<NodeRow> ?? rows.ToList();
        if (list.Count == 0)
        {
            return;
        }

        names ??= new PathNames();
        var parents = new string[list.Count];
        var keys = new string[list.Count];
        var grandparents = new string?[list.Count];
        var kinds = new short[list.Count];
        var numbers = new string?[list.Count];
        var texts = new string?[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var row = list[i];
            parents[i] = row.Parent;
            keys[i] = row.Key;
            grandparents[i] = row.Parent.Length == 0 ? null : names.ParentOf(row.Parent);
            kinds[i] = (short)row.Kind;
            numbers[i] = PostgresTree.Number(row.Kind, row.Value);
            texts[i] = PostgresTree.Text(row.Kind, row.Value);
        }

        batch.BatchCommands.Add(Statement(Upsert, parents, keys, grandparents, kinds, numbers, texts));
    }

    private static bool NamesAWriteOncePathTwice(IReadOnlyList<TreeWrite> writes)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return writes.Any(w => w.MustBeAbsent.Count > 0 && w.MustBeAbsent.Distinct(StringComparer.Ordinal).Any(path => !seen.Add(path)));
    }

    private static bool Overlaps(List<TreeChange> changes)
    {
        if (changes.Count <= 1)
        {
            return false;
        }

        var paths = new HashSet<string>(changes.Count, StringComparer.Ordinal);
        foreach (var change in changes)
        {
            if (!paths.Add(change.Path))
            {
                return true;
            }
        }

        var named = paths.GetAlternateLookup<ReadOnlySpan<char>>();
        foreach (var change in changes)
        {
            string path = change.Path;
            for (int slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1))
            {
                if (named.Contains(path.AsSpan(0, slash)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The paths one batch names, each made as a string once however many of its rows name it.</summary>
    private sealed class PathNames
    {
        private readonly HashSet<string> _names = new(StringComparer.Ordinal);

        /// <summary>True when <paramref name="path"/> is new to the batch; <paramref name="name"/> is its one string either way.</summary>
        public bool Add(ReadOnlySpan<char> path, out string name)
        {
            var lookup = _names.GetAlternateLookup<ReadOnlySpan<char>>();
            if (lookup.TryGetValue(path, out string? known))
            {
                name = known;
                return false;
            }

            name = path.ToString();
            _names.Add(name);
            return true;
        }

        public string ParentOf(string path)
        {
            int slash = path.LastIndexOf('/');
            if (slash < 0)
            {
                return TreePath.Root;
            }

            Add(path.AsSpan(0, slash), out string parent);
            return parent;
        }
    }

    private static NpgsqlBatchCommand Statement(string sql, params object?[] values)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (object? value in values)
        {
            command.Parameters.Add(value switch
            {
                string[] or string?[] => new NpgsqlParameter { Value = value, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text },
                short[] => new NpgsqlParameter { Value = value, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Smallint },
                _ => new NpgsqlParameter { Value = value ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Text },
            });
        }

        return command;
    }

    public override ValueTask DisposeAsync() => _writer.DisposeAsync();
}
