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
        auth.MapGet("/lookup", Lookup);
        return app;
    }

    private static async Task<IResult> SignUpAsync(HttpRequest request, AccountStore accounts, TokenService tokens, TimeProvider clock,
        CancellationToken ct)
    {
        var (body, error) = await RequestBody.ReadJsonAsync(request, MaxBodyBytes, allowEmpty: true, ct);
        body?.Dispose();
        if (error != null)
        {
            return error;
        }

        var account = accounts.CreateAnonymous(clock.GetUtcNow().ToUnixTimeMilliseconds());
        return TypedResults.Ok(Session(account, accounts, tokens, clock, isNewUser: null));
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
            string? credential = providerId == IdentityProvider.Facebook ? StringField(root, "accessToken") : StringField(root, "idToken");
            if (providerId == null || credential == null)
            {
                return Problems.BadRequest(
                    "Send {\"providerId\":\"google.com\",\"idToken\":...} or {\"providerId\":\"facebook.com\",\"accessToken\":...}.");
            }

            var identity = provider.Verify(providerId, credential, out string? refusal);
            if (identity == null)
            {
                return providerId is IdentityProvider.Google or IdentityProvider.Facebook
                    ? Problems.Unauthorized(refusal!)
                    : Problems.BadRequest(refusal!);
            }

            var (account, isNew) = accounts.SignInWithProvider(identity.ProviderId, identity.ProviderUid, identity.DisplayName,
                identity.Email, clock.GetUtcNow().ToUnixTimeMilliseconds());
            return TypedResults.Ok(Session(account, accounts, tokens, clock, isNew));
        }
    }

    private static async Task<IResult> RefreshAsync(HttpRequest request, AccountStore accounts, TokenService tokens,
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

            var account = accounts.FindByRefreshToken(refreshToken);
            if (account == null)
            {
                return Problems.Unauthorized("The refresh token is not known; sign in again.");
            }

            return TypedResults.Ok(new SessionResponse(tokens.IssueIdToken(account), refreshToken, account.Uid,
                Seconds(tokens), null, account.DisplayName));
        }
    }

    private static IResult Lookup(HttpRequest request, AccountStore accounts, TokenService tokens)
    {
        string? uid = BearerAuth.Authenticate(request, tokens, out var failure);
        if (uid == null)
        {
            return failure!;
        }

        var account = accounts.Find(uid);
        return account == null
            ? Problems.Unauthorized("The account of this token no longer exists.")
            : TypedResults.Ok(new LookupResponse(account.Uid, account.DisplayName, account.CreatedAt, account.LastLoginAt, account.Provider));
    }

    private static SessionResponse Session(Account account, AccountStore accounts, TokenService tokens, TimeProvider clock, bool? isNewUser) =>
        new(tokens.IssueIdToken(account), accounts.IssueRefreshToken(account.Uid, clock.GetUtcNow().ToUnixTimeMilliseconds()),
            account.Uid, Seconds(tokens), isNewUser, account.DisplayName);

    private static string Seconds(TokenService tokens) => tokens.LifetimeSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string? StringField(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
}
