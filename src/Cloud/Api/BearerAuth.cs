using DisasterDash.Cloud.Auth;
using Microsoft.AspNetCore.Http;

namespace DisasterDash.Cloud.Api;

/// <summary>Finds the signed-in player of a request from its "Authorization: Bearer" id token.</summary>
internal static class BearerAuth
{
    // The user id of a token checked once already in this request (by the write rate limit), so it is not checked twice.
    private static readonly object CheckedUid = new();

    /// <summary>Remembers for the rest of the request that its token is valid and names <paramref name="uid"/>.</summary>
    public static void RememberChecked(HttpContext context, string uid) => context.Items[CheckedUid] = uid;

    public static string? Authenticate(HttpRequest request, TokenService tokens, out IResult? failure)
    {
        if (request.HttpContext.Items.TryGetValue(CheckedUid, out object? known) && known is string checkedUid)
        {
            failure = null;
            return checkedUid;
        }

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
