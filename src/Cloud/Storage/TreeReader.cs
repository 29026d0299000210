using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace DisasterDash.Cloud.Storage;

/// <summary>One read connection with its prepared statements; used by one request at a time.</summary>
internal sealed class TreeReader : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly TreeStatements _statements;
    private readonly int _maxNodes;

    public TreeReader(string file, int maxNodes, long mmapBytes)
    {
        _maxNodes = maxNodes;
        _connection = TreeDatabase.Open(file, writer: false, synchronousFull: false, mmapBytes);
        _statements = new TreeStatements(_connection);
    }

    /// <summary>Runs the statements of one request in one read transaction: one consistent snapshot, one lock.</summary>
    public void InSnapshot(Action<TreeReader> action)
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

    /// <summary>Writes the value at <paramref name="path"/> (JSON null when nothing is stored there).</summary>
    public void Read(string path, Utf8JsonWriter writer)
    {
        if (path.Length == 0)
        {
            var rows = new List<NodeRow>();
            Collect(_statements.Everything, rows);
            if (rows.Count == 0)
            {
                writer.WriteNullValue();
                return;
            }

            TreeJsonWriter.WriteNode(writer, "", NodeKind.Object, null, rows);
            return;
        }

        var node = FindNode(path);
        if (node == null)
        {
            writer.WriteNullValue();
            return;
        }

        WriteChild(writer, path, node.Value.Kind, node.Value.Value);
    }

    /// <summary>Writes the children of <paramref name="path"/> that the query selects, as one object in ascending order.</summary>
    public void Query(string path, TreeQuery query, Utf8JsonWriter writer)
    {
        long limit = query.LimitToLast ?? -1;
        Dictionary<string, List<NodeRow>>? subtrees = null;
        var selected = query.OrderByChild == null ? SelectByValue(path, query, limit) : SelectByChild(path, query, limit, out subtrees);
        if (selected.Count > _maxNodes)
        {
            throw new ReadTooLargeException(_maxNodes);
        }

        writer.WriteStartObject();
        foreach (var child in selected)
        {
            writer.WritePropertyName(child.Key);
            string childPath = TreePath.Join(path, child.Key);
            if (child.Kind == NodeKind.Object && subtrees != null && subtrees.TryGetValue(childPath, out var rows))
            {
                TreeJsonWriter.WriteNode(writer, childPath, NodeKind.Object, null, rows);
            }
            else
            {
                WriteChild(writer, childPath, child.Kind, child.Value);
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>The query plans of the ordered queries, for checking that they run on indexes.</summary>
    public IReadOnlyList<string> ExplainQueries() => _statements.ExplainQueries();

    private List<NodeRow> SelectByValue(string path, TreeQuery query, long limit)
    {
        var selected = new List<NodeRow>();
        SqliteCommand command;
        if (query.EqualTo is { } equal)
        {
            command = Bind(_statements.ByValueEqual, path, (long)equal.Kind, equal.Value, limit);
        }
        else
        {
            command = Bind(_statements.ByValueLast, path, limit);
        }

        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                selected.Add(new NodeRow(path, reader.GetString(0), (NodeKind)reader.GetInt64(1), ValueAt(reader, 2)));
            }
        }

        selected.Reverse();
        return selected;
    }

    // One statement selects the children by the index and brings every row below them; they are put in order
    // here by their order child. Children without it order first, by key, and fill up the limit.
    private List<NodeRow> SelectByChild(string path, TreeQuery query, long limit, out Dictionary<string, List<NodeRow>> subtrees)
    {
        var command = query.EqualTo is { } equal
            ? Bind(_statements.SubtreesByChildEqual, path, query.OrderByChild!, (long)equal.Kind, equal.Value, limit)
            : Bind(_statements.SubtreesByChildLast, path, query.OrderByChild!, limit);
        var rows = new List<NodeRow>();
        Collect(command, rows);

        subtrees = new Dictionary<string, List<NodeRow>>(StringComparer.Ordinal);
        var ordered = new List<(string Key, NodeKind Kind, object? Value)>();
        string? current = null;
        List<NodeRow>? currentRows = null;
        int prefix = path.Length + 1;
        foreach (var row in rows)
        {
            // The join yields each child's rows together; a new child starts where the prefix changes.
            if (current == null || !TreePath.IsAtOrBelow(row.Parent, current))
            {
                int end = row.Parent.IndexOf('/', prefix);
                current = end < 0 ? row.Parent : row.Parent[..end];
                if (!subtrees.TryGetValue(current, out currentRows))
                {
                    currentRows = [];
                    subtrees.Add(current, currentRows);
                }
            }

            currentRows!.Add(row);
            if (row.Key == query.OrderByChild && row.Parent.Length == current.Length)
            {
                ordered.Add((current[prefix..], row.Kind, row.Value));
            }
        }

        ordered.Sort((x, y) =>
        {
            int byValue = StoredOrder.Compare(x.Kind, x.Value, y.Kind, y.Value);
            return byValue != 0 ? byValue : StoredOrder.CompareText(x.Key, y.Key);
        });

        var selected = new List<NodeRow>();
        if (query.EqualTo == null && (limit < 0 || ordered.Count < limit))
        {
            // Every child that has the order child is in `ordered`, so at most that many are skipped here.
            var having = new HashSet<string>(ordered.Select(o => o.Key), StringComparer.Ordinal);
            long wanted = limit < 0 ? long.MaxValue : limit - ordered.Count;
            using var reader = Bind(_statements.ChildrenLast, path, limit < 0 ? -1 : limit).ExecuteReader();
            while (reader.Read() && selected.Count < wanted)
            {
                string key = reader.GetString(0);
                if (!having.Contains(key))
                {
                    selected.Add(new NodeRow(path, key, (NodeKind)reader.GetInt64(1), ValueAt(reader, 2)));
                }
            }

            selected.Reverse();
        }

        foreach (var child in ordered)
        {
            selected.Add(new NodeRow(path, child.Key, NodeKind.Object, null));
        }

        return selected;
    }

    private void WriteChild(Utf8JsonWriter writer, string path, NodeKind kind, object? value)
    {
        if (kind != NodeKind.Object)
        {
            TreeJsonWriter.WriteScalar(writer, kind, value);
            return;
        }

        var rows = new List<NodeRow>();
        Collect(Bind(_statements.Subtree, path, path + "/", TreePath.SubtreeEnd(path)), rows);
        TreeJsonWriter.WriteNode(writer, path, NodeKind.Object, null, rows);
    }

    private (NodeKind Kind, object? Value)? FindNode(string path)
    {
        using var reader = Bind(_statements.Node, TreePath.ParentOf(path), TreePath.LastKey(path)).ExecuteReader();
        return reader.Read() ? ((NodeKind)reader.GetInt64(0), ValueAt(reader, 1)) : null;
    }

    private void Collect(SqliteCommand command, List<NodeRow> rows)
    {
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (rows.Count >= _maxNodes)
            {
                throw new ReadTooLargeException(_maxNodes);
            }

            rows.Add(new NodeRow(reader.GetString(0), reader.GetString(1), (NodeKind)reader.GetInt64(2), ValueAt(reader, 3)));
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

    public void Dispose()
    {
        _connection.Dispose();
    }
}
