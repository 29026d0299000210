/*
 * Stands in for the screen: it records each viewing so a test can complete or close it, and holds
 * the one banner slot.
 */
using DisasterDash.Platform.Ads;

namespace DisasterDash.Cloud.Tests;

/// <summary>A display that keeps what the network asked it to show, and notes on which thread it was asked.</summary>
internal sealed class AdsTestDisplay(int mainThread) : IAdDisplay
{
    public List<AdViewing> Videos { get; } = [];

    public bool Busy { get; set; }

    public object? Banner { get; private set; }

    public AdCreative? BannerCreative { get; private set; }

    public bool CalledOffMain { get; private set; }

    /// <summary>
    /// Only the newest viewing can be playing; it is null before the first video and after the
    /// newest has closed.
    /// </summary>
    public AdViewing? Playing => Videos.Count > 0 && !Videos[^1].IsClosed ? Videos[^1] : null;

    public bool PlayVideo(AdCreative creative, AdViewing viewing)
    {
        Note();
        // A refused video is not recorded, so Videos holds accepted ones only.
        if (Busy)
            return false;
        Videos.Add(viewing);
        return true;
    }

    public void ShowBanner(object banner, AdCreative creative, AdSize size, AdPosition position)
    {
        Note();
        Banner = banner;
        BannerCreative = creative;
    }

    public void HideBanner(object banner)
    {
        Note();
        // Only the banner in the slot can empty it; a request from another leaves it alone.
        if (ReferenceEquals(Banner, banner))
            Banner = null;
    }

    /// <summary>
    /// Once true it stays true, so a test can check it once at the end.
    /// </summary>
    private void Note() => CalledOffMain |= Environment.CurrentManagedThreadId != mainThread;
}
