namespace DisasterDash.Cloud.Tests.Providers;

/// <summary>
/// A class of cloud tests that runs on SQLite; its subclass marked <see cref="IOnPostgres"/> runs the same tests
/// again on PostgreSQL.
/// </summary>
public abstract class CloudTests
{
    protected virtual TestStorage Storage => TestStorage.Sqlite;

    /// <summary>A fresh service on this class's storage.</summary>
    protected Task<TestCloud> StartCloudAsync(IReadOnlyDictionary<string, string?>? settings = null) =>
        TestCloud.StartAsync(settings, Storage);
}

/// <summary>Marks a test class that runs its inherited tests on PostgreSQL (skipped, with the reason, where it is not installed).</summary>
public interface IOnPostgres;
