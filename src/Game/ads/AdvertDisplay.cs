using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Ads;

/// <summary>
/// Where the house network's adverts appear in the game: the video spot over everything and the banner
/// strip at the bottom. While a video is up the game's music and sounds duck under the spot's own tune.
/// </summary>
public sealed class AdvertDisplay : Component, IAdDisplay
{
    public AdVideoSpot? video;
    public AdBannerStrip? banner;

    /// <summary>The share of their volume the game's sounds keep under a video, and how fast they get there (per second).</summary>
    public float duckLevel = 0.15f;
    public float duckSpeed = 4f;

    public bool PlayVideo(AdCreative creative, AdViewing viewing) => video?.Play(creative, viewing) ?? false;

    public void ShowBanner(object banner, AdCreative creative, AdSize size, AdPosition position) => this.banner?.Show(banner, creative);

    public void HideBanner(object banner) => this.banner?.Hide(banner);

    protected override void Update()
    {
        float target = video is { IsPlaying: true } ? duckLevel : 1f;
        float level = Engine.Audio.DuckLevel;
        if (level != target)
        {
            float step = duckSpeed * Time.UnscaledDeltaTime;
            Engine.Audio.DuckLevel = level < target ? Math.Min(target, level + step) : Math.Max(target, level - step);
        }
    }

    protected override void OnDestroy() => Engine.Audio.DuckLevel = 1f;
}
