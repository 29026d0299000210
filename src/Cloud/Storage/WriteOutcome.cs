namespace DisasterDash.Cloud.Storage;

/// <summary>How a queued write ended: committed durably, refused because a write-once path was taken, or failed.</summary>
public enum WriteOutcome
{
    /// <summary>Committed; the commit has reached the disk as the synchronous setting promises.</summary>
    Committed,

    /// <summary>A path that may be written once already holds a value; nothing was written.</summary>
    AlreadySet,

    /// <summary>The store failed; nothing of this request was written.</summary>
    Failed,
}
