namespace DisasterDash.Platform.Cloud;

/// <summary>The JSON-tree database, reached through references to its paths; calls use the signed-in user's token.</summary>
public interface ICloudDatabase
{
    /// <summary>The root of the tree.</summary>
    CloudReference Root { get; }

    /// <summary>A reference to a slash-separated path below the root.</summary>
    CloudReference Child(string path);
}
