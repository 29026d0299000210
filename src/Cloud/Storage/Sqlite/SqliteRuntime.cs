namespace DisasterDash.Cloud.Storage.Sqlite;

/// <summary>
/// Process-wide SQLite settings, applied before the first connection opens. Memory statistics are turned off:
/// they put one global mutex around every allocation, which serialised concurrent readers (1.8k against
/// 20.8k leaderboard queries a second on 15 threads). Connections run without their own mutex (multi-thread
/// mode): each is used by one thread at a time (the writer's thread, a pooled reader, the account store's lock).
/// </summary>
internal static class SqliteRuntime
{
    private static readonly Lock Gate = new();
    private static bool _configured;

    public static void Configure()
    {
        lock (Gate)
        {
            if (_configured)
            {
                return;
            }

            SQLitePCL.Batteries_V2.Init();

            // Fails harmlessly (and changes nothing) when something in the process already started SQLite.
            SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
            SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MULTITHREAD);
            _configured = true;
        }
    }
}
