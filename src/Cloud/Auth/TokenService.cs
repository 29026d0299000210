using System.Text.Json.Nodes;

namespace DisasterDash.Cloud.Auth;

/// <summary>Issues and checks the players' id tokens: signed, naming the account, expiring after the configured lifetime.</summary>
public sealed class TokenService(byte[] secret, AuthOptions options, TimeProvider clock)
{
    public int LifetimeSeconds => options.TokenLifetimeSeconds;

    public string IssueIdToken(Account account)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        return SignedToken.Create(secret, new JsonObject
        {
            ["iss"] = options.Issuer,
            ["sub"] = account.Uid,
            ["provider"] = account.Provider,
            ["iat"] = now,
            ["exp"] = now + options.TokenLifetimeSeconds,
        });
    }

    /// <summary>The user id a valid token names, or null with a message that says what is wrong with it.</summary>
    public string? Validate(string token, out string? error)
    {
        var claims = SignedToken.Verify(secret, token, out string? reason);
        if (claims == null)
        {
            error = $"The id token {reason}.";
            return null;
        }

        string? uid = SignedToken.StringClaim(claims.Value, "sub");
        long? expires = SignedToken.NumberClaim(claims.Value, "exp");
        if (uid == null || expires == null || SignedToken.StringClaim(claims.Value, "iss") != options.Issuer)
        {
            error = "The id token is malformed.";
            return null;
        }

        if (clock.GetUtcNow().ToUnixTimeSeconds() >= expires)
        {
            error = "The id token has expired; refresh it with the refresh token.";
            return null;
        }

        error = null;
        return uid;
    }
}
