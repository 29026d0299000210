/*
 * Gives the banner handler a fake network that answers inside Initialize, steps a headless engine
 * once, and reads what reached the log. The status's ready flag decides the level expected, while
 * its message must follow a fixed prefix. Log capture opens before the handler exists, so nothing
 * it writes while starting is missed.
 */
using DisasterDash.Game.Ads;
using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Tests.Ads;

/// <summary>The banner handler's line about the main network's start: information when it is ready, an error when not.</summary>
public sealed class AdNetworkStatusLogTests
{
    // Answers the initialisation at once with a given status; nothing else is asked of it here.
    private sealed class AnsweringNetwork(AdNetworkStatus status) : IAdNetwork
    {
        public int Initialisations { get; private set; }

        public void Initialize(Action<AdNetworkStatus> onComplete)
        {
            Initialisations++;
            onComplete(status);
        }

        /// <summary>
        /// Throwing makes an advert request during the start fail the test, because the engine
        /// below rethrows exceptions.
        /// </summary>
        public IRewardedAd CreateRewardedAd(string adUnitId) => throw new NotSupportedException();

        public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(true, "ready", LogLevel.Info)]
    [InlineData(false, "The advert network did not answer.", LogLevel.Error)]
    public void The_start_of_the_network_is_logged_at_the_level_its_outcome_deserves(bool ready, string message, LogLevel level)
    {
        using LogCapture log = Log.Capture();
        var engine = new Engine(1, new HeadlessHost(320, 180)) { RethrowExceptions = true };
        var network = new AnsweringNetwork(new AdNetworkStatus(ready, message));
        // The network is set in the configuring callback, so the handler has it before the first
        // step.
        new GameObject(engine, "adverts").AddComponent<AdMobMainMenuHandler>(h => h.network = network);
        engine.Step(1f / 60f);

        Assert.Equal(1, network.Initialisations);
        (LogLevel Level, string Message) line = Assert.Single(log.Lines, l => l.Message.StartsWith("advert network initialised", StringComparison.Ordinal));
        Assert.Equal(("advert network initialised: " + message, level), (line.Message, line.Level));
    }
}
