using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DisasterDash.Cloud.Auth;

/// <summary>
/// Reads the revocations that any instance logged, at start and then every poll interval, into this instance's
/// <see cref="SessionRevocations"/>. Each poll reads a window that overlaps the last one, so a revocation whose
/// commit came late is still seen.
/// </summary>
public sealed class RevocationWatcher(AccountStore accounts, SessionRevocations revocations, AuthOptions options,
    ILogger<RevocationWatcher> logger) : BackgroundService
{
    private static readonly TimeSpan Overlap = TimeSpan.FromSeconds(10);

    /// <summary>Reads everything still logged: the start of an instance, before it answers any request.</summary>
    public async Task LoadAsync()
    {
        foreach (var revocation in await accounts.RevocationsSinceAsync(0).ConfigureAwait(false))
        {
            revocations.Add(revocation);
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(Math.Max(10, options.RevocationPollMilliseconds)));
        var lastPrune = DateTimeOffset.UtcNow;
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                try
                {
                    var now = DateTimeOffset.UtcNow;
                    foreach (var revocation in await accounts.RevocationsSinceAsync((now - Overlap).ToUnixTimeMilliseconds()).ConfigureAwait(false))
                    {
                        revocations.Add(revocation);
                    }

                    if (now - lastPrune > TimeSpan.FromMinutes(10))
                    {
                        lastPrune = now;
                        revocations.Prune();
                        await accounts.PruneRevocationsAsync((now - TimeSpan.FromSeconds(2L * options.TokenLifetimeSeconds)).ToUnixTimeMilliseconds())
                            .ConfigureAwait(false);
                    }
                }
                catch (Exception error) when (error is not OperationCanceledException)
                {
                    logger.LogWarning("Reading the ended sessions failed; trying again: {Message}", error.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The service stops.
        }
    }
}
