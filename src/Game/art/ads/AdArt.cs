using System.Numerics;
using DisasterDash.Platform.Rendering;
using SkiaSharp;
using static DisasterDash.Game.Art.SkiaTextures;

namespace DisasterDash.Game.Art.Ads;

/// <summary>
/// The house adverts' own pieces, in the game's style: the "AD" badge of every creative, the trophy of the
/// leaderboard banner and the ring of a video's countdown. Drawn once, on first use.
/// </summary>
public sealed class AdArt
{
    private static readonly Lazy<AdArt> Instance = new(() => new AdArt(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private AdArt()
    {
        Badge = DrawSprite("ads/badge", 160, 96, Centre, c => AdPainter.Badge(c, 160, 96));
        Trophy = DrawSprite("ads/trophy", 160, 160, Centre, c => AdPainter.Trophy(c, 160));
        Ring = DrawSprite("ads/ring", 192, 192, Centre, c => AdPainter.Ring(c, 192));
        Disc = DrawSprite("ads/disc", 192, 192, Centre, c => AdPainter.Disc(c, 192));
    }

    public static AdArt Shared => Instance.Value;

    /// <summary>A gold tag reading "AD".</summary>
    public Sprite Badge { get; }

    /// <summary>A gold cup on a stand.</summary>
    public Sprite Trophy { get; }

    /// <summary>A white ring, filled radially as the countdown runs.</summary>
    public Sprite Ring { get; }

    /// <summary>The dark disc behind the countdown's number.</summary>
    public Sprite Disc { get; }
}
