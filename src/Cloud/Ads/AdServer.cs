/*
 * Turns the advert settings into the answer to one load. The constructor picks the creative lists
 * and refuses settings out of range; after that a load asks DelayOf, then Decide, and calls Serve
 * when the decision is Filled. A rate or delay set on the unit wins over the network-wide one.
 * Requests share one instance, so the turn counter kept per key is changed under a lock.
 */
namespace DisasterDash.Cloud.Ads;

/// <summary>
/// The house network's decisions: which unit a load names, whether it fills, how long it takes, and the
/// creative it gets (each unit turns through the creatives of its format in order).
/// </summary>
internal sealed class AdServer
{
    private const int MinVideoSeconds = 15;
    private const int MaxVideoSeconds = 30;

    private readonly AdsOptions _options;
    private readonly List<string> _videoCreatives;
    private readonly List<string> _bannerCreatives;
    private readonly Dictionary<string, int> _turns = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public AdServer(AdsOptions options)
    {
        _options = options;
        _videoCreatives = options.VideoCreatives.Count > 0 ? options.VideoCreatives : AdsOptions.DefaultVideoCreatives();
        _bannerCreatives = options.BannerCreatives.Count > 0 ? options.BannerCreatives : AdsOptions.DefaultBannerCreatives();
        if (options.VideoSeconds is < MinVideoSeconds or > MaxVideoSeconds)
            throw new InvalidOperationException($"The setting {AdsOptions.Section}:VideoSeconds must be {MinVideoSeconds} to {MaxVideoSeconds}.");
        Check("the network", options.FillRate, options.ErrorRate, options.LoadDelayMilliseconds);
        foreach (var (id, unit) in options.Units)
            Check(id, unit.FillRate, unit.ErrorRate, unit.LoadDelayMilliseconds);
        foreach (var (id, unit) in options.Placements)
            Check(id, unit.FillRate, unit.ErrorRate, unit.LoadDelayMilliseconds);
    }

    public AdsOptions Options => _options;

    public TimeSpan DelayOf(AdUnitOptions unit) => TimeSpan.FromMilliseconds(unit.LoadDelayMilliseconds ?? _options.LoadDelayMilliseconds);

    public AdLoadOutcome Decide(AdUnitOptions unit)
    {
        // The error is drawn first and the fill rate applies to the loads left over: with an error
        // rate of 0.1 and a fill rate of 0.5, about 10% fail, 45% fill and 45% get no fill.
        // NextDouble stays below 1, so a rate of 1 always hits and a rate of 0 never does.
        if (Random.Shared.NextDouble() < (unit.ErrorRate ?? _options.ErrorRate))
            return AdLoadOutcome.Error;
        return Random.Shared.NextDouble() < (unit.FillRate ?? _options.FillRate) ? AdLoadOutcome.Filled : AdLoadOutcome.NoFill;
    }

    /// <summary>The next creative of the unit <paramref name="key"/>.</summary>
    public AdCreativeResponse Serve(string key, string unitId, AdUnitOptions unit)
    {
        bool banner = unit.Format == AdFormats.Banner;
        List<string> creatives = banner ? _bannerCreatives : _videoCreatives;
        int turn;
        // Reading and raising the turn must be one step, or two loads at once could get the same
        // creative.
        lock (_gate)
        {
            turn = _turns.GetValueOrDefault(key);
            _turns[key] = turn + 1;
        }

        return new AdCreativeResponse(Guid.NewGuid().ToString("N"), unitId, unit.Format, creatives[turn % creatives.Count],
            Random.Shared.Next(), banner ? 0 : _options.VideoSeconds, banner ? null : new AdRewardResponse(unit.RewardType, unit.RewardAmount));
    }

    /// <summary>
    /// A null matches none of these tests, so a unit that sets nothing passes and takes the
    /// network's value, which is checked too.
    /// </summary>
    private static void Check(string name, double? fill, double? error, int? delay)
    {
        if (fill is < 0 or > 1 || error is < 0 or > 1)
            throw new InvalidOperationException($"The fill and error rates of {name} must be between 0 and 1.");
        if (delay < 0)
            throw new InvalidOperationException($"The load delay of {name} must not be negative.");
    }
}
