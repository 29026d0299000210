namespace DisasterDash.Cloud.Rules;

/// <summary>What the data layout allows at one place of the tree: a kind, named children and one wildcard child.</summary>
public sealed class SchemaNode
{
    private readonly Dictionary<string, SchemaNode> _named = new(StringComparer.Ordinal);
    private string[]? _writeOnceBelow;

    private SchemaNode(SchemaKind kind, string description)
    {
        Kind = kind;
        Description = description;
    }

    public SchemaKind Kind { get; }

    /// <summary>How an error message names the place, e.g. "users/<uid>".</summary>
    public string Description { get; }

    /// <summary>The child allowed under any key not named (a user id, a map key, a store field).</summary>
    public SchemaNode? Wildcard { get; private set; }

    /// <summary>Set once and never replaced or removed (the player's user name).</summary>
    public bool IsWriteOnce { get; private init; }

    public static SchemaNode Object(string description) => new(SchemaKind.Object, description);

    public static SchemaNode Int32(string description) => new(SchemaKind.Int32, description);

    public static SchemaNode String(string description, bool writeOnce = false) =>
        new(SchemaKind.String, description) { IsWriteOnce = writeOnce };

    public SchemaNode With(string key, SchemaNode child)
    {
        _named.Add(key, child);
        _writeOnceBelow = null;
        return this;
    }

    public SchemaNode WithAny(SchemaNode child)
    {
        Wildcard = child;
        return this;
    }

    public SchemaNode? ChildFor(string key) => _named.TryGetValue(key, out var child) ? child : Wildcard;

    /// <summary>The child for a key read in place from a path.</summary>
    public SchemaNode? ChildFor(ReadOnlySpan<char> key) =>
        _named.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out var child) ? child : Wildcard;

    /// <summary>The relative paths of the named write-once places below this one ("name" under a leaderboard row).</summary>
    public IReadOnlyList<string> WriteOnceBelow() => _writeOnceBelow ??= [.. FindWriteOnceBelow()];

    private IEnumerable<string> FindWriteOnceBelow()
    {
        foreach (var (key, child) in _named)
        {
            if (child.IsWriteOnce)
            {
                yield return key;
            }

            foreach (string deeper in child.WriteOnceBelow())
            {
                yield return key + "/" + deeper;
            }
        }
    }
}
