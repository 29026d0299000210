/*
 * Maps the advert routes under /ads/v1 onto one AdServer built at mapping time. Each handler first
 * checks that the network is enabled, then that the identifier is known. The unit and placement
 * loads both end in LoadAsync, which waits, asks the server for a decision and turns it into a
 * status code. The settings are read once through IOptions, and the creative rotation lives in the
 * shared server, in memory.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace DisasterDash.Cloud.Ads;

/// <summary>
/// The house advert network: the main network's status, rewarded and banner loads by ad unit, and the
/// second network's initialisation and placement loads. A load answers 200 with a creative, 204 for no
/// fill, 404 for an unknown unit, 503 for a server error. Adverts carry no player data: no sign-in needed.
/// </summary>
public static class AdsApi
{
    private const int MaxIdLength = 128;

    public static IEndpointRouteBuilder MapAdsApi(this IEndpointRouteBuilder app)
    {
        // Built here and not per request, so the handlers share the turn counters, and a setting
        // out of range throws while the routes are being mapped instead of during a load.
        var server = new AdServer(app.ServiceProvider.GetRequiredService<IOptions<AdsOptions>>().Value);
        var ads = app.MapGroup("/ads/v1");
        ads.MapGet("/status", () => Status(server));
        ads.MapPost("/rewarded/{unitId}/load", (string unitId, CancellationToken ct) => LoadUnitAsync(server, unitId, AdFormats.Rewarded, ct));
        ads.MapPost("/banner/{unitId}/load", (string unitId, CancellationToken ct) => LoadUnitAsync(server, unitId, AdFormats.Banner, ct));
        ads.MapPost("/games/{gameId}/initialize", (string gameId) => InitializeGame(server, gameId));
        ads.MapPost("/games/{gameId}/placements/{placementId}/load",
            (string gameId, string placementId, CancellationToken ct) => LoadPlacementAsync(server, gameId, placementId, ct));
        return app;
    }

    private static IResult Status(AdServer server) =>
        server.Options.Enabled ? TypedResults.Ok(new { ready = true }) : Unavailable("The advert network is switched off.");

    private static Task<IResult> LoadUnitAsync(AdServer server, string unitId, string format, CancellationToken ct)
    {
        if (!server.Options.Enabled)
            return Task.FromResult(Unavailable("The advert network is switched off."));
        if (unitId.Length > MaxIdLength || !server.Options.Units.TryGetValue(unitId, out AdUnitOptions? unit))
            return Task.FromResult(NotFound("There is no ad unit of that identifier."));
        // A banner unit asked for through the rewarded route, or the reverse, gets 400 and not
        // 404: the unit exists but the route is wrong.
        if (unit.Format != format)
            return Task.FromResult(BadRequest($"The ad unit serves {unit.Format} adverts, not {format} ones."));
        // The prefix keeps the two networks' rotations apart: a unit and a placement with the same
        // name count their turns under different keys.
        return LoadAsync(server, "unit/" + unitId, unitId, unit, ct);
    }

    private static IResult InitializeGame(AdServer server, string gameId)
    {
        if (!server.Options.Enabled)
            return Unavailable("The advert network is switched off.");
        if (gameId != server.Options.SecondNetworkGameId)
            return NotFound("There is no game of that identifier.");
        // Sorted by ordinal comparison, so the list does not depend on the order in which the
        // dictionary yields its keys.
        return TypedResults.Ok(new { gameId, placements = server.Options.Placements.Keys.Order(StringComparer.Ordinal).ToArray() });
    }

    private static Task<IResult> LoadPlacementAsync(AdServer server, string gameId, string placementId, CancellationToken ct)
    {
        if (!server.Options.Enabled)
            return Task.FromResult(Unavailable("The advert network is switched off."));
        if (gameId != server.Options.SecondNetworkGameId)
            return Task.FromResult(NotFound("There is no game of that identifier."));
        if (placementId.Length > MaxIdLength || !server.Options.Placements.TryGetValue(placementId, out AdUnitOptions? placement))
            return Task.FromResult(NotFound("There is no placement of that name."));
        return LoadAsync(server, "placement/" + placementId, placementId, placement, ct);
    }

    private static async Task<IResult> LoadAsync(AdServer server, string key, string id, AdUnitOptions unit, CancellationToken ct)
    {
        // A real network takes its time to find a creative; the delay is a setting so a load can be made slow.
        TimeSpan delay = server.DelayOf(unit);
        // The wait comes before the decision, so errors and no fill are delayed as well. If the
        // client goes away meanwhile, the delay throws and no turn of the rotation is used up.
        if (delay > TimeSpan.Zero)
            await Task.Delay(delay, ct);
        // Serve runs in the Filled case alone, so a failed or empty load does not move the unit on
        // to its next creative.
        return server.Decide(unit) switch
        {
            AdLoadOutcome.Filled => TypedResults.Ok(server.Serve(key, id, unit)),
            AdLoadOutcome.NoFill => TypedResults.NoContent(),
            _ => Unavailable("The advert server could not serve this load."),
        };
    }

    private static IResult NotFound(string detail) => Problem(StatusCodes.Status404NotFound, "Unknown advert", detail);

    private static IResult BadRequest(string detail) => Problem(StatusCodes.Status400BadRequest, "Invalid request", detail);

    private static IResult Unavailable(string detail) => Problem(StatusCodes.Status503ServiceUnavailable, "No advert", detail);

    private static IResult Problem(int status, string title, string detail) => TypedResults.Problem(detail: detail, statusCode: status, title: title);
}
