using DisasterDash.Cloud.Auth;
using DisasterDash.Cloud.Identity;
using DisasterDash.Cloud.Storage;

namespace DisasterDash.Cloud.Hosting;

/// <summary>Settings of the cloud service (section "Cloud"; "--data-dir" sets DataDir).</summary>
public sealed class CloudOptions
{
    public const string Section = "Cloud";

    /// <summary>Folder of the databases and the generated secrets.</summary>
    public string DataDir { get; set; } = "cloud-data";

    /// <summary>
    /// A PostgreSQL connection string ("--postgres"): the tree and the accounts live there, shared by every instance
    /// given the same one. Unset: SQLite files in the data folder.
    /// </summary>
    public string? Postgres { get; set; }

    /// <summary>The secrets file ("--secrets"); unset: "secrets.json" in the data folder, generated on first start.</summary>
    public string? SecretsFile { get; set; }

    /// <summary>Database request bodies larger than this are refused with 413 (a whole record is under 2 KB).</summary>
    public int MaxBodyBytes { get; set; } = 32 * 1024;

    /// <summary>Longest string the data layout accepts (user names, leaderboard names).</summary>
    public int MaxStringLength { get; set; } = 128;

    /// <summary>Largest limitToLast a query may ask for.</summary>
    public int MaxQueryLimit { get; set; } = 10_000;

    public TreeStoreOptions Store { get; set; } = new();

    public AuthOptions Auth { get; set; } = new();

    public IdentityOptions Identity { get; set; } = new();

    public LimitOptions Limits { get; set; } = new();
}
