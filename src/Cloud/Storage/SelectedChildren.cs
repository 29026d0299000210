namespace DisasterDash.Cloud.Storage;

/// <summary>One child an ordered query selected: the run of its rows among the fetched rows, and which of them is its order child.</summary>
internal readonly record struct SelectedChild(int Start, int Count, int Own, int KeyStart)
{
    /// <summary>The order child's row; its parent is this child's path.</summary>
    public NodeRow OrderRow(List<NodeRow> rows) => rows[Start + Own];

    public ReadOnlySpan<char> Key(List<NodeRow> rows) => OrderRow(rows).Parent.AsSpan(KeyStart);
}

/// <summary>
/// Groups the rows of the children that an ordered query fetched (each child's rows together, as the join gives them)
/// and puts the children in ascending order of their order child, then key, without copying a row.
/// </summary>
internal static class SelectedChildren
{
    public static List<SelectedChild> Of(string path, string orderBy, List<NodeRow> rows)
    {
        int prefix = path.Length == 0 ? 0 : path.Length + 1;
        var children = new List<SelectedChild>(Math.Max(4, rows.Count / 2));
        if (!TryGroup(rows, prefix, orderBy, children))
        {
            // The database joined the rows in another order: bring each child's rows together first.
            rows.Sort((x, y) => Segment(x.Parent, prefix).SequenceCompareTo(Segment(y.Parent, prefix)));
            children.Clear();
            TryGroup(rows, prefix, orderBy, children);
        }

        children.Sort((x, y) =>
        {
            var a = x.OrderRow(rows);
            var b = y.OrderRow(rows);
            int byValue = StoredOrder.Compare(a.Kind, a.Value, b.Kind, b.Value);
            return byValue != 0 ? byValue : StoredOrder.CompareText(x.Key(rows), y.Key(rows));
        });
        return children;
    }

    // False when some child's rows came in more than one run: that run misses the child's only order row.
    private static bool TryGroup(List<NodeRow> rows, int prefix, string orderBy, List<SelectedChild> children)
    {
        int start = 0;
        while (start < rows.Count)
        {
            var segment = Segment(rows[start].Parent, prefix);
            int own = -1;
            int end = start;
            for (; end < rows.Count; end++)
            {
                var row = rows[end];
                if (!Segment(row.Parent, prefix).SequenceEqual(segment))
                {
                    break;
                }

                if (row.Parent.Length == prefix + segment.Length && row.Key == orderBy)
                {
                    own = end - start;
                }
            }

            if (own < 0)
            {
                return false;
            }

            children.Add(new SelectedChild(start, end - start, own, prefix));
            start = end;
        }

        return true;
    }

    // The key of the child of the queried node that a row lies at or below.
    private static ReadOnlySpan<char> Segment(string parent, int prefix)
    {
        int slash = parent.IndexOf('/', prefix);
        return parent.AsSpan(prefix, (slash < 0 ? parent.Length : slash) - prefix);
    }
}
