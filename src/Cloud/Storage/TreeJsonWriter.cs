/*
 * Rebuilds nested JSON from a flat list of rows that each name their parent path. WriteNode sends
 * scalars to WriteScalar and objects to WriteObject, which writes a flat record directly or first
 * groups the rows by parent. From there the private WriteObject and WriteChildren call each other,
 * one level of the tree per round. Rows may arrive in any order, since each group of siblings is
 * sorted just before it is written.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace DisasterDash.Cloud.Storage;

/// <summary>Writes stored rows back as JSON: objects with keys in key order, and objects keyed 0..n-1 as arrays.</summary>
internal static class TreeJsonWriter
{
    /// <summary>Writes the node at <paramref name="path"/> given its own row and all its descendant rows.</summary>
    public static void WriteNode(Utf8JsonWriter writer, string path, NodeKind kind, object? value, List<NodeRow> descendants)
    {
        if (kind != NodeKind.Object)
        {
            WriteScalar(writer, kind, value);
            return;
        }

        // The span looks directly into the list's storage, so the list must not grow or shrink
        // until writing is done. For a flat record the sort also reorders the caller's list.
        WriteObject(writer, path, CollectionsMarshal.AsSpan(descendants));
    }

    /// <summary>Writes the object at <paramref name="path"/> from all its descendant rows (sorted in place).</summary>
    public static void WriteObject(Utf8JsonWriter writer, string path, Span<NodeRow> descendants)
    {
        if (IsFlat(path, descendants))
        {
            // A flat record (a leaderboard row, a store record): its rows are its children.
            WriteChildren(writer, path, descendants, byParent: null);
            return;
        }

        // The full parent path is the group key: below "a", the rows (a, b) and (a/b, c) land in
        // the groups "a" and "a/b". One pass is enough, and each object then finds its children by
        // lookup instead of a scan.
        var byParent = new Dictionary<string, List<NodeRow>>(StringComparer.Ordinal);
        foreach (var row in descendants)
        {
            if (!byParent.TryGetValue(row.Parent, out var siblings))
            {
                siblings = [];
                byParent.Add(row.Parent, siblings);
            }

            siblings.Add(row);
        }

        WriteObject(writer, path, byParent);
    }

    public static void WriteScalar(Utf8JsonWriter writer, NodeKind kind, object? value)
    {
        switch (kind)
        {
            case NodeKind.False:
                writer.WriteBooleanValue(false);
                break;
            case NodeKind.True:
                writer.WriteBooleanValue(true);
                break;
            case NodeKind.String:
                writer.WriteStringValue((string)value!);
                break;
            // Must come before the general number case: a double cannot hold every integer above
            // 2^53, so large values would lose digits.
            case NodeKind.Number when value is long integer:
                writer.WriteNumberValue(integer);
                break;
            case NodeKind.Number:
                writer.WriteNumberValue(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            // A kind not listed still has to produce a value, because the caller may already have
            // written the property name.
            default:
                writer.WriteStartObject();
                writer.WriteEndObject();
                break;
        }
    }

    private static bool IsFlat(string path, ReadOnlySpan<NodeRow> descendants)
    {
        foreach (var row in descendants)
        {
            // An object child rules out the flat path even when it has no rows of its own, as
            // WriteChildren needs the groups to write it.
            if (row.Kind == NodeKind.Object || row.Parent != path)
            {
                return false;
            }
        }

        return true;
    }

    private static void WriteObject(Utf8JsonWriter writer, string path, Dictionary<string, List<NodeRow>> byParent)
    {
        // A nested object with no rows below it has no group, so its absence here is a normal case
        // and not an error.
        if (!byParent.TryGetValue(path, out var children))
        {
            writer.WriteStartObject();
            writer.WriteEndObject();
            return;
        }

        WriteChildren(writer, path, CollectionsMarshal.AsSpan(children), byParent);
    }

    private static void WriteChildren(Utf8JsonWriter writer, string path, Span<NodeRow> children, Dictionary<string, List<NodeRow>>? byParent)
    {
        // Sorting comes first because IsArray compares each key with its position, and the output
        // follows this order.
        children.Sort(KeyOrder.Instance);
        bool isArray = IsArray(children);
        if (isArray)
        {
            writer.WriteStartArray();
        }
        else
        {
            writer.WriteStartObject();
        }

        foreach (var child in children)
        {
            // Array elements carry no name; their key is implied by their position.
            if (!isArray)
            {
                writer.WritePropertyName(child.Key);
            }

            if (child.Kind == NodeKind.Object)
            {
                // Join builds the same string that the child's rows carry as Parent, including at
                // the root, where the path is just the key. The groups cannot be null here,
                // because IsFlat turned away any list with an object in it.
                WriteObject(writer, TreePath.Join(path, child.Key), byParent!);
            }
            else
            {
                WriteScalar(writer, child.Kind, child.Value);
            }
        }

        if (isArray)
        {
            writer.WriteEndArray();
        }
        else
        {
            writer.WriteEndObject();
        }
    }

    // Sorted children keyed exactly 0..n-1 were written as an array and read back as one.
    private static bool IsArray(ReadOnlySpan<NodeRow> sortedChildren)
    {
        for (int i = 0; i < sortedChildren.Length; i++)
        {
            // Keys 0, 1, 2 pass. With 0, 2 the second key gives index 2 at position 1, so the gap
            // makes it an object with the names "0" and "2". A key that is no index ends the check
            // at once.
            if (!KeyOrder.TryIndex(sortedChildren[i].Key, out int index) || index != i)
            {
                return false;
            }
        }

        return true;
    }
}
