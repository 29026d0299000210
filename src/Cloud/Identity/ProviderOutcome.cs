namespace DisasterDash.Cloud.Identity;

/// <summary>The outcomes of the provider's sign-in window.</summary>
public enum ProviderOutcome
{
    /// <summary>The password matched (or the account was made): a credential was issued.</summary>
    Issued,

    /// <summary>No account with that e-mail, or another password.</summary>
    WrongPassword,

    /// <summary>Too many failed attempts for the account or the address; try again later.</summary>
    Held,

    /// <summary>An account with that e-mail exists already.</summary>
    Exists,
}
