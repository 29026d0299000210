namespace DisasterDash.Cloud.Storage;

/// <summary>Replaces the subtree at one path with the given rows; no rows removes it.</summary>
/// <param name="Rows">The node at <paramref name="Path"/> first (when present), then its descendants.</param>
public sealed record TreeChange(string Path, IReadOnlyList<NodeRow> Rows);
