using DisasterDash.Platform.Cloud;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The provider's side of its sign-in window: an e-mail and password checked by the provider, or a new
/// provider account; the value is the credential for the authentication service. Refusals carry the
/// provider's status: 401 wrong e-mail or password, 429 too many attempts, 404 provider off, 409 e-mail
/// taken, 400 bad input.
/// </summary>
public interface IProviderAccounts
{
    Task<CloudResult<string>> SignInAsync(string providerId, string email, string password, CancellationToken ct = default);

    Task<CloudResult<string>> CreateAccountAsync(string providerId, string email, string password, string displayName,
        CancellationToken ct = default);
}
