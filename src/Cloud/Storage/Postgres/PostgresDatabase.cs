using Npgsql;

namespace DisasterDash.Cloud.Storage.Postgres;

/// <summary>
/// The connection pool to a PostgreSQL database shared by every server instance, and its schema. Every commit
/// is synchronous (acknowledged once its WAL is on disk); statements run again are prepared once per connection.
/// </summary>
public sealed class PostgresDatabase : IAsyncDisposable
{
    // One number for the advisory lock under which instances that start together create the schema in turn.
    private const long SchemaLock = 0x44444153434845;

    private PostgresDatabase(NpgsqlDataSource source, string description)
    {
        Source = source;
        Description = description;
    }

    public NpgsqlDataSource Source { get; }

    /// <summary>Host, port, database and user (never the password), for messages.</summary>
    public string Description { get; }

    /// <summary>Opens the pool and checks that the server can be reached and keeps text as UTF-8.</summary>
    public static PostgresDatabase Open(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException error)
        {
            throw new DataFileException($"The PostgreSQL connection string is not valid ({error.Message}); give it as \"Host=...;Port=...;Username=...;Database=...\".");
        }

        string description = $"Host={builder.Host};Port={builder.Port};Database={builder.Database};Username={builder.Username}";
        // Short statements only: compiling one (JIT) costs a hundred times its run, as the planner overrates range joins.
        builder.Options = ((builder.Options ?? "") + " -c synchronous_commit=on -c jit=off").Trim();
        if (!connectionString.Contains("Max Auto Prepare", StringComparison.OrdinalIgnoreCase)
            && !connectionString.Contains("MaxAutoPrepare", StringComparison.OrdinalIgnoreCase))
        {
            builder.MaxAutoPrepare = 64;
        }

        // The stores set no session state, so a connection back from the pool needs no reset round trip.
        if (!connectionString.Contains("No Reset On Close", StringComparison.OrdinalIgnoreCase))
        {
            builder.NoResetOnClose = true;
        }

        var source = NpgsqlDataSource.Create(builder.ConnectionString);
        var database = new PostgresDatabase(source, description);
        database.Check();
        return database;
    }

    /// <summary>Creates or updates a schema once, whichever instance comes first (the others wait for it).</summary>
    public void CreateSchema(string sql)
    {
        Run(() =>
        {
            using var connection = Source.OpenConnection();
            using var transaction = connection.BeginTransaction();
            using (var command = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({SchemaLock})", connection, transaction))
            {
                command.ExecuteNonQuery();
            }

            using (var command = new NpgsqlCommand(sql, connection, transaction))
            {
                command.ExecuteNonQuery();
            }

            transaction.Commit();
        });
    }

    private void Check()
    {
        Run(() =>
        {
            using var connection = Source.OpenConnection();
            using var command = new NpgsqlCommand("SELECT current_setting('server_encoding'), current_setting('fsync')", connection);
            using var reader = command.ExecuteReader();
            reader.Read();
            if (reader.GetString(0) != "UTF8")
            {
                throw new DataFileException($"The PostgreSQL database {Description} keeps text as {reader.GetString(0)}; "
                    + "create it with ENCODING 'UTF8' so every player's name can be stored.");
            }

            if (reader.GetString(1) != "on")
            {
                Console.Error.WriteLine($"warning: the PostgreSQL server of {Description} runs with fsync off: acknowledged writes may be lost in a crash.");
            }
        });
    }

    // A server that cannot be reached or refuses the schema stops the start with one line, not a stack trace.
    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception error) when (error is NpgsqlException or InvalidOperationException)
        {
            throw new DataFileException($"The PostgreSQL database {Description} cannot be used ({error.Message.TrimEnd('.')}). "
                + "Check that the server runs, that the database exists and that the user may create tables in it.");
        }
    }

    public ValueTask DisposeAsync() => Source.DisposeAsync();
}
