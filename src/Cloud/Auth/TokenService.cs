using System.Buffers;
using System.Text.Json;

namespace DisasterDash.Cloud.Auth;

/// <summary>
/// Issues and checks the players' id tokens: signed, naming the account and its session, expiring after the
/// configured lifetime, refused once the session ended or the account was removed.
/// </summary>
public sealed class TokenService(byte[] secret, AuthOptions options, TimeProvider clock, SessionRevocations revocations)
{
    public int LifetimeSeconds => options.TokenLifetimeSeconds;

    public string IssueIdToken(Session session)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        var claims = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(claims))
        {
            json.WriteStartObject();
            json.WriteString("iss", options.Issuer);
            json.WriteString("sub", session.Account.Uid);
            json.WriteString("sid", session.SessionId);
            json.WriteString("provider", session.Account.Provider);
            json.WriteNumber("iat", now);
            json.WriteNumber("exp", now + options.TokenLifetimeSeconds);
            json.WriteEndObject();
        }

        return SignedToken.Create(secret, claims.WrittenSpan);
    }

    /// <summary>The user id a valid token names, or null with a message that says what is wrong with it.</summary>
    public string? Validate(string token, out string? error) => Validate(token, out _, out error);

    /// <summary>The user id and session a valid token names, or null with a message that says what is wrong with it.</summary>
    public string? Validate(string token, out string? sessionId, out string? error)
    {
        sessionId = null;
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

        sessionId = SignedToken.StringClaim(claims.Value, "sid");
        if (revocations.IsRevoked(sessionId, uid))
        {
            error = "The session of this id token has ended (signed out, or the account was removed); sign in again.";
            return null;
        }

        error = null;
        return uid;
    }
}
