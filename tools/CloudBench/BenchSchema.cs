using DisasterDash.Cloud.Storage.Postgres;
using System.Globalization;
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

    /// <summary>Processor time of the database server's client backends now, all of them (Linux, same machine: give the benchmark a cluster of its own).</summary>
    public TimeSpan? BackendCpu()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var pids = new List<int>();
        using (var open = new NpgsqlConnection(_admin))
        {
            open.Open();
            using var command = new NpgsqlCommand("SELECT pid FROM pg_stat_activity WHERE backend_type = 'client backend' AND pid <> pg_backend_pid()", open);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                pids.Add(reader.GetInt32(0));
            }
        }

        var total = TimeSpan.Zero;
        foreach (int pid in pids)
        {
            try
            {
                total += ProcessorTime(File.ReadAllText($"/proc/{pid}/stat"));
            }
            catch (IOException)
            {
                // Ended meanwhile, or on another machine.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        return total;
    }

    /// <summary>The user and system time in a Linux process or thread "stat" line.</summary>
    public static TimeSpan ProcessorTime(string stat)
    {
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);

        // The kernel counts in clock ticks of 1/100 s on every Linux this runs on.
        return TimeSpan.FromSeconds(ticks / 100.0);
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
