using System.Text.Json;
using DisasterDash.Cloud.Hosting;
using DisasterDash.Cloud.Identity;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

namespace DisasterDash.Cloud.Api;

/// <summary>The local identity provider's endpoints: a Google id token or a Facebook access token for a chosen account.</summary>
public static class IdentityProviderApi
{
    private const int MaxBodyBytes = 16 * 1024;
    private const int MaxEmailLength = 254;

    public static IEndpointRouteBuilder MapIdentityProviderApi(this IEndpointRouteBuilder app)
    {
        var idp = app.MapGroup("/idp/v1");
        idp.MapPost("/google/token", (HttpRequest request, IdentityProvider provider, IOptions<CloudOptions> options, CancellationToken ct) =>
            IssueAsync(request, options.Value, "clientId", ct,
                (email, name, audience) => new { idToken = provider.IssueGoogleIdToken(email, name, audience) }));
        idp.MapPost("/facebook/token", (HttpRequest request, IdentityProvider provider, IOptions<CloudOptions> options, CancellationToken ct) =>
            IssueAsync(request, options.Value, "appId", ct,
                (email, name, audience) => new { accessToken = provider.IssueFacebookAccessToken(email, name, audience) }));
        return app;
    }

    private static async Task<IResult> IssueAsync(HttpRequest request, CloudOptions options, string audienceField, CancellationToken ct,
        Func<string, string, string?, object> issue)
    {
        if (!options.Identity.Enabled)
        {
            return TypedResults.NotFound();
        }

        var (body, error) = await RequestBody.ReadJsonAsync(request, MaxBodyBytes, allowEmpty: false, ct);
        if (error != null)
        {
            return error;
        }

        using (body)
        {
            var root = body!.RootElement;
            string? email = Field(root, "email");
            string name = Field(root, "displayName") ?? "";
            string? audience = Field(root, audienceField);
            if (email == null || email.Length > MaxEmailLength || !email.Contains('@', StringComparison.Ordinal))
            {
                return Problems.BadRequest($"Send {{\"email\":...,\"displayName\":...}} with an e-mail address of at most {MaxEmailLength} characters.");
            }

            if (name.Length > options.MaxStringLength)
            {
                return Problems.BadRequest($"displayName may be at most {options.MaxStringLength} characters long.");
            }

            return TypedResults.Ok(issue(email, name, audience));
        }
    }

    private static string? Field(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
}
