using Microsoft.AspNetCore.Http;

namespace DisasterDash.Cloud.Api;

/// <summary>The problem-details answers of the service, one per kind of refusal.</summary>
internal static class Problems
{
    public static IResult BadRequest(string detail) => Make(StatusCodes.Status400BadRequest, "Invalid request", detail);

    public static IResult Unauthorized(string detail) => Make(StatusCodes.Status401Unauthorized, "Not signed in", detail);

    public static IResult Forbidden(string detail) => Make(StatusCodes.Status403Forbidden, "Not allowed", detail);

    public static IResult TooLarge(string detail) => Make(StatusCodes.Status413PayloadTooLarge, "Body too large", detail);

    public static IResult Failed(string detail) => Make(StatusCodes.Status500InternalServerError, "Not stored", detail);

    private static IResult Make(int status, string title, string detail) =>
        TypedResults.Problem(detail: detail, statusCode: status, title: title);
}
