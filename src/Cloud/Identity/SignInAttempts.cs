using System.Collections.Concurrent;

namespace DisasterDash.Cloud.Identity;

/// <summary>
/// Counts failed provider sign-ins per provider account and per client address in fixed windows; a key that
/// reached its limit is held until its window ends, whatever password it then sends.
/// </summary>
public sealed class SignInAttempts(IdentityOptions options, TimeProvider clock)
{
    // Past this many tracked keys, ended windows are swept out on the next failure.
    private const int SweepAbove = 10_000;

    private readonly ConcurrentDictionary<string, Window> _windows = new(StringComparer.Ordinal);

    /// <summary>How long the account or the address is still held, or null when it may try.</summary>
    public TimeSpan? HeldFor(string account, string address)
    {
        var now = clock.GetUtcNow();
        TimeSpan? accountHeld = Held(AccountKey(account), options.MaxFailuresPerAccount, now);
        TimeSpan? addressHeld = Held(AddressKey(address), options.MaxFailuresPerAddress, now);
        return accountHeld > addressHeld || addressHeld == null ? accountHeld : addressHeld;
    }

    public void Failed(string account, string address)
    {
        var now = clock.GetUtcNow();
        if (_windows.Count > SweepAbove)
        {
            foreach (var (key, window) in _windows)
            {
                if (window.Ends <= now)
                {
                    _windows.TryRemove(key, out _);
                }
            }
        }

        Count(AccountKey(account), now);
        Count(AddressKey(address), now);
    }

    /// <summary>A right password clears the account's failures (the address keeps its count).</summary>
    public void Succeeded(string account) => _windows.TryRemove(AccountKey(account), out _);

    private TimeSpan? Held(string key, int limit, DateTimeOffset now) =>
        _windows.TryGetValue(key, out var window) && window.Ends > now && window.Failures >= limit ? window.Ends - now : null;

    private void Count(string key, DateTimeOffset now) =>
        _windows.AddOrUpdate(key, _ => new Window(1, now + Length),
            (_, window) => window.Ends > now ? window with { Failures = window.Failures + 1 } : new Window(1, now + Length));

    private TimeSpan Length => TimeSpan.FromSeconds(options.FailureWindowSeconds);

    private static string AccountKey(string account) => "a:" + account;

    private static string AddressKey(string address) => "ip:" + address;

    private sealed record Window(int Failures, DateTimeOffset Ends);
}
