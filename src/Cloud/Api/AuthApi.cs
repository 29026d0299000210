/*
 * Maps the account and session endpoints under /auth/v1. Sign-up, provider sign-in and refresh
 * each obtain a session from AccountStore, which Answer turns into a new id token plus the
 * session's refresh token. Sign-out takes a refresh token, ends its session in the store and then
 * records the revocation. Lookup is the one handler that relies on the bearer id token. Expected
 * refusals are returned as results, not thrown.
 */
using System.Text.Json;
using DisasterDash.Cloud.Auth;
using DisasterDash.Cloud.Identity;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DisasterDash.Cloud.Api;

/// <summary>The authentication service: anonymous sign-up, sign-in with a provider credential, refresh, lookup.</summary>
public static class AuthApi
{
    private const int MaxBodyBytes = 64 * 1024;

    public static IEndpointRouteBuilder MapAuthApi(this IEndpointRouteBuilder app)
    {
        var auth = app.MapGroup("/auth/v1");
        auth.MapPost("/signUp", SignUpAsync);
        auth.MapPost("/signInWithIdp", SignInWithIdpAsync);
        auth.MapPost("/token", RefreshAsync);
        auth.MapPost("/signOut", SignOutAsync);
        auth.MapGet("/lookup", LookupAsync);
        return app;
    }

    private static async Task<IResult> SignUpAsync(HttpRequest request, AccountStore accounts, TokenService tokens, TimeProvider clock,
        CancellationToken ct)
    {
        // The body may be empty and its content is not used, so it is disposed at once; an error
        // in reading it still stops the sign-up before an account is made.
        var (body, error) = await RequestBody.ReadJsonAsync(request, MaxBodyBytes, allowEmpty: true, ct);
        body?.Dispose();
        if (error != null)
        {
            return error;
        }

        var session = await accounts.CreateAnonymousAsync(clock.GetUtcNow().ToUnixTimeMilliseconds());
        return TypedResults.Ok(Answer(session, tokens, isNewUser: null));
    }

    private static async Task<IResult> SignInWithIdpAsync(HttpRequest request, AccountStore accounts, TokenService tokens,
        IdentityProvider provider, TimeProvider clock, CancellationToken ct)
    {
        var (body, error) = await RequestBody.ReadJsonAsync(request, MaxBodyBytes, allowEmpty: false, ct);
        if (error != null)
        {
            return error;
        }

        using (body)
        {
            var root = body!.RootElement;
            string? providerId = StringField(root, "providerId");
            // Facebook sends an access token; every other provider id, even an unknown one, is
            // read with an idToken. A missing field, or one that is not a string, leaves null and
            // leads to the 400 below.
            string? credential = providerId == IdentityProvider.Facebook ? StringField(root, "accessToken") : StringField(root, "idToken");
            if (providerId == null || credential == null)
            {
                return Problems.BadRequest(
                    "Send {\"providerId\":\"google.com\",\"idToken\":...} or {\"providerId\":\"facebook.com\",\"accessToken\":...}.");
            }

            var identity = provider.Verify(providerId, credential, out string? refusal);
            if (identity == null)
            {
                // A known provider means the credential itself was refused, hence 401. For another
                // provider id signing in again would not help, so the request counts as malformed
                // and gets 400.
                return providerId is IdentityProvider.Google or IdentityProvider.Facebook
                    ? Problems.Unauthorized(refusal!)
                    : Problems.BadRequest(refusal!);
            }

            // The account is looked up or made from the identity that Verify returned, not from
            // fields of the body, so a client cannot name the user it wants to be.
            var (session, isNew) = await accounts.SignInWithProviderAsync(identity.ProviderId, identity.ProviderUid, identity.DisplayName,
                identity.Email, clock.GetUtcNow().ToUnixTimeMilliseconds());
            return TypedResults.Ok(Answer(session, tokens, isNew));
        }
    }

    private static async Task<IResult> RefreshAsync(HttpRequest request, AccountStore accounts, TokenService tokens, TimeProvider clock,
        CancellationToken ct)
    {
        var (body, error) = await RequestBody.ReadJsonAsync(request, MaxBodyBytes, allowEmpty: false, ct);
        if (error != null)
        {
            return error;
        }

        using (body)
        {
            string? refreshToken = StringField(body!.RootElement, "refreshToken");
            if (refreshToken == null)
            {
                return Problems.BadRequest("Send {\"refreshToken\":...}.");
            }

            // Each refresh token works once: the answer carries the next one.
            var session = await accounts.RefreshAsync(refreshToken, clock.GetUtcNow().ToUnixTimeMilliseconds());
            // A null session covers unknown, used and expired tokens alike; the client gets one
            // message and has to sign in again.
            return session == null
                ? Problems.Unauthorized("The refresh token is not known, was used already, or expired; sign in again.")
                : TypedResults.Ok(Answer(session, tokens, null));
        }
    }

    // Ends the session of the refresh token; answering the same for an unknown token tells a guesser nothing.
    private static async Task<IResult> SignOutAsync(HttpRequest request, AccountStore accounts, SessionRevocations revocations,
        CancellationToken ct)
    {
        var (body, error) = await RequestBody.ReadJsonAsync(request, MaxBodyBytes, allowEmpty: false, ct);
        if (error != null)
        {
            return error;
        }

        using (body)
        {
            string? refreshToken = StringField(body!.RootElement, "refreshToken");
            if (refreshToken == null)
            {
                return Problems.BadRequest("Send {\"refreshToken\":...}.");
            }

            // The store ends the session first and gives back its id; that id is then added to the
            // revocations. With no session ended there is nothing to revoke, and the answer below
            // stays the same.
            if (await accounts.SignOutAsync(refreshToken) is { } sessionId)
            {
                revocations.Add(new Revocation(sessionId, null));
            }

            return TypedResults.Ok(new { signedOut = true });
        }
    }

    private static async Task<IResult> LookupAsync(HttpRequest request, AccountStore accounts, TokenService tokens)
    {
        string? uid = BearerAuth.Authenticate(request, tokens, out var failure);
        if (uid == null)
        {
            return failure!;
        }

        // A token can still be valid after its account is gone, so a missing account is answered
        // with 401 rather than 404.
        var account = await accounts.FindAsync(uid);
        return account == null
            ? Problems.Unauthorized("The account of this token no longer exists.")
            : TypedResults.Ok(new LookupResponse(account.Uid, account.DisplayName, account.CreatedAt, account.LastLoginAt, account.Provider));
    }

    /// <summary>
    /// The flag isNewUser is known just for a provider sign-in; sign-up and refresh pass null.
    /// </summary>
    private static SessionResponse Answer(Session session, TokenService tokens, bool? isNewUser) =>
        new(tokens.IssueIdToken(session), session.RefreshToken, session.Account.Uid, Seconds(tokens), isNewUser, session.Account.DisplayName);

    /// <summary>
    /// The lifetime goes out as a string of digits, formatted the same way under every server
    /// culture.
    /// </summary>
    private static string Seconds(TokenService tokens) => tokens.LifetimeSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The kind of the root is tested first because TryGetProperty throws on anything but an
    /// object; a body such as [1] therefore yields null, as does a number or null in the field.
    /// </summary>
    private static string? StringField(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
}
