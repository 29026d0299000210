/*
 * Issues and checks signed credentials for two sign-in providers. The public Issue and Verify each
 * switch on the provider id to choose a key, issuer, audience claim and audience, then pass them
 * to one shared private method. Both switches must name the same values for a provider, or its own
 * credentials would be refused. An unknown provider id throws in Issue, but in Verify it comes
 * back as null with an error text, like a refused credential.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DisasterDash.Cloud.Auth;

namespace DisasterDash.Cloud.Identity;

/// <summary>
/// The stand-in for Google and Facebook: signs a Google-style id token or Facebook-style access token for a
/// provider account (once its password matched, see <see cref="ProviderSignIn"/>) and verifies them for the sign-in.
/// </summary>
public sealed class IdentityProvider(byte[] googleKey, byte[] facebookKey, IdentityOptions options, TimeProvider clock)
{
    public const string Google = "google.com";
    public const string Facebook = "facebook.com";
    /// <summary>
    /// The issuer is also hashed into the subject, so changing it gives existing accounts new user
    /// ids.
    /// </summary>
    private const string GoogleIssuer = "local-idp/google";
    private const string FacebookIssuer = "local-idp/facebook";

    /// <summary>The credential of a provider account whose password matched: a Google id token or a Facebook access token.</summary>
    public string Issue(string providerId, string email, string displayName) => providerId switch
    {
        Google => Issue(googleKey, GoogleIssuer, "aud", options.GoogleClientId, email, displayName),
        Facebook => Issue(facebookKey, FacebookIssuer, "app_id", options.FacebookAppId, email, displayName),
        _ => throw new ArgumentOutOfRangeException(nameof(providerId), providerId, "Unknown provider."),
    };

    /// <summary>The identity a credential names, or null with the reason it is refused.</summary>
    public ProviderIdentity? Verify(string providerId, string credential, out string? error) => providerId switch
    {
        Google => Check(googleKey, GoogleIssuer, "aud", options.GoogleClientId, "Google id token", "client id", Google, credential, out error),
        Facebook => Check(facebookKey, FacebookIssuer, "app_id", options.FacebookAppId, "Facebook access token", "application", Facebook,
            credential, out error),
        _ => Refuse($"Unknown providerId \"{providerId}\"; use \"{Google}\" or \"{Facebook}\".", out error),
    };

    /// <summary>
    /// The subject is derived from issuer and e-mail rather than stored, so one e-mail keeps its id
    /// at a provider but has different ids at the two providers.
    /// </summary>
    private string Issue(byte[] key, string issuer, string audienceClaim, string audience, string email, string displayName)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        return SignedToken.Create(key, new JsonObject
        {
            ["iss"] = issuer,
            [audienceClaim] = audience,
            ["sub"] = SubjectFor(issuer, email),
            ["email"] = email,
            ["name"] = displayName,
            ["iat"] = now,
            ["exp"] = now + options.CredentialLifetimeSeconds,
        });
    }

    /// <summary>
    /// The checks run from signature to shape, audience and expiry, and the first that fails
    /// decides the error text.
    /// </summary>
    private ProviderIdentity? Check(byte[] key, string issuer, string audienceClaim, string audience, string what, string audienceName,
        string providerId, string credential, out string? error)
    {
        // The signature comes first, so no claim is read from a token this key did not sign.
        var claims = SignedToken.Verify(key, credential, out string? reason);
        if (claims == null)
        {
            // The reason is placed in mid-sentence, so it has to read as a predicate following the
            // token's name.
            return Refuse($"The {what} {reason}; it was not issued by the identity provider.", out error);
        }

        var c = claims.Value;
        if (c.ValueKind != JsonValueKind.Object)
        {
            return Refuse($"The {what} is malformed.", out error);
        }

        string? sub = SignedToken.StringClaim(c, "sub");
        string? email = SignedToken.StringClaim(c, "email");
        long? expires = SignedToken.NumberClaim(c, "exp");
        // A missing claim reads as malformed here, so the code below can rely on subject, e-mail
        // and expiry being present.
        if (SignedToken.StringClaim(c, "iss") != issuer || sub == null || email == null || expires == null)
        {
            return Refuse($"The {what} is malformed.", out error);
        }

        if (SignedToken.StringClaim(c, audienceClaim) != audience)
        {
            return Refuse($"The {what} was issued for another {audienceName}.", out error);
        }

        // The expiry second itself is already too late: issued at 1000 with a lifetime of 3600, a
        // token passes at 4599 and is refused at 4600.
        if (clock.GetUtcNow().ToUnixTimeSeconds() >= expires)
        {
            return Refuse($"The {what} has expired.", out error);
        }

        error = null;
        // The name is the one optional claim; without it the identity carries an empty display
        // name.
        return new ProviderIdentity(providerId, sub, SignedToken.StringClaim(c, "name") ?? "", email);
    }

    // The same e-mail is the same provider account, across restarts of the provider.
    private static string SubjectFor(string issuer, string email) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(issuer + "\n" + email.Trim().ToLowerInvariant())))[..24].ToLowerInvariant();

    private static ProviderIdentity? Refuse(string message, out string? error)
    {
        error = message;
        return null;
    }
}
