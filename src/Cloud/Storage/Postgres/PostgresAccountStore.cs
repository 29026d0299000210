/*
 * Keeps accounts, their sessions and a log of revocations in PostgreSQL, and issues the refresh
 * tokens that prove a session. Anonymous sign-ups and refreshes are queued to two group commits,
 * whose callbacks send the waiting requests as arrays in one batch and answer each by its index;
 * the other operations run one statement on a connection of their own. A refresh replaces the hash
 * in the session row, so the token just used stops matching. Deleting a session or an account
 * fires triggers that write the revocation rows. The constructor creates the schema first, since
 * the batches need its tables and function.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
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
    /// <summary>
    /// Runs whenever a store is constructed, so its statements tolerate objects that already exist.
    /// The order matters: secret_hash is added before dd_rotate_sessions is defined, as PostgreSQL
    /// checks the body of an SQL function against the tables. The account trigger deletes the
    /// sessions, which fires the session trigger in turn: removing an account with two sessions
    /// logs three revocations, two by sid and one by uid.
    /// </summary>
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
            refresh_hash text,
            secret_hash text,
            created_at bigint NOT NULL,
            expires_at bigint NOT NULL) WITH (fillfactor = 85);
        ALTER TABLE account_session ADD COLUMN IF NOT EXISTS secret_hash text;
        DO $$
        DECLARE
            keyed text;
        BEGIN
            -- Sessions are found by their account, never by their id: a table made when the id was its key loses
            -- that index (every sign-up wrote to it).
            SELECT conname INTO keyed FROM pg_constraint WHERE conrelid = 'account_session'::regclass AND contype = 'p';
            IF keyed IS NOT NULL THEN
                EXECUTE format('ALTER TABLE account_session DROP CONSTRAINT %I', keyed);
            END IF;
            -- No index names every row now, so replication (if someone publishes the table) names a row by all of it.
            IF (SELECT relreplident FROM pg_class WHERE oid = 'account_session'::regclass) <> 'f' THEN
                ALTER TABLE account_session REPLICA IDENTITY FULL;
            END IF;
            -- The whole token's hash was unique over every row; it is kept only by sessions whose token has not
            -- rotated since, in the partial index below.
            FOR keyed IN SELECT conname FROM pg_constraint WHERE conrelid = 'account_session'::regclass AND contype = 'u' LOOP
                EXECUTE format('ALTER TABLE account_session DROP CONSTRAINT %I', keyed);
            END LOOP;
            ALTER TABLE account_session ALTER COLUMN refresh_hash DROP NOT NULL;
            -- Room in each page for a rotated row's new version beside the old, so the rotation stays in its page.
            IF NOT coalesce((SELECT 'fillfactor=85' = ANY(reloptions) FROM pg_class WHERE oid = 'account_session'::regclass), false) THEN
                ALTER TABLE account_session SET (fillfactor = 85);
            END IF;
        END $$;
        CREATE UNIQUE INDEX IF NOT EXISTS account_session_by_older_token ON account_session(refresh_hash) WHERE refresh_hash IS NOT NULL;
        CREATE INDEX IF NOT EXISTS account_session_by_account ON account_session(uid);
        CREATE TABLE IF NOT EXISTS revocation(
            seq bigserial PRIMARY KEY,
            sid text,
            uid text,
            at bigint NOT NULL);
        CREATE INDEX IF NOT EXISTS revocation_by_time ON revocation(at);
        -- Rotates a list of refresh tokens: each names its account (a token of the older form names none and is found
        -- by its hash, and its session takes a token of the current form). A token named twice in one list rotates
        -- once: the session row is updated by one of the two. A rotation changes only columns that no index holds,
        -- so the row's new version stays in its page and no index gets a new entry. Each session is looked up
        -- through an index: joined to the whole list, the planner read and sorted the whole table for every batch.
        CREATE OR REPLACE FUNCTION dd_rotate_sessions(uids text[], olds text[], nexts text[], expiries bigint[], nows bigint[])
            RETURNS TABLE(uid text, provider text, display_name text, email text, created_at bigint, last_login_at bigint, id text, listed bigint)
            LANGUAGE sql SET enable_hashjoin = off SET enable_mergejoin = off SET enable_seqscan = off AS $$
            WITH r AS MATERIALIZED (SELECT * FROM unnest(uids, olds, nexts, expiries, nows) WITH ORDINALITY AS r(uid, old, next, expires, now, listed)),
            named AS (
                UPDATE account_session SET secret_hash = r.next, expires_at = r.expires FROM r
                WHERE r.uid IS NOT NULL AND account_session.uid = r.uid AND account_session.secret_hash = r.old
                    AND account_session.expires_at > r.now
                RETURNING account_session.id, account_session.uid, r.listed),
            older AS (
                UPDATE account_session SET refresh_hash = NULL, secret_hash = r.next, expires_at = r.expires FROM r
                WHERE r.uid IS NULL AND account_session.refresh_hash = r.old AND account_session.expires_at > r.now
                RETURNING account_session.id, account_session.uid, r.listed),
            s AS (SELECT * FROM named UNION ALL SELECT * FROM older)
            SELECT a.uid, a.provider, a.display_name, a.email, a.created_at, a.last_login_at, s.id, s.listed FROM s JOIN account a ON a.uid = s.uid
        $$;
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

    /// <summary>
    /// ReadAccount reads these by position, so their order must match its indexes 0 to 5, and so
    /// must the first six columns that dd_rotate_sessions returns. A query that uses them has to
    /// give the account table the alias a.
    /// </summary>
    private const string AccountColumns = "a.uid, a.provider, a.display_name, a.email, a.created_at, a.last_login_at";

    // Anonymous sign-ups waiting together are committed as one transaction of two statements.
    private const string InsertAnonymous = "INSERT INTO account(uid, provider, provider_uid, display_name, email, created_at, last_login_at) "
        + "SELECT u, 'anonymous', NULL, '', NULL, t, t FROM unnest($1::text[], $2::bigint[]) AS a(u, t)";

    /// <summary>
    /// The arrays are unnested side by side, so item i of each makes row i. refresh_hash is left
    /// null, which keeps new sessions out of the partial unique index.
    /// </summary>
    private const string InsertSessions = "INSERT INTO account_session(id, uid, secret_hash, created_at, expires_at) "
        + "SELECT * FROM unnest($1::text[], $2::text[], $3::text[], $4::bigint[], $5::bigint[])";

    /// <summary>
    /// The order is accounts, presented hashes, new hashes, expiries and request times, as in the
    /// function's parameters. Three of them are text arrays, so swapping two would raise no type
    /// error.
    /// </summary>
    private const string RotateSessions = "SELECT * FROM dd_rotate_sessions($1::text[], $2::text[], $3::text[], $4::bigint[], $5::bigint[])";

    // Sessions whose token was presented after they expired end (and their ending is logged), whichever form it has.
    private const string EndExpired = "DELETE FROM account_session s USING unnest($1::text[], $2::text[]) AS r(uid, secret) "
        + "WHERE s.uid = r.uid AND s.secret_hash = r.secret AND s.expires_at <= $3";

    private const string EndExpiredOlder = "DELETE FROM account_session WHERE refresh_hash = ANY($1::text[]) AND expires_at <= $2";

    private readonly PostgresDatabase _database;
    private readonly ILogger _logger;
    private readonly PostgresGroupCommit<NewSession, bool> _signUps;
    /// <summary>
    /// A null answer means that the rotation failed, while a Rotated without a session means that
    /// the token was refused. RefreshAsync depends on the difference.
    /// </summary>
    private readonly PostgresGroupCommit<Rotation, Rotated?> _refreshes;

    public PostgresAccountStore(PostgresDatabase database, TimeSpan sessionLifetime, ILogger logger, int maxBatch = 512, int loops = 2)
        : base(sessionLifetime)
    {
        _database = database;
        _logger = logger;
        database.CreateSchema(Schema);
        _signUps = new PostgresGroupCommit<NewSession, bool>(CommitSignUpsAsync, false, maxBatch, loops, logger);
        _refreshes = new PostgresGroupCommit<Rotation, Rotated?>(CommitRefreshesAsync, null, maxBatch, loops, logger);
    }

    /// <summary>
    /// Makes an account and its first session in memory, then waits for the group commit to write
    /// both, and throws if it reports them as not stored.
    /// </summary>
    public override async Task<Session> CreateAnonymousAsync(long now)
    {
        // The random ids and the token's hash are made here, on the caller's thread, not in the commit loop.
        var account = new Account(NewUid(), "anonymous", "", null, now, now);
        var (token, secretHash) = NewToken(account.Uid);
        var fresh = new NewSession(new Session(account, NewSessionId(), token), secretHash);
        return await _signUps.EnqueueAsync(fresh).ConfigureAwait(false)
            ? fresh.Session
            : throw new InvalidOperationException("The new account could not be stored.");
    }

    /// <summary>
    /// Turns the waiting sign-ups into one array per column, all in the same order, so index i is
    /// the same player everywhere. The answers are set only after the batch has run without an
    /// exception.
    /// </summary>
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
            // Despite its name here, this is the hash of the secret after the dot, and it goes to
            // secret_hash.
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

    /// <summary>
    /// Signs in with an outside identity, creating the account on the first visit. The pair of
    /// provider and providerUid decides: if it exists, only last_login_at changes, so the stored
    /// uid, display name and email win over the values passed in, and the newly made uid goes
    /// unused.
    /// </summary>
    public override async Task<(Session Session, bool IsNew)> SignInWithProviderAsync(string provider, string providerUid,
        string displayName, string? email, long now)
    {
        string sessionId = NewSessionId();
        var (secret, secretHash) = NewSecret();

        // Made or touched and given a session in one statement; xmax = 0 tells a row this statement inserted.
        const string sql = $"""
            WITH a AS (
                INSERT INTO account AS a(uid, provider, provider_uid, display_name, email, created_at, last_login_at)
                VALUES($1, $2, $3, $4, $5, $6, $6)
                ON CONFLICT (provider, provider_uid) WHERE provider_uid IS NOT NULL DO UPDATE SET last_login_at = excluded.last_login_at
                RETURNING {AccountColumns}, (xmax = 0) AS inserted),
            s AS (INSERT INTO account_session(id, uid, secret_hash, created_at, expires_at) SELECT $7, uid, $8, $6, $9 FROM a)
            SELECT * FROM a
            """;
        await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand(sql, connection);
        // Fills $1 to $9 in order. The time in $6 serves as creation time, login time and session
        // start; $9 is the session's expiry.
        AddParameters(command.Parameters, NewUid(), provider, providerUid, displayName, email, now, sessionId, secretHash,
            now + SessionLifetimeMs);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        // Insert and conflict update both return the row, so there is one to read. PostgreSQL also
        // runs the session insert s to its end although the final SELECT does not read it.
        await reader.ReadAsync().ConfigureAwait(false);
        var account = ReadAccount(reader);
        // The token can only be put together now, as it must carry the uid of the returned row.
        // Column 6 is inserted, right after the six account columns.
        return (new Session(account, sessionId, TokenOf(account.Uid, secret)), reader.GetBoolean(6));
    }

    public override async Task<Account?> FindAsync(string uid)
    {
        await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand($"SELECT {AccountColumns} FROM account a WHERE a.uid = $1", connection);
        AddParameters(command.Parameters, uid);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false) ? ReadAccount(reader) : null;
    }

    /// <summary>
    /// Queues the token's hash with a fresh secret and waits for its batch. It returns the session
    /// with its new token, or null when the token is unknown, already used or expired, and throws
    /// when the rotation itself failed.
    /// </summary>
    public override async Task<Session?> RefreshAsync(string refreshToken, long now)
    {
        var (secret, secretHash) = NewSecret();
        var rotated = await _refreshes.EnqueueAsync(new Rotation(Presented.Of(refreshToken), secret, secretHash, now)).ConfigureAwait(false);
        return rotated == null ? throw new InvalidOperationException("The session could not be refreshed.") : rotated.Session;
    }

    // Rotates every waiting refresh token in one transaction. Tokens that matched no live session are refused;
    // those whose session has expired end it afterwards.
    private async Task<bool> CommitRefreshesAsync(IReadOnlyList<Rotation> rotations, Rotated?[] answers)
    {
        // The answers left empty below are the refused tokens (the array may hold an earlier batch's answers).
        Array.Clear(answers);
        await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
        await using var batch = new NpgsqlBatch(connection);
        // Each array has one item per rotation, in the same order. A token without an account puts
        // a null in the first array, which sends it to the older branch of the function. The
        // expiry counts from the time of the refresh, so a rotation gives the session a full
        // lifetime again.
        batch.BatchCommands.Add(Command(RotateSessions, rotations.Select(r => r.Token.Uid).ToArray(), rotations.Select(r => r.Token.StoredHash).ToArray(),
            rotations.Select(r => r.NextHash).ToArray(), rotations.Select(r => r.Now + SessionLifetimeMs).ToArray(), rotations.Select(r => r.Now).ToArray()));
        await using (var reader = await batch.ExecuteReaderAsync().ConfigureAwait(false))
        {
            // Through the end of the batch, so that its commit has happened before anyone is answered. Each row
            // names the rotation it answers by its place in the list (from 1).
            do
            {
                while (await reader.ReadAsync().ConfigureAwait(false))
                {
                    var account = ReadAccount(reader);
                    // WITH ORDINALITY counts from 1, so listed 1 belongs to answers[0]. Refused
                    // tokens return no row and the row order is not fixed, so the position in the
                    // result cannot be used.
                    int listed = (int)reader.GetInt64(7) - 1;
                    answers[listed] = new Rotated(new Session(account, reader.GetString(6), TokenOf(account.Uid, rotations[listed].Next)));
                }
            }
            while (await reader.NextResultAsync().ConfigureAwait(false));
        }

        var refused = new List<Rotation>();
        for (int i = 0; i < rotations.Count; i++)
        {
            if (answers[i] == null)
            {
                // A null left here would read as a failure in RefreshAsync; this answer says
                // refused. When a token is listed twice, one of the two ends up here.
                answers[i] = new Rotated(null);
                refused.Add(rotations[i]);
            }
        }

        if (refused.Count > 0)
        {
            await EndExpiredAsync(connection, refused).ConfigureAwait(false);
        }

        return true;
    }

    // The rotations are committed by now, so a failure here must not fail the batch (its tokens would be tried
    // again and refused as used): an expired session refuses its token all the same, and ends when next presented.
    private async Task EndExpiredAsync(NpgsqlConnection connection, List<Rotation> refused)
    {
        // The latest time covers them all: a session that had expired at its own request's time
        // has also expired at this one. Max throws on an empty list, so refused must hold at least
        // one item, which also gives the batch below at least one command.
        long now = refused.Max(r => r.Now);
        // The two token forms are found through different columns. A token refused because it was
        // already used matches no row, since its session now holds another hash.
        var current = refused.Where(r => r.Token.Uid != null).ToArray();
        var older = refused.Where(r => r.Token.Uid == null).Select(r => r.Token.StoredHash).ToArray();
        try
        {
            await using var batch = new NpgsqlBatch(connection);
            if (current.Length > 0)
            {
                batch.BatchCommands.Add(Command(EndExpired, current.Select(r => r.Token.Uid).ToArray(), current.Select(r => r.Token.StoredHash).ToArray(), now));
            }

            if (older.Length > 0)
            {
                batch.BatchCommands.Add(Command(EndExpiredOlder, older, now));
            }

            await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        catch (Exception error) when (error is NpgsqlException or TimeoutException)
        {
            _logger.LogWarning(error, "Sessions whose refresh tokens came after they expired could not be ended now; they stay refused");
        }
    }

    /// <summary>
    /// Deletes the session the token belongs to and returns its id, or null when no row matches.
    /// Expiry is not checked, so an expired session can be signed out too; the delete trigger logs
    /// the revocation.
    /// </summary>
    public override async Task<string?> SignOutAsync(string refreshToken)
    {
        var token = Presented.Of(refreshToken);
        object? ended = token.Uid == null
            ? await ScalarAsync("DELETE FROM account_session WHERE refresh_hash = $1 RETURNING id", token.StoredHash).ConfigureAwait(false)
            : await ScalarAsync("DELETE FROM account_session WHERE uid = $1 AND secret_hash = $2 RETURNING id", token.Uid, token.StoredHash)
                .ConfigureAwait(false);
        return ended as string;
    }

    /// <summary>
    /// The trigger on account deletes the sessions and logs the revocations in the same
    /// transaction. RETURNING gives a value only for a removed row, so an unknown uid yields false.
    /// </summary>
    public override async Task<bool> DeleteAsync(string uid) =>
        await ScalarAsync("DELETE FROM account WHERE uid = $1 RETURNING uid", uid).ConfigureAwait(false) != null;

    /// <summary>
    /// Includes entries at exactly sinceMs, just as PruneRevocationsAsync keeps those at exactly
    /// beforeMs. The triggers take the times from the database's clock, not from the now that
    /// callers pass.
    /// </summary>
    public override async Task<IReadOnlyList<Revocation>> RevocationsSinceAsync(long sinceMs)
    {
        await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand("SELECT sid, uid FROM revocation WHERE at >= $1", connection);
        AddParameters(command.Parameters, sinceMs);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var found = new List<Revocation>();
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            // An ended session has a sid and no uid, a removed account a uid and no sid.
            found.Add(new Revocation(reader.IsDBNull(0) ? null : reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1)));
        }

        return found;
    }

    public override Task PruneRevocationsAsync(long beforeMs) => ScalarAsync("DELETE FROM revocation WHERE at < $1", beforeMs);

    /// <summary>
    /// Ends the two group commits only; the database was passed in and is not disposed here.
    /// </summary>
    public override async ValueTask DisposeAsync()
    {
        await _signUps.DisposeAsync().ConfigureAwait(false);
        await _refreshes.DisposeAsync().ConfigureAwait(false);
    }

    // A refresh token is "<account uid>.<secret>": the session is found through its account's index, and only the
    // secret's hash is stored. Tokens made before that form are a bare secret, found by their hash's own index.
    private static string TokenOf(string uid, string secret) => $"{uid}.{secret}";

    /// <summary>
    /// For callers that build the token later with TokenOf, once the database has returned the uid;
    /// NewToken does it all at once when the uid is known.
    /// </summary>
    private static (string Secret, string Hash) NewSecret()
    {
        string secret = NewRefreshToken();
        return (secret, Hash(secret));
    }

    // A new token of an account already known, made as one string (a sign-up makes one for every player).
    private static (string Token, string SecretHash) NewToken(string uid)
    {
        Span<byte> random = stackalloc byte[32];
        RandomNumberGenerator.Fill(random);
        // 32 bytes make 43 Base64Url characters without padding, so a uid of 20 characters gives a
        // token of 20 + 1 + 43 = 64.
        Span<char> text = stackalloc char[uid.Length + 1 + Base64Url.GetEncodedLength(random.Length)];
        uid.CopyTo(text);
        text[uid.Length] = '.';
        Base64Url.EncodeToChars(random, text[(uid.Length + 1)..]);
        // Only the part after the dot is hashed, just as Presented.Of does; hashing the whole
        // token here would make later lookups miss.
        return (new string(text), Hash(text[(uid.Length + 1)..]));
    }

    /// <summary>A refresh token as presented: the account it names (none for the older form) and the hash its session keeps.</summary>
    private readonly record struct Presented(string? Uid, string StoredHash)
    {
        public static Presented Of(string token)
        {
            // Splits at the first dot, so a uid must not contain one. "abc.xyz" gives the uid abc
            // and the hash of xyz; "xyz", ".xyz" and "abc." name no account and are hashed whole.
            int dot = token.IndexOf('.', StringComparison.Ordinal);
            return dot > 0 && dot < token.Length - 1 ? new Presented(token[..dot], Hash(token.AsSpan(dot + 1))) : new Presented(null, Hash(token));
        }
    }

    /// <summary>
    /// Next is the plain secret, kept to build the answer's token; NextHash is what the session row
    /// receives.
    /// </summary>
    private sealed record Rotation(Presented Token, string Next, string NextHash, long Now);

    // The answer of one rotation: the new session state, or none when the token was unknown, used or expired.
    private sealed record Rotated(Session? Session);

    /// <summary>
    /// Gives the first column of the first row, or null when no row comes back. A DELETE therefore
    /// needs RETURNING for its caller to learn whether it hit anything.
    /// </summary>
    private async Task<object?> ScalarAsync(string sql, params object[] values)
    {
        await using var connection = await _database.Source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand(sql, connection);
        AddParameters(command.Parameters, values);
        return await command.ExecuteScalarAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Expects the columns of AccountColumns at 0 to 5. Only email may be null among them, and
    /// GetString throws on a null, hence the check.
    /// </summary>
    private static Account ReadAccount(NpgsqlDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3),
            reader.GetInt64(4), reader.GetInt64(5));

    /// <summary>
    /// A single string[] would be taken as the params list itself and spread over several
    /// parameters, so an array needs another argument beside it or a cast to object.
    /// </summary>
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
            // A null gives Npgsql no type to infer, so it is sent as text. The parameters have no
            // names and bind to $1, $2 and so on in the order they are added.
            parameters.Add(value == null
                ? new NpgsqlParameter { Value = DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text }
                : new NpgsqlParameter { Value = value });
        }
    }
}
