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
    public void InSnapshot(Action<SqliteTreeReader> action)
    {
        _statements.Begin.ExecuteNonQuery();
        try
        {
            action(this);
        }
        finally
        {
            _statements.Commit.ExecuteNonQuery();
        }
    }

    public override IReadOnlyList<string> ExplainQueries() => _statements.ExplainQueries();

    protected override void CollectAll(List<NodeRow> rows) => Collect(_statements.Everything, rows);

    protected override (NodeKind Kind, object? Value)? ReadNode(string path, List<NodeRow> below)
    {
        (NodeKind Kind, object? Value)? node;
        using (var reader = Bind(_statements.Node, TreePath.ParentOf(path), TreePath.LastKey(path)).ExecuteReader())
        {
            node = reader.Read() ? ((NodeKind)reader.GetInt64(0), ValueAt(reader, 1)) : null;
        }

        if (node is { Kind: NodeKind.Object })
        {
            Collect(Bind(_statements.Subtree, path, path + "/", TreePath.SubtreeEnd(path)), below);
        }

        return node;
    }

    protected override List<NodeRow> SelectByValueDescending(string path, (NodeKind Kind, object Value)? equal, long limit)
    {
        var command = equal is { } value
            ? Bind(_statements.ByValueEqual, path, (long)value.Kind, value.Value, limit)
            : Bind(_statements.ByValueLast, path, limit);
        return Children(command, path);
    }

    protected override void CollectSubtreesByChild(string path, string orderBy, (NodeKind Kind, object Value)? equal, long limit,
        List<NodeRow> rows)
    {
        var command = equal is { } value
            ? Bind(_statements.SubtreesByChildEqual, path, orderBy, (long)value.Kind, value.Value, limit)
            : Bind(_statements.SubtreesByChildLast, path, orderBy, limit);
        Collect(command, rows);
    }

    protected override List<NodeRow> ChildrenByKeyDescending(string path, long limit) =>
        Children(Bind(_statements.ChildrenLast, path, limit), path);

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

    private void Collect(SqliteCommand command, List<NodeRow> rows)
    {
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            Add(rows, new NodeRow(reader.GetString(0), reader.GetString(1), (NodeKind)reader.GetInt64(2), ValueAt(reader, 3)));
        }
    }

    private static object? ValueAt(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetValue(column);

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
