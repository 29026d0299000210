/*
 * Forwards sign-in and account creation to the one LocalIdentityProvider it is built with, keeping
 * no other state.
 */
using DisasterDash.Platform.Cloud;

namespace DisasterDash.Game.Screens;

/// <summary>The provider window's accounts at the cloud service's local identity provider.</summary>
public sealed class LocalProviderAccounts(LocalIdentityProvider provider) : IProviderAccounts
{
    /// <summary>
    /// The provider's own task is returned unawaited, so its result, failure or cancellation
    /// reaches the caller unchanged.
    /// </summary>
    public Task<CloudResult<string>> SignInAsync(string providerId, string email, string password, CancellationToken ct = default) =>
        provider.SignInAsync(providerId, email, password, ct);

    public Task<CloudResult<string>> CreateAccountAsync(string providerId, string email, string password, string displayName,
        CancellationToken ct = default) =>
        provider.CreateAccountAsync(providerId, email, password, displayName, ct);
}
