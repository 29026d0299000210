/*
 * Asks the service for the network's status and hands out rewarded videos and banners that share
 * one loader, screen and event queue. Through that shared queue, events of different adverts reach
 * their handlers one at a time in posting order. Neither factory method checks that Initialize has
 * run.
 */
namespace DisasterDash.Platform.Ads;

/// <summary>The main network of the house: its status from the cloud service, its rewarded videos and banners.</summary>
internal sealed class HouseAdNetwork(AdLoader loader, AdScreen screen, AdEventQueue events) : IAdNetwork
{
    public void Initialize(Action<AdNetworkStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _ = Task.Run(async () =>
        {
            var answer = await loader.SendAsync("ads/v1/status", CancellationToken.None, HttpMethod.Get).ConfigureAwait(false);
            var status = answer.IsSucceeded
                ? new AdNetworkStatus(true, "ready")
                : new AdNetworkStatus(false, answer.Error?.Message ?? "The advert network did not answer.");
            // Posted rather than called directly, so that onComplete waits its turn behind events
            // already queued.
            events.Post(() => onComplete(status));
        });
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        return new HouseRewardedAd(adUnitId, loader, screen, events);
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        return new HouseBannerView(adUnitId, size, position, loader, screen, events);
    }
}
