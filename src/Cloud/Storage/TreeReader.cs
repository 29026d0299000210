using System.Text.Json;

namespace DisasterDash.Cloud.Storage;

/// <summary>
/// One read connection of a tree store, used by one request at a time: turns stored rows into the JSON of a
/// read or an ordered query. The providers say how rows are fetched; the shaping of the answer is shared.
/// </summary>
internal abstract class TreeReader(int maxNodes) : IDisposable
{
    /// <summary>Writes the value at <paramref name="path"/> (JSON null when nothing is stored there).</summary>
    public void Read(string path, Utf8JsonWriter writer)
    {
        var rows = new List<NodeRow>();
        if (path.Length == 0)
        {
            CollectAll(rows);
            if (rows.Count == 0)
            {
                writer.WriteNullValue();
                return;
            }

            TreeJsonWriter.WriteNode(writer, "", NodeKind.Object, null, rows);
            return;
        }

        var node = ReadNode(path, rows);
        if (node == null)
        {
            writer.WriteNullValue();
            return;
        }

        TreeJsonWriter.WriteNode(writer, path, node.Value.Kind, node.Value.Value, rows);
    }

    /// <summary>Writes the children of <paramref name="path"/> that the query selects, as one object in ascending order.</summary>
    public void Query(string path, TreeQuery query, Utf8JsonWriter writer)
    {
        long limit = query.LimitToLast ?? -1;
        Dictionary<string, List<NodeRow>>? subtrees = null;
        var selected = query.OrderByChild == null ? SelectByValue(path, query, limit) : SelectByChild(path, query, limit, out subtrees);
        if (selected.Count > maxNodes)
        {
            throw new ReadTooLargeException(maxNodes);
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
            else if (child.Kind == NodeKind.Object)
            {
                var below = new List<NodeRow>();
                ReadNode(childPath, below);
                TreeJsonWriter.WriteNode(writer, childPath, NodeKind.Object, null, below);
            }
            else
            {
                TreeJsonWriter.WriteScalar(writer, child.Kind, child.Value);
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>The query plans of the ordered queries, for checking that they run on indexes.</summary>
    public abstract IReadOnlyList<string> ExplainQueries();

    /// <summary>Every stored row.</summary>
    protected abstract void CollectAll(List<NodeRow> rows);

    /// <summary>The node at a path (not the root), or null; for an object its descendant rows go to <paramref name="below"/>.</summary>
    protected abstract (NodeKind Kind, object? Value)? ReadNode(string path, List<NodeRow> below);

    /// <summary>The children of <paramref name="path"/> by value, highest first, at most <paramref name="limit"/> (-1: all).</summary>
    protected abstract List<NodeRow> SelectByValueDescending(string path, (NodeKind Kind, object Value)? equal, long limit);

    /// <summary>
    /// Every row at and below the children of <paramref name="path"/> chosen by their child <paramref name="orderBy"/>
    /// (highest first, at most <paramref name="limit"/>), each child's rows together.
    /// </summary>
    protected abstract void CollectSubtreesByChild(string path, string orderBy, (NodeKind Kind, object Value)? equal, long limit,
        List<NodeRow> rows);

    /// <summary>The children of <paramref name="path"/> by key, last first, at most <paramref name="limit"/> (-1: all).</summary>
    protected abstract List<NodeRow> ChildrenByKeyDescending(string path, long limit);

    /// <summary>Adds a fetched row, refusing answers larger than one response may carry.</summary>
    protected void Add(List<NodeRow> rows, NodeRow row)
    {
        if (rows.Count >= maxNodes)
        {
            throw new ReadTooLargeException(maxNodes);
        }

        rows.Add(row);
    }

    private List<NodeRow> SelectByValue(string path, TreeQuery query, long limit)
    {
        var selected = SelectByValueDescending(path, query.EqualTo, limit);
        selected.Reverse();
        return selected;
    }

    // One statement selects the children by the index and brings every row below them; they are put in order
    // here by their order child. Children without it order first, by key, and fill up the limit.
    private List<NodeRow> SelectByChild(string path, TreeQuery query, long limit, out Dictionary<string, List<NodeRow>> subtrees)
    {
        var rows = new List<NodeRow>();
        CollectSubtreesByChild(path, query.OrderByChild!, query.EqualTo, limit, rows);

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
            foreach (var child in ChildrenByKeyDescending(path, limit < 0 ? -1 : limit))
            {
                if (selected.Count >= wanted)
                {
                    break;
                }

                if (!having.Contains(child.Key))
                {
                    selected.Add(child);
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

    public abstract void Dispose();
}
