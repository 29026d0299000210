using System.Runtime.InteropServices;
using System.Text.Json;

namespace DisasterDash.Cloud.Storage;

/// <summary>
/// One read connection of a tree store, used by one request at a time: turns stored rows into the JSON of a
/// read or an ordered query. The providers say how rows are fetched (PostgreSQL without blocking a thread,
/// SQLite in place, as it has no waiting to give back); the shaping of the answer is shared.
/// </summary>
internal abstract class TreeReader(int maxNodes) : IDisposable
{
    /// <summary>Writes the value at <paramref name="path"/> (JSON null when nothing is stored there).</summary>
    public async ValueTask ReadAsync(string path, Utf8JsonWriter writer, CancellationToken ct)
    {
        var rows = new List<NodeRow>();
        if (path.Length == 0)
        {
            await CollectAllAsync(rows, ct).ConfigureAwait(false);
            if (rows.Count == 0)
            {
                writer.WriteNullValue();
                return;
            }

            TreeJsonWriter.WriteNode(writer, "", NodeKind.Object, null, rows);
            return;
        }

        var node = await ReadNodeAsync(path, rows, ct).ConfigureAwait(false);
        if (node == null)
        {
            writer.WriteNullValue();
            return;
        }

        TreeJsonWriter.WriteNode(writer, path, node.Value.Kind, node.Value.Value, rows);
    }

    /// <summary>Writes the children of <paramref name="path"/> that the query selects, as one object in ascending order.</summary>
    public async ValueTask QueryAsync(string path, TreeQuery query, Utf8JsonWriter writer, CancellationToken ct)
    {
        long limit = query.LimitToLast ?? -1;
        if (query.OrderByChild != null)
        {
            await QueryByChildAsync(path, query, limit, writer, ct).ConfigureAwait(false);
            return;
        }

        var selected = await SelectByValueDescendingAsync(path, query.EqualTo, limit, ct).ConfigureAwait(false);
        CheckSize(selected.Count);
        writer.WriteStartObject();
        for (int i = selected.Count - 1; i >= 0; i--)
        {
            await WriteChildAsync(writer, path, selected[i], ct).ConfigureAwait(false);
        }

        writer.WriteEndObject();
    }

    /// <summary>The query plans of the ordered queries, for checking that they run on indexes.</summary>
    public abstract IReadOnlyList<string> ExplainQueries();

    /// <summary>Every stored row.</summary>
    protected abstract ValueTask CollectAllAsync(List<NodeRow> rows, CancellationToken ct);

    /// <summary>The node at a path (not the root), or null; for an object its descendant rows go to <paramref name="below"/>.</summary>
    protected abstract ValueTask<(NodeKind Kind, object? Value)?> ReadNodeAsync(string path, List<NodeRow> below, CancellationToken ct);

    /// <summary>The children of <paramref name="path"/> by value, highest first, at most <paramref name="limit"/> (-1: all).</summary>
    protected abstract ValueTask<List<NodeRow>> SelectByValueDescendingAsync(string path, (NodeKind Kind, object Value)? equal, long limit,
        CancellationToken ct);

    /// <summary>
    /// Every row at and below the children of <paramref name="path"/> chosen by their child <paramref name="orderBy"/>
    /// (highest first, at most <paramref name="limit"/>), each child's rows together.
    /// </summary>
    protected abstract ValueTask CollectSubtreesByChildAsync(string path, string orderBy, (NodeKind Kind, object Value)? equal, long limit,
        List<NodeRow> rows, CancellationToken ct);

    /// <summary>The children of <paramref name="path"/> by key, last first, at most <paramref name="limit"/> (-1: all).</summary>
    protected abstract ValueTask<List<NodeRow>> ChildrenByKeyDescendingAsync(string path, long limit, CancellationToken ct);

    /// <summary>Adds a fetched row, refusing answers larger than one response may carry.</summary>
    protected void Add(List<NodeRow> rows, NodeRow row)
    {
        if (rows.Count >= maxNodes)
        {
            throw new ReadTooLargeException(maxNodes);
        }

        rows.Add(row);
    }

    /// <summary>Room for the rows of a query's answer: a leaderboard row has two values.</summary>
    protected static int ExpectedRows(long limit) => limit is > 0 and < 1024 ? (int)limit * 2 : 16;

    private void CheckSize(int count)
    {
        if (count > maxNodes)
        {
            throw new ReadTooLargeException(maxNodes);
        }
    }

    private async ValueTask WriteChildAsync(Utf8JsonWriter writer, string path, NodeRow child, CancellationToken ct)
    {
        writer.WritePropertyName(child.Key);
        if (child.Kind != NodeKind.Object)
        {
            TreeJsonWriter.WriteScalar(writer, child.Kind, child.Value);
            return;
        }

        string childPath = TreePath.Join(path, child.Key);
        var below = new List<NodeRow>();
        await ReadNodeAsync(childPath, below, ct).ConfigureAwait(false);
        TreeJsonWriter.WriteNode(writer, childPath, NodeKind.Object, null, below);
    }

    // One statement selects the children by the index and brings every row below them; they are put in order
    // here by their order child. Children without it order first, by key, and fill up the limit.
    private async ValueTask QueryByChildAsync(string path, TreeQuery query, long limit, Utf8JsonWriter writer, CancellationToken ct)
    {
        var rows = new List<NodeRow>(ExpectedRows(limit));
        await CollectSubtreesByChildAsync(path, query.OrderByChild!, query.EqualTo, limit, rows, ct).ConfigureAwait(false);
        var ordered = SelectedChildren.Of(path, query.OrderByChild!, rows);

        List<NodeRow>? unordered = null;
        if (query.EqualTo == null && (limit < 0 || ordered.Count < limit))
        {
            // Every child that has the order child is in `ordered`, so at most that many are skipped here.
            var having = new HashSet<string>(ordered.Count, StringComparer.Ordinal);
            foreach (var child in ordered)
            {
                having.Add(child.Key(rows).ToString());
            }

            long wanted = limit < 0 ? long.MaxValue : limit - ordered.Count;
            unordered = [];
            foreach (var child in await ChildrenByKeyDescendingAsync(path, limit < 0 ? -1 : limit, ct).ConfigureAwait(false))
            {
                if (unordered.Count >= wanted)
                {
                    break;
                }

                if (!having.Contains(child.Key))
                {
                    unordered.Add(child);
                }
            }
        }

        CheckSize(ordered.Count + (unordered?.Count ?? 0));
        writer.WriteStartObject();
        for (int i = (unordered?.Count ?? 0) - 1; i >= 0; i--)
        {
            await WriteChildAsync(writer, path, unordered![i], ct).ConfigureAwait(false);
        }

        var all = CollectionsMarshal.AsSpan(rows);
        foreach (var child in ordered)
        {
            writer.WritePropertyName(child.Key(rows));
            var own = all.Slice(child.Start, child.Count);
            TreeJsonWriter.WriteObject(writer, own[child.Own].Parent, own);
        }

        writer.WriteEndObject();
    }

    public abstract void Dispose();
}
