/*
 * Checks TokenService and the SignedToken code beneath it without starting a server. Service
 * builds a token service, its revocations and the manual clock they share; a test issues a token
 * through it, or signs hand-made claims with SignedToken.Create and the same secret, then reads
 * the uid, session and error that Validate gives. Claims supplies a valid set for a case to
 * change. The test of alternating keys goes to SignedToken directly.
 */
using System.Buffers.Text;
using System.Text;
using System.Text.Json.Nodes;
using DisasterDash.Cloud.Auth;

namespace DisasterDash.Cloud.Tests;

/// <summary>The id tokens themselves: what a token issued here names, and the reason each kind of bad token is refused.</summary>
public sealed class TokenServiceTests
{
    private static readonly byte[] Secret = Encoding.UTF8.GetBytes("a signing secret of this test, long enough for HS256");
    private static readonly AuthOptions Options = new();
    private static readonly Session Player = new(new Account("player-uid", "anonymous", "", null, 0, 0), "player-session", "refresh");

    /// <summary>
    /// The first string picks the case in ABadTokenIsRefusedWithItsReason; the second must occur in
    /// the error. A name with no branch there leaves the good token untouched, which validates, so
    /// the test fails. The reasons also fix the order of checks: a changed header is malformed
    /// although its signature would not match either, while a non-ASCII letter in the claims is
    /// reported as a mismatch.
    /// </summary>
    public static TheoryData<string, string> BadTokens => new()
    {
        { "another key", "signature that does not match" },
        { "claims changed", "signature that does not match" },
        { "signature cut short", "signature that does not match" },
        { "signature cut mid-letter", "malformed" },
        { "signature too long", "signature that does not match" },
        { "signature not base64", "malformed" },
        { "letters outside ASCII", "signature that does not match" },
        { "two parts", "malformed" },
        { "four parts", "malformed" },
        { "another header", "malformed" },
        { "claims not JSON", "malformed" },
        { "claims an array", "malformed" },
        { "no expiry", "malformed" },
        { "expiry as text", "malformed" },
        { "another issuer", "malformed" },
        { "expired", "expired" },
        { "session ended", "session of this id token has ended" },
        { "account removed", "session of this id token has ended" },
    };

    [Fact]
    public void ATokenIssuedHereNamesItsAccountAndSession()
    {
        var (tokens, _, _) = Service();
        string token = tokens.IssueIdToken(Player);

        Assert.Equal("player-uid", tokens.Validate(token, out string? session, out string? error));
        Assert.Equal("player-session", session);
        Assert.Null(error);

        // Claims with letters that JSON escapes, nested values and unknown names are read as they were signed.
        string signed = SignedToken.Create(Secret, Claims(c =>
        {
            c["sub"] = "uid \"quoted\" é";
            c["sid"] = "s/é";
            // Reading these nested values by mistake would show: the uid would change, and an exp
            // of 1, one second into 1970, would make the token expired.
            c["extra"] = new JsonObject { ["sub"] = "not this one", ["exp"] = 1 };
            c["list"] = new JsonArray(1, "two", new JsonObject());
        }));
        Assert.Equal("uid \"quoted\" é", tokens.Validate(signed, out session, out error));
        Assert.Equal("s/é", session);
        Assert.Null(error);

        // A known claim of another type counts as absent, and the names inside it are not read as the token's.
        signed = SignedToken.Create(Secret, Claims(c => c["sid"] = new JsonObject { ["sub"] = "victim-uid", ["sid"] = "other" }));
        // A token without a usable session is still accepted; only the session comes back null.
        Assert.Equal("player-uid", tokens.Validate(signed, out session, out error));
        Assert.Null(session);
        Assert.Null(error);
    }

    [Theory]
    [MemberData(nameof(BadTokens))]
    public void ABadTokenIsRefusedWithItsReason(string kind, string reason)
    {
        var (tokens, revocations, clock) = Service();
        string good = tokens.IssueIdToken(Player);
        string[] parts = good.Split('.');
        // An HS256 signature is 32 bytes, 43 letters in base64url. Cut by three, the 40 left
        // decode to 30 bytes, and with AAAA added the 47 decode to 35, so both are well formed but
        // do not match. The cases with broken claims are signed with the right secret, so that
        // they get past the signature check.
        string token = kind switch
        {
            "another key" => SignedToken.Create(Encoding.UTF8.GetBytes("another secret, just as long as the first one"), Claims(_ => { })),
            "claims changed" => parts[0] + "." + Base64Url.EncodeToString(Encoding.UTF8.GetBytes(
                Encoding.UTF8.GetString(Base64Url.DecodeFromChars(parts[1])).Replace("player-uid", "victim-uid"))) + "." + parts[2],
            "signature cut short" => good[..^3],
            "signature cut mid-letter" => good[..^4],
            "signature too long" => good + "AAAA",
            "signature not base64" => parts[0] + "." + parts[1] + ".#$%^",
            "letters outside ASCII" => parts[0] + "." + parts[1] + "é." + parts[2],
            "two parts" => parts[0] + "." + parts[1],
            "four parts" => good + ".more",
            "another header" => Base64Url.EncodeToString("""{"alg":"none"}"""u8) + "." + parts[1] + "." + parts[2],
            "claims not JSON" => SignedToken.Create(Secret, "not json"u8),
            "claims an array" => SignedToken.Create(Secret, "[1,2]"u8),
            "no expiry" => SignedToken.Create(Secret, Claims(c => c.Remove("exp"))),
            "expiry as text" => SignedToken.Create(Secret, Claims(c => c["exp"] = "tomorrow")),
            "another issuer" => SignedToken.Create(Secret, Claims(c => c["iss"] = "someone else")),
            _ => good,
        };
        // These cases keep the good token and change the service's state after it was issued.
        switch (kind)
        {
            case "expired":
                // Exactly the lifetime and no second more: a token is refused from the moment it
                // expires.
                clock.Advance(TimeSpan.FromSeconds(Options.TokenLifetimeSeconds));
                break;
            case "session ended":
                revocations.Add(new Revocation("player-session", null));
                break;
            case "account removed":
                // Names no session, so it covers the account whichever session the token carries.
                revocations.Add(new Revocation(null, "player-uid"));
                break;
        }

        Assert.Null(tokens.Validate(token, out string? error));
        Assert.Contains(reason, error);
        Assert.EndsWith(".", error);
    }

    [Fact]
    public void EachTokenIsSignedAndCheckedWithTheKeyItIsGivenAsKeysAlternateOrChangeInPlace()
    {
        byte[] first = Encoding.UTF8.GetBytes("the first key of this test, long enough for HS256");
        byte[] second = Encoding.UTF8.GetBytes("the second key of this test, long enough for HS256");
        string byFirst = SignedToken.Create(first, "{}"u8);
        string bySecond = SignedToken.Create(second, "{}"u8);

        Assert.NotEqual(byFirst, bySecond);
        string? error;
        // The second round meets each key again after the other was used, so state left over from
        // the previous key would show.
        for (int round = 0; round < 2; round++)
        {
            Assert.NotNull(SignedToken.VerifiedClaims(first, byFirst, out _));
            Assert.Null(SignedToken.VerifiedClaims(first, bySecond, out error));
            Assert.Equal("has a signature that does not match", error);
            Assert.NotNull(SignedToken.VerifiedClaims(second, bySecond, out _));
            Assert.Null(SignedToken.VerifiedClaims(second, byFirst, out _));
        }

        // The same array with other bytes is another key: what the old bytes signed no longer matches.
        Assert.NotNull(SignedToken.VerifiedClaims(first, byFirst, out _));
        // Flips the lowest bit of the first letter, t to u. The array object and its length stay
        // the same, so only a look at the bytes can notice.
        first[0] ^= 1;
        Assert.Null(SignedToken.VerifiedClaims(first, byFirst, out error));
        Assert.Equal("has a signature that does not match", error);
        Assert.NotNull(SignedToken.VerifiedClaims(first, SignedToken.Create(first, "{}"u8), out _));
        Assert.NotEqual(byFirst, SignedToken.Create(first, "{}"u8));
    }

    private static (TokenService Tokens, SessionRevocations Revocations, ManualClock Clock) Service()
    {
        // One clock serves both objects, so advancing it moves them together, and a revocation
        // added to the returned object is seen by Validate.
        var clock = new ManualClock();
        var revocations = new SessionRevocations(clock, Options);
        return (new TokenService(Secret, Options, clock, revocations), revocations, clock);
    }

    // The claims of a token this service would issue now, changed as a case needs.
    private static JsonObject Claims(Action<JsonObject> change)
    {
        // This is a separate clock, so the claims rely on a fresh ManualClock agreeing with the
        // service's to within the 60 seconds the token is valid.
        long now = new ManualClock().GetUtcNow().ToUnixTimeSeconds();
        var claims = new JsonObject
        {
            ["iss"] = Options.Issuer, ["sub"] = "player-uid", ["sid"] = "player-session", ["provider"] = "anonymous",
            ["iat"] = now, ["exp"] = now + 60,
        };
        // Runs last, so a case can overwrite or remove any default.
        change(claims);
        return claims;
    }
}
