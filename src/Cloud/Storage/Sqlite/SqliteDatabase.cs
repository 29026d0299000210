using Microsoft.Data.Sqlite;

namespace DisasterDash.Cloud.Storage.Sqlite;

/// <summary>Opens connections to the tree's SQLite file and keeps its tables and indexes.</summary>
/// <remarks>
/// Every node is one row keyed by (parent path, key). Two indexes serve the ordered queries without a scan:
/// by value among the children of a node, and by a named child among the grandchildren (gp column).
/// </remarks>
internal static class SqliteDatabase
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS node(
            parent TEXT NOT NULL,
            key TEXT NOT NULL,
            gp TEXT,
            kind INTEGER NOT NULL,
            val,
            PRIMARY KEY(parent, key)) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS node_by_value ON node(parent, kind, val, key);
        CREATE INDEX IF NOT EXISTS node_by_child ON node(gp, key, kind, val, parent) WHERE gp IS NOT NULL;
        """;

    /// <summary>
    /// The page cache of a writer connection: the one writer thread is every commit's path, and with the default 2 MB
    /// a table of many players has most of its pages fall out, so each insert read them back from the file first.
    /// </summary>
    public const string WriterCache = "PRAGMA cache_size=-65536;";

    public static SqliteConnection Open(string file, bool writer, bool synchronousFull, long mmapBytes = 0)
    {
        SqliteRuntime.Configure();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        Execute(connection, "PRAGMA busy_timeout=10000;");
        if (writer)
        {
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, synchronousFull ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
            Execute(connection, WriterCache);
            Execute(connection, Schema);
        }
        else
        {
            Execute(connection, $"PRAGMA query_only=1; PRAGMA cache_size=-16384; PRAGMA mmap_size={mmapBytes};");
        }

        return connection;
    }

    /// <summary>Opens something on a SQLite file; a file SQLite cannot use becomes one clear <see cref="DataFileException"/>.</summary>
    public static T Opening<T>(string file, Func<T> open)
    {
        try
        {
            return open();
        }
        catch (SqliteException error)
        {
            throw DataFileException.For("SQLite database", file, error.Message.Replace("SQLite Error ", "error ", StringComparison.Ordinal),
                "restore it from a backup, or move it out of the data folder to start that part of the data afresh.");
        }
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameters)
        {
            command.Parameters.Add(new SqliteParameter(name, null));
        }

        command.Prepare();
        return command;
    }

    public static object ToDb(object? value) => value ?? DBNull.Value;
}
