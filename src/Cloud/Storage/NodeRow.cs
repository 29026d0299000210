namespace DisasterDash.Cloud.Storage;

/// <summary>One stored node: its parent's path, its key, its kind and its scalar value (null for objects).</summary>
public readonly record struct NodeRow(string Parent, string Key, NodeKind Kind, object? Value)
{
    /// <summary>The node's own path.</summary>
    public string Path => TreePath.Join(Parent, Key);
}
