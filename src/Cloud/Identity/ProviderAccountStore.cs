using DisasterDash.Cloud.Storage.Sqlite;
using Microsoft.Data.Sqlite;

namespace DisasterDash.Cloud.Identity;

/// <summary>The identity provider's own accounts, in their own SQLite file ("identity.db" in the data folder).</summary>
public sealed class ProviderAccountStore : IDisposable
{
    public const string FileName = "identity.db";

    /// <summary>
    /// IF NOT EXISTS lets the script run at each opening, but it leaves an existing table as it is:
    /// a column added here does not reach older files.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS provider_account(
            provider TEXT NOT NULL,
            email TEXT NOT NULL,
            display_name TEXT NOT NULL,
            salt BLOB NOT NULL,
            hash BLOB NOT NULL,
            iterations INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            PRIMARY KEY(provider, email));
        """;

    private readonly SqliteConnection _connection;
    /// <summary>
    /// A SqliteConnection is not thread-safe, so this is held from building a command until its
    /// result has been read.
    /// </summary>
    private readonly Lock _gate = new();

    /// <exception cref="Storage.DataFileException">The file is not a database SQLite can use; it is left in place.</exception>
    public ProviderAccountStore(string file)
    {
        _connection = SqliteDatabase.Opening(file, () =>
        {
            SqliteRuntime.Configure();
            // Without pooling, disposing the connection really closes the file instead of parking
            // an open handle.
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            try
            {
                connection.Open();
                // In WAL mode, FULL syncs the log at each commit, so an added account survives a
                // power cut; a locked database is retried for up to ten seconds.
                SqliteDatabase.Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;");
                SqliteDatabase.Execute(connection, Schema);
                return connection;
            }
            catch
            {
                // The field is not assigned yet when a step fails, so the connection must be
                // released here.
                connection.Dispose();
                throw;
            }
        });
    }

    /// <summary>Stores a new account; false when the provider already has one with that e-mail.</summary>
    public bool TryAdd(ProviderAccount account)
    {
        lock (_gate)
        {
            using var command = Command(
                "INSERT INTO provider_account(provider, email, display_name, salt, hash, iterations, created_at) "
                + "VALUES($p, $e, $n, $s, $h, $i, $c) ON CONFLICT(provider, email) DO NOTHING",
                ("$p", account.Provider), ("$e", account.Email), ("$n", account.DisplayName), ("$s", account.Salt),
                ("$h", account.Hash), ("$i", account.Iterations), ("$c", account.CreatedAt));
            // A taken key inserts nothing and gives 0 rows, so the primary key settles two
            // simultaneous sign-ups without a prior lookup.
            return command.ExecuteNonQuery() == 1;
        }
    }

    public ProviderAccount? Find(string provider, string email)
    {
        lock (_gate)
        {
            using var command = Command(
                "SELECT display_name, salt, hash, iterations, created_at FROM provider_account WHERE provider=$p AND email=$e",
                ("$p", provider), ("$e", email));
            using var reader = command.ExecuteReader();
            // The reader's column numbers follow the order of the SELECT list, so change both
            // together.
            return reader.Read()
                ? new ProviderAccount(provider, email, reader.GetString(0), (byte[])reader[1], (byte[])reader[2], reader.GetInt32(3),
                    reader.GetInt64(4))
                : null;
        }
    }

    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    public void Dispose() => _connection.Dispose();
}
