using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Ads;

/// <summary>The advert networks of this process, on the object that lives for the whole process; scenes take them from here.</summary>
public sealed class AdNetworks : Component
{
    public IAdNetwork? network;
    public IVideoNetwork? videos;

    /// <summary>The networks of <paramref name="engine"/>'s process, or null when the game plays without adverts.</summary>
    public static AdNetworks? Find(Engine engine) => engine.Objects.FindObjectOfType<AdNetworks>() is { IsDestroyed: false } live ? live : null;
}
