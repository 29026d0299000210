namespace DisasterDash.Cloud.Storage;

/// <summary>Settings of the tree store (section "Cloud:Store").</summary>
public sealed class TreeStoreOptions
{
    /// <summary>
    /// FULL makes every acknowledged commit reach the disk before the answer (survives power loss);
    /// NORMAL in WAL mode survives a killed process but may lose the last commits on power loss.
    /// </summary>
    public bool SynchronousFull { get; set; } = true;

    /// <summary>At most this many queued writes share one transaction.</summary>
    public int MaxBatch { get; set; } = 1024;

    /// <summary>On PostgreSQL: how many batches of writes each instance commits at the same time.</summary>
    public int PostgresWriters { get; set; } = 4;

    /// <summary>At most this many values in one read's answer.</summary>
    public int MaxReadNodes { get; set; } = 200_000;

    /// <summary>Bytes of the database file each read connection maps into memory (0: read through the page cache only).</summary>
    public long MmapBytes { get; set; }

    /// <summary>On SQLite: how many reads run at a time, each on a read connection kept open between requests.</summary>
    public int ReaderPoolSize { get; set; } = 32;
}
