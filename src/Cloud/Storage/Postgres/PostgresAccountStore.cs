using DisasterDash.Cloud.Auth;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace DisasterDash.Cloud.Storage.Postgres;

/// <summary>
/// Accounts and sessions on the shared PostgreSQL database. Each change is one statement (or one batch) and one
/// transaction, so concurrent sign-ups run side by side and share the database's WAL flushes.
/// </summary>
public sealed class PostgresAccountStore : AccountStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS account(
            uid text PRIMARY KEY,
            provider text NOT NULL,
            provider_uid text,
            display_name text NOT NULL,
            email text,
            created_at bigint NOT NULL,
            last_login_at bigint NOT NULL);
        CREATE UNIQUE INDEX IF NOT EXISTS account_by_provider ON account(provider, provider_uid) WHERE provider_uid IS NOT NULL;
        CREATE TABLE IF NOT EXISTS account_session(
            id text NOT NULL,
            uid text NOT NULL,
            refresh_hash text NOT NULL UNIQUE,
            created_at bigint NOT NULL,
            expires_at bigint NOT NULL);
        DO $$
        DECLARE
            keyed text;
            unique_hash text;
        BEGIN
            -- Sessions are found by their refresh token's hash or by their account, never by their id: a table made
            -- when the id was its key loses that index (every sign-up wrote to it), and the hash's index names the
            -- rows for replication instead.
            SELECT conname INTO keyed FROM pg_constraint WHERE conrelid = 'account_session'::regclass AND contype = 'p';
            IF keyed IS NOT NULL THEN
                EXECUTE format('ALTER TABLE account_session DROP CONSTRAINT %I', keyed);
            END IF;
            IF (SELECT relreplident FROM pg_class WHERE oid = 'account_session'::regclass) = 'd' THEN
                SELECT c.relname INTO unique_hash FROM pg_index i JOIN pg_class c ON c.oid = i.indexrelid
                    JOIN pg_attribute a ON a.attrelid = i.indrelid AND a.attnum = i.indkey[0]
                    WHERE i.indrelid = 'account_session'::regclass AND i.indisunique AND i.indnatts = 1 AND a.attname = 'refresh_hash';
                IF unique_hash IS NOT NULL THEN
                    EXECUTE format('ALTER TABLE account_session REPLICA IDENTITY USING INDEX %I', unique_hash);
                END IF;
            END IF;
        END $$;
        CREATE INDEX IF NOT EXISTS account_session_by_account ON account_session(uid);
        CREATE TABLE IF NOT EXISTS revocation(
            seq bigserial PRIMARY KEY,
            sid text,
            uid text,
            at bigint NOT NULL);
        CREATE INDEX IF NOT EXISTS revocation_by_time ON revocation(at);
        CREATE OR REPLACE FUNCTION dd_session_ended() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            INSERT INTO revocation(sid, uid, at) VALUES(OLD.id, NULL, (extract(epoch FROM clock_timestamp()) * 1000)::bigint);
            RETURN OLD;
        END $$;
        CREATE OR REPLACE TRIGGER session_ended AFTER DELETE ON account_session FOR EACH ROW EXECUTE FUNCTION dd_session_ended();
        CREATE OR REPLACE FUNCTION dd_account_removed() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            DELETE FROM account_session WHERE uid = OLD.uid;
            INSERT INTO revocation(sid, uid, at) VALUES(NULL, OLD.uid, (extract(epoch FROM clock_timestamp()) * 1000)::bigint);
            RETURN OLD;
        END $$;
        CREATE OR REPLACE TRIGGER account_removed AFTER DELETE ON account FOR EACH ROW EXECUTE FUNCTION dd_account_removed();
        """;

    private const string AccountColumns = "a.uid, a.provider, a.display_name, a.email, a.created_at, a.last_login_at";

    // Anonymous sign-ups waiting together are committed as one transaction of two statements.
    private const string InsertAnonymous = "INSERT INTO account(uid, provider, provider_uid, display_name, email, created_at, last_login_at) "
        + "SELECT u, 'anonymous', NULL, '', NULL, t, t FROM unnest($1::text[], $2::bigint[]) AS a(u, t)";

    private const string InsertSessions = "INSERT INTO account_session(id, uid, refresh_hash, created_at, expires_at) "
        + "SELECT * FROM unnest($1::text[], $2::text[], $3::text[], $4::bigint[], $5::bigint[])";

    // A token named twice in one batch rotates once: the session row is updated by one of the two.
    private const string RotateSessions = $"""
        WITH s AS (
            UPDATE account_session SET refresh_hash = r.next, expires_at = r.expires
            FROM unnest($1::text[], $2::text[], $3::bigint[], $4::bigint[]) AS r(old, next, expires, now)
            WHERE account_session.refresh_hash = r.old AND account_session.expires_at > r.now
            RETURNING account_session.id, account_session.uid, r.next)
        SELECT {AccountColumns}, s.id, s.next FROM s JOIN account a ON a.uid = s.uid
        """;

    private readonly PostgresDatabase _database;
    private readonly PostgresGroupCommit<NewSession, bool> _signUps;
    private readonly PostgresGroupCommit<Rotation, Rotated?> _refreshes;

    public PostgresAccountStore(PostgresDatabase database, TimeSpan sessionLifetime, ILogger logger, int maxBatch = 512, int loops = 2)
        : base(sessionLifetime)
    {
        _database = database;
        database.CreateSchema(Schema);
        _signUps = new PostgresGroupCommit<NewSession, bool>(CommitSignUpsAsync, false, maxBatch, loops, logger);
        _refreshes = new PostgresGroupCommit<Rotation, Rotated?>(CommitRefreshesAsync, null, maxBatch, loops, logger);
    }

    public override async Task<Session> CreateAnonymousAsync(long now)
    {
        // The random ids and the token's hash are made here, on the caller's thread, not in the commit loop.
        var fresh = StartNew(new Account(NewUid(), "anonymous", "", null, now, now));
        return await _signUps.EnqueueAsync(fresh).ConfigureAwait(false)
            ? fresh.Session
            : throw new InvalidOperationException("The new account could not be stored.");
    }

    private async Task<bool> CommitSignUpsAsync(IReadOnlyList<NewSession> sessions, bool[] stored)
    {
        var uids = new string[sessions.Count];
        var times = new long[sessions.Count];
        var ids = new string[sessions.Count];
        var hashes = new string[sessions.Count];
        var expiries = new long[sessions.Count];
        for (int i = 0; i < sessions.Count; i++)
        {
            var (session, refreshHash) = sessions[i];
            uids[i] = session.Account.Uid;
            times[i] = session.Account.CreatedAt;
            ids[i] = session.SessionId;
            hashes[i] = refreshHash;
            expiries[i] = session.Account.CreatedAt + SessionLifetimeMs;
        }

        await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
        await using var batch = new NpgsqlBatch(connection);
        batch.BatchCommands.Add(Command(InsertAnonymous, uids, times));
        batch.BatchCommands.Add(Command(InsertSessions, ids, uids, hashes, times, expiries));
        await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
        Array.Fill(stored, true);
        return true;
    }

    public override async Task<(Session Session, bool IsNew)> SignInWithProviderAsync(string provider, string providerUid,
        string displayName, string? email, long now)
    {
        string sessionId = NewSessionId();
        string refreshToken = NewRefreshToken();

        // Made or touched and given a session in one statement; xmax = 0 tells a row this statement inserted.
        const string sql = $"""
            WITH a AS (
                INSERT INTO account AS a(uid, provider, provider_uid, display_name, email, created_at, last_login_at)
                VALUES($1, $2, $3, $4, $5, $6, $6)
                ON CONFLICT (provider, provider_uid) WHERE provider_uid IS NOT NULL DO UPDATE SET last_login_at = excluded.last_login_at
                RETURNING {AccountColumns}, (xmax = 0) AS inserted),
            s AS (INSERT INTO account_session(id, uid, refresh_hash, created_at, expires_at) SELECT $7, uid, $8, $6, $9 FROM a)
            SELECT * FROM a
            """;
        await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand(sql, connection);
        AddParameters(command.Parameters, NewUid(), provider, providerUid, displayName, email, now, sessionId, Hash(refreshToken),
            now + SessionLifetimeMs);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        await reader.ReadAsync().ConfigureAwait(false);
        var account = ReadAccount(reader);
        return (new Session(account, sessionId, refreshToken), reader.GetBoolean(6));
    }

    public override async Task<Account?> FindAsync(string uid)
    {
        await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand($"SELECT {AccountColumns} FROM account a WHERE a.uid = $1", connection);
        AddParameters(command.Parameters, uid);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false) ? ReadAccount(reader) : null;
    }

    public override async Task<Session?> RefreshAsync(string refreshToken, long now)
    {
        string next = NewRefreshToken();
        var rotated = await _refreshes.EnqueueAsync(new Rotation(Hash(refreshToken), next, Hash(next), now)).ConfigureAwait(false);
        return rotated == null ? throw new InvalidOperationException("The session could not be refreshed.") : rotated.Session;
    }

    // Rotates every waiting refresh token in one transaction; the tokens that matched no live session are then
    // the only ones still stored under their old hash, and those (expired) sessions end.
    private async Task<bool> CommitRefreshesAsync(IReadOnlyList<Rotation> rotations, Rotated?[] answers)
    {
        var olds = rotations.Select(r => r.OldHash).ToArray();
        await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
        await using var batch = new NpgsqlBatch(connection);
        batch.BatchCommands.Add(Command(RotateSessions, olds, rotations.Select(r => r.NextHash).ToArray(),
            rotations.Select(r => r.Now + SessionLifetimeMs).ToArray(), rotations.Select(r => r.Now).ToArray()));
        batch.BatchCommands.Add(Command("DELETE FROM account_session WHERE refresh_hash = ANY($1::text[])", (object)olds));
        var rotatedTo = new Dictionary<string, (Account Account, string SessionId)>(StringComparer.Ordinal);
        await using (var reader = await batch.ExecuteReaderAsync().ConfigureAwait(false))
        {
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                rotatedTo[reader.GetString(7)] = (ReadAccount(reader), reader.GetString(6));
            }

            // Through the end of the batch, so that its commit has happened before anyone is answered.
            while (await reader.NextResultAsync().ConfigureAwait(false))
            {
            }
        }

        for (int i = 0; i < rotations.Count; i++)
        {
            var rotation = rotations[i];
            answers[i] = new Rotated(rotatedTo.TryGetValue(rotation.NextHash, out var found)
                ? new Session(found.Account, found.SessionId, rotation.Next)
                : null);
        }

        return true;
    }

    public override async Task<string?> SignOutAsync(string refreshToken) =>
        await ScalarAsync("DELETE FROM account_session WHERE refresh_hash = $1 RETURNING id", Hash(refreshToken)).ConfigureAwait(false) as string;

    public override async Task<bool> DeleteAsync(string uid) =>
        await ScalarAsync("DELETE FROM account WHERE uid = $1 RETURNING uid", uid).ConfigureAwait(false) != null;

    public override async Task<IReadOnlyList<Revocation>> RevocationsSinceAsync(long sinceMs)
    {
        await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand("SELECT sid, uid FROM revocation WHERE at >= $1", connection);
        AddParameters(command.Parameters, sinceMs);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var found = new List<Revocation>();
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            found.Add(new Revocation(reader.IsDBNull(0) ? null : reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1)));
        }

        return found;
    }

    public override Task PruneRevocationsAsync(long beforeMs) => ScalarAsync("DELETE FROM revocation WHERE at < $1", beforeMs);

    public override async ValueTask DisposeAsync()
    {
        await _signUps.DisposeAsync().ConfigureAwait(false);
        await _refreshes.DisposeAsync().ConfigureAwait(false);
    }

    private sealed record Rotation(string OldHash, string Next, string NextHash, long Now);

    // The answer of one rotation: the new session state, or none when the token was unknown, used or expired.
    private sealed record Rotated(Session? Session);

    private async Task<object?> ScalarAsync(string sql, params object[] values)
    {
        await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand(sql, connection);
        AddParameters(command.Parameters, values);
        return await command.ExecuteScalarAsync().ConfigureAwait(false);
    }

    private static Account ReadAccount(NpgsqlDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3),
            reader.GetInt64(4), reader.GetInt64(5));

    private static NpgsqlBatchCommand Command(string sql, params object?[] values)
    {
        var command = new NpgsqlBatchCommand(sql);
        AddParameters(command.Parameters, values);
        return command;
    }

    private static void AddParameters(NpgsqlParameterCollection parameters, params object?[] values)
    {
        foreach (object? value in values)
        {
            parameters.Add(value == null
                ? new NpgsqlParameter { Value = DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text }
                : new NpgsqlParameter { Value = value });
        }
    }
}
