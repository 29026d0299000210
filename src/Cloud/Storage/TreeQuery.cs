namespace DisasterDash.Cloud.Storage;

/// <summary>An ordered read of a node's children: by a named child or by value, optionally equal to one value, optionally the last N.</summary>
/// <param name="OrderByChild">The child key to order by, or null to order by the children's own values.</param>
/// <param name="EqualTo">Only children whose order value equals this scalar row value (kind and value).</param>
public sealed record TreeQuery(string? OrderByChild, (NodeKind Kind, object Value)? EqualTo, int? LimitToLast)
{
    public const string ByValue = "$value";
}
