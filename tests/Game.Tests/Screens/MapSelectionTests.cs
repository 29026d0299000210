/*
 * Drives the map selection scene on a headless engine with a loopback cloud service: starting a
 * run, the power check, purchases, map names and layout. Open puts power, balances and ownership
 * in place before the scene loads, and ShowMap then turns the carousel to the map under test.
 * Tests press buttons or keys, settle the cloud where a purchase is involved, and wait for popups
 * and slides to end. Results are read from the labels, the preferences, Globals and the stored
 * cloud records, which have to agree. Scene changes are followed to their end with
 * FinishTransition.
 */
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>Map selection: starting a run, the power check, buying a map and what the screen shows of a map.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class MapSelectionTests
{
    /// <summary>
    /// The defaults give enough power to play, empty balances and no extra map owned. The whole
    /// setup runs before the scene loads, so the screen's first reading already sees it.
    /// </summary>
    private static Task<OneScreenWorld> Open(int power = 5, bool arabic = false, int coins = 0, int gems = 0, string? owned = null) =>
        OneScreenWorld.OpenAsync(c => new MapSelectionScene(c), beforeOpening: w =>
        {
            Globals.isArabic = arabic;
            // Power lives in the preferences, whereas the balances below live in Globals.
            w.Context.Prefs.SetInt(Constants.PWR_KEY, power);
            // The recharge timer just started: the screen's meter check earns nothing yet.
            PowerProducer.WriteTimer(w.Context.Prefs, new DateTimeOffset(DateTime.SpecifyKind(w.Engine.Clock.UtcNow, DateTimeKind.Utc)));
            (Globals.userInfo.coins, Globals.userInfo.gems) = (coins, gems);
            // The cloud record gets the same balances as Globals, so a purchase meets the same
            // numbers on both sides.
            w.Cloud.SeedAsync("userInfo/" + w.Cloud.Uid, $$"""{"coins":{{coins}},"gems":{{gems}}}""").GetAwaiter().GetResult();
            // The name is the store record's field for a map, such as "Farm", and 1 marks it as
            // owned.
            if (owned is not null)
                Globals.storeInfo.SetField(owned, 1);
            // The balances and the store record above stand for the profile the boot read.
            w.Cloud.AsIfRead();
        });

    /// <summary>Turns the carousel to <paramref name="index"/> as the arrow buttons do, and lets the slide and the reveals end.</summary>
    private static LevelSelectionManager ShowMap(OneScreenWorld world, int index)
    {
        var manager = world.Find<LevelSelectionManager>();
        var carousel = world.Find<ScrollSnapRectLevels>();
        // Moves to the right only, one map per press, with 0.3 s for each slide. An index left of
        // the current one would skip the loop and fail the assertion below.
        while (carousel.currentIndex < index)
        {
            world.Press("right");
            world.Wait(0.3f);
        }
        world.Wait(0.4f);
        // The manager keeps its own index. Checking it here makes sure that the later presses act
        // on the map the carousel shows.
        Assert.Equal(index, manager.selectedLevel);
        return manager;
    }

    private static string Label(OneScreenWorld world, string button) =>
        world.Named(button).Transform.Find("label")!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public async Task With_power_play_on_an_owned_map_stores_it_and_starts_the_run_on_it()
    {
        // One unit is the least that lets a run start.
        await using OneScreenWorld world = await Open(power: 1, owned: "Farm");
        LevelSelectionManager manager = ShowMap(world, (int)background.Farm);
        Assert.Equal("play", Label(world, "coins button"));

        manager.OnCoinPress();
        // Fails if the press asked for no scene change, then steps until the run scene is active
        // and uncovered.
        world.FinishTransition();

        Assert.Equal((int)background.Farm, world.Context.Prefs.GetInt(Constants.SELECTED_MAP_KEY));
        Assert.Equal(background.Farm, Globals.CurrentEnvironment);
        Assert.Equal(LevelSelectionManager.RunScene, world.Engine.Scenes.ActiveSceneIndex);
        // One build shows that the run scene was loaded a single time.
        Assert.Equal(1, world.Others[LevelSelectionManager.RunScene].Builds);
    }

    [Fact]
    public async Task The_meter_recharges_while_the_player_browses_the_maps()
    {
        await using OneScreenWorld world = await Open(power: 0);
        var manager = world.Find<LevelSelectionManager>();
        // Ten minutes have gone since the timer started: the next check, within 30 s, earns two units.
        PowerProducer.WriteTimer(world.Context.Prefs,
            new DateTimeOffset(DateTime.SpecifyKind(world.Engine.Clock.UtcNow, DateTimeKind.Utc)).AddSeconds(-600));
        // Two units for 600 s means 300 s a unit. With this wait 631 s have passed, well short of
        // the 900 s a third would need.
        world.Wait(31f);

        Assert.Equal(2, world.Context.Prefs.GetInt(Constants.PWR_KEY));
        Assert.Equal("2/20", manager.powerLabel!.Value);
    }

    /// <summary>
    /// A negative meter has to be refused just like an empty one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public async Task Without_power_play_shows_the_no_power_popup_and_stays(int power)
    {
        await using OneScreenWorld world = await Open(power: power);
        var manager = world.Find<LevelSelectionManager>();

        manager.OnCoinPress();
        world.Wait(0.5f);

        Assert.True(manager.noPwr_popup!.IsOpen);
        Assert.StartsWith("No enough Power", manager.noPwr_popup.Message!.Value);
        Assert.False(Transition.Instance()!.IsBusy);
        // The refusal comes before anything is saved: no map is stored and no scene change begins.
        Assert.False(world.Context.Prefs.HasKey(Constants.SELECTED_MAP_KEY));
        Assert.Equal(MapSelectionScene.Index, world.Engine.Scenes.ActiveSceneIndex);
    }

    [Theory]
    [InlineData("coins button", false)]
    [InlineData("gems button", true)]
    public async Task A_balance_equal_to_the_price_buys_the_map_and_the_screen_shows_play(string button, bool withGems)
    {
        StoreItem pharaohs = Constants.lvls[(int)background.Pharaohs];
        int price = withGems ? pharaohs.gemsPrice : pharaohs.CoinsPrice;
        // The other currency is left at zero, so the purchase can succeed only by charging the one
        // whose button is pressed.
        await using OneScreenWorld world = await Open(coins: withGems ? 0 : price, gems: withGems ? price : 0);
        LevelSelectionManager manager = ShowMap(world, (int)background.Pharaohs);
        // A fully opaque lock marks the map as not owned; the purchase has to fade it to 0.
        Assert.Equal(1f, manager.lockImages[(int)background.Pharaohs].Alpha, 3);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(world, button));

        world.Press(button);
        // The purchase is answered by the cloud first. Only then does the wait give the popup, the
        // lock's fade and the buttons' slide time to end.
        await world.Cloud.SettleAsync();
        world.Wait(0.6f);

        // The store field is spelt Pharadohs, unlike the enum's Pharaohs, in Globals and in the
        // cloud path alike. Changing one without the other would lose the ownership record.
        Assert.Equal(1, Globals.storeInfo.Pharadohs);
        Assert.Equal(1, world.Cloud.Stored($"storeInfo/{world.Cloud.Uid}/Pharadohs")!.GetValue<int>());
        // The price leaves the balance exactly once: price - price = 0.
        Assert.Equal(0, withGems ? Globals.userInfo.gems : Globals.userInfo.coins);
        Assert.True(manager.buyStat_popup!.IsOpen);
        Assert.Equal("Brought successfuly", manager.buyStat_popup.Message!.Value);
        Assert.False(manager.loading_popup!.IsOpen);
        Assert.Equal("play", Label(world, "coins button"));
        Assert.Equal(0f, manager.lockImages[(int)background.Pharaohs].Alpha, 3);
        // Both buttons slide to the centre once there is nothing left to pay, and the coin icon is
        // hidden so that "play" stands alone.
        Assert.Equal(0f, world.Named("coins button").GetComponent<RectTransform>()!.AnchoredPosition.X, 2);
        Assert.Equal(0f, world.Named("gems button").GetComponent<RectTransform>()!.AnchoredPosition.X, 2);
        Assert.False(world.Named("coins button").Transform.Find("icon")!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("coins button", "No enough coins")]
    [InlineData("gems button", "No enough gems")]
    public async Task One_short_of_the_price_buys_nothing_and_says_so(string button, string message)
    {
        StoreItem farm = Constants.lvls[(int)background.Farm];
        // Both balances are one below their price, so neither button can go through, and the
        // message has to name the currency that was pressed.
        await using OneScreenWorld world = await Open(coins: farm.CoinsPrice - 1, gems: farm.gemsPrice - 1);
        LevelSelectionManager manager = ShowMap(world, (int)background.Farm);

        world.Press(button);
        world.Wait(0.5f);

        Assert.Equal(message, manager.buyStat_popup!.Message!.Value);
        Assert.Equal(0, Globals.storeInfo.Farm);
        // No record at all in the cloud, not a stored 0: the refused purchase wrote nothing.
        Assert.Null(world.Cloud.Stored($"storeInfo/{world.Cloud.Uid}/Farm"));
        Assert.Equal(farm.CoinsPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(world, "coins button"));
    }

    [Fact]
    public async Task A_purchase_the_cloud_refuses_leaves_the_map_locked_and_says_something_went_wrong()
    {
        StoreItem farm = Constants.lvls[(int)background.Farm];
        await using OneScreenWorld world = await Open(coins: farm.CoinsPrice);
        LevelSelectionManager manager = ShowMap(world, (int)background.Farm);
        // Stopped only after the map is on show, so opening and browsing work normally and the
        // purchase is the step that fails.
        await world.Cloud.StopServiceAsync();

        world.Press("coins button");
        await world.Cloud.SettleAsync();
        world.Wait(0.6f);

        Assert.Equal("Something went wrong", manager.buyStat_popup!.Message!.Value);
        Assert.False(manager.loading_popup!.IsOpen);
        Assert.Equal(0, Globals.storeInfo.Farm);
        // The local balance must stay whole when the cloud did not confirm; otherwise the player
        // would pay for a map that stays locked.
        Assert.Equal(farm.CoinsPrice, Globals.userInfo.coins);
        Assert.Equal(1f, manager.lockImages[(int)background.Farm].Alpha, 3);
    }

    [Theory]
    [InlineData(false, "Sunset hills")]
    [InlineData(true, "جبال الشمس الغائبة")]
    public async Task The_name_of_a_map_is_its_word_with_blanks_for_underscores(bool arabic, string word)
    {
        await using OneScreenWorld world = await Open(arabic: arabic);
        // Progress is keyed by the enum's name with its underscore, while the displayed word is
        // looked up with a blank. It is set before the carousel turns, so the map's label picks it
        // up.
        Globals.userInfo.MapsProgress["Sunset_hills"] = 321;
        LevelSelectionManager manager = ShowMap(world, (int)background.Sunset_hills);

        Assert.Equal(arabic ? ArabicShaper.Fix(word) : word, manager.LevelName!.Value);
        // getWord already returns the shaped form in Arabic, so the label must not be shaped a
        // second time.
        Assert.Equal(strings.getWord("Sunset hills"), manager.LevelName.Value);
        Assert.Equal("321", manager.maxDistance!.Value);
    }

    [Fact]
    public async Task The_arrow_keys_browse_the_maps_and_escape_goes_back_to_the_menu()
    {
        await using OneScreenWorld world = await Open();
        var manager = world.Find<LevelSelectionManager>();
        // Held for one frame and then released, which makes a single press and moves one map on.
        world.Engine.Input.SetKey(Key.Right, true);
        world.Step();
        world.Engine.Input.SetKey(Key.Right, false);
        world.Wait(0.6f);
        Assert.Equal(1, manager.selectedLevel);
        Assert.Equal("Factory", manager.LevelName!.Value);
        // Factory is not owned here, so its coins button keeps its offset place beside the gems
        // button instead of the centre.
        Assert.Equal(LevelSelectionManager.CoinsButtonX,
            world.Named("coins button").GetComponent<RectTransform>()!.AnchoredPosition.X, 2);

        world.Engine.Input.SetKey(Key.Escape, true);
        world.Step();
        world.Engine.Input.SetKey(Key.Escape, false);
        // Waits out the fade, since the active scene changes only during the transition.
        world.FinishTransition();
        Assert.Equal(LevelSelectionManager.MenuScene, world.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public async Task A_profile_that_arrives_after_the_screen_opened_is_shown()
    {
        await using OneScreenWorld world = await Open(coins: 10);
        var manager = world.Find<LevelSelectionManager>();
        world.Wait(0.5f);
        Assert.Equal("0", manager.maxDistance!.Value);

        // A new object takes the place of the old one, as a profile read would deliver it. A
        // screen that held on to the earlier reference would go on showing 10 coins and a distance
        // of 0.
        var read = new UserInfo { coins = 5200, gems = 40 };
        read.MapsProgress["Happy_lands"] = 1370;
        Globals.userInfo = read;
        world.Wait(0.5f);

        Assert.Equal("1370", manager.maxDistance.Value);
        Assert.Equal("5200", manager.coinsBalance!.Value);
        Assert.Equal("40", manager.gemsBalance!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Counters_keep_their_amount_clear_of_the_icon_and_play_stands_centred(bool arabic)
    {
        // Six-digit coins test the room in the counter. Factory is owned but Farm is shown, so the
        // coins button carries a price.
        await using OneScreenWorld world = await Open(arabic: arabic, coins: 200000, gems: 1000, owned: "Factory");
        ShowMap(world, (int)background.Farm);
        foreach (string counter in new[] { "coins", "gems", "power" })
        {
            GameObject box = world.Named(counter);
            RectF icon = box.Transform.Find("icon")!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
            Text amount = box.Transform.Find("amount")!.GameObject.GetComponent<Text>()!;
            RectF text = amount.RectTransform.CanvasRect;
            // The amount's left edge may touch the icon's right edge but not pass it.
            Assert.True(text.X >= icon.X + icon.Width, counter + ": the amount starts on the icon");
            Assert.True(amount.BestFit, counter + ": a long amount would run over the icon");
        }
        Text price = world.Named("coins button").Transform.Find("label")!.GameObject.GetComponent<Text>()!;
        // A positive offset moves the price right of the button's centre, leaving room for the
        // coin.
        Assert.True(price.RectTransform.AnchoredPosition.X > 0f, "a price stands beside the coin");
    }

    [Fact]
    public async Task Play_on_an_owned_map_stands_in_the_middle_of_its_button()
    {
        await using OneScreenWorld world = await Open(owned: "Factory");
        ShowMap(world, (int)background.Factory);
        Text label = world.Named("coins button").Transform.Find("label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("play", label.Value);
        // Compared exactly, without a tolerance: with no icon beside it the label needs no offset.
        Assert.Equal(0f, label.RectTransform.AnchoredPosition.X);
    }
}
