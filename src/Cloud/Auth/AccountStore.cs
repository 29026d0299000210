using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace DisasterDash.Cloud.Auth;

/// <summary>
/// Accounts and their sessions, whatever keeps them (SQLite or PostgreSQL). A refresh token is kept only as its
/// SHA-256 hash; using it replaces it with a new one, and it expires after the session lifetime. Ending a session
/// or removing an account is logged as a revocation, which every server instance reads.
/// </summary>
public abstract class AccountStore(TimeSpan sessionLifetime) : IAsyncDisposable
{
    private const string UidAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>How long a refresh token stays good without being used.</summary>
    protected long SessionLifetimeMs { get; } = (long)sessionLifetime.TotalMilliseconds;

    /// <summary>A new anonymous account with its first session, committed together.</summary>
    public abstract Task<Session> CreateAnonymousAsync(long now);

    /// <summary>A new session of the account linked to a provider's user, made when new; a returning one gets its sign-in time updated.</summary>
    public abstract Task<(Session Session, bool IsNew)> SignInWithProviderAsync(string provider, string providerUid, string displayName,
        string? email, long now);

    public abstract Task<Account?> FindAsync(string uid);

    /// <summary>Rotates a session's refresh token: the new session state, or null when the token is unknown, used or expired.</summary>
    public abstract Task<Session?> RefreshAsync(string refreshToken, long now);

    /// <summary>Ends the session of a refresh token; its id, or null when there was none.</summary>
    public abstract Task<string?> SignOutAsync(string refreshToken);

    /// <summary>Removes an account and its sessions; false when there was none.</summary>
    public abstract Task<bool> DeleteAsync(string uid);

    /// <summary>Revocations logged at or after <paramref name="sinceMs"/> (wall-clock milliseconds).</summary>
    public abstract Task<IReadOnlyList<Revocation>> RevocationsSinceAsync(long sinceMs);

    /// <summary>Forgets revocations logged before <paramref name="beforeMs"/>: the id tokens they refuse have expired.</summary>
    public abstract Task PruneRevocationsAsync(long beforeMs);

    public abstract ValueTask DisposeAsync();

    /// <summary>A new session of an account and its refresh token's hash: made before the transaction that stores it.</summary>
    protected static NewSession StartNew(Account account)
    {
        string refreshToken = NewRefreshToken();
        return new NewSession(new Session(account, NewSessionId(), refreshToken), Hash(refreshToken));
    }

    protected static string NewUid() => RandomText(28);

    protected static string NewSessionId() => RandomText(22);

    // Letters of the alphabet drawn uniformly from one call to the system's generator (which costs most per call;
    // drawing letter by letter, a burst of sign-ups spent several percent of its time there). A byte picks a letter when
    // it is below 248, four times the alphabet's 62, so every letter stays equally likely.
    private static string RandomText(int length)
    {
        Span<char> text = stackalloc char[length];
        Span<byte> random = stackalloc byte[length * 2];
        int filled = 0;
        while (filled < length)
        {
            RandomNumberGenerator.Fill(random);
            foreach (byte b in random)
            {
                if (b < 4 * UidAlphabet.Length && filled < length)
                {
                    text[filled++] = UidAlphabet[b % UidAlphabet.Length];
                }
            }
        }

        return new string(text);
    }

    // 32 random bytes as unpadded base64url: 43 letters.
    protected static string NewRefreshToken()
    {
        Span<byte> random = stackalloc byte[32];
        RandomNumberGenerator.Fill(random);
        return Base64Url.EncodeToString(random);
    }

    // Upper-case hex of the SHA-256 of the token's UTF-8 text: the only form of a refresh token that is stored.
    protected static string Hash(ReadOnlySpan<char> token)
    {
        int length = Encoding.UTF8.GetMaxByteCount(token.Length);
        byte[]? rented = length > 512 ? ArrayPool<byte>.Shared.Rent(length) : null;
        Span<byte> text = rented ?? stackalloc byte[length];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(text[..Encoding.UTF8.GetBytes(token, text)], hash);
        if (rented != null)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }

        return Convert.ToHexString(hash);
    }

    /// <summary>A session about to be stored, with the only form of its refresh token that is stored.</summary>
    protected sealed record NewSession(Session Session, string RefreshHash);
}
