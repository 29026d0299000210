/*
 * Maps the two sign-in window endpoints of the local identity provider. Both handlers get their
 * input from ReadFormAsync, which checks the setting and the provider name, reads the body and
 * returns either a validated Form or the refusal to send. They then run ProviderSignIn on a pool
 * thread and translate its outcome into a response. The credential in a successful answer has the
 * field name that /auth/v1/signInWithIdp reads for that provider.
 */
using System.Text.Json;
using DisasterDash.Cloud.Hosting;
using DisasterDash.Cloud.Identity;
using DisasterDash.Cloud.Rules;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

namespace DisasterDash.Cloud.Api;

/// <summary>
/// The local identity provider's sign-in window: POST /idp/v1/{google|facebook}/accounts makes a provider account
/// (email, password, displayName), POST /idp/v1/{google|facebook}/signIn signs in to one (email, password); both
/// answer with the provider's credential. Off (404) unless the "Cloud:Identity:Enabled" setting is on.
/// </summary>
public static class IdentityProviderApi
{
    private const int MaxBodyBytes = 4 * 1024;
    private const int MaxEmailLength = 254;
    private const int MinPasswordLength = 8;
    private const int MaxPasswordLength = 128;

    public static IEndpointRouteBuilder MapIdentityProviderApi(this IEndpointRouteBuilder app)
    {
        var idp = app.MapGroup("/idp/v1");
        idp.MapPost("/{provider}/accounts", CreateAccountAsync);
        idp.MapPost("/{provider}/signIn", SignInAsync);
        return app;
    }

    private static async Task<IResult> CreateAccountAsync(HttpRequest request, string provider, ProviderSignIn signIn,
        IOptions<CloudOptions> options, CancellationToken ct)
    {
        var (form, refusal) = await ReadFormAsync(request, provider, options.Value, withName: true, ct);
        if (form == null)
        {
            return refusal!;
        }

        // The token can only stop this work before it starts; once Create is running, a disconnect
        // does not interrupt it. DisplayName is not null here because the form was read with
        // withName set.
        var answer = await Task.Run(() => signIn.Create(form.ProviderId, form.Email, form.Password, form.DisplayName!), ct);
        return answer.Outcome == ProviderOutcome.Issued
            ? Credential(form.ProviderId, answer.Credential!)
            : Problems.Conflict("A provider account with this e-mail exists already; sign in to it instead.");
    }

    private static async Task<IResult> SignInAsync(HttpRequest request, string provider, ProviderSignIn signIn,
        IOptions<CloudOptions> options, CancellationToken ct)
    {
        var (form, refusal) = await ReadFormAsync(request, provider, options.Value, withName: false, ct);
        if (form == null)
        {
            return refusal!;
        }

        // Passed along with the sign-in attempt; a connection without a remote IP address counts
        // as the empty string.
        string address = request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "";
        var answer = await Task.Run(() => signIn.SignIn(form.ProviderId, form.Email, form.Password, address), ct);
        // Held becomes a "too many" answer that carries the time to wait. Everything else that is
        // not Issued shares one message, which does not say whether the e-mail or the password was
        // at fault.
        return answer.Outcome switch
        {
            ProviderOutcome.Issued => Credential(form.ProviderId, answer.Credential!),
            ProviderOutcome.Held => Problems.TooMany("Too many failed sign-ins; wait before trying again.", answer.RetryAfter),
            _ => Problems.Unauthorized("The e-mail or the password is wrong."),
        };
    }

    /// <summary>
    /// Google's credential is named idToken and the other provider's accessToken, so a client can
    /// pass the field on under the same name.
    /// </summary>
    private static IResult Credential(string providerId, string credential) => providerId == IdentityProvider.Google
        ? TypedResults.Ok(new { idToken = credential })
        : TypedResults.Ok(new { accessToken = credential });

    private static async Task<(Form? Form, IResult? Refusal)> ReadFormAsync(HttpRequest request, string provider, CloudOptions options,
        bool withName, CancellationToken ct)
    {
        // The names match exactly, so "Google" with a capital is unknown.
        string? providerId = provider switch
        {
            "google" => IdentityProvider.Google,
            "facebook" => IdentityProvider.Facebook,
            _ => null,
        };
        // A switched-off provider and an unknown name give the same 404, before the body is read.
        if (!options.Identity.Enabled || providerId == null)
        {
            return (null, Problems.NotFound("This server has no identity provider here."));
        }

        var (body, error) = await RequestBody.ReadJsonAsync(request, MaxBodyBytes, allowEmpty: false, ct);
        if (error != null)
        {
            return (null, error);
        }

        using (body)
        {
            var root = body!.RootElement;
            string? email = RequestBody.StringField(root, "email")?.Trim().ToLowerInvariant();
            string? password = RequestBody.StringField(root, "password");
            string? name = withName ? RequestBody.StringField(root, "displayName")?.Trim() : null;
            if (email == null || email.Length > MaxEmailLength || !TextRules.IsPlain(email) || email.Contains(' ', StringComparison.Ordinal)
                || email.IndexOf('@', StringComparison.Ordinal) is <= 0 || email.EndsWith('@'))
            {
                return (null, Problems.BadRequest($"Send an \"email\" address of at most {MaxEmailLength} characters."));
            }

            if (password == null || password.Length is < MinPasswordLength or > MaxPasswordLength || !TextRules.IsPlain(password))
            {
                return (null, Problems.BadRequest(
                    $"Send a \"password\" of {MinPasswordLength} to {MaxPasswordLength} characters, without control characters."));
            }

            // A name of blanks is empty after trimming and is refused. Sign-in skips the check and
            // leaves the name null.
            if (withName && (string.IsNullOrEmpty(name) || name.Length > options.MaxStringLength || !TextRules.IsPlain(name)))
            {
                return (null, Problems.BadRequest($"Send a \"displayName\" of 1 to {options.MaxStringLength} characters."));
            }

            return (new Form(providerId, email, password, name), null);
        }
    }

    /// <summary>
    /// Holds input that has passed the checks above, with the e-mail already normalised;
    /// DisplayName is null for a sign-in.
    /// </summary>
    private sealed record Form(string ProviderId, string Email, string Password, string? DisplayName);
}
