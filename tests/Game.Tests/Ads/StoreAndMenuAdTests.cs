using DisasterDash.Game.Ads;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;

namespace DisasterDash.Game.Tests.Ads;

/// <summary>The store's gems and coins videos and the menu's power video, against the real house network.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class StoreAndMenuAdTests
{
    /// <summary>Stands for the store controller's reward popup.</summary>
    private sealed class RewardPopupProbe : Component, IRewardPopup
    {
        public List<(int Amount, bool IsGems)> Calls { get; } = [];

        public void rewardpopup(int amount, bool isgems) => Calls.Add((amount, isgems));
    }

    private static (AdMobHandler Handler, RewardPopupProbe Popup) Store(AdsWorld world)
    {
        (GameObject controller, GameObject canvas) = world.Screen("store");
        RewardPopupProbe popup = controller.AddComponent<RewardPopupProbe>();
        AdMobHandler handler = AdvertSetup.Store(world.Context, controller, canvas);
        world.Step();
        return (handler, popup);
    }

    [Fact]
    public async Task A_gems_reward_of_5_9_adds_5_gems_opens_the_reward_popup_and_writes_the_balance_once()
    {
        await using var world = await AdsWorld.StartAsync(new() { ["Units:house-rewarded-store-gems:RewardAmount"] = "5.9" });
        Globals.userInfo.gems = 30;
        var (store, popup) = Store(world);

        store.showAd();
        Assert.True(store.loadingScreen!.IsOpen);
        world.WatchToTheEnd();
        Assert.Equal(30, Globals.userInfo.gems);
        world.Spot.closeButton!.Press();
        world.StepUntil(() => popup.Calls.Count > 0, "the reward popup");
        await world.SettleAsync();

        Assert.Equal(35, Globals.userInfo.gems);
        Assert.Equal([(5, true)], popup.Calls);
        Assert.Equal(1, world.Requests.Count("PUT", "/gems"));
        Assert.False(store.loadingScreen.IsOpen);
        Assert.False(store.messagePopup!.IsOpen);
    }

    [Fact]
    public async Task A_reward_of_another_type_is_credited_as_coins_and_the_next_coins_video_is_a_fresh_one()
    {
        await using var world = await AdsWorld.StartAsync(new()
        {
            ["Units:house-rewarded-store-coins:RewardType"] = "stars",
            ["Units:house-rewarded-store-coins:RewardAmount"] = "3",
        });
        Globals.userInfo.coins = 100;
        var (store, popup) = Store(world);

        store.showCoinAd();
        world.WatchToTheEnd();
        string first = world.Spot.Creative!.AdId;
        world.Spot.Close();
        world.StepUntil(() => !store.loadingScreen!.IsOpen && popup.Calls.Count == 1, "the first video closes");

        store.showCoinAd();
        world.StepUntil(() => world.Spot.IsPlaying, "the second video");
        Assert.NotEqual(first, world.Spot.Creative!.AdId);
        world.StepUntil(() => world.Spot.HasEnded, "the second video ends");
        world.Spot.Close();
        world.StepUntil(() => popup.Calls.Count == 2, "the second reward");
        await world.SettleAsync();

        Assert.Equal(106, Globals.userInfo.coins);
        Assert.Equal([(3, false), (3, false)], popup.Calls);
        Assert.Equal(2, world.Requests.Count("PUT", "/coins"));
    }

    [Fact]
    public async Task A_video_closed_before_its_end_grants_nothing_and_says_so_and_back_closes_it()
    {
        await using var world = await AdsWorld.StartAsync();
        Globals.userInfo.gems = 30;
        var (store, popup) = Store(world);

        store.showAd();
        world.StepUntil(() => world.Spot.IsPlaying && world.Spot.SecondsLeft < 10f, "five seconds of the video");
        Assert.Same(world.Spot.closeButton, world.Engine.Ui.Navigation.Focused);
        world.Engine.Input.SetKey(Key.Escape, true);
        world.Step();
        world.Engine.Input.SetKey(Key.Escape, false);
        world.StepUntil(() => store.messagePopup!.IsOpen, "the player is told");
        await world.SettleAsync();

        Assert.False(world.Spot.IsPlaying);
        Assert.Equal(30, Globals.userInfo.gems);
        Assert.Empty(popup.Calls);
        Assert.Equal(RewardedAdHandler.NotCompleted, store.messagePopup!.Message!.Value);
        Assert.Equal(0, world.Requests.Count("PUT", "/gems"));
        Assert.False(store.loadingScreen!.IsOpen);
    }

    [Fact]
    public async Task A_show_request_while_the_video_loads_waits_for_it_behind_the_loading_screen()
    {
        await using var world = await AdsWorld.StartAsync(new() { ["Units:house-rewarded-store-gems:LoadDelayMilliseconds"] = "1500" });
        var (store, _) = Store(world);

        store.showAd();
        world.Step(30);
        Assert.True(store.loadingScreen!.IsOpen);
        Assert.False(world.Spot.IsPlaying);
        world.StepUntil(() => world.Spot.IsPlaying, "the video, once loaded", paced: true);
        Assert.True(store.loadingScreen.IsOpen);
    }

    [Fact]
    public async Task A_video_that_never_loads_gives_up_after_ten_seconds_and_says_something_went_wrong()
    {
        await using var world = await AdsWorld.StartAsync(new() { ["Units:house-rewarded-store-gems:LoadDelayMilliseconds"] = "60000" });
        var (store, popup) = Store(world);

        store.showAd();
        world.Step((int)(9.5f / AdsWorld.Frame));
        Assert.True(store.loadingScreen!.IsOpen);
        world.Step((int)(1f / AdsWorld.Frame));

        Assert.False(store.loadingScreen.IsOpen);
        Assert.True(store.messagePopup!.IsOpen);
        Assert.Equal(RewardedAdHandler.WentWrong, store.messagePopup.Message!.Value);
        Assert.False(store.IsBusy);
        Assert.Empty(popup.Calls);
    }

    [Fact]
    public async Task A_unit_with_no_fill_ends_the_request_at_once_with_something_went_wrong()
    {
        await using var world = await AdsWorld.StartAsync(new() { ["Units:house-rewarded-store-coins:FillRate"] = "0" });
        var (store, _) = Store(world);

        store.showCoinAd();
        world.StepUntil(() => store.messagePopup!.IsOpen, "the player is told");
        Assert.False(store.loadingScreen!.IsOpen);
        Assert.Equal(RewardedAdHandler.WentWrong, store.messagePopup!.Message!.Value);
    }

    [Theory]
    [InlineData(19, 5, 20)]
    [InlineData(3, 5, 8)]
    public async Task The_power_video_adds_its_reward_up_to_the_meters_capacity_and_refreshes_the_menu(int before, int reward, int after)
    {
        await using var world = await AdsWorld.StartAsync(new() { ["Units:house-rewarded-menu-power:RewardAmount"] = reward.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        world.Prefs.SetInt(Constants.PWR_KEY, before);
        (GameObject menu, GameObject canvas) = world.Screen("menu");
        int refreshed = 0;
        admobPWRrefill refill = AdvertSetup.Menu(world.Context, menu, canvas, () => refreshed++);
        world.Step();

        refill.showAd();
        world.WatchToTheEnd();
        world.Engine.Input.SetKey(Key.Enter, true);
        world.Step();
        world.Engine.Input.SetKey(Key.Enter, false);
        world.StepUntil(() => refreshed > 0, "the menu refreshes its meter");
        await world.SettleAsync();

        Assert.Equal(after, world.Prefs.GetInt(Constants.PWR_KEY));
        Assert.Equal(1, refreshed);
    }
}
