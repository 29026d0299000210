/*
 * Answers GET /healthz with a fixed body; it consults no store, so 200 shows only that requests
 * are being handled.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DisasterDash.Cloud.Api;

/// <summary>GET /healthz: 200 while the service runs.</summary>
public static class HealthApi
{
    public static IEndpointRouteBuilder MapHealthApi(this IEndpointRouteBuilder app)
    {
        app.MapGet("/healthz", () => TypedResults.Ok(new { status = "ok" }));
        return app;
    }
}
