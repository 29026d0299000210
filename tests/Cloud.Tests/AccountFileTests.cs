/*
 * Checks how the account stores treat existing data and sustained writes, on real SQLite files and
 * PostgreSQL schemas. The upgrade tests build an older layout by hand, seed it with hashed tokens,
 * start the current code on it, and then read the catalog over a separate connection to see what
 * the tables became. The other tests watch storage itself: the sizes of the SQLite file and its
 * WAL, and PostgreSQL's update counters. Both classes seed tokens through the same Hash helper,
 * and the order of steps matters, since a refresh token works once and each refresh hands out the
 * next.
 */
using System.Security.Cryptography;
using System.Text;
using DisasterDash.Cloud.Storage.Sqlite;
using DisasterDash.Cloud.Tests.Providers;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;

namespace DisasterDash.Cloud.Tests;

/// <summary>The accounts' SQLite file: one made by an older server opens with its players and sessions, and the WAL is copied back while it runs.</summary>
public sealed class AccountFileTests
{
    // The layout an older server made: sessions keyed by their id.
    private const string OlderLayout = """
        PRAGMA journal_mode=WAL;
        CREATE TABLE account(uid TEXT PRIMARY KEY, provider TEXT NOT NULL, provider_uid TEXT, display_name TEXT NOT NULL,
            email TEXT, created_at INTEGER NOT NULL, last_login_at INTEGER NOT NULL);
        CREATE UNIQUE INDEX account_by_provider ON account(provider, provider_uid) WHERE provider_uid IS NOT NULL;
        CREATE TABLE session(id TEXT PRIMARY KEY, uid TEXT NOT NULL, refresh_hash TEXT NOT NULL UNIQUE,
            created_at INTEGER NOT NULL, expires_at INTEGER NOT NULL);
        CREATE INDEX session_by_account ON session(uid);
        CREATE TABLE revocation(seq INTEGER PRIMARY KEY AUTOINCREMENT, sid TEXT, uid TEXT, at INTEGER NOT NULL);
        CREATE INDEX revocation_by_time ON revocation(at);
        CREATE TRIGGER session_ended AFTER DELETE ON session BEGIN
            INSERT INTO revocation(sid, uid, at) VALUES(old.id, NULL, CAST((julianday('now') - 2440587.5) * 86400000 AS INTEGER));
        END;
        CREATE TRIGGER account_removed AFTER DELETE ON account BEGIN
            DELETE FROM session WHERE uid = old.uid;
            INSERT INTO revocation(sid, uid, at) VALUES(NULL, old.uid, CAST((julianday('now') - 2440587.5) * 86400000 AS INTEGER));
        END;
        """;

    /// <summary>
    /// Handed to each store opened here; the seeded sessions carry their own expiry instead.
    /// </summary>
    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(30);

    /// <summary>
    /// Seeds two players so that one can be kept and one deleted. The test makes no separate
    /// upgrade call: opening the store on the file and using it has to be enough.
    /// </summary>
    [Fact]
    public async Task AFileOfTheOlderLayoutKeepsItsPlayersAndTheirSessions()
    {
        string file = Path.Combine(TestCloud.NewFolder("older-accounts"), SqliteAccountStore.FileName);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Closed before the store opens the file, so the store meets it as a stopped server would
        // leave it.
        using (var older = Open(file))
        {
            Execute(older, OlderLayout);
            foreach (var (uid, session, token) in new[] { ("keeper", "keeper-session", "keeper-token"), ("leaver", "leaver-session", "leaver-token") })
            {
                Execute(older, $"INSERT INTO account VALUES('{uid}', 'anonymous', NULL, '', NULL, 1000, 1000)");
                // Only the token's hash is stored. The session expires 86,400,000 ms, one day,
                // after now, so it is still valid when refreshed below.
                Execute(older, $"INSERT INTO session VALUES('{session}', '{uid}', '{Hash(token)}', 1000, {now + 86_400_000})");
            }
        }

        string rotated;
        await using (var store = new SqliteAccountStore(file, Lifetime, NullLogger.Instance))
        {
            var kept = await store.RefreshAsync("keeper-token", now);
            Assert.NotNull(kept);
            // The creation time of 1000 is the seeded one, which shows that the old row was
            // carried over and not made anew.
            Assert.Equal(("keeper", "keeper-session", 1000L), (kept.Account.Uid, kept.SessionId, kept.Account.CreatedAt));
            // The first refresh replaced the token, so presenting the old one again must fail.
            Assert.Null(await store.RefreshAsync("keeper-token", now));
            rotated = kept.RefreshToken;
            // Forty-three URL-safe base64 characters are what 32 bytes take without padding.
            Assert.Matches("^[A-Za-z0-9_-]{43}$", rotated);

            // The session index is gone; the others, and both triggers, are back.
            Assert.Equal(["session_by_account", "sqlite_autoindex_session_1"], Names(file, "SELECT name FROM sqlite_master WHERE type='index' AND tbl_name='session'"));
            Assert.Equal(["account_removed", "session_ended"], Names(file, "SELECT name FROM sqlite_master WHERE type='trigger'"));
            // SQLite reports pk as 0 for a column outside the primary key; in the older layout id
            // would give 1.
            Assert.Equal(["0"], Names(file, "SELECT pk FROM pragma_table_info('session') WHERE name='id'"));

            // Deleting the account fires account_removed, which deletes its sessions; that in turn
            // fires session_ended. One delete therefore logs two kinds of revocation, one naming
            // the session and one naming the player, and both are looked for below.
            Assert.True(await store.DeleteAsync("leaver"));
            Assert.Null(await store.RefreshAsync("leaver-token", now));
            var revoked = await store.RevocationsSinceAsync(0);
            Assert.Contains(revoked, r => r.SessionId == "leaver-session");
            Assert.Contains(revoked, r => r.Uid == "leaver");
            // A new sign-up shows that the changed tables also accept inserts. It adds the second
            // account counted at the end of the test.
            Assert.NotNull(await store.CreateAnonymousAsync(now));
        }

        // Opened again (nothing left to change), the rotated token still works and signing out logs its session.
        await using (var again = new SqliteAccountStore(file, Lifetime, NullLogger.Instance))
        {
            // This token was issued before the first store was disposed, so it works only if the
            // rotation reached the file.
            var next = await again.RefreshAsync(rotated, now);
            Assert.Equal("keeper", next?.Account.Uid);
            Assert.Equal("keeper-session", await again.SignOutAsync(next!.RefreshToken));
            Assert.Contains(await again.RevocationsSinceAsync(0), r => r.SessionId == "keeper-session");
            // The two are keeper and the anonymous player created above; leaver was deleted.
            Assert.Equal(["2"], Names(file, "SELECT count(*) FROM account"));
        }
    }

    /// <summary>
    /// The store stays open until the test ends. This matters because SQLite also copies the WAL
    /// back when the last connection closes, and growth from that would prove nothing about the
    /// running checkpointer.
    /// </summary>
    [Fact]
    public async Task TheWalIsCopiedIntoTheFileWhileTheStoreRuns()
    {
        string file = Path.Combine(TestCloud.NewFolder("checkpoints"), SqliteAccountStore.FileName);
        await using var store = new SqliteAccountStore(file, Lifetime, NullLogger.Instance);
        // Measured once the store has opened the file, so its tables are already part of this
        // baseline.
        long empty = new FileInfo(file).Length;

        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The sign-ups are all started before any is awaited, so the store has to cope with 2,000
        // overlapping calls.
        var players = await Task.WhenAll(Enumerable.Range(0, 2000).Select(_ => store.CreateAnonymousAsync(now)));

        // The writer copies nothing itself; until the checkpointer has, the file keeps its first size.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The 200,000 bytes come to 100 for each of the 2,000 sign-ups. A new FileInfo is made on
        // each pass because an instance caches its length. The loop gives up after ten seconds and
        // leaves the verdict to the assertion.
        while (new FileInfo(file).Length < empty + 200_000 && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(20);
        }

        Assert.True(new FileInfo(file).Length >= empty + 200_000, $"accounts.db is {new FileInfo(file).Length} bytes (empty: {empty})");
        // Overlapping sign-ups must not share an account.
        Assert.Equal(2000, players.Select(p => p.Account.Uid).Distinct().Count());
        // Read over a second connection, which sees the WAL as well as the file, so the count
        // holds however much has been copied.
        Assert.Equal(["2000"], Names(file, "SELECT count(*) FROM session"));
    }

    /// <summary>
    /// The ceiling below is 24 &lt;&lt; 20 = 25,165,824 bytes. The 4,000 pages of 4,096 bytes take
    /// 16,384,000 of it, which leaves about 8.8 million for the batch that crosses the limit.
    /// </summary>
    [Fact]
    public async Task TheWalStaysBoundedWhileSignUpsNeverStop()
    {
        string file = Path.Combine(TestCloud.NewFolder("account-wal"), SqliteAccountStore.FileName);
        await using var store = new SqliteAccountStore(file, Lifetime, NullLogger.Instance);

        // Sign-ups from many players at once, with no gap in which the checkpointer could copy all of the WAL.
        long largest = 0;
        var stopAt = DateTime.UtcNow.AddSeconds(3);
        // Each worker waits for its own sign-up before starting the next, so up to 100 are in
        // flight at a time.
        await Task.WhenAll(Enumerable.Range(0, 100).Select(worker => Task.Run(async () =>
        {
            while (DateTime.UtcNow < stopAt)
            {
                await store.CreateAnonymousAsync(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                // One worker does all the sampling, so reading the maximum and writing it back
                // does not race with the others.
                if (worker == 0)
                {
                    Interlocked.Exchange(ref largest, Math.Max(largest, new FileInfo(file + "-wal").Length));
                }
            }
        })));

        // 4,000 pages of 4 KB, and what the batch that crossed them added.
        Assert.True(largest < 24 << 20, $"the WAL grew to {largest} bytes");
    }

    /// <summary>
    /// With pooling off, disposing the connection really closes the file instead of parking the
    /// handle. The default open mode creates a missing file, which the older-layout test relies on.
    /// </summary>
    private static SqliteConnection Open(string file)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Runs all the statements in the text, so a whole layout can go in as one call.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of each row as text, so counts are compared as strings such as "2".
    /// </summary>
    private static List<string> Names(string file, string sql)
    {
        using var connection = Open(file);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var found = new List<string>();
        while (reader.Read())
        {
            found.Add(Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        }

        // The queries have no ORDER BY, so sorting here gives the assertions a fixed order;
        // expected lists must be written in ordinal order too.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// Uppercase hex of the SHA-256 of the token's UTF-8 bytes. It has to match the form the stores
    /// look up, or the seeded tokens would not be found.
    /// </summary>
    internal static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}

/// <summary>
/// The sessions' table on PostgreSQL: one made by an older server keeps its rows and their tokens, and a token's
/// rotation rewrites its row in place, leaving every index as it was.
/// </summary>
public sealed class AccountTableTestsOnPostgres : CloudTests, IOnPostgres
{
    protected override TestStorage Storage => TestStorage.Postgres;

    // The layouts older servers made: sessions keyed by their id, then keyed by nothing, with the refresh token's
    // hash unique over every row (and naming the rows for replication).
    [CloudTheory]
    [InlineData("id text PRIMARY KEY", "")]
    [InlineData("id text NOT NULL", "ALTER TABLE account_session REPLICA IDENTITY USING INDEX account_session_refresh_hash_key;")]
    public async Task ATableOfAnOlderLayoutKeepsItsSessionsAndTheirTokens(string idColumn, string identity)
    {
        // The value is a connection string, used for the test's own connections as well as for the
        // server's setting.
        string schema = PostgresCluster.Instance.NewSchema();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using (var older = new NpgsqlConnection(schema))
        {
            await older.OpenAsync();
            // The two parameters are pasted into the layout as SQL. The name
            // account_session_refresh_hash_key in the second case is the one PostgreSQL gives the
            // column's UNIQUE constraint by default, so the identity statement has to follow the
            // table's creation.
            await using var layout = new NpgsqlCommand($"""
                CREATE TABLE account(uid text PRIMARY KEY, provider text NOT NULL, provider_uid text, display_name text NOT NULL,
                    email text, created_at bigint NOT NULL, last_login_at bigint NOT NULL);
                CREATE TABLE account_session({idColumn}, uid text NOT NULL, refresh_hash text NOT NULL UNIQUE,
                    created_at bigint NOT NULL, expires_at bigint NOT NULL);
                {identity}
                INSERT INTO account VALUES('keeper', 'anonymous', NULL, '', NULL, 1000, 1000);
                INSERT INTO account VALUES('leaver', 'anonymous', NULL, '', NULL, 1000, 1000);
                INSERT INTO account_session VALUES('keeper-session', 'keeper', '{AccountFileTests.Hash("keeper-token")}', 1000, {now + 86_400_000});
                INSERT INTO account_session VALUES('leaver-session', 'leaver', '{AccountFileTests.Hash("leaver-token")}', 1000, {now + 86_400_000});
                """, older);
            await layout.ExecuteNonQueryAsync();
        }

        // Both starts share these settings, so the second server meets the schema and secrets path
        // that the first one used.
        var settings = new Dictionary<string, string?>
        {
            ["Cloud:Postgres"] = schema,
            ["Cloud:SecretsFile"] = Path.Combine(TestCloud.NewFolder("older-sessions"), "secrets.json"),
        };
        string? kept = null;
        // The first start meets the older table and the second the table as the first left it. The
        // server is disposed at the end of each pass, so the two do not overlap.
        for (int start = 0; start < 2; start++)
        {
            await using var cloud = await TestCloud.StartAsync(settings, Storage);
            if (start == 0)
            {
                // The older token works once and is answered with one of the current form, which works in turn.
                var rotated = await cloud.Accounts.RefreshAsync("keeper-token", now);
                Assert.Equal(("keeper", "keeper-session"), (rotated?.Account.Uid, rotated?.SessionId));
                // The current form starts with the player's uid and a dot, unlike the seeded
                // token.
                Assert.StartsWith("keeper.", rotated!.RefreshToken, StringComparison.Ordinal);
                Assert.Null(await cloud.Accounts.RefreshAsync("keeper-token", now));
                // This last token is carried into the second start, where it must still work.
                kept = (await cloud.Accounts.RefreshAsync(rotated.RefreshToken, now))?.RefreshToken;
                Assert.NotNull(kept);
                Assert.Null(await cloud.Accounts.RefreshAsync(rotated.RefreshToken, now));

                // A token of the older form also signs out.
                Assert.Equal("leaver-session", await cloud.Accounts.SignOutAsync("leaver-token"));
            }
            else
            {
                var again = await cloud.Accounts.RefreshAsync(kept!, now);
                Assert.Equal(("keeper", "keeper-session"), (again?.Account.Uid, again?.SessionId));
                Assert.Equal("keeper-session", await cloud.Accounts.SignOutAsync(again!.RefreshToken));
            }

            // Runs in both passes, so two new sessions are left at the end.
            Assert.NotNull(await cloud.Accounts.CreateAnonymousAsync(now));
        }

        await using var check = new NpgsqlConnection(schema);
        await check.OpenAsync();
        // The older layout has no revocation table, so this query also depends on the server
        // having created one. The replica identity is cast to text so that it can be read as a
        // string.
        await using var shape = new NpgsqlCommand("""
            SELECT (SELECT count(*) FROM pg_constraint WHERE conrelid = 'account_session'::regclass AND contype IN ('p', 'u')),
                   (SELECT relreplident::text FROM pg_class WHERE oid = 'account_session'::regclass),
                   (SELECT count(*) FROM account_session),
                   (SELECT count(*) FROM revocation WHERE sid IN ('keeper-session', 'leaver-session')),
                   (SELECT count(*) FROM account_session WHERE refresh_hash IS NOT NULL)
            """, check);
        await using var reader = await shape.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        // Expected: no primary key or unique constraint, "f" for a replica identity of the full
        // row, the two sessions made by the sign-ups, one revocation each for keeper and leaver,
        // and no row that still holds a value in refresh_hash.
        Assert.Equal((0L, "f", 2L, 2L, 0L), (reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4)));
    }

    /// <summary>
    /// Relies on PostgreSQL's heap-only updates: when no indexed column changes and the page has
    /// room, the new row version stays in the same page and no index gets an entry. Such updates
    /// are counted separately from the total.
    /// </summary>
    [CloudFact]
    public async Task ARotationRewritesItsRowInPlaceAndNoIndex()
    {
        string schema = PostgresCluster.Instance.NewSchema();
        var settings = new Dictionary<string, string?>
        {
            ["Cloud:Postgres"] = schema,
            ["Cloud:SecretsFile"] = Path.Combine(TestCloud.NewFolder("rotations"), "secrets.json"),
        };
        const int Players = 10;
        const int Rotations = 2;
        // The block stops the server before the counters are read below.
        await using (var cloud = await TestCloud.StartAsync(settings, Storage))
        {
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var tokens = new List<string>();
            for (int i = 0; i < Players; i++)
            {
                tokens.Add((await cloud.Accounts.CreateAnonymousAsync(now)).RefreshToken);
            }

            for (int round = 0; round < Rotations; round++)
            {
                for (int i = 0; i < Players; i++)
                {
                    // Each round must use the token from the round before, since a used one is
                    // refused.
                    tokens[i] = (await cloud.Accounts.RefreshAsync(tokens[i], now))!.RefreshToken;
                }
            }
        }

        // The servers' processes report their counts when their connections close.
        await using var check = new NpgsqlConnection(schema);
        await check.OpenAsync();
        long updated = 0;
        // No real count is negative, so -1 cannot pass for a result.
        long inPlace = -1;
        // Expects 10 × 2 = 20 updates. The counters arrive late, so this polls up to 100 times,
        // 100 ms apart, for at least ten seconds before giving up.
        for (int attempt = 0; attempt < 100 && updated < Players * Rotations; attempt++)
        {
            await Task.Delay(100);
            // The first statement drops the statistics this connection has cached, so the second
            // reads current ones.
            await using var counts = new NpgsqlCommand("""
                SELECT pg_stat_clear_snapshot();
                SELECT n_tup_upd, n_tup_hot_upd FROM pg_stat_user_tables WHERE schemaname = current_schema() AND relname = 'account_session'
                """, check);
            await using var reader = await counts.ExecuteReaderAsync();
            // Steps past the result of the clearing statement to the row with the counts.
            await reader.NextResultAsync();
            Assert.True(await reader.ReadAsync());
            (updated, inPlace) = (reader.GetInt64(0), reader.GetInt64(1));
        }

        // Both must be exactly 20: an extra update per rotation fails the first, and one that
        // touched an index fails the second.
        Assert.Equal((Players * Rotations, Players * Rotations), (updated, inPlace));
    }
}
