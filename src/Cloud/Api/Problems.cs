using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace DisasterDash.Cloud.Api;

/// <summary>The problem-details answers of the service, one per kind of refusal.</summary>
internal static class Problems
{
    public static IResult BadRequest(string detail) => Make(StatusCodes.Status400BadRequest, "Invalid request", detail);

    public static IResult Unauthorized(string detail) => Make(StatusCodes.Status401Unauthorized, "Not signed in", detail);

    public static IResult Forbidden(string detail) => Make(StatusCodes.Status403Forbidden, "Not allowed", detail);

    public static IResult NotFound(string detail) => Make(StatusCodes.Status404NotFound, "Not found", detail);

    public static IResult Conflict(string detail) => Make(StatusCodes.Status409Conflict, "Already exists", detail);

    public static IResult TooLarge(string detail) => Make(StatusCodes.Status413PayloadTooLarge, "Body too large", detail);

    /// <summary>429 with a Retry-After header of whole seconds (at least 1).</summary>
    public static IResult TooMany(string detail, TimeSpan retryAfter) =>
        new RetryAfterResult(Make(StatusCodes.Status429TooManyRequests, "Too many requests", detail), retryAfter);

    /// <summary>Any 4xx the HTTP layer found (bad chunking 400, a stalled body 408, a body too large 413).</summary>
    public static IResult ClientError(int status, string detail) => Make(status, "Bad request", detail);

    public static IResult Failed(string detail) => Make(StatusCodes.Status500InternalServerError, "Not stored", detail);

    /// <summary>Whole seconds for a Retry-After header, rounded up, at least 1.</summary>
    public static string RetryAfterSeconds(TimeSpan wait) =>
        Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);

    private static IResult Make(int status, string title, string detail) =>
        TypedResults.Problem(detail: detail, statusCode: status, title: title);

    private sealed class RetryAfterResult(IResult inner, TimeSpan wait) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.Headers.RetryAfter = RetryAfterSeconds(wait);
            return inner.ExecuteAsync(httpContext);
        }
    }
}
