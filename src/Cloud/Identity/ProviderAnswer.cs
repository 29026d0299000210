namespace DisasterDash.Cloud.Identity;

/// <summary>How a provider sign-in or account creation ended; the credential when one was issued.</summary>
public sealed record ProviderAnswer(ProviderOutcome Outcome, string? Credential, TimeSpan RetryAfter)
{
    public static ProviderAnswer Issued(string credential) => new(ProviderOutcome.Issued, credential, TimeSpan.Zero);
}
