/*
 * Plans a player's write without touching stored data: the result is a TreeWrite holding the
 * flattened changes and the paths that must still be empty, or the refusal to send. PlanSet
 * handles one path that its caller has already checked for ownership, while PlanUpdate checks each
 * path of a map itself. Both find the layout node of a path with SchemaAt, flatten the value
 * against it and collect write-once places with AddWriteOnce. A TreeValidationException raised on
 * the way becomes a 400.
 */
using System.Text.Json;
using DisasterDash.Cloud.Rules;
using DisasterDash.Cloud.Storage;
using Microsoft.AspNetCore.Http;

namespace DisasterDash.Cloud.Api;

/// <summary>Turns a player's set or update request into checked tree changes, or the refusal to send back.</summary>
internal sealed class WritePlanner(JsonFlattener flattener, SchemaNode layout)
{
    public static string ForbiddenWrite(string path) =>
        $"Players write only below their own user id in users, userInfo, storeInfo and leaderboard; \"/{path}\" is not theirs.";

    /// <summary>Replaces the value at <paramref name="path"/> (already checked as the player's own).</summary>
    public (TreeWrite? Write, IResult? Error) PlanSet(string path, JsonElement value)
    {
        try
        {
            var schema = SchemaAt(path);
            var change = new TreeChange(path, flattener.Flatten(value, path, schema));
            var once = new List<string>();
            AddWriteOnce(path, schema, once);
            return (new TreeWrite([change], once), null);
        }
        catch (TreeValidationException ex)
        {
            return (null, Problems.BadRequest(ex.Message));
        }
    }

    /// <summary>Applies every "/"-relative path of <paramref name="map"/> below <paramref name="basePath"/>, all or none.</summary>
    public (TreeWrite? Write, IResult? Error) PlanUpdate(string uid, string basePath, JsonElement map)
    {
        if (map.ValueKind != JsonValueKind.Object)
        {
            return (null, Problems.BadRequest("An update must be a JSON object of paths to values."));
        }

        var changes = new List<TreeChange>();
        var once = new List<string>();
        // The ordinal comparer is also what allows the span lookup further down; a comparer
        // without span support would make GetAlternateLookup throw.
        var paths = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var entry in map.EnumerateObject())
            {
                // An empty relative path can parse without an error, hence the fallback message
                // below.
                if (!KeyRules.TryParsePath(entry.Name, out string relative, out string? error) || relative.Length == 0)
                {
                    return (null, Problems.BadRequest(error ?? "An update path must name a child, not the node itself."));
                }

                string path = TreePath.Join(basePath, relative);
                if (TreePath.Depth(path) >= KeyRules.MaxDepth)
                {
                    return (null, Problems.BadRequest($"\"/{path}\" is too deep; nodes must be less than {KeyRules.MaxDepth} levels deep."));
                }

                // Ownership is checked for each full path and before the layout is consulted, so a
                // foreign path gets a 403 and not a message about its fields.
                if (!AccessRules.CanWrite(uid, path))
                {
                    return (null, Problems.Forbidden(ForbiddenWrite(path)));
                }

                // JsonElement keeps repeated keys, so {"a":1,"a":2} arrives here as two entries
                // and the second is refused.
                if (!paths.Add(path))
                {
                    return (null, Problems.BadRequest($"The update names \"/{path}\" twice."));
                }

                var schema = SchemaAt(path);
                // Changes gathered before a later entry fails are simply dropped, since a refusal
                // returns no write.
                changes.Add(new TreeChange(path, flattener.Flatten(entry.Value, path, schema)));
                AddWriteOnce(path, schema, once);
            }
        }
        catch (TreeValidationException ex)
        {
            return (null, Problems.BadRequest(ex.Message));
        }

        // Each path's ancestors are looked up in place, as the prefixes before each of its slashes.
        var named = paths.GetAlternateLookup<ReadOnlySpan<char>>();
        // This waits until all paths are known, because a child may be listed before its parent.
        // For "a/b/c" the prefixes "a" and "a/b" are looked up; cutting only at slashes keeps
        // "a/b" and "a/bc" apart.
        foreach (string path in paths)
        {
            for (int slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1))
            {
                if (named.Contains(path.AsSpan(0, slash)))
                {
                    return (null, Problems.BadRequest($"The update names both \"/{path[..slash]}\" and \"/{path}\", which lies inside it."));
                }
            }
        }

        return (new TreeWrite(changes, once), null);
    }

    // A write at or above a write-once place (a set of a whole leaderboard row covers its name) needs that place empty.
    private static void AddWriteOnce(string path, SchemaNode schema, List<string> once)
    {
        if (schema.IsWriteOnce)
        {
            once.Add(path);
        }

        // These paths are relative to the schema node, so each is joined to the written path
        // before it is listed.
        var below = schema.WriteOnceBelow();
        for (int i = 0; i < below.Count; i++)
        {
            once.Add(TreePath.Join(path, below[i]));
        }
    }

    /// <summary>
    /// Walks the layout from its root, one key per path segment, and throws at the first key the
    /// current node does not accept; the callers' catch turns that into the refusal. An empty path
    /// is the root itself.
    /// </summary>
    private SchemaNode SchemaAt(string path)
    {
        var node = layout;
        if (path.Length == 0)
        {
            return node;
        }

        foreach (var range in path.AsSpan().Split('/'))
        {
            var key = path.AsSpan()[range];
            node = node.ChildFor(key) ?? throw new TreeValidationException($"\"{key}\" is not a field of {node.Description}.");
        }

        return node;
    }
}
