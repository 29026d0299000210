namespace DisasterDash.Cloud.Identity;

/// <summary>Who a verified provider credential names: the provider, its user id there, display name and e-mail.</summary>
public sealed record ProviderIdentity(string ProviderId, string ProviderUid, string DisplayName, string Email);
