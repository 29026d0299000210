using System.Collections.Concurrent;

namespace DisasterDash.Cloud.Auth;

/// <summary>
/// The ended sessions and removed accounts this instance knows of, so an id token naming one is refused without
/// a database read per request. Filled at once by this instance's own sign-outs and within a poll interval by
/// the others' (see <see cref="RevocationWatcher"/>); an entry is dropped once every id token it could refuse has expired.
/// </summary>
public sealed class SessionRevocations(TimeProvider clock, AuthOptions options)
{
    private readonly ConcurrentDictionary<string, long> _sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> _accounts = new(StringComparer.Ordinal);

    public bool IsRevoked(string? sessionId, string uid) =>
        _accounts.ContainsKey(uid) || (sessionId != null && _sessions.ContainsKey(sessionId));

    public void Add(Revocation revocation)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (revocation.SessionId != null)
        {
            _sessions.TryAdd(revocation.SessionId, now);
        }

        if (revocation.Uid != null)
        {
            _accounts.TryAdd(revocation.Uid, now);
        }
    }

    /// <summary>Drops the entries older than an id token's lifetime (with a margin for clocks).</summary>
    public void Prune()
    {
        long before = clock.GetUtcNow().ToUnixTimeMilliseconds() - 2L * options.TokenLifetimeSeconds * 1000;
        foreach (var map in new[] { _sessions, _accounts })
        {
            foreach (var (key, added) in map)
            {
                if (added < before)
                {
                    map.TryRemove(key, out _);
                }
            }
        }
    }
}
