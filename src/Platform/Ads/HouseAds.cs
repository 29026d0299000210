using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Threading;

namespace DisasterDash.Platform.Ads;

/// <summary>
/// The house advert networks served by the game's cloud service: the main network (rewarded videos and
/// banners) and the second video network. The game attaches the display the adverts appear on.
/// </summary>
public sealed class HouseAds
{
    private readonly AdScreen _screen = new();
    private readonly AdEventQueue _events = new();

    internal HouseAds(CloudConnection connection)
    {
        var loader = new AdLoader(connection);
        Network = new HouseAdNetwork(loader, _screen, _events);
        Videos = new HouseVideoNetwork(loader, _screen, _events);
    }

    public IAdNetwork Network { get; }

    public IVideoNetwork Videos { get; }

    /// <summary>Where videos and banners appear from now on; the display is called on the main thread of <paramref name="mainThread"/>.</summary>
    public void Attach(IAdDisplay display, MainThreadDispatcher mainThread)
    {
        ArgumentNullException.ThrowIfNull(display);
        ArgumentNullException.ThrowIfNull(mainThread);
        _screen.Attach(display, mainThread);
    }

    /// <summary>Completes when every event raised so far has reached its handlers.</summary>
    public Task WhenEventsRaisedAsync() => _events.WhenIdle();
}
