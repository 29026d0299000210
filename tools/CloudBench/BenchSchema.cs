using DisasterDash.Cloud.Storage.Postgres;
using Npgsql;

namespace DisasterDash.CloudBench;

/// <summary>A schema of its own in the given PostgreSQL database for one benchmark, dropped afterwards.</summary>
internal sealed class BenchSchema : IAsyncDisposable
{
    private readonly string _admin;
    private readonly string _name;

    private BenchSchema(string admin, string name, string connectionString)
    {
        _admin = admin;
        _name = name;
        ConnectionString = connectionString;
        Database = PostgresDatabase.Open(connectionString);
    }

    public string ConnectionString { get; }

    public PostgresDatabase Database { get; }

    public static BenchSchema Create(string connection)
    {
        string name = $"cloudbench_{Guid.NewGuid():N}";
        Execute(connection, $"CREATE SCHEMA {name}");
        var builder = new NpgsqlConnectionStringBuilder(connection) { SearchPath = name };
        if (!connection.Contains("Pool Size", StringComparison.OrdinalIgnoreCase))
        {
            builder.MaxPoolSize = 200;
        }

        return new BenchSchema(connection, name, builder.ConnectionString);
    }

    /// <summary>Runs SQL in the schema directly (for seeding many rows at once).</summary>
    public void Run(string sql)
    {
        var builder = new NpgsqlConnectionStringBuilder(ConnectionString) { CommandTimeout = 600 };
        Execute(builder.ConnectionString, sql);
    }

    private static void Execute(string connection, string sql)
    {
        using var open = new NpgsqlConnection(connection);
        open.Open();
        using var command = new NpgsqlCommand(sql, open) { CommandTimeout = 600 };
        command.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        await Database.DisposeAsync();
        NpgsqlConnection.ClearAllPools();
        Execute(_admin, $"DROP SCHEMA {_name} CASCADE");
    }
}
