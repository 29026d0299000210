using DisasterDash.Cloud.Auth;
using Microsoft.AspNetCore.Http;

namespace DisasterDash.Cloud.Api;

/// <summary>Finds the signed-in player of a request from its "Authorization: Bearer" id token.</summary>
internal static class BearerAuth
{
    public static string? Authenticate(HttpRequest request, TokenService tokens, out IResult? failure)
    {
        string? header = request.Headers.Authorization;
        const string scheme = "Bearer ";
        if (string.IsNullOrEmpty(header) || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            failure = Problems.Unauthorized("Sign in first: the request carries no \"Authorization: Bearer <idToken>\" header.");
            return null;
        }

        string? uid = tokens.Validate(header[scheme.Length..].Trim(), out string? error);
        failure = uid == null ? Problems.Unauthorized(error!) : null;
        return uid;
    }
}
