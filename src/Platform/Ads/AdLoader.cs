/*
 * Turns one request to the advert service into an AdLoadResult: a parsed creative, an error text
 * or a cancellation. LoadAsync sends through SendAsync, sorts the answer and hands a non-empty
 * body to Parse. Callers build the path themselves and put each id through Segment first. The
 * loader keeps no state between calls beyond its connection, so videos and banners can share one.
 */
using System.Text.Json;
using DisasterDash.Platform.Cloud;

namespace DisasterDash.Platform.Ads;

/// <summary>Asks the cloud service's advert endpoints for a creative over the game's one cloud connection.</summary>
internal sealed class AdLoader(CloudConnection connection)
{
    public const string NoFill = "No fill";

    public async Task<AdLoadResult> LoadAsync(string url, CancellationToken ct)
    {
        CloudResult<string> answer = await SendAsync(url, ct).ConfigureAwait(false);
        // Tested ahead of failure so that callers can drop a cancelled load silently instead of
        // reporting an error.
        if (answer.IsCancelled)
            return AdLoadResult.Cancelled;
        if (!answer.IsSucceeded)
            return AdLoadResult.Failed(answer.Error?.Message ?? "The advert could not be loaded.");
        if (string.IsNullOrEmpty(answer.Value))
            return AdLoadResult.Failed(NoFill);
        try
        {
            return AdLoadResult.Loaded(Parse(answer.Value));
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Parse throws on a missing property, a value of the wrong JSON kind or a number that
            // does not fit an int; callers do not await their loads, so the fault has to become a
            // result here.
            return AdLoadResult.Failed("The advert server sent an unreadable advert: " + ex.Message);
        }
    }

    public ValueTask<CloudResult<string>> SendAsync(string url, CancellationToken ct, HttpMethod? method = null) =>
        connection.SendAsync(method ?? HttpMethod.Post, url, json: null, token: null, ct);

    /// <summary>
    /// Keeps an id within one path segment: "a/b" becomes "a%2Fb".
    /// </summary>
    public static string Segment(string id) => Uri.EscapeDataString(id);

    private static AdCreative Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        JsonElement root = document.RootElement;
        // The property has to be present even without a reward: JSON null gives a null Reward, a
        // missing name fails the load.
        JsonElement reward = root.GetProperty("reward");
        return new AdCreative(
            root.GetProperty("adId").GetString()!,
            root.GetProperty("unitId").GetString()!,
            root.GetProperty("creative").GetString()!,
            root.GetProperty("seed").GetInt32(),
            root.GetProperty("seconds").GetInt32(),
            reward.ValueKind == JsonValueKind.Object
                ? new Reward(reward.GetProperty("type").GetString()!, reward.GetProperty("amount").GetDouble())
                : null);
    }
}

/// <summary>A creative, or why there is none.</summary>
internal readonly record struct AdLoadResult(AdCreative? Creative, string? Error, bool IsCancelled)
{
    public static AdLoadResult Cancelled => new(null, null, true);

    public static AdLoadResult Loaded(AdCreative creative) => new(creative, null, false);

    public static AdLoadResult Failed(string error) => new(null, error, false);
}
