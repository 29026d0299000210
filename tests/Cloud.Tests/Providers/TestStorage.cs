namespace DisasterDash.Cloud.Tests.Providers;

/// <summary>Where a test cloud keeps its tree and accounts.</summary>
public enum TestStorage
{
    Sqlite,
    Postgres,
}
