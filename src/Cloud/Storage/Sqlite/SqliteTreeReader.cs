/*
 * Answers the fetch calls of TreeReader by binding values to prepared SQLite commands and copying
 * the results into NodeRow lists. SqliteTreeStore enters through InSnapshotAsync, whose action
 * runs the base class's ReadAsync or QueryAsync, and these call back into the protected overrides
 * here. SQLite is read in place, so the overrides finish their work before returning an already
 * completed ValueTask. The commands are shared by all calls and keep their last bound values, so
 * an instance serves one request at a time and a command's reader must be closed before that
 * command is bound again.
 */
using Microsoft.Data.Sqlite;

namespace DisasterDash.Cloud.Storage.Sqlite;

/// <summary>One read connection to the tree's SQLite file with its prepared statements.</summary>
internal sealed class SqliteTreeReader : TreeReader
{
    private readonly SqliteConnection _connection;
    private readonly SqliteTreeStatements _statements;

    public SqliteTreeReader(string file, int maxNodes, long mmapBytes)
        : base(maxNodes)
    {
        _connection = SqliteDatabase.Open(file, writer: false, synchronousFull: false, mmapBytes);
        _statements = new SqliteTreeStatements(_connection);
    }

    /// <summary>Runs the statements of one request in one read transaction: one consistent snapshot, one lock.</summary>
    public async ValueTask InSnapshotAsync(Func<TreeReader, ValueTask> action)
    {
        // Stays outside the try, so that COMMIT runs only for a transaction that was really
        // opened.
        _statements.Begin.ExecuteNonQuery();
        try
        {
            await action(this).ConfigureAwait(false);
        }
        finally
        {
            // Runs after a failed action too: reads leave nothing to roll back, and a transaction
            // left open would make the next BEGIN on this pooled connection fail.
            _statements.Commit.ExecuteNonQuery();
        }
    }

    public override IReadOnlyList<string> ExplainQueries() => _statements.ExplainQueries();

    protected override ValueTask CollectAllAsync(List<NodeRow> rows, CancellationToken ct)
    {
        Collect(_statements.Everything, rows);
        return ValueTask.CompletedTask;
    }

    protected override ValueTask<(NodeKind Kind, object? Value)?> ReadNodeAsync(string path, List<NodeRow> below, CancellationToken ct) =>
        ValueTask.FromResult(ReadNode(path, below));

    protected override ValueTask<List<NodeRow>> SelectByValueDescendingAsync(string path, (NodeKind Kind, object Value)? equal, long limit,
        CancellationToken ct) => ValueTask.FromResult(SelectByValueDescending(path, equal, limit));

    protected override ValueTask CollectSubtreesByChildAsync(string path, string orderBy, (NodeKind Kind, object Value)? equal, long limit,
        List<NodeRow> rows, CancellationToken ct)
    {
        CollectSubtreesByChild(path, orderBy, equal, limit, rows);
        return ValueTask.CompletedTask;
    }

    protected override ValueTask<List<NodeRow>> ChildrenByKeyDescendingAsync(string path, long limit, CancellationToken ct) =>
        ValueTask.FromResult(Children(Bind(_statements.ChildrenLast, path, limit), path));

    private (NodeKind Kind, object? Value)? ReadNode(string path, List<NodeRow> below)
    {
        (NodeKind Kind, object? Value)? node;
        using (var reader = Bind(_statements.Node, TreePath.ParentOf(path), TreePath.LastKey(path)).ExecuteReader())
        {
            // No row gives a null node, while a row whose val is NULL gives a node with a null
            // Value; callers tell the two apart.
            node = reader.Read() ? ((NodeKind)reader.GetInt64(0), ValueAt(reader, 1)) : null;
        }

        // Only objects have rows below them, so a scalar costs one statement and leaves the list
        // empty.
        if (node is { Kind: NodeKind.Object })
        {
            // For path "a/b" this binds "a/b", "a/b/" and "a/b0": direct children match the first,
            // deeper rows have a parent inside the range.
            Collect(Bind(_statements.Subtree, path, path + "/", TreePath.SubtreeEnd(path)), below);
        }

        return node;
    }

    private List<NodeRow> SelectByValueDescending(string path, (NodeKind Kind, object Value)? equal, long limit)
    {
        // The order of the arguments follows the placeholders of each statement. A limit of -1
        // passes straight through, as SQLite takes a negative LIMIT as no limit.
        var command = equal is { } value
            ? Bind(_statements.ByValueEqual, path, (long)value.Kind, value.Value, limit)
            : Bind(_statements.ByValueLast, path, limit);
        return Children(command, path);
    }

    private void CollectSubtreesByChild(string path, string orderBy, (NodeKind Kind, object Value)? equal, long limit,
        List<NodeRow> rows)
    {
        var command = equal is { } value
            ? Bind(_statements.SubtreesByChildEqual, path, orderBy, (long)value.Kind, value.Value, limit)
            : Bind(_statements.SubtreesByChildLast, path, orderBy, limit);
        Collect(command, rows);
    }

    /// <summary>
    /// The statements used here select key, kind and val only, so the parent comes from the path.
    /// The rows bypass Add; TreeReader checks their number before it writes any of them.
    /// </summary>
    private static List<NodeRow> Children(SqliteCommand command, string path)
    {
        var children = new List<NodeRow>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            children.Add(new NodeRow(path, reader.GetString(0), (NodeKind)reader.GetInt64(1), ValueAt(reader, 2)));
        }

        return children;
    }

    /// <summary>
    /// Expects the columns parent, key, kind, val. Add throws once the list holds the maximum
    /// number of nodes, which stops the read early instead of loading the rest.
    /// </summary>
    private void Collect(SqliteCommand command, List<NodeRow> rows)
    {
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            Add(rows, new NodeRow(reader.GetString(0), reader.GetString(1), (NodeKind)reader.GetInt64(2), ValueAt(reader, 3)));
        }
    }

    /// <summary>
    /// GetValue returns DBNull for NULL, which the JSON writer does not know. Integers arrive as
    /// long and reals as double, a difference WriteScalar relies on.
    /// </summary>
    private static object? ValueAt(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetValue(column);

    /// <summary>
    /// Values are matched by position, in the order in which SqliteTreeStatements names the
    /// parameters. Passing too few would leave values of the previous call in place.
    /// </summary>
    private static SqliteCommand Bind(SqliteCommand command, params object[] values)
    {
        for (int i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i];
        }

        return command;
    }

    public override void Dispose() => _connection.Dispose();
}
