/*
 * Turns one JSON value into the flat node rows that stand for it, checking it on the way. Flatten
 * splits the path into parent and key for Visit, which writes the row of one node; VisitChildren
 * names each child, finds its schema and calls Visit again one level deeper. The rows gather in
 * one list passed down the recursion, each parent before its children. The first broken rule
 * throws a TreeValidationException, so a caller gets the rows of a whole valid value or none.
 */
using System.Text.Json;
using DisasterDash.Cloud.Rules;

namespace DisasterDash.Cloud.Storage;

/// <summary>Checks a written JSON value against the key rules and the data layout and turns it into node rows.</summary>
public sealed class JsonFlattener(int maxStringLength)
{
    /// <summary>The rows that <paramref name="value"/> becomes at <paramref name="path"/>; none means "remove".</summary>
    /// <param name="schema">The layout at the path, or null when anything may be stored (seeding, tests).</param>
    public List<NodeRow> Flatten(JsonElement value, string path, SchemaNode? schema)
    {
        // Null would flatten to no rows, which means remove, and a write-once place must stay.
        if (schema is { IsWriteOnce: true } && value.ValueKind == JsonValueKind.Null)
        {
            throw new TreeValidationException($"{schema.Description} must be a string.");
        }

        // The root has no parent or key to store a scalar under. An array passes, as its items
        // become children keyed by index.
        if (path.Length == 0 && value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array or JsonValueKind.Null))
        {
            throw new TreeValidationException("The root can only hold an object.");
        }

        var rows = new List<NodeRow>();
        // The root gets no row of its own: its children are visited from depth 0 and so land at
        // depth 1.
        if (path.Length == 0)
        {
            if (value.ValueKind != JsonValueKind.Null)
            {
                VisitChildren(value, "", 0, schema, rows);
            }
        }
        else
        {
            Visit(value, TreePath.ParentOf(path), TreePath.LastKey(path), TreePath.Depth(path), schema, rows);
        }

        return rows;
    }

    private void Visit(JsonElement value, string parent, string key, int depth, SchemaNode? schema, List<NodeRow> rows)
    {
        // Checked before the children are visited, so it also bounds the recursion. With the limit
        // of 32, {"a":{"b":1}} written at depth 30 puts a at 31, which passes, and b at 32, which
        // throws.
        if (depth >= KeyRules.MaxDepth)
        {
            throw new TreeValidationException($"The value nests too deep; nodes must be less than {KeyRules.MaxDepth} levels deep.");
        }

        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return;
            case JsonValueKind.Object or JsonValueKind.Array:
                Expect(schema, SchemaKind.Object, value);
                // The row goes in before its children, and its index is kept so that it can be
                // taken out again if they add nothing. In {"a":{"b":null}} the null adds no row,
                // so a is removed as well.
                int at = rows.Count;
                rows.Add(new NodeRow(parent, key, NodeKind.Object, null));
                VisitChildren(value, TreePath.Join(parent, key), depth, schema, rows);
                if (rows.Count == at + 1)
                {
                    rows.RemoveAt(at); // an empty object is no value at all
                }

                return;
            case JsonValueKind.Number:
                rows.Add(new NodeRow(parent, key, NodeKind.Number, ReadNumber(value, schema)));
                return;
            case JsonValueKind.String:
                rows.Add(new NodeRow(parent, key, NodeKind.String, ReadString(value, schema)));
                return;
            case JsonValueKind.True or JsonValueKind.False:
                // No schema has a null kind, so a boolean is refused wherever a layout applies and
                // stored only without one.
                Expect(schema, null, value);
                bool truth = value.ValueKind == JsonValueKind.True;
                rows.Add(new NodeRow(parent, key, truth ? NodeKind.True : NodeKind.False, truth ? 1L : 0L));
                return;
            default:
                throw new TreeValidationException("The body is not a JSON value.");
        }
    }

    private void VisitChildren(JsonElement value, string path, int depth, SchemaNode? schema, List<NodeRow> rows)
    {
        if (value.ValueKind == JsonValueKind.Array)
        {
            int index = 0;
            foreach (var item in value.EnumerateArray())
            {
                string key = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Visit(item, path, key, depth + 1, ChildSchema(schema, key), rows);
                // A null item stores nothing but still uses up its index: [5,null,7] gives the
                // keys 0 and 2.
                index++;
            }

            return;
        }

        HashSet<string>? seen = null;
        foreach (var property in value.EnumerateObject())
        {
            string key = property.Name;
            string? error = KeyRules.Check(key);
            if (error != null)
            {
                throw new TreeValidationException(error);
            }

            // EnumerateObject also yields repeated names, and two properties of one name would
            // give two rows for the same path.
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(key))
            {
                throw new TreeValidationException($"Key \"{key}\" appears twice in one object.");
            }

            Visit(property.Value, path, key, depth + 1, ChildSchema(schema, key), rows);
        }
    }

    private static SchemaNode? ChildSchema(SchemaNode? schema, string key)
    {
        // No schema means unchecked, and that carries down to all descendants; a schema without a
        // child for the key throws instead.
        if (schema == null)
        {
            return null;
        }

        return schema.ChildFor(key)
            ?? throw new TreeValidationException($"\"{key}\" is not a field of {schema.Description}.");
    }

    private static object ReadNumber(JsonElement value, SchemaNode? schema)
    {
        if (schema != null)
        {
            Expect(schema, SchemaKind.Int32, value);
            if (!value.TryGetInt32(out int whole))
            {
                throw new TreeValidationException(
                    $"{schema.Description} must be a whole number from {int.MinValue} to {int.MaxValue}, not {value.GetRawText()}.");
            }

            return (long)whole;
        }

        // The cast to object keeps the two types apart; without it the conditional would turn the
        // long into a double. So 5 is stored as a long and 2.5 as a double.
        return value.TryGetInt64(out long integer) ? integer : (object)value.GetDouble();
    }

    private string ReadString(JsonElement value, SchemaNode? schema)
    {
        string text = value.GetString()!;
        if (schema != null)
        {
            Expect(schema, SchemaKind.String, value);
            // Length counts UTF-16 units, so a surrogate pair counts as two.
            if (text.Length > maxStringLength)
            {
                throw new TreeValidationException(
                    $"{schema.Description} is {text.Length} characters long; at most {maxStringLength} are allowed.");
            }

            // A name is shown to players; a NUL in it is no letter, and PostgreSQL text cannot hold one.
            if (text.Contains('\0', StringComparison.Ordinal))
            {
                throw new TreeValidationException($"{schema.Description} contains a NUL character.");
            }
        }

        return text;
    }

    private static void Expect(SchemaNode? schema, SchemaKind? kind, JsonElement value)
    {
        if (schema == null || schema.Kind == kind)
        {
            return;
        }

        string wanted = schema.Kind switch
        {
            SchemaKind.Object => "an object",
            SchemaKind.Int32 => "a whole number",
            _ => "a string",
        };
        string found = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            _ => "a boolean",
        };
        throw new TreeValidationException($"{schema.Description} must be {wanted}, not {found}.");
    }
}
