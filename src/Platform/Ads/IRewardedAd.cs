namespace DisasterDash.Platform.Ads;

/// <summary>
/// A rewarded video of one ad unit. Load, then show; the reward is earned once per show, when the video
/// ran to its end. Events come on a background thread, in the order they happened; hand them to the
/// main thread before touching the game. A closed advert can be loaded again for another showing.
/// </summary>
public interface IRewardedAd
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    event EventHandler<Reward>? OnUserEarnedReward;
    event EventHandler? OnAdClosed;

    string AdUnitId { get; }

    /// <summary>The creative last loaded, null before a load succeeded.</summary>
    AdCreative? Creative { get; }

    /// <summary>Starts loading; a load under way or a loaded video not yet shown makes it do nothing.</summary>
    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the loaded video (main thread); a video not loaded, or already shown, fails to show.</summary>
    void Show();

    /// <summary>Drops the advert: a load under way is abandoned and no event comes any more.</summary>
    void Destroy();
}
