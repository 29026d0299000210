namespace DisasterDash.Platform.Cloud;

/// <summary>A sign-in provider's credential: a Google id token or a Facebook access token.</summary>
public sealed record CloudCredential(string ProviderId, string Token)
{
    public const string GoogleProvider = "google.com";
    public const string FacebookProvider = "facebook.com";

    public static CloudCredential Google(string idToken) => new(GoogleProvider, idToken);

    public static CloudCredential Facebook(string accessToken) => new(FacebookProvider, accessToken);
}
