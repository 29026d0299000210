/*
 * Runs the client's advert classes against a live cloud and checks the events they raise.
 * WithCloud starts the service and keeps the body on one thread, and Attach joins a new client to
 * an engine and an AdsTestDisplay. The test then asks for loads and showings, calls Step to let
 * the engine's dispatcher reach the display, and plays the viewer by calling Complete or Close on
 * the recorded viewing. Events arrive on other threads and are gathered by EventLog or VideoLog.
 * WaitFor waits for a line that should come, and Settle is used before checking that one did not.
 */
using System.Collections.Concurrent;
using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Core;

namespace DisasterDash.Cloud.Tests;

/// <summary>The house advert client against the real service: loads, showings, rewards, banners and the second network, with events off the main thread.</summary>
public sealed class AdsClientTests
{
    /// <summary>
    /// Follows one advert through its whole life: load, show, reward, close, a refused second
    /// showing and a fresh load.
    /// </summary>
    [Fact]
    public void AWatchedVideoRewardsOnceClosesAndNeedsAFreshLoadForTheNextShowing() => WithCloud(AdsApiTests.Fast(), cloud =>
    {
        var (ads, engine, display) = Attach(cloud);
        var events = new EventLog();
        IRewardedAd ad = events.Watch(ads.Network.CreateRewardedAd("house-rewarded-store-gems"));

        ad.LoadAd(AdRequest.Default);
        events.WaitFor("loaded");
        Assert.True(ad.IsLoaded());
        // Kept from the first load so that the reload at the end can be shown to bring a different
        // advert.
        string firstId = ad.Creative!.AdId;
        ad.Show();
        // The display is reached through the engine's dispatcher, so without this step the video
        // would not start and the wait for opening would run out.
        Step(engine);
        events.WaitFor("opening");
        AdViewing viewing = Assert.Single(display.Videos);
        Assert.Equal("map", viewing.Creative.Kind);
        Assert.Equal(20, viewing.Creative.Seconds);

        viewing.Complete();
        // Completing twice is deliberate: the exact list below holds one reward line, so the
        // second call must add nothing.
        viewing.Complete();
        viewing.Close();
        events.WaitFor("closed");
        Assert.Equal(["loaded", "opening", "reward Gems 10", "closed"], events.Lines);
        // A showing uses up the load, so the same advert cannot be shown again until it is
        // reloaded.
        Assert.False(ad.IsLoaded());
        Assert.True(events.AllOffMain);
        Assert.False(display.CalledOffMain);

        // No engine step follows, because an advert that is not loaded is refused without reaching
        // the display.
        ad.Show();
        events.WaitFor("failed to show: " + "The advert is not loaded.");
        ad.LoadAd(AdRequest.Default);
        // The log is never emptied, so the first loaded line is still in it. A count of 1 would
        // return at once, before the reload had finished.
        events.WaitFor("loaded", count: 2);
        Assert.NotEqual(firstId, ad.Creative!.AdId);
        // The first load was map, so the service's turn has moved on to character for this same
        // unit.
        Assert.Equal("character", ad.Creative.Kind);
    });

    /// <summary>
    /// A network that is switched off must still call back, with IsReady false and the reason as
    /// its message, so a caller is not left waiting.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void InitialisingTheMainNetworkReportsWhetherItServes(string enabled, bool ready) => WithCloud(AdsApiTests.Fast(new() { ["Cloud:Ads:Enabled"] = enabled }), cloud =>
    {
        var (ads, _, _) = Attach(cloud);
        var done = new TaskCompletionSource<AdNetworkStatus>();
        ads.Network.Initialize(status => done.TrySetResult(status));
        // The limit makes a callback that never comes fail the test after ten seconds instead of
        // hanging it.
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(ready, done.Task.Result.IsReady);
        Assert.Equal(ready ? "ready" : "The advert network is switched off.", done.Task.Result.Message);
    });

    [Fact]
    public void AVideoClosedBeforeItsEndEarnsNothingAndACompleteAfterTheCloseCountsForNothing() => WithCloud(AdsApiTests.Fast(), cloud =>
    {
        var (ads, engine, display) = Attach(cloud);
        var events = new EventLog();
        IRewardedAd ad = events.Watch(ads.Network.CreateRewardedAd("house-rewarded-store-coins"));
        ad.LoadAd(AdRequest.Default);
        events.WaitFor("loaded");
        ad.Show();
        Step(engine);
        events.WaitFor("opening");

        // The order matters: closing first ends the viewing without a reward, and the Complete
        // after it comes too late to earn one.
        display.Videos[0].Close();
        display.Videos[0].Complete();
        events.WaitFor("closed");
        // A missing reward cannot be waited for, so let the queued events be raised before
        // comparing the exact list.
        Settle(ads);
        Assert.Equal(["loaded", "opening", "closed"], events.Lines);
    });

    /// <summary>
    /// The first two rows fail through the setting. In the third the fill rate of 1 leaves nothing
    /// to chance and the unknown unit is the cause. Messages are matched as whole lines, so a
    /// change of wording in the service or client breaks these rows.
    /// </summary>
    [Theory]
    [InlineData("Cloud:Ads:FillRate", "0", "house-rewarded-run-revive", "No fill")]
    [InlineData("Cloud:Ads:ErrorRate", "1", "house-rewarded-run-revive", "The advert server could not serve this load.")]
    [InlineData("Cloud:Ads:FillRate", "1", "no-such-unit", "There is no ad unit of that identifier.")]
    public void ALoadThatGetsNoAdvertSaysWhy(string setting, string value, string unit, string message) => WithCloud(AdsApiTests.Fast(new() { [setting] = value }), cloud =>
    {
        var (ads, _, _) = Attach(cloud);
        var events = new EventLog();
        IRewardedAd ad = events.Watch(ads.Network.CreateRewardedAd(unit));
        ad.LoadAd(AdRequest.Default);
        events.WaitFor("failed to load: " + message);
        Assert.False(ad.IsLoaded());
    });

    [Fact]
    public void AVideoTheDisplayCannotPlayStaysLoadedAndADroppedAdvertSaysNothingMore() => WithCloud(AdsApiTests.Fast(), cloud =>
    {
        var (ads, engine, display) = Attach(cloud);
        var events = new EventLog();
        IRewardedAd ad = events.Watch(ads.Network.CreateRewardedAd("house-rewarded-menu-power"));
        ad.LoadAd(AdRequest.Default);
        events.WaitFor("loaded");

        // A busy display returns false from PlayVideo, which the client reports as a failed
        // showing.
        display.Busy = true;
        ad.Show();
        Step(engine);
        events.WaitFor("failed to show: Another advert is showing.");
        // The refused showing did not use up the load, so the second Show below works without
        // another LoadAd.
        Assert.True(ad.IsLoaded());

        display.Busy = false;
        ad.Show();
        Step(engine);
        events.WaitFor("opening");
        // Destroyed while its video is open: the handlers are still attached and the viewing can
        // still be called, yet neither a reward nor a closing may be heard.
        ad.Destroy();
        display.Videos[0].Complete();
        display.Videos[0].Close();
        Settle(ads);
        Assert.DoesNotContain(events.Lines, l => l.StartsWith("reward", StringComparison.Ordinal) || l == "closed");
    });

    [Fact]
    public void ABannerShowsWhenLoadedUnlessHiddenAndADestroyedOneLeavesTheSlot() => WithCloud(AdsApiTests.Fast(), cloud =>
    {
        var (ads, engine, display) = Attach(cloud);
        var loaded = new TaskCompletionSource();
        IBannerView first = ads.Network.CreateBannerView("house-banner-menu", AdSize.Banner, AdPosition.Bottom);
        // EventLog only watches rewarded adverts, so the banner tests signal their loads through a
        // task. Subscribe before LoadAd or the event could be missed.
        first.OnAdLoaded += (_, _) => loaded.TrySetResult();
        first.LoadAd(AdRequest.Default);
        Assert.True(loaded.Task.Wait(TimeSpan.FromSeconds(10)));
        Step(engine);
        // No Show was called: a banner that has not been hidden goes up by itself once it has
        // loaded.
        Assert.Same(first, display.Banner);
        Assert.Equal("map", display.BannerCreative!.Kind);

        var hiddenLoaded = new TaskCompletionSource();
        IBannerView second = ads.Network.CreateBannerView("house-banner-menu", AdSize.Banner, AdPosition.Bottom);
        second.OnAdLoaded += (_, _) => hiddenLoaded.TrySetResult();
        second.LoadAd(AdRequest.Default);
        // Hide may run before or after the load's answer arrives, but it comes before the next
        // step, so in either case the banner must stay off the display.
        second.Hide();
        Assert.True(hiddenLoaded.Task.Wait(TimeSpan.FromSeconds(10)));
        Step(engine);
        // The slot still belongs to the first banner, so hiding the second must not clear it.
        Assert.Same(first, display.Banner);
        Assert.False(second.IsVisible);

        second.Show();
        Step(engine);
        Assert.Same(second, display.Banner);
        second.Destroy();
        Step(engine);
        // The slot ends up empty; destroying the second banner does not bring the first one back.
        Assert.Null(display.Banner);
    });

    [Fact]
    public void TheSecondNetworkTellsItsListenersReadyStartedAndHowTheVideoEnded() => WithCloud(AdsApiTests.Fast(), cloud =>
    {
        var (ads, engine, display) = Attach(cloud);
        var listener = new VideoLog();
        ads.Videos.AddListener(listener);
        ads.Videos.Initialize("house-video-game", testMode: false);

        ads.Videos.Load("Gems_video");
        listener.WaitFor("Gems_video ready");
        Assert.True(ads.Videos.IsReady("Gems_video"));
        ads.Videos.Show("Gems_video");
        Step(engine);
        listener.WaitFor("Gems_video started");
        // Starting the video uses up the placement's load, as it does for a rewarded advert.
        Assert.False(ads.Videos.IsReady("Gems_video"));
        // Closing without completing is reported as Skipped, while Complete followed by Close,
        // further down, is Finished.
        display.Videos[0].Close();
        listener.WaitFor("Gems_video Skipped");

        ads.Videos.Load("Gems_video");
        listener.WaitFor("Gems_video ready", count: 2);
        ads.Videos.Show("Gems_video");
        Step(engine);
        listener.WaitFor("Gems_video started", count: 2);
        // The display keeps earlier viewings, so the second video is at index 1.
        display.Videos[1].Complete();
        display.Videos[1].Close();
        listener.WaitFor("Gems_video Finished");
        Assert.True(listener.AllOffMain);

        ads.Videos.RemoveListener(listener);
        // The last showing used up the load, so this Show has nothing to play. The listener was
        // removed first and must not hear of the failure.
        ads.Videos.Show("Gems_video");
        Settle(ads);
        Assert.DoesNotContain("Gems_video Failed", listener.Lines);
    });

    [Fact]
    public void TheSecondNetworkReportsAnUnknownGameAndALoadBeforeInitialising() => WithCloud(AdsApiTests.Fast(), cloud =>
    {
        var (ads, _, _) = Attach(cloud);
        var listener = new VideoLog();
        ads.Videos.AddListener(listener);
        ads.Videos.Load("Gems_video");
        // An error about a placement begins with its name, while the unknown game's error below
        // has none.
        listener.WaitFor("error Gems_video: " + "The video network was not initialised.");

        ads.Videos.Initialize("another-game", testMode: true);
        listener.WaitFor("error There is no game of that identifier.");
        Assert.False(ads.Videos.IsReady("Gems_video"));
    });

    // The tests stay on their own thread, so "the main thread" is the one that steps the engine.
    private static void WithCloud(Dictionary<string, string?> settings, Action<TestCloud> body)
    {
        // Blocks on purpose. After an await the body could go on under another pool thread, and
        // the thread ids taken by the logs and the display would no longer mean the main thread.
        TestCloud cloud = TestCloud.StartAsync(settings).GetAwaiter().GetResult();
        try
        {
            body(cloud);
        }
        finally
        {
            // Runs when an assertion in the body throws as well, so a failed test still stops its
            // cloud.
            cloud.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Waits up to ten seconds for the client's pending events to be raised, and fails if they are
    /// not. Needed wherever a test claims that something was not heard.
    /// </summary>
    private static void Settle(HouseAds ads) => Assert.True(ads.WhenEventsRaisedAsync().Wait(TimeSpan.FromSeconds(10)));

    private static (HouseAds Ads, Engine Engine, AdsTestDisplay Display) Attach(TestCloud cloud)
    {
        HouseAds ads = cloud.NewClient().Ads;
        var engine = new Engine();
        // The display takes the calling thread as the main one, so call Attach on the same thread
        // that later calls Step.
        var display = new AdsTestDisplay(Environment.CurrentManagedThreadId);
        ads.Attach(display, engine.Dispatcher);
        return (ads, engine, display);
    }

    /// <summary>
    /// Advances the engine by one frame, a sixtieth of a second. Nothing else moves the engine, so
    /// the test decides when the dispatcher's work runs.
    /// </summary>
    private static void Step(Engine engine) => engine.Step(1f / 60f);

    /// <summary>Lines in the order the events came, and whether every one came off the test's thread.</summary>
    private class HeardLines
    {
        /// <summary>
        /// Taken when the log is created, so create it on the test's own thread.
        /// </summary>
        private readonly int _mainThread = Environment.CurrentManagedThreadId;
        private readonly ConcurrentQueue<string> _lines = new();
        /// <summary>
        /// Written by the threads that raise events and read by the test, hence volatile.
        /// </summary>
        private volatile bool _onMain;

        /// <summary>
        /// Copies the queue, so a list already taken does not change when later events arrive.
        /// </summary>
        public List<string> Lines => [.. _lines];

        public bool AllOffMain => !_onMain;

        protected void Add(string line)
        {
            // The flag is set before the line is queued, so a test that has seen a line through
            // WaitFor also sees what that line did to AllOffMain.
            _onMain |= Environment.CurrentManagedThreadId == _mainThread;
            _lines.Enqueue(line);
        }

        public void WaitFor(string line, int count = 1)
        {
            // Polls up to 1000 times with 10 ms between, so it gives up after ten seconds or a
            // little more. It counts equal lines since the log began, not since the last wait.
            for (int i = 0; i < 1000; i++)
            {
                if (_lines.Count(l => l == line) >= count)
                    return;
                Thread.Sleep(10);
            }
            Assert.Fail($"never heard '{line}' ({count}); heard: {string.Join(" | ", _lines)}");
        }
    }

    private sealed class EventLog : HeardLines
    {
        /// <summary>
        /// Returns the advert it was given, so a test can create and subscribe in one expression,
        /// before any load can raise an event.
        /// </summary>
        public IRewardedAd Watch(IRewardedAd ad)
        {
            ad.OnAdLoaded += (_, _) => Add("loaded");
            ad.OnAdFailedToLoad += (_, e) => Add("failed to load: " + e.Message);
            ad.OnAdOpening += (_, _) => Add("opening");
            ad.OnAdFailedToShow += (_, e) => Add("failed to show: " + e.Message);
            ad.OnUserEarnedReward += (_, r) => Add($"reward {r.Type} {r.Amount}");
            ad.OnAdClosed += (_, _) => Add("closed");
            return ad;
        }
    }

    private sealed class VideoLog : HeardLines, IVideoAdListener
    {
        public void OnAdReady(string placementId) => Add(placementId + " ready");

        public void OnAdStarted(string placementId) => Add(placementId + " started");

        /// <summary>
        /// The result's name becomes part of the line, as in Gems_video Skipped.
        /// </summary>
        public void OnAdFinished(string placementId, ShowResult result) => Add(placementId + " " + result);

        public void OnAdError(string message) => Add("error " + message);
    }
}
