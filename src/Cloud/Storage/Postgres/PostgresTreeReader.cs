/*
 * Answers tree reads with SQL over the node table, where a row holds its parent path, key, kind
 * and value. The read overrides choose a statement and its parameters, and CollectAsync runs it
 * and turns the result into NodeRow objects in the caller's list or a new one. PostgresTreeStore
 * opens one reader per request and disposes it afterwards. The reads share one connection, which
 * runs one command at a time, so each must finish before the next starts.
 */
using Npgsql;

namespace DisasterDash.Cloud.Storage.Postgres;

/// <summary>A pooled connection to the shared database, reading the tree for one request.</summary>
internal sealed class PostgresTreeReader(NpgsqlConnection connection, int maxNodes) : TreeReader(maxNodes)
{
    /// <summary>
    /// CollectAsync reads by position, so this list must begin with parent, key and kind;
    /// SubtreesOf spells out its own list and must keep the same order.
    /// </summary>
    private const string Cols = PostgresTree.Columns;

    // The leaderboard's statement, built once: every read sends the same text, which the prepared-statement cache knows.
    private static readonly string TopSubtreesByChild = SubtreesOf("SELECT parent AS p FROM node WHERE gp = $1 AND key = $2 "
        + "ORDER BY kind DESC, num DESC, txt DESC, parent DESC LIMIT $3");

    /// <summary>
    /// Runs EXPLAIN on literal-valued copies of the ordered reads and returns one entry per plan
    /// line, prefixed with its statement. A change to those reads' conditions or ordering has to be
    /// repeated here, or the plans describe other queries.
    /// </summary>
    public override IReadOnlyList<string> ExplainQueries()
    {
        var plans = new List<string>();
        string[] queries =
        [
            $"SELECT {Cols} FROM node WHERE parent = 'x' ORDER BY kind DESC, num DESC, txt DESC, key DESC LIMIT 100",
            $"SELECT {Cols} FROM node WHERE parent = 'x' AND kind = 4 AND num IS NULL AND txt = 'x' ORDER BY kind DESC, num DESC, txt DESC, key DESC LIMIT 100",
            $"SELECT {Cols} FROM node WHERE parent = 'x' ORDER BY key DESC LIMIT 100",
            SubtreesOf("SELECT parent AS p FROM node WHERE gp = 'x' AND key = 'score' ORDER BY kind DESC, num DESC, txt DESC, parent DESC LIMIT 100"),
        ];

        // The planner picks a scan for a table this small; the plans of a large one are what matter.
        using (var off = new NpgsqlCommand("SET enable_seqscan = off; SET enable_bitmapscan = off", connection))
        {
            off.ExecuteNonQuery();
        }

        try
        {
            foreach (string sql in queries)
            {
                using var explain = new NpgsqlCommand("EXPLAIN " + sql, connection);
                using var reader = explain.ExecuteReader();
                while (reader.Read())
                {
                    plans.Add(sql + " => " + reader.GetString(0));
                }
            }
        }
        finally
        {
            // The settings belong to the session, so they are reset even when an EXPLAIN throws;
            // later reads on this connection would otherwise be planned with them.
            using var on = new NpgsqlCommand("RESET enable_seqscan; RESET enable_bitmapscan", connection);
            on.ExecuteNonQuery();
        }

        return plans;
    }

    protected override ValueTask CollectAllAsync(List<NodeRow> rows, CancellationToken ct) =>
        CollectAsync(new NpgsqlCommand($"SELECT {Cols} FROM node", connection), rows, ct);

    // The node and everything below it in one statement, so one snapshot.
    protected override async ValueTask<(NodeKind Kind, object? Value)?> ReadNodeAsync(string path, List<NodeRow> below, CancellationToken ct)
    {
        string parent = TreePath.ParentOf(path);
        string key = TreePath.LastKey(path);
        var rows = new List<NodeRow>();
        // For "a/b" the first condition finds the node itself (parent "a", key "b"), the second
        // its direct children (parent "a/b"), and the range starting at "a/b/" the deeper rows.
        await CollectAsync(Command($"SELECT {Cols} FROM node WHERE (parent = $1 AND key = $2) OR parent = $3 OR (parent >= $4 AND parent < $5)",
            parent, key, path, path + "/", TreePath.SubtreeEnd(path)), rows, ct).ConfigureAwait(false);
        (NodeKind Kind, object? Value)? node = null;
        foreach (var row in rows)
        {
            if (row.Parent == parent && row.Key == key)
            {
                node = (row.Kind, row.Value);
            }
            else
            {
                below.Add(row);
            }
        }

        // Only an object has rows below it to return; for a missing node or a scalar the list is
        // emptied, including anything the caller had put in it.
        if (node is not { Kind: NodeKind.Object })
        {
            below.Clear();
        }

        return node;
    }

    protected override async ValueTask<List<NodeRow>> SelectByValueDescendingAsync(string path, (NodeKind Kind, object Value)? equal,
        long limit, CancellationToken ct)
    {
        // Parameters are positional: the equality value takes $2, the number passed to
        // EqualCondition, and so moves the limit from $2 to $3.
        var command = equal is { } value
            ? Command($"SELECT {Cols} FROM node WHERE parent = $1 AND {PostgresTree.EqualCondition(value, "", 2)} "
                + "ORDER BY kind DESC, num DESC, txt DESC, key DESC LIMIT $3",
                path, PostgresTree.EqualValue(value), Limit(limit))
            : Command($"SELECT {Cols} FROM node WHERE parent = $1 ORDER BY kind DESC, num DESC, txt DESC, key DESC LIMIT $2",
                path, Limit(limit));
        var rows = new List<NodeRow>(ExpectedRows(limit));
        await CollectAsync(command, rows, ct).ConfigureAwait(false);
        return rows;
    }

    /// <summary>
    /// The limit counts children, not rows. With path "users" and orderBy "score", the row with gp
    /// "users", parent "users/ann" and key "score" selects "users/ann", and the join then fetches
    /// that child's whole subtree. The outer statement has no ORDER BY, so the rows' order must not
    /// be relied on.
    /// </summary>
    protected override ValueTask CollectSubtreesByChildAsync(string path, string orderBy, (NodeKind Kind, object Value)? equal, long limit,
        List<NodeRow> rows, CancellationToken ct)
    {
        var command = equal is { } value
            ? Command(SubtreesOf($"SELECT parent AS p FROM node WHERE gp = $1 AND key = $2 AND {PostgresTree.EqualCondition(value, "", 3)} "
                + "ORDER BY kind DESC, num DESC, txt DESC, parent DESC LIMIT $4"), path, orderBy, PostgresTree.EqualValue(value), Limit(limit))
            : Command(TopSubtreesByChild, path, orderBy, Limit(limit));
        return CollectAsync(command, rows, ct);
    }

    protected override async ValueTask<List<NodeRow>> ChildrenByKeyDescendingAsync(string path, long limit, CancellationToken ct)
    {
        var rows = new List<NodeRow>(ExpectedRows(limit));
        await CollectAsync(Command($"SELECT {Cols} FROM node WHERE parent = $1 ORDER BY key DESC LIMIT $2", path, Limit(limit)), rows, ct)
            .ConfigureAwait(false);
        return rows;
    }

    // Every row below each selected child, in one statement: one range per child, [child, child + "0"), with
    // siblings such as "child-x" that fall inside it filtered out.
    private static string SubtreesOf(string selection) =>
        $"SELECT n.parent, n.key, n.kind, n.num::text AS num_text, n.txt FROM ({selection}) AS t JOIN node AS n "
        + "ON n.parent >= t.p AND n.parent < t.p || '0' AND (n.parent = t.p OR substr(n.parent, length(t.p) + 1, 1) = '/')";

    /// <summary>
    /// A negative limit means no limit: PostgreSQL treats LIMIT NULL as absent, while 0 returns no
    /// rows.
    /// </summary>
    private static object Limit(long limit) => limit < 0 ? DBNull.Value : limit;

    private NpgsqlCommand Command(string sql, params object[] values)
    {
        var command = new NpgsqlCommand(sql, connection);
        foreach (object value in values)
        {
            // A null carries no type of its own, so it is declared bigint, which suits its one
            // source, Limit. Other values get their type from the .NET value.
            command.Parameters.Add(value is DBNull
                ? new NpgsqlParameter { Value = DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bigint }
                : new NpgsqlParameter { Value = value });
        }

        return command;
    }

    /// <summary>
    /// Takes ownership of the command and disposes it, also when the read fails or is cancelled.
    /// Rows are appended, so existing entries stay.
    /// </summary>
    private async ValueTask CollectAsync(NpgsqlCommand command, List<NodeRow> rows, CancellationToken ct)
    {
        await using (command.ConfigureAwait(false))
        {
            var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                while (await reader.ReadAsync(ct).ConfigureAwait(false))
                {
                    Add(rows, new NodeRow(reader.GetString(0), reader.GetString(1), (NodeKind)reader.GetInt16(2), PostgresTree.ValueAt(reader, 2)));
                }
            }
        }
    }

    /// <summary>
    /// The reader owns the connection it was given; disposing it hands a pooled connection back.
    /// </summary>
    public override void Dispose() => connection.Dispose();
}
