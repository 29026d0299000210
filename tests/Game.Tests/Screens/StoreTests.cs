/*
 * Opens the store in a ScreenWorld with given balances, calls the handlers of its buttons and
 * waits for the cloud to answer. An outcome is checked in up to three places, which have to agree:
 * the local Globals, the values stored in the cloud and the labels on the screen. Purchases run
 * one at a time, from the call through SettleAsync to the message popup. Other tests follow the
 * sliding panels, the focus, the reward and info messages and the way back to the menu. Globals is
 * static, so the class belongs to the collection for tests that use it.
 */
using System.Numerics;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>The store against the real cloud service: purchases, exchanges, the character choice and the panels.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class StoreTests
{
    /// <summary>
    /// A closed popup or a missing label gives a fixed text, so a test can also assert that no
    /// message came.
    /// </summary>
    private static string Shown(StoreManager store) =>
        store.buyStat_popup is { IsOpen: true, Message: { } label } ? label.Value : "(no message)";

    /// <summary>
    /// Null means that nothing is stored at the path, which is different from a stored 0.
    /// </summary>
    private static int? StoredInt(ScreenWorld world, string path) =>
        world.Cloud.Stored(path.Replace("{uid}", world.Cloud.Uid)) is { } node ? node.GetValue<int>() : null;

    [Fact]
    public async Task Exactly_40_gems_buy_a_shield_counted_in_the_cloud_and_here_without_changing_the_runner()
    {
        await using var world = await ScreenWorld.StartAsync(gems: 40);
        // Buying a character changes the runner, as another test shows. Setting one beforehand
        // lets the last check prove that a power-up leaves him alone.
        Globals.selectedPlayer = players.Max;
        StoreManager store = world.OpenStore();

        store.upgradePowerup("shield");
        // The popup opens within the call itself, before the cloud has had a chance to answer.
        Assert.True(store.loading_popup!.IsOpen);
        await world.SettleAsync();

        Assert.Equal("Brought successfuly", Shown(store));
        Assert.False(store.loading_popup.IsOpen);
        Assert.Equal(1, Globals.storeInfo.shield);
        Assert.Equal(1, StoredInt(world, "storeInfo/{uid}/shield"));
        Assert.Equal(0, Globals.userInfo.gems);
        Assert.Equal(0, StoredInt(world, "userInfo/{uid}/gems"));
        Assert.Equal("1", store.shield_count!.Value);
        Assert.Equal("0", store.Gems!.Value);
        Assert.Equal(players.Max, Globals.selectedPlayer);
    }

    [Fact]
    public async Task At_39_gems_a_shield_is_refused_at_once_with_no_busy_popup()
    {
        await using var world = await ScreenWorld.StartAsync(gems: 39);
        StoreManager store = world.OpenStore();

        store.upgradePowerup("shield");
        // The balance known here decides, so the popup is checked before anything settles. One gem
        // more, as in the test above, would be enough.
        Assert.False(store.loading_popup!.IsOpen);
        await world.SettleAsync();

        Assert.Equal("No enough gems", Shown(store));
        Assert.False(store.loading_popup.IsOpen);
        // Null rather than 0: the refused purchase wrote nothing to the cloud.
        Assert.Null(StoredInt(world, "storeInfo/{uid}/shield"));
        Assert.Equal(39, Globals.userInfo.gems);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Buying_rocky_with_either_currency_makes_him_the_runner_from_now_on(bool gems)
    {
        // Both balances are exactly his price. Whichever currency pays drops to 0 and the other
        // stays whole, so charging the wrong one or both would show.
        await using var world = await ScreenWorld.StartAsync(coins: 15000, gems: 750);
        StoreManager store = world.OpenStore();
        store.changeSelectedPlayer(3);
        world.Step();

        store.onCharacterSelected(gems);
        await world.SettleAsync();

        Assert.Equal("Brought successfuly", Shown(store));
        Assert.Equal(players.Rocky, Globals.selectedPlayer);
        // The default of -1 tells a missing entry from index 0.
        Assert.Equal(3, world.Cloud.Prefs.GetInt(Constants.SELECTED_CHAR_KEY, -1));
        Assert.Equal(1, Globals.storeInfo.rocky);
        Assert.Equal(1, StoredInt(world, "storeInfo/{uid}/rocky"));
        Assert.Equal(gems ? (15000, 0) : (0, 750), (Globals.userInfo.coins, Globals.userInfo.gems));
        // Owned now: both buttons meet in the middle and the coins one says it is the one running.
        Assert.Equal(0f, store.gemsButton!.AnchoredPosition.X, 1);
        Assert.Equal(0f, store.CoinsButton!.AnchoredPosition.X, 1);
        Assert.Equal(strings.getWord("selected"), store.characterPrice_coins!.Value);
    }

    [Fact]
    public async Task An_owned_character_is_selected_and_kept_on_the_device()
    {
        await using var world = await ScreenWorld.StartAsync();
        // Ownership is set before the store opens, and another runner is current, so the button
        // offers to select Orei instead of calling him selected.
        Globals.storeInfo.Orei = 1;
        Globals.selectedPlayer = players.Bob;
        StoreManager store = world.OpenStore();
        store.changeSelectedPlayer(1);
        world.Wait(0.5f);
        Assert.Equal(strings.getWord("select"), store.characterPrice_coins!.Value);
        // With nothing left to pay, the gems button takes no clicks, and the choice goes through
        // the coins handler.
        Assert.False(store.gemsButton!.GetComponent<DisasterDash.Platform.UI.Button>()!.Interactable);

        store.onCharacterSelected(false);
        world.Wait(0.5f);

        Assert.Equal(players.Orei, Globals.selectedPlayer);
        Assert.Equal(1, world.Cloud.Prefs.GetInt(Constants.SELECTED_CHAR_KEY, -1));
        Assert.Equal(strings.getWord("selected"), store.characterPrice_coins.Value);
        // Choosing an owned character is no purchase, so no message appears.
        Assert.False(store.buyStat_popup!.IsOpen);
    }

    [Fact]
    public async Task A_character_not_owned_shows_its_two_prices_apart()
    {
        await using var world = await ScreenWorld.StartAsync();
        StoreManager store = world.OpenStore();
        store.changeSelectedPlayer(6);
        world.Wait(0.5f);
        // The gems price stands to the left of the middle and the coins price equally far to the
        // right. For an owned character both meet at 0.
        Assert.Equal(-StoreManager.PriceButtonX, store.gemsButton!.AnchoredPosition.X, 1);
        Assert.Equal(StoreManager.PriceButtonX, store.CoinsButton!.AnchoredPosition.X, 1);
        Assert.Equal("1000", store.characterPrice_gems!.Value);
        Assert.Equal("20000", store.characterPrice_coins!.Value);
        Assert.Equal(strings.getWord("Akako"), store.characterName!.Value);
    }

    /// <summary>
    /// The rate is 20 coins a gem, so 1000 coins give 50. The row with 999 is one coin short and
    /// must leave both balances as they were, here and in the cloud.
    /// </summary>
    [Theory]
    [InlineData(999, "No enough coins", 999, 0)]
    [InlineData(1000, "Brought successfuly", 0, 50)]
    public async Task A_thousand_coins_buy_fifty_gems(int coins, string message, int coinsAfter, int gemsAfter)
    {
        await using var world = await ScreenWorld.StartAsync(coins: coins);
        StoreManager store = world.OpenStore();

        store.buyCoins(1000);
        await world.SettleAsync();

        Assert.Equal(message, Shown(store));
        Assert.Equal((coinsAfter, gemsAfter), (Globals.userInfo.coins, Globals.userInfo.gems));
        Assert.Equal(coinsAfter, StoredInt(world, "userInfo/{uid}/coins"));
        Assert.Equal(gemsAfter, StoredInt(world, "userInfo/{uid}/gems"));
        Assert.Equal((coinsAfter.ToString(), gemsAfter.ToString()), (store.coins!.Value, store.Gems!.Value));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_failed_exchange_says_so_and_shows_the_balances_put_back(bool boughtGems)
    {
        // The exchange of 10000 coins would take the whole balance, so coins not put back would
        // show as 0.
        await using var world = await ScreenWorld.StartAsync(coins: 10000, gems: 7);
        StoreManager store = world.OpenStore();
        // The service stops after the store has opened, so it is the exchange that fails and not
        // the start.
        await world.Cloud.StopServiceAsync();

        if (boughtGems)
            store.IAPPurchase(-30);
        else
            store.buyCoins(10000);
        await world.SettleAsync();

        Assert.Equal("Something went wrong", Shown(store));
        Assert.Equal((10000, 7), (Globals.userInfo.coins, Globals.userInfo.gems));
        Assert.Equal(("10000", "7"), (store.coins!.Value, store.Gems!.Value));
        // A flag left set after a failure would block later purchases, as the next test shows for
        // one still waiting.
        Assert.False(store.IsPurchasePending);
    }

    [Fact]
    public async Task While_a_purchase_waits_no_other_purchase_starts()
    {
        // The balances would pay for a second shield at 40 gems and for the exchange of 1000
        // coins. Those two can therefore be turned away only because the first purchase is
        // waiting.
        await using var world = await ScreenWorld.StartAsync(coins: 1000, gems: 80);
        StoreManager store = world.OpenStore();

        store.upgradePowerup("shield");
        // The flag is set within the call, so the calls that follow in the same frame already meet
        // it.
        Assert.True(store.IsPurchasePending);
        store.upgradePowerup("shield");
        store.buyCoins(1000);
        store.changeSelectedPlayer(2);
        store.onCharacterSelected(true);
        await world.SettleAsync();

        Assert.Equal(1, Globals.storeInfo.shield);
        Assert.Equal(1, StoredInt(world, "storeInfo/{uid}/shield"));
        // One shield has been paid for, 80 - 40 = 40 gems, and the coins are untouched.
        Assert.Equal((1000, 40), (Globals.userInfo.coins, Globals.userInfo.gems));
        Assert.Equal(40, StoredInt(world, "userInfo/{uid}/gems"));
        Assert.Equal(0, Globals.storeInfo.Max);
        Assert.False(store.IsPurchasePending);

        // Once the outcome is in, the next purchase goes through.
        store.buyCoins(1000);
        await world.SettleAsync();
        // The 40 gems left and the 50 bought make 90, which shows that the store accepts purchases
        // again.
        Assert.Equal((0, 90), (Globals.userInfo.coins, Globals.userInfo.gems));
    }

    [Fact]
    public async Task The_busy_popup_keeps_the_pointer_and_the_keys_off_the_purchase_buttons()
    {
        // A magnet costs 20 gems, so there is plenty left for a second one. The 180 at the end
        // shows that none was bought.
        await using var world = await ScreenWorld.StartAsync(gems: 200);
        StoreManager store = world.OpenStore();
        store.upgradePowerup("magnet");
        world.Step(2);
        Assert.True(store.loading_popup!.IsOpen);
        // The dim is the topmost thing under the pointer, wherever it is.
        var ui = world.Engine.Ui;
        DisasterDash.Platform.UI.Button buy = store.powerupPlanel!.Transform.GetChild(0).GameObject
            .GetComponentInChildren<DisasterDash.Platform.UI.Button>()!;
        Vector2 centre = buy.GetComponent<DisasterDash.Platform.UI.RectTransform>()!.CanvasRect.Center;
        // The click lands on the centre of a real purchase button, down in one frame and up in the
        // next.
        world.Engine.Input.PointerPosition = ui.CanvasToScreen(centre);
        world.Engine.Input.PointerHeld = true;
        world.Step();
        world.Engine.Input.PointerHeld = false;
        world.Step();
        // Enter could press a focused button, and Escape would normally leave for the menu. The
        // build count of scene 1 at the end shows that Escape did not.
        world.PressKey(Key.Enter);
        world.PressKey(Key.Escape);
        await world.SettleAsync();
        Assert.Equal(1, Globals.storeInfo.magnet);
        Assert.Equal(180, Globals.userInfo.gems);
        Assert.Equal(0, world.Scenes[1].Builds);
    }

    [Fact]
    public async Task A_panel_switch_is_refused_while_the_holder_slides_but_the_titles_still_play()
    {
        await using var world = await ScreenWorld.StartAsync();
        StoreManager store = world.OpenStore();
        Assert.Same(store.powerupPlanel, store.activePanel);
        Assert.Equal(StoreManager.PowerupsX, store.PanelsHolder!.AnchoredPosition.X);

        store.toGems();
        world.Step(6);
        Assert.False(store.canChangePanel);
        world.Step(6);
        // This call comes while the holder is still sliding to the gems, so the panel must not
        // change.
        store.toCharacter();
        // A scale other than one is the sign that the title animation has started, although the
        // switch was refused.
        Assert.NotEqual(Vector2.One, store.charTitle!.Transform.LocalScale);
        world.Wait(0.4f);

        Assert.True(store.canChangePanel);
        // The slide ends where the first call sent it, and the refused request is not made up for
        // later.
        Assert.Same(store.gemsPanel, store.activePanel);
        Assert.False(store.powerupPlanel!.ActiveSelf);
        Assert.False(store.charactersPanel!.ActiveSelf);
        Assert.Equal(StoreManager.GemsX, store.PanelsHolder.AnchoredPosition.X, 1);

        // The panel in view: nothing moves, the titles play again.
        world.Wait(0.5f);
        store.toGems();
        // Asking for the panel already in view starts no slide, so switching stays allowed.
        Assert.True(store.canChangePanel);
        Assert.NotEqual(Vector2.One, store.pwrupTitle!.Transform.LocalScale);

        store.toCharacter();
        world.Wait(0.6f);
        Assert.Same(store.charactersPanel, store.activePanel);
        Assert.Equal(StoreManager.CharactersX, store.PanelsHolder.AnchoredPosition.X, 1);
        // The indicator stands on the header, shaking a little again.
        Assert.InRange(Vector2.Distance(store.charHeader!.AnchoredPosition, store.hoveringButton!.AnchoredPosition), 0f, 21f);
    }

    /// <summary>
    /// The index given to OpenStore picks the panel, and the tabs are recognised by the names of
    /// their objects.
    /// </summary>
    [Theory]
    [InlineData(0, "Power ups")]
    [InlineData(1, "Coins & gems")]
    [InlineData(2, "Characters")]
    public async Task The_store_opened_on_a_panel_has_the_focus_on_that_panels_tab(int panel, string tab)
    {
        await using var world = await ScreenWorld.StartAsync();
        StoreManager store = world.OpenStore(panel);
        world.Step(2);
        Assert.Equal(tab, world.Engine.Ui.Navigation.Focused?.GameObject.Name);
        // The screen's default selection has to move along with the focus, or focus that falls
        // back to it would land on another panel's tab.
        Assert.Same(world.Engine.Ui.Navigation.Focused, store.screen!.DefaultSelection);
    }

    [Fact]
    public async Task The_focus_follows_a_tab_chosen_by_pointer_but_stays_where_the_player_put_it_elsewhere()
    {
        await using var world = await ScreenWorld.StartAsync();
        StoreManager store = world.OpenStore();
        FocusNavigator navigation = world.Engine.Ui.Navigation;
        Assert.Equal("Power ups", navigation.Focused?.GameObject.Name);

        store.toCharacter();
        world.Wait(0.6f);
        Assert.Equal("Characters", navigation.Focused?.GameObject.Name);

        // A keyboard player on the back button who clicks a tab keeps the focus on the back button.
        Button back = store.screen!.GameObject.Transform.Find("back")!.GameObject.GetComponent<Button>()!;
        // Focus and default selection part here: the focus stays on the back button while the
        // default moves to the new tab.
        navigation.Focus(back);
        store.toGems();
        world.Wait(0.6f);
        Assert.Same(back, navigation.Focused);
        Assert.Equal("Coins & gems", store.screen.DefaultSelection?.GameObject.Name);

        // A widget of the panel that slid away gives the focus back to the tab in view, not the first one.
        navigation.Focus(store.gemsVideoButton);
        store.toPwerups();
        world.Wait(0.6f);
        Assert.Equal("Power ups", navigation.Focused?.GameObject.Name);
        store.toCharacter();
        world.Wait(0.6f);
        Assert.Equal("Characters", navigation.Focused?.GameObject.Name);
    }

    /// <summary>
    /// The flag picks the currency word and the amount is put in as it is: true gives "gems", false
    /// gives "coin".
    /// </summary>
    [Theory]
    [InlineData(false, 30, true, "You won 30 gems")]
    [InlineData(false, 5, false, "You won 5 coin")]
    public async Task A_reward_message_reads_in_English(bool arabic, int amount, bool gems, string expected)
    {
        await using var world = await ScreenWorld.StartAsync();
        Globals.isArabic = arabic;
        StoreManager store = world.OpenStore();
        store.rewardpopup(amount, gems);
        world.Wait(0.5f);
        Assert.Equal(expected, Shown(store));
    }

    [Fact]
    public async Task The_Arabic_reward_message_puts_the_currency_first_and_the_number_against_you_won()
    {
        await using var world = await ScreenWorld.StartAsync();
        // The language is set before the store opens.
        Globals.isArabic = true;
        StoreManager store = world.OpenStore();
        store.rewardpopup(5, false);
        world.Wait(0.5f);
        // The Arabic parts are joined as currency, space, number and "You won", with no space
        // before the last.
        Assert.Equal(strings.getWord("coin") + " 5" + strings.getWord("You won"), Shown(store));
        // Guards the check above, which would also pass if getWord merely handed back its English
        // key.
        Assert.NotEqual("coin", strings.getWord("coin"));
    }

    /// <summary>
    /// The null row stands for a character without a special power, where no popup may open. It is
    /// compared with the text Shown gives for that.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(3, "Rocky have a mini magnet for coins")]
    [InlineData(5, "You can revive Goro once for free")]
    public async Task Special_power_info_speaks_only_of_those_who_have_one(int index, string? expected)
    {
        await using var world = await ScreenWorld.StartAsync();
        StoreManager store = world.OpenStore();
        store.SpecialPwrInfo(index);
        world.Wait(0.5f);
        Assert.Equal(expected ?? "(no message)", Shown(store));
    }

    [Fact]
    public async Task Back_leaves_for_the_menu()
    {
        await using var world = await ScreenWorld.StartAsync();
        world.OpenStore();
        world.PressKey(Key.Escape);
        Assert.True(Transition.Instance()!.IsBusy);
        // The step of 0 lets the engine take up a finished load without game time passing, and the
        // second step moves the overlay on. The loop ends when the menu scene is built, or after
        // 600 rounds if it never is.
        for (int i = 0; i < 600 && world.Scenes[1].Builds == 0; i++)
        {
            world.Engine.Step(0f);
            world.Step();
        }
        Assert.Equal(1, world.Scenes[1].Builds);
    }
}
