/*
 * Drives the main menu on a headless engine: what it displays, how it asks before quitting, where
 * its buttons lead, and how a new player chooses a starter. Each test starts a ScreenWorld, sets
 * preferences or Globals, and then calls OpenMenu, so the stored state is in place when the menu
 * first reads it. Interaction goes through key presses, button presses or direct controller calls,
 * followed by stepping or waiting for animations and refreshes. Steps that reach the cloud are
 * settled before their results are checked in Globals, the preferences and the stored records.
 */
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>The main menu: balances and power, the exit question, and a new player's first pick into a run.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class MainMenuTests
{
    /// <summary>
    /// Null leaves the key unwritten; 0 and 2 lie on either side of the one value that opens the
    /// pick.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public async Task Only_a_new_user_flag_of_exactly_1_shows_the_first_time_pick(int? stored)
    {
        await using var world = await ScreenWorld.StartAsync();
        if (stored is { } value)
            world.Cloud.Prefs.SetInt(Constants.NEW_USER_KEY, value);
        MainmenuController menu = world.OpenMenu();
        Assert.False(menu.IsFirstTime);
        // The menu's own scope on top means that no popup or pick has taken over keyboard
        // navigation.
        Assert.Same(world.Engine.Ui.Navigation.TopScope, menu.screen);
    }

    [Fact]
    public async Task The_balances_the_name_and_the_stored_power_are_shown()
    {
        await using var world = await ScreenWorld.StartAsync(coins: 1234, gems: 56);
        world.Cloud.Prefs.SetInt(Constants.PWR_KEY, 10);
        // The recharge timer just started: the menu's meter check gains nothing yet.
        PowerProducer.WriteTimer(world.Cloud.Prefs, new DateTimeOffset(DateTime.SpecifyKind(world.Engine.Clock.UtcNow, DateTimeKind.Utc)));
        world.Cloud.Prefs.SetString(Constants.USERNAME_KEY, "Lina");
        MainmenuController menu = world.OpenMenu();
        world.Wait(0.6f);
        Assert.Equal(("1234", "56", "Lina"), (menu.coins!.Value, menu.gems!.Value, menu.username!.Value));
        // The bar is stored power over the maximum: 10 / 20 = 0.5 here, and 16 / 20 = 0.8 after
        // the change below.
        Assert.Equal(("10", "20"), (menu.power!.Value, menu.maxPower!.Value));
        Assert.Equal(0.5f, menu.PwrBar!.FillAmount, 3);
        Assert.Equal("play", menu.play!.Value);

        // The meter moves on by itself; the menu shows it at its next refresh, 30 s on.
        world.Cloud.Prefs.SetInt(Constants.PWR_KEY, 16);
        // About 20.6 s have passed since opening, short of the 30 s refresh, so the old number
        // must still stand. The next wait brings it to about 31.6 s, past the refresh.
        world.Wait(20f);
        Assert.Equal("10", menu.power.Value);
        world.Wait(11f);
        Assert.Equal("16", menu.power.Value);
        Assert.Equal(0.8f, menu.PwrBar.FillAmount, 3);

        // A profile read that lands after the menu is up shows too.
        Globals.userInfo.coins = 2000;
        // Coins follow Globals within a single frame, unlike the power label, which waits for its
        // refresh.
        world.Step();
        Assert.Equal("2000", menu.coins.Value);
    }

    [Fact]
    public async Task Back_asks_to_leave_back_again_takes_it_away_and_only_yes_quits()
    {
        await using var world = await ScreenWorld.StartAsync();
        MainmenuController menu = world.OpenMenu();
        // The headless host keeps the quit request as a flag, so the test can read it and carry
        // on.
        var host = (HeadlessHost)world.Engine.Host;

        world.PressKey(Key.Escape);
        Assert.True(menu.exit!.IsOpen);
        // Escape and the gamepad's B are both "back": either one toggles the question, and closing
        // it that way must not count as a yes.
        world.PressKey(Key.GamepadB);
        Assert.False(menu.exit.IsOpen);
        Assert.False(host.QuitRequested);

        world.PressKey(Key.Escape);
        // Focus starts on No, so pressing Enter straight away would stay in the game. Leaving
        // takes a deliberate move to Yes.
        Assert.Same(menu.exit.NoButton, world.Engine.Ui.Navigation.Focused);
        world.PressKey(Key.Left);
        Assert.Same(menu.exit.YesButton, world.Engine.Ui.Navigation.Focused);
        world.PressKey(Key.Enter);
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public async Task The_quit_button_asks_first_and_quits_only_on_yes()
    {
        await using var world = await ScreenWorld.StartAsync();
        MainmenuController menu = world.OpenMenu();
        var host = (HeadlessHost)world.Engine.Host;
        Button quit = world.Engine.Objects.Find("quit")!.GetComponent<Button>()!;

        quit.Press();
        // Gives the popup's opening time to end before its state is read and its buttons are
        // pressed.
        world.Wait(0.4f);
        Assert.True(menu.exit!.IsOpen);
        Assert.False(host.QuitRequested);
        // A second press while it asks changes nothing; no says stay.
        quit.Press();
        Assert.True(menu.exit.IsOpen);
        menu.exit.NoButton!.Press();
        world.Wait(0.4f);
        Assert.False(menu.exit.IsOpen);
        Assert.False(host.QuitRequested);

        quit.Press();
        world.Wait(0.4f);
        menu.exit.YesButton!.Press();
        // Checked without a step in between: the request is made during the press itself.
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public async Task The_screen_buttons_lead_to_their_scenes_from_the_keyboard()
    {
        await using var world = await ScreenWorld.StartAsync();
        MainmenuController menu = world.OpenMenu();
        Assert.Equal("play", (world.Engine.Ui.Navigation.Focused as Button)?.GameObject.Name);
        world.PressKey(Key.Down);
        world.PressKey(Key.Enter);
        // A zero-length frame lets background loading progress without moving game time, and the
        // ordinary step moves the transition on. The limit of 600 rounds ends the loop if the
        // transition stays busy, and the assertion below then judges the result.
        for (int i = 0; i < 600 && Transition.Instance()!.IsBusy; i++)
        {
            world.Engine.Step(0f);
            world.Step();
        }
        // Summing over all the scenes proves that exactly one scene was built, and built once.
        Assert.Equal(1, world.Scenes.Values.Sum(s => s.Builds));
    }

    [Theory]
    [InlineData(players.Bob)]
    [InlineData(players.Orei)]
    public async Task A_new_player_picks_a_starter_who_leaves_and_the_run_starts_after_it(players who)
    {
        await using var world = await ScreenWorld.StartAsync();
        world.Cloud.Prefs.SetInt(Constants.NEW_USER_KEY, 1);
        // Starts from the other starter, so finding the picked one afterwards proves that
        // selectPlayer changed the selection.
        Globals.selectedPlayer = who == players.Bob ? players.Orei : players.Bob;
        MainmenuController menu = world.OpenMenu();
        Assert.True(menu.IsFirstTime);
        UI_AnimatorFirstTme animator = who == players.Bob ? menu.BobAnimator! : menu.OreiAnimator!;
        // Kept from before the pick, to show later that the animator has switched to another
        // sprite array.
        Sprite[] idle = animator.sprites;

        menu.selectPlayer((int)who);
        // The loading popup is open as soon as the call returns, before the cloud has been given
        // time to answer.
        Assert.True(menu.loading!.IsOpen);
        await world.Cloud.SettleAsync();

        Assert.Equal(who, Globals.selectedPlayer);
        // The default of -1 tells a stored 0 from a missing key: the flag has to be written back
        // as 0, not merely be absent.
        Assert.Equal(0, world.Cloud.Prefs.GetInt(Constants.NEW_USER_KEY, -1));
        Assert.Equal((int)who, world.Cloud.Prefs.GetInt(Constants.SELECTED_CHAR_KEY, -1));
        Assert.Equal(1, world.Cloud.Stored($"storeInfo/{world.Cloud.Uid}/{Catalogue.CharacterKey(who)}")!.GetValue<int>());
        Assert.NotSame(idle, animator.sprites);
        // The length has to change along with the sprites, or the animator would run through the
        // new array with the old frame count.
        Assert.Equal(animator.go_anim.Length, animator.length);

        // Together the two waits bracket the start of the scene change: not yet at 0.7 s after the
        // pick has settled, but under way by 0.85 s. This leaves the starter time to walk off
        // first.
        world.Wait(0.7f);
        Assert.False(Transition.Instance()!.IsBusy);
        world.Wait(0.15f);
        Assert.True(Transition.Instance()!.IsBusy);
        for (int i = 0; i < 600 && world.Scenes[7].Builds == 0; i++)
        {
            world.Engine.Step(0f);
            world.Step();
        }
        Assert.Equal(1, world.Scenes[7].Builds);
    }

    [Fact]
    public async Task A_fresh_profile_keeps_its_starter_across_starts()
    {
        // The game's own first start: the sign-in makes a guest account and the menu asks for a starter.
        await using var world = await ScreenWorld.StartAsync(signIn: false);
        world.Cloud.Controller.guest("Ann");
        // The guest sign-in finishes in the background, so the loop gives it real time (10 ms a
        // round, about 5 s at most) and steps the engine until the new-user flag turns 1.
        for (int i = 0; i < 500 && world.Cloud.Prefs.GetInt(Constants.NEW_USER_KEY, 0) != 1; i++)
        {
            await Task.Delay(10);
            world.Step();
        }
        await world.Cloud.SettleAsync();
        MainmenuController menu = world.OpenMenu();
        Assert.True(menu.IsFirstTime);
        menu.selectPlayer((int)players.Bob);
        await world.SettleAsync();
        Assert.Equal(players.Bob, Globals.selectedPlayer);

        // Later starts read the profile again; the starter stays.
        for (int start = 0; start < 2; start++)
        {
            // Overwrites the selection with a character that was not picked, so Bob can come back
            // only through the profile read.
            Globals.selectedPlayer = players.Akako;
            world.Cloud.Controller.retrieveData();
            await world.SettleAsync();
            Assert.Equal(players.Bob, Globals.selectedPlayer);
        }
        Assert.Equal(0, world.Cloud.Prefs.GetInt(Constants.NEW_USER_KEY, -1));
    }

    [Fact]
    public async Task The_about_panel_says_a_run_costs_one_unit()
    {
        await using var world = await ScreenWorld.StartAsync();
        MainmenuController menu = world.OpenMenu();
        menu.showAbout();
        world.Wait(0.4f);
        var lines = new List<Text>();
        menu.aboutPanel!.GameObject.GetComponentsInChildren(lines);
        Assert.Contains(lines, t => t.Value.Contains("costs 1 power unit", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, t => t.Value.Contains("2 units", StringComparison.Ordinal));
        // Back closes the panel and stops there; the same key press must not go on to raise the
        // exit question.
        world.PressKey(Key.Escape);
        Assert.False(menu.aboutPanel.IsShown);
        Assert.False(menu.exit!.IsOpen);
    }

    [Fact]
    public async Task The_bottom_strip_is_left_free_for_the_banner()
    {
        await using var world = await ScreenWorld.StartAsync();
        MainmenuController menu = world.OpenMenu();
        var buttons = new List<Button>();
        menu.GameObject.GetComponentsInChildren(buttons);
        Assert.NotEmpty(buttons);
        foreach (Button button in buttons)
            Assert.True(button.GetComponent<RectTransform>()!.CanvasRect.Y >= MainMenuScene.BannerRoom, button.GameObject.Name);
        // The offline notice stands just above the strip.
        OfflineNotice notice = menu.GameObject.GetComponentInChildren<OfflineNotice>(includeInactive: true)!;
        // Bounded on both sides: at or above the strip, and no more than 40 units over it.
        Assert.InRange(notice.GetComponent<RectTransform>()!.CanvasRect.Y, MainMenuScene.BannerRoom, MainMenuScene.BannerRoom + 40f);
    }

    [Fact]
    public async Task A_long_name_and_big_balances_stay_inside_their_boxes()
    {
        await using var world = await ScreenWorld.StartAsync(coins: 98765432, gems: 1234567);
        // Sixteen of the widest capitals make a hard case for the name's box.
        world.Cloud.Prefs.SetString(Constants.USERNAME_KEY, "WWWWWWWWWWWWWWWW");
        MainmenuController menu = world.OpenMenu();
        world.Wait(0.6f);
        foreach (Text label in new[] { menu.coins!, menu.gems!, menu.username! })
        {
            RectF box = label.RectTransform.CanvasRect;
            // Measures at the size the label settles on for its box, not at its nominal size, so
            // text that shrinks to fit passes.
            float size = label.ResolveFontSize(new System.Numerics.Vector2(box.Width, box.Height));
            float width = world.Engine.Ui.TextMeasurer.MeasureText(label.Value, size).X;
            Assert.True(width <= box.Width, $"\"{label.Value}\" is {width} wide in a box of {box.Width}");
        }
    }
}
