using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace DisasterDash.Cloud.Auth;

/// <summary>Accounts and refresh tokens in their own SQLite file; refresh tokens are kept only as SHA-256 hashes.</summary>
public sealed class AccountStore : IDisposable
{
    private const string UidAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS account(
            uid TEXT PRIMARY KEY,
            provider TEXT NOT NULL,
            provider_uid TEXT,
            display_name TEXT NOT NULL,
            email TEXT,
            created_at INTEGER NOT NULL,
            last_login_at INTEGER NOT NULL);
        CREATE UNIQUE INDEX IF NOT EXISTS account_by_provider ON account(provider, provider_uid) WHERE provider_uid IS NOT NULL;
        CREATE TABLE IF NOT EXISTS refresh_token(
            hash TEXT PRIMARY KEY,
            uid TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        """;

    private readonly SqliteConnection _connection;
    private readonly Lock _gate = new();

    public AccountStore(string file)
    {
        Storage.SqliteRuntime.Configure();
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;");
        Execute(Schema);
    }

    public Account CreateAnonymous(long now)
    {
        lock (_gate)
        {
            var account = new Account(NewUid(), "anonymous", "", null, now, now);
            Insert(account, providerUid: null);
            return account;
        }
    }

    /// <summary>The account linked to a provider's user, created when new; a returning one gets its sign-in time updated.</summary>
    public (Account Account, bool IsNew) SignInWithProvider(string provider, string providerUid, string displayName, string? email, long now)
    {
        lock (_gate)
        {
            using var find = Command("SELECT uid FROM account WHERE provider=$p AND provider_uid=$u", ("$p", provider), ("$u", providerUid));
            if (find.ExecuteScalar() is string uid)
            {
                using var touch = Command("UPDATE account SET last_login_at=$t WHERE uid=$id", ("$t", now), ("$id", uid));
                touch.ExecuteNonQuery();
                return (Find(uid)!, false);
            }

            var account = new Account(NewUid(), provider, displayName, email, now, now);
            Insert(account, providerUid);
            return (account, true);
        }
    }

    public Account? Find(string uid)
    {
        lock (_gate)
        {
            using var command = Command(
                "SELECT provider, display_name, email, created_at, last_login_at FROM account WHERE uid=$id", ("$id", uid));
            using var reader = command.ExecuteReader();
            return reader.Read()
                ? new Account(uid, reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2),
                    reader.GetInt64(3), reader.GetInt64(4))
                : null;
        }
    }

    /// <summary>Makes a new refresh token for an account; only its hash is stored.</summary>
    public string IssueRefreshToken(string uid, long now)
    {
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        lock (_gate)
        {
            using var command = Command("INSERT INTO refresh_token(hash, uid, created_at) VALUES($h, $u, $t)",
                ("$h", Hash(token)), ("$u", uid), ("$t", now));
            command.ExecuteNonQuery();
        }

        return token;
    }

    public Account? FindByRefreshToken(string token)
    {
        string? uid;
        lock (_gate)
        {
            using var command = Command("SELECT uid FROM refresh_token WHERE hash=$h", ("$h", Hash(token)));
            uid = command.ExecuteScalar() as string;
        }

        return uid == null ? null : Find(uid);
    }

    private void Insert(Account account, string? providerUid)
    {
        using var command = Command(
            "INSERT INTO account(uid, provider, provider_uid, display_name, email, created_at, last_login_at) "
            + "VALUES($id, $p, $pu, $n, $e, $c, $l)",
            ("$id", account.Uid), ("$p", account.Provider), ("$pu", providerUid), ("$n", account.DisplayName),
            ("$e", account.Email), ("$c", account.CreatedAt), ("$l", account.LastLoginAt));
        command.ExecuteNonQuery();
    }

    private static string NewUid() => RandomNumberGenerator.GetString(UidAlphabet, 28);

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    private void Execute(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    public void Dispose() => _connection.Dispose();
}
