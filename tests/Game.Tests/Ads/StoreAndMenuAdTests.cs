/*
 * Opens the store or the main menu in the advert world, asks for a video through a button or the
 * handler, and checks what the player ends up with. The Store and Menu helpers build the screen
 * directly; balances and stored power are set before that, so the screen starts from them. The
 * video plays in the world's shared spot, and its reward arrives only after the spot closes. Tests
 * therefore step until a balance or popup changes, then settle, so that a repeated credit or a
 * second write to the cloud would show up in the final counts.
 */
using DisasterDash.Game.Ads;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Ads;

/// <summary>The store's gems and coins videos and the menu's power video, against the real house network.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class StoreAndMenuAdTests
{
    /// <summary>The store screen with its gems and coins videos; the coins-and-gems panel in view.</summary>
    private static (AdMobHandler Handler, StoreManager Store) Store(AdsWorld world)
    {
        new StoreScene(world.Context).Build(world.Engine);
        world.Step(2);
        StoreManager store = world.Engine.Objects.FindObjectOfType<StoreManager>()!;
        // The panel is asked for once the screen has run two frames, and gets 40 more, two thirds
        // of a second, to move in before a button is pressed.
        store.toGems();
        world.Step(40);
        return (store.GetComponent<AdMobHandler>()!, store);
    }

    /// <summary>The result popup's text once its reveal has run.</summary>
    private static string Result(AdsWorld world, StoreManager store)
    {
        world.Step(40);
        Assert.True(store.buyStat_popup!.IsOpen);
        return store.buyStat_popup.Message!.Value;
    }

    [Fact]
    public async Task A_gems_reward_of_5_9_adds_5_gems_opens_the_reward_popup_and_writes_the_balance_once()
    {
        // The fraction is dropped, not rounded: 30 + 5.9 gives 35, where rounding would give 36.
        await using var world = await AdsWorld.StartAsync(new() { ["Units:house-rewarded-store-gems:RewardAmount"] = "5.9" });
        Globals.userInfo.gems = 30;
        var (ads, store) = Store(world);

        store.gemsVideoButton!.Press();
        Assert.True(ads.loadingScreen!.IsOpen);
        world.WatchToTheEnd();
        // Reaching the end card credits nothing yet; the balance moves after the close button is
        // pressed.
        Assert.Equal(30, Globals.userInfo.gems);
        world.Spot.closeButton!.Press();
        world.StepUntil(() => Globals.userInfo.gems != 30, "the reward");
        await world.SettleAsync();

        Assert.Equal(35, Globals.userInfo.gems);
        Assert.Equal("You won 5 gems", Result(world, store));
        Assert.Equal(1, world.Requests.Count("PUT", "/gems"));
        Assert.False(ads.loadingScreen.IsOpen);
    }

    [Fact]
    public async Task A_reward_of_another_type_is_credited_as_coins_and_the_next_coins_video_is_a_fresh_one()
    {
        // The type "stars" names neither gems nor coins, so this covers the fallback: three coins
        // per video, 100 to 103 to 106.
        await using var world = await AdsWorld.StartAsync(new()
        {
            ["Units:house-rewarded-store-coins:RewardType"] = "stars",
            ["Units:house-rewarded-store-coins:RewardAmount"] = "3",
        });
        Globals.userInfo.coins = 100;
        var (ads, store) = Store(world);

        store.coinsVideoButton!.Press();
        world.WatchToTheEnd();
        string first = world.Spot.Creative!.AdId;
        world.Spot.Close();
        world.StepUntil(() => Globals.userInfo.coins == 103, "the first reward");
        Assert.Equal("You won 3 coin", Result(world, store));
        store.buyStat_popup!.Close();
        world.Step(30);

        store.coinsVideoButton.Press();
        world.StepUntil(() => world.Spot.IsPlaying, "the second video");
        Assert.NotEqual(first, world.Spot.Creative!.AdId);
        world.StepUntil(() => world.Spot.HasEnded, "the second video ends");
        world.Spot.Close();
        world.StepUntil(() => Globals.userInfo.coins == 106, "the second reward");
        await world.SettleAsync();

        Assert.Equal(106, Globals.userInfo.coins);
        Assert.Equal(2, world.Requests.Count("PUT", "/coins"));
    }

    [Fact]
    public async Task A_video_closed_before_its_end_grants_nothing_and_says_so_and_back_closes_it()
    {
        await using var world = await AdsWorld.StartAsync();
        Globals.userInfo.gems = 30;
        var (ads, store) = Store(world);

        store.gemsVideoButton!.Press();
        // The video lasts 15 s by default, so fewer than 10 s left means that more than five have
        // played but the end is not reached.
        world.StepUntil(() => world.Spot.IsPlaying && world.Spot.SecondsLeft < 10f, "five seconds of the video");
        Assert.Same(world.Spot.closeButton, world.Engine.Ui.Navigation.Focused);
        // The key is held for exactly one frame and then let go, which counts as a single press of
        // back.
        world.Engine.Input.SetKey(Key.Escape, true);
        world.Step();
        world.Engine.Input.SetKey(Key.Escape, false);
        world.StepUntil(() => store.buyStat_popup!.IsOpen, "the player is told");
        await world.SettleAsync();

        Assert.False(world.Spot.IsPlaying);
        Assert.Equal(30, Globals.userInfo.gems);
        Assert.Equal(RewardedAdHandler.NotCompleted, Result(world, store));
        Assert.Equal(0, world.Requests.Count("PUT", "/gems"));
        Assert.False(ads.loadingScreen!.IsOpen);
    }

    [Fact]
    public async Task A_show_request_while_the_video_loads_waits_for_it_behind_the_loading_screen()
    {
        await using var world = await AdsWorld.StartAsync(new() { ["Units:house-rewarded-store-gems:LoadDelayMilliseconds"] = "1500" });
        var (ads, _) = Store(world);

        ads.showAd();
        world.Step(30);
        Assert.True(ads.loadingScreen!.IsOpen);
        Assert.False(world.Spot.IsPlaying);
        // Paced, because the load takes 1.5 s of real time while the handler's limit of ten
        // seconds counts game time. With pauses of only 1 ms, 1.5 s could hold more than 600
        // frames, which is ten game seconds, and the request would give up first.
        world.StepUntil(() => world.Spot.IsPlaying, "the video, once loaded", paced: true);
        Assert.True(ads.loadingScreen.IsOpen);
    }

    [Fact]
    public async Task A_video_that_never_loads_gives_up_after_ten_seconds_and_says_something_went_wrong()
    {
        await using var world = await AdsWorld.StartAsync(new() { ["Units:house-rewarded-store-gems:LoadDelayMilliseconds"] = "60000" });
        var (ads, store) = Store(world);

        ads.showAd();
        // The two steps bracket the limit: 9.5 s, about 570 frames, must still be waiting, and one
        // more second, about 60 frames, takes it past ten.
        world.Step((int)(9.5f / AdsWorld.Frame));
        Assert.True(ads.loadingScreen!.IsOpen);
        world.Step((int)(1f / AdsWorld.Frame));

        Assert.False(ads.loadingScreen.IsOpen);
        Assert.Equal(RewardedAdHandler.WentWrong, Result(world, store));
        Assert.False(ads.IsBusy);
    }

    [Fact]
    public async Task A_unit_with_no_fill_ends_the_request_at_once_with_something_went_wrong()
    {
        // A fill rate of 0 leaves the load without a video, so the request ends through the failed
        // load and gives the same message as a time-out.
        await using var world = await AdsWorld.StartAsync(new() { ["Units:house-rewarded-store-coins:FillRate"] = "0" });
        var (ads, store) = Store(world);

        ads.showCoinAd();
        world.StepUntil(() => store.buyStat_popup!.IsOpen, "the player is told");
        Assert.False(ads.loadingScreen!.IsOpen);
        Assert.Equal(RewardedAdHandler.WentWrong, Result(world, store));
    }

    /// <summary>The main menu with <paramref name="power"/> units stored and a recharge timer that just started.</summary>
    private static MainmenuController Menu(AdsWorld world, int power)
    {
        // Stored before the menu is built, because the menu sets its meter and refill button from
        // it on opening.
        world.Prefs.SetInt(Constants.PWR_KEY, power);
        // The recharge timer just started, so the menu's meter check gains nothing by itself.
        PowerProducer.WriteTimer(world.Prefs, new DateTimeOffset(DateTime.SpecifyKind(world.Engine.Clock.UtcNow, DateTimeKind.Utc)));
        new MainMenuScene(world.Context).Build(world.Engine);
        world.Step(2);
        return world.Engine.Objects.FindObjectOfType<MainmenuController>()!;
    }

    /// <summary>
    /// 19 + 5 would be 24 but stops at the capacity of 20; 3 + 5 fits and gives 8, which leaves the
    /// refill button on.
    /// </summary>
    [Theory]
    [InlineData(19, 5, 20)]
    [InlineData(3, 5, 8)]
    public async Task The_power_video_adds_its_reward_up_to_the_meters_capacity_and_refreshes_the_menu(int before, int reward, int after)
    {
        await using var world = await AdsWorld.StartAsync(new() { ["Units:house-rewarded-menu-power:RewardAmount"] = reward.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        MainmenuController menu = Menu(world, before);
        Assert.True(menu.powerRefillButton!.Interactable);

        menu.powerRefillButton!.Press();
        world.WatchToTheEnd();
        // Enter presses whatever has the focus, which is the video's close button, so this closes
        // the end card from the keyboard.
        world.Engine.Input.SetKey(Key.Enter, true);
        world.Step();
        world.Engine.Input.SetKey(Key.Enter, false);
        world.StepUntil(() => world.Prefs.GetInt(Constants.PWR_KEY) != before, "the power reward");
        await world.SettleAsync();

        Assert.Equal(after, world.Prefs.GetInt(Constants.PWR_KEY));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.power!.Value);
        // Filled up: the video is offered no more.
        Assert.Equal(after < Constants.MAX_PWR, menu.powerRefillButton.Interactable);
    }

    [Theory]
    // Full when the menu opens: the button is off and a press does nothing.
    [InlineData(20, false)]
    // Filled since the meter was last shown: the press shows 20 and turns the button off instead of a video.
    [InlineData(17, true)]
    public async Task A_full_meter_does_not_start_the_power_video(int shown, bool filledSince)
    {
        await using var world = await AdsWorld.StartAsync();
        MainmenuController menu = Menu(world, shown);
        Button refill = menu.powerRefillButton!;
        Assert.Equal(filledSince, refill.Interactable);
        // Changing the stored power behind the menu's back leaves its meter at 17 and its button
        // on, so the press itself has to notice that the meter is full.
        if (filledSince)
            world.Prefs.SetInt(Constants.PWR_KEY, Constants.MAX_PWR);

        refill.Press();
        world.Step(120);

        Assert.False(world.Spot.IsPlaying);
        Assert.False(menu.GetComponent<admobPWRrefill>()!.loadingScreen!.IsOpen);
        Assert.Equal("20", menu.power!.Value);
        Assert.False(refill.Interactable);
        Assert.Equal(Constants.MAX_PWR, world.Prefs.GetInt(Constants.PWR_KEY));
    }

    [Fact]
    public async Task The_videos_countdown_digits_stand_in_the_middle_of_their_ring()
    {
        await using var world = await AdsWorld.StartAsync();
        MainmenuController menu = Menu(world, 12);
        menu.powerRefillButton!.Press();
        // Waits for the text as well as the video, so the digits are measured once there are some.
        world.StepUntil(() => world.Spot.IsPlaying && world.Spot.countdown!.Value.Length > 0, "the countdown");

        var digits = world.Spot.countdown!.RectTransform.CanvasRect;
        var ring = world.Spot.countdownRing!.RectTransform.CanvasRect;
        Assert.Equal(ring.Center.X, digits.Center.X, 0.5f);
        Assert.Equal(ring.Center.Y, digits.Center.Y, 0.5f);
        // Matching centres only place the label's box; centred alignment is what puts the digits
        // in the middle of that box.
        Assert.Equal(TextAnchor.MiddleCenter, world.Spot.countdown.Alignment);
    }
}
