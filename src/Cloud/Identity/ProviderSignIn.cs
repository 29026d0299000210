namespace DisasterDash.Cloud.Identity;

/// <summary>
/// The provider's side of its sign-in window: creates provider accounts and, once a password matches, issues the
/// provider's credential. E-mails arrive normalised (trimmed, lower case); failures are counted and limited.
/// </summary>
public sealed class ProviderSignIn(ProviderAccountStore accounts, SignInAttempts attempts, IdentityProvider provider,
    IdentityOptions options, TimeProvider clock)
{
    // Hashed against when the e-mail is unknown, so an unknown e-mail takes as long as a wrong password.
    private static readonly byte[] NobodysSalt = new byte[16];
    private static readonly byte[] NobodysHash = new byte[32];

    /// <summary>A new account with this password, and its first credential; Exists when the e-mail is taken.</summary>
    public ProviderAnswer Create(string providerId, string email, string password, string displayName)
    {
        var (salt, hash) = PasswordHash.Create(password, options.PasswordIterations);
        var account = new ProviderAccount(providerId, email, displayName, salt, hash, options.PasswordIterations,
            clock.GetUtcNow().ToUnixTimeMilliseconds());
        return accounts.TryAdd(account)
            ? ProviderAnswer.Issued(provider.Issue(providerId, email, displayName))
            : new ProviderAnswer(ProviderOutcome.Exists, null, TimeSpan.Zero);
    }

    /// <summary>The account's credential when the password matches; Held while too many attempts failed.</summary>
    public ProviderAnswer SignIn(string providerId, string email, string password, string address)
    {
        string key = providerId + "\n" + email;
        if (attempts.HeldFor(key, address) is TimeSpan held)
        {
            return new ProviderAnswer(ProviderOutcome.Held, null, held);
        }

        var account = accounts.Find(providerId, email);
        if (account == null)
        {
            PasswordHash.Matches(password, NobodysSalt, NobodysHash, options.PasswordIterations);
        }

        if (account == null || !PasswordHash.Matches(password, account.Salt, account.Hash, account.Iterations))
        {
            attempts.Failed(key, address);
            return new ProviderAnswer(ProviderOutcome.WrongPassword, null, TimeSpan.Zero);
        }

        attempts.Succeeded(key);
        return ProviderAnswer.Issued(provider.Issue(providerId, email, account.DisplayName));
    }
}
