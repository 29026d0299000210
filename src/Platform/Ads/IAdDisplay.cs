namespace DisasterDash.Platform.Ads;

/// <summary>
/// Where the house network's adverts appear: the game draws the videos and the banner. Called on the main
/// thread only.
/// </summary>
public interface IAdDisplay
{
    /// <summary>
    /// Plays a video full screen; false when it cannot (one is playing already). The display calls
    /// <see cref="AdViewing.Complete"/> when the video reaches its end and <see cref="AdViewing.Close"/>
    /// when the player closes it.
    /// </summary>
    bool PlayVideo(AdCreative creative, AdViewing viewing);

    /// <summary>Shows <paramref name="banner"/>'s creative in its slot, in place of any other banner.</summary>
    void ShowBanner(object banner, AdCreative creative, AdSize size, AdPosition position);

    /// <summary>Hides <paramref name="banner"/> if it is the one shown.</summary>
    void HideBanner(object banner);
}
