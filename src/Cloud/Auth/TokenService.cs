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

    // Each thread writes its claims with one writer and buffer it keeps: a sign-up allocates only its token.
    [ThreadStatic]
    private static ClaimsWriter? _claims;

    public string IssueIdToken(Session session)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        var claims = _claims ??= new ClaimsWriter();
        var json = claims.Start();
        json.WriteStartObject();
        json.WriteString("iss", options.Issuer);
        json.WriteString("sub", session.Account.Uid);
        json.WriteString("sid", session.SessionId);
        json.WriteString("provider", session.Account.Provider);
        json.WriteNumber("iat", now);
        json.WriteNumber("exp", now + options.TokenLifetimeSeconds);
        json.WriteEndObject();
        json.Flush();
        return SignedToken.Create(secret, claims.Written);
    }

    /// <summary>The user id a valid token names, or null with a message that says what is wrong with it.</summary>
    public string? Validate(string token, out string? error) => Validate(token, out _, out error);

    /// <summary>The user id and session a valid token names, or null with a message that says what is wrong with it.</summary>
    public string? Validate(string token, out string? sessionId, out string? error)
    {
        sessionId = null;
        byte[]? claims = SignedToken.VerifiedClaims(secret, token, out string? reason);
        if (claims == null)
        {
            error = $"The id token {reason}.";
            return null;
        }

        if (!TryRead(claims, out string? uid, out long? expires, out bool ourIssuer, out sessionId) || uid == null || expires == null || !ourIssuer)
        {
            sessionId = null;
            error = "The id token is malformed.";
            return null;
        }

        if (clock.GetUtcNow().ToUnixTimeSeconds() >= expires)
        {
            error = "The id token has expired; refresh it with the refresh token.";
            return null;
        }

        if (revocations.IsRevoked(sessionId, uid))
        {
            error = "The session of this id token has ended (signed out, or the account was removed); sign in again.";
            return null;
        }

        error = null;
        return uid;
    }

    // The claims this service reads, straight from the signed JSON: the top level's "sub", "exp", "iss" and "sid"
    // (a claim of another type counts as absent); false when it is not a JSON object.
    private bool TryRead(byte[] claims, out string? uid, out long? expires, out bool ourIssuer, out string? sessionId)
    {
        uid = null;
        expires = null;
        ourIssuer = false;
        sessionId = null;
        try
        {
            var json = new Utf8JsonReader(claims);
            if (!json.Read() || json.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
            {
                string? name = json.ValueTextEquals("sub"u8) ? "sub" : json.ValueTextEquals("exp"u8) ? "exp"
                    : json.ValueTextEquals("iss"u8) ? "iss" : json.ValueTextEquals("sid"u8) ? "sid" : null;
                json.Read();
                switch (name)
                {
                    case "sub":
                        uid = json.TokenType == JsonTokenType.String ? json.GetString() : null;
                        break;
                    case "sid":
                        sessionId = json.TokenType == JsonTokenType.String ? json.GetString() : null;
                        break;
                    case "iss":
                        ourIssuer = json.TokenType == JsonTokenType.String && json.ValueTextEquals(options.Issuer);
                        break;
                    case "exp":
                        expires = json.TokenType == JsonTokenType.Number && json.TryGetInt64(out long seconds) ? seconds : null;
                        break;
                }

                // Past the whole value: a claim of another type may be an object or array, whose own names are
                // not the token's.
                json.Skip();
            }

            return json.TokenType == JsonTokenType.EndObject && !json.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private sealed class ClaimsWriter
    {
        private readonly ArrayBufferWriter<byte> _buffer = new(256);
        private readonly Utf8JsonWriter _json;

        public ClaimsWriter() => _json = new Utf8JsonWriter(_buffer);

        public ReadOnlySpan<byte> Written => _buffer.WrittenSpan;

        public Utf8JsonWriter Start()
        {
            _buffer.ResetWrittenCount();
            _json.Reset(_buffer);
            return _json;
        }
    }
}
