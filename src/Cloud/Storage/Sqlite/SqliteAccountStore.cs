using DisasterDash.Cloud.Auth;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace DisasterDash.Cloud.Storage.Sqlite;

/// <summary>
/// Accounts and sessions in their own SQLite file (WAL, synchronous FULL). Every change goes through one
/// group-commit queue, so a thousand sign-ups at once share a few commits; reads use pooled read connections.
/// </summary>
/// <remarks>
/// A sign-up's cost on the one writer thread is mostly the index pages it dirties, each keyed by a random value
/// (account uid; session refresh hash and uid), which its commit writes to the WAL. So sessions keep no index of
/// their own id, which nothing looks up (a session is found by its refresh token's hash, or by its account), and
/// the WAL is copied back into the file by a checkpointer of its own, not by the commit that fills it.
/// </remarks>
public sealed class SqliteAccountStore : AccountStore
{
    public const string FileName = "accounts.db";

    private const string SessionColumns =
        "id TEXT NOT NULL, uid TEXT NOT NULL, refresh_hash TEXT NOT NULL UNIQUE, created_at INTEGER NOT NULL, expires_at INTEGER NOT NULL";

    private const string Schema = $"""
        CREATE TABLE IF NOT EXISTS account(
            uid TEXT PRIMARY KEY,
            provider TEXT NOT NULL,
            provider_uid TEXT,
            display_name TEXT NOT NULL,
            email TEXT,
            created_at INTEGER NOT NULL,
            last_login_at INTEGER NOT NULL);
        CREATE UNIQUE INDEX IF NOT EXISTS account_by_provider ON account(provider, provider_uid) WHERE provider_uid IS NOT NULL;
        CREATE TABLE IF NOT EXISTS session({SessionColumns});
        CREATE INDEX IF NOT EXISTS session_by_account ON session(uid);
        CREATE TABLE IF NOT EXISTS revocation(
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            sid TEXT,
            uid TEXT,
            at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS revocation_by_time ON revocation(at);
        CREATE TRIGGER IF NOT EXISTS session_ended AFTER DELETE ON session BEGIN
            INSERT INTO revocation(sid, uid, at) VALUES(old.id, NULL, CAST((julianday('now') - 2440587.5) * 86400000 AS INTEGER));
        END;
        CREATE TRIGGER IF NOT EXISTS account_removed AFTER DELETE ON account BEGIN
            DELETE FROM session WHERE uid = old.uid;
            INSERT INTO revocation(sid, uid, at) VALUES(NULL, old.uid, CAST((julianday('now') - 2440587.5) * 86400000 AS INTEGER));
        END;
        """;

    private const string AccountColumns = "a.uid, a.provider, a.display_name, a.email, a.created_at, a.last_login_at";

    private readonly SqliteConnection _writer;
    private readonly SqliteCommitQueue _queue;
    private readonly SqliteCheckpointer _checkpointer;
    private readonly string _readConnection;
    private readonly Dictionary<string, SqliteCommand> _prepared = new(StringComparer.Ordinal);

    public SqliteAccountStore(string file, TimeSpan sessionLifetime, ILogger logger)
        : base(sessionLifetime)
    {
        SqliteRuntime.Configure();
        _writer = SqliteDatabase.Opening(file, () =>
        {
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            connection.Open();
            SqliteDatabase.Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;");
            SqliteDatabase.Execute(connection, SqliteDatabase.WriterCache);
            SqliteDatabase.Execute(connection, SqliteCheckpointer.WriterSetting);
            SqliteDatabase.Execute(connection, Schema);
            MoveOldRefreshTokens(connection);
            DropSessionIdIndex(connection);
            return connection;
        });
        _readConnection = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly }.ToString();
        _checkpointer = SqliteDatabase.Opening(file, () => new SqliteCheckpointer(file, logger, "accounts"));
        _queue = new SqliteCommitQueue(_writer, 512, logger, "account writer", _checkpointer.Committed);
    }

    public override Task<Session> CreateAnonymousAsync(long now)
    {
        // The random ids and the token's hash are made here, on the caller's thread, not on the one writer thread.
        var fresh = StartNew(new Account(NewUid(), "anonymous", "", null, now, now));
        return _queue.RunAsync((connection, transaction) =>
        {
            Insert(connection, transaction, fresh.Session.Account, providerUid: null);
            return Store(connection, transaction, fresh, now);
        });
    }

    public override Task<(Session Session, bool IsNew)> SignInWithProviderAsync(string provider, string providerUid, string displayName,
        string? email, long now)
    {
        var fresh = StartNew(new Account(NewUid(), provider, displayName, email, now, now));
        return _queue.RunAsync((connection, transaction) =>
        {
            var find = Prepared(connection, transaction, "SELECT uid FROM account WHERE provider=$p AND provider_uid=$u",
                ("$p", provider), ("$u", providerUid));
            if (find.ExecuteScalar() is string uid)
            {
                Prepared(connection, transaction, "UPDATE account SET last_login_at=$t WHERE uid=$id", ("$t", now), ("$id", uid)).ExecuteNonQuery();
                var returning = fresh with { Session = fresh.Session with { Account = FindIn(connection, transaction, uid)! } };
                return (Store(connection, transaction, returning, now), false);
            }

            Insert(connection, transaction, fresh.Session.Account, providerUid);
            return (Store(connection, transaction, fresh, now), true);
        });
    }

    public override Task<Account?> FindAsync(string uid) => Task.FromResult(Reading(connection => FindIn(connection, null, uid)));

    public override Task<Session?> RefreshAsync(string refreshToken, long now)
    {
        string next = NewRefreshToken();
        string nextHash = Hash(next);
        string oldHash = Hash(refreshToken);
        return _queue.RunAsync<Session?>((connection, transaction) => Rotate(connection, transaction, next, nextHash, oldHash, now));
    }

    private Session? Rotate(SqliteConnection connection, SqliteTransaction transaction, string next, string nextHash, string oldHash, long now)
    {
        var rotate = Prepared(connection, transaction,
            "UPDATE session SET refresh_hash=$new, expires_at=$exp WHERE refresh_hash=$old AND expires_at>$now RETURNING id, uid",
            ("$new", nextHash), ("$exp", now + SessionLifetimeMs), ("$old", oldHash), ("$now", now));
        string? id = null;
        string? uid = null;
        using (var reader = rotate.ExecuteReader())
        {
            if (reader.Read())
            {
                id = reader.GetString(0);
                uid = reader.GetString(1);
            }
        }

        if (id == null)
        {
            // An expired token ends its session, so the ids it named stop working too.
            Prepared(connection, transaction, "DELETE FROM session WHERE refresh_hash=$old", ("$old", oldHash)).ExecuteNonQuery();
            return null;
        }

        var account = FindIn(connection, transaction, uid!);
        return account == null ? null : new Session(account, id, next);
    }

    public override Task<string?> SignOutAsync(string refreshToken) => _queue.RunAsync((connection, transaction) =>
    {
        using var end = Command(connection, transaction, "DELETE FROM session WHERE refresh_hash=$h RETURNING id", ("$h", Hash(refreshToken)));
        return end.ExecuteScalar() as string;
    });

    public override Task<bool> DeleteAsync(string uid) => _queue.RunAsync((connection, transaction) =>
    {
        using var remove = Command(connection, transaction, "DELETE FROM account WHERE uid=$id", ("$id", uid));
        return remove.ExecuteNonQuery() > 0;
    });

    public override Task<IReadOnlyList<Revocation>> RevocationsSinceAsync(long sinceMs) =>
        Task.FromResult<IReadOnlyList<Revocation>>(Reading(connection =>
        {
            using var command = Command(connection, null, "SELECT sid, uid FROM revocation WHERE at >= $since", ("$since", sinceMs));
            using var reader = command.ExecuteReader();
            var found = new List<Revocation>();
            while (reader.Read())
            {
                found.Add(new Revocation(reader.IsDBNull(0) ? null : reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1)));
            }

            return found;
        }));

    public override Task PruneRevocationsAsync(long beforeMs) => _queue.RunAsync((connection, transaction) =>
    {
        using var prune = Command(connection, transaction, "DELETE FROM revocation WHERE at < $before", ("$before", beforeMs));
        return prune.ExecuteNonQuery();
    });

    private Session Store(SqliteConnection connection, SqliteTransaction transaction, NewSession fresh, long now)
    {
        var session = fresh.Session;
        Prepared(connection, transaction, "INSERT INTO session(id, uid, refresh_hash, created_at, expires_at) VALUES($id, $u, $h, $c, $e)",
            ("$id", session.SessionId), ("$u", session.Account.Uid), ("$h", fresh.RefreshHash), ("$c", now), ("$e", now + SessionLifetimeMs))
            .ExecuteNonQuery();
        return session;
    }

    private void Insert(SqliteConnection connection, SqliteTransaction transaction, Account account, string? providerUid)
    {
        var command = Prepared(connection, transaction,
            "INSERT INTO account(uid, provider, provider_uid, display_name, email, created_at, last_login_at) "
            + "VALUES($id, $p, $pu, $n, $e, $c, $l)",
            ("$id", account.Uid), ("$p", account.Provider), ("$pu", providerUid), ("$n", account.DisplayName),
            ("$e", account.Email), ("$c", account.CreatedAt), ("$l", account.LastLoginAt));
        command.ExecuteNonQuery();
    }

    // On the writer connection (in a queued change) the statement is kept prepared; on a read connection it is made once.
    private Account? FindIn(SqliteConnection connection, SqliteTransaction? transaction, string uid)
    {
        const string sql = $"SELECT {AccountColumns} FROM account a WHERE a.uid=$id";
        using var made = transaction == null ? Command(connection, null, sql, ("$id", uid)) : null;
        using var reader = (made ?? Prepared(connection, transaction!, sql, ("$id", uid))).ExecuteReader();
        return reader.Read()
            ? new Account(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3),
                reader.GetInt64(4), reader.GetInt64(5))
            : null;
    }

    // Sessions from before tokens rotated: each remembered token becomes a session, good for a full lifetime from now.
    private void MoveOldRefreshTokens(SqliteConnection connection)
    {
        using var exists = Command(connection, null, "SELECT 1 FROM sqlite_master WHERE type='table' AND name='refresh_token'");
        if (exists.ExecuteScalar() == null)
        {
            return;
        }

        using var transaction = connection.BeginTransaction();
        long expires = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + SessionLifetimeMs;
        using (var move = Command(connection, transaction,
                   "INSERT OR IGNORE INTO session(id, uid, refresh_hash, created_at, expires_at) "
                   + "SELECT lower(hex(randomblob(16))), uid, hash, created_at, $e FROM refresh_token", ("$e", expires)))
        {
            move.ExecuteNonQuery();
        }

        using (var drop = Command(connection, transaction, "DROP TABLE refresh_token"))
        {
            drop.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    // A file made before sessions lost their id index keeps it as the table's primary key, which only a new table
    // can drop: the sessions are copied into one without it, in one transaction, so a failure leaves the file as it
    // was. Older servers open the new layout as it is (they only ever add what is missing).
    private static void DropSessionIdIndex(SqliteConnection connection)
    {
        using (var keyed = Command(connection, null, "SELECT 1 FROM pragma_table_info('session') WHERE name='id' AND pk > 0"))
        {
            if (keyed.ExecuteScalar() == null)
            {
                return;
            }
        }

        using var transaction = connection.BeginTransaction();
        foreach (string sql in (string[])[
                     // The triggers name the session table, and a rename checks every trigger against the tables there are.
                     "DROP TRIGGER IF EXISTS session_ended",
                     "DROP TRIGGER IF EXISTS account_removed",
                     $"CREATE TABLE session_moved({SessionColumns})",
                     "INSERT INTO session_moved(id, uid, refresh_hash, created_at, expires_at) "
                     + "SELECT id, uid, refresh_hash, created_at, expires_at FROM session",
                     "DROP TABLE session",
                     "ALTER TABLE session_moved RENAME TO session",
                     Schema,
                 ])
        {
            using var step = Command(connection, transaction, sql);
            step.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private T Reading<T>(Func<SqliteConnection, T> read)
    {
        using var connection = new SqliteConnection(_readConnection);
        connection.Open();
        return read(connection);
    }

    // The writer's statements are prepared once and kept: a thousand sign-ups in one batch parse no SQL again.
    // Only the writer thread (and the constructor, before it starts) uses the writer connection.
    private SqliteCommand Prepared(SqliteConnection connection, SqliteTransaction transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        if (!_prepared.TryGetValue(sql, out var command))
        {
            command = Command(connection, transaction, sql, parameters);
            _prepared.Add(sql, command);
            return command;
        }

        command.Transaction = transaction;
        for (int i = 0; i < parameters.Length; i++)
        {
            command.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
        }

        return command;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    public override async ValueTask DisposeAsync()
    {
        await _queue.DisposeAsync().ConfigureAwait(false);
        await _checkpointer.DisposeAsync().ConfigureAwait(false);
        foreach (var command in _prepared.Values)
        {
            command.Dispose();
        }

        await _writer.DisposeAsync().ConfigureAwait(false);
        SqliteConnection.ClearAllPools();
    }
}
