namespace DisasterDash.Platform.Ads;

/// <summary>The main advert network: initialisation, rewarded videos and banners by ad unit identifier.</summary>
public interface IAdNetwork
{
    /// <summary>Initialises the network; <paramref name="onComplete"/> runs on a background thread.</summary>
    void Initialize(Action<AdNetworkStatus> onComplete);

    IRewardedAd CreateRewardedAd(string adUnitId);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
}
