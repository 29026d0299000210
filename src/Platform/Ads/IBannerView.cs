namespace DisasterDash.Platform.Ads;

/// <summary>
/// A banner of one ad unit, shown as soon as it has loaded unless hidden. Events come on a background
/// thread. The house banner opens nothing, so the opening, closed and leaving events stay for networks
/// whose banners do.
/// </summary>
public interface IBannerView
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLeavingApplication;

    string AdUnitId { get; }

    bool IsLoaded { get; }

    /// <summary>Shown when loaded and not hidden.</summary>
    bool IsVisible { get; }

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    /// <summary>Hides the banner for good and abandons its load.</summary>
    void Destroy();
}
