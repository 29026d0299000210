namespace DisasterDash.CloudBench;

/// <summary>Where a benchmark's servers keep their data: SQLite in a temporary folder, or a PostgreSQL database shared by several instances.</summary>
internal sealed record BenchTarget(string Name, string? Postgres, int Instances)
{
    public static readonly BenchTarget Sqlite = new("sqlite", null, 1);

    public static BenchTarget OnPostgres(string connection, int instances) => new($"postgres_x{instances}", connection, instances);
}
