/*
 * Starts the whole game in a BootWorld, against a cloud service on the loopback port, and steps it
 * until a given scene is active. What the device and the server hold is prepared before Start,
 * because the boot reads it from there on; afterwards the tests inspect the scene, Globals, the
 * preferences and the stored records. Limits are in stepped game seconds, and StepUntil also gives
 * up after 60 s of real time. The last test needs no server, as it calls GameSetup directly.
 */
using DisasterDash.Game.Ads;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>The boot against the real service: where it goes, when, what it sets up, and what it does without the server.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class BootTests
{
    /// <summary>
    /// The boot's delay and the splash's finishing delay added together. Elapsed counts stepped
    /// frames only, so a next screen that comes sooner has skipped part of the splash.
    /// </summary>
    private const float Earliest = BootScene.Delay + splashController.FinishDelay;

    /// <summary>
    /// With null nothing is stored and the boot has to fill in the maximum. A stored 0 must stay 0:
    /// an empty supply is not the same as a missing one.
    /// </summary>
    [Theory]
    [InlineData(null, Constants.MAX_PWR)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    public async Task A_first_device_reaches_the_sign_in_after_the_splash_with_its_power_set(int? stored, int expected)
    {
        await using BootWorld world = await BootWorld.StartAsync();
        if (stored is int units)
            world.Prefs().SetInt(Constants.PWR_KEY, units);
        world.Start();

        Assert.True(world.StepUntil(() => world.Scene == SignInScene.Index, 30f), "the sign-in screen never came");
        Assert.True(world.Elapsed >= Earliest, $"the sign-in came after {world.Elapsed:0.00} s");
        // Prefs() opens a new store on the device folder, so this reads what the boot saved and
        // not a value held in memory.
        Assert.Equal(expected, world.Prefs().GetInt(Constants.PWR_KEY));
        FirebaseController? controller = FirebaseController.Instance();
        Assert.NotNull(controller);
        Assert.Equal(-1, controller.GameObject.SceneIndex);
    }

    [Fact]
    public async Task The_splash_comes_first_and_goes_on_only_once_the_transition_the_music_and_the_adverts_are_made()
    {
        await using BootWorld world = await BootWorld.StartAsync();
        world.Start();
        // The condition never holds and the limit is one frame, so exactly one frame is stepped.
        world.StepUntil(() => false, BootWorld.Frame);

        // The first frame shows the splash in its first state; what the screens after it need comes later.
        splashController splash = world.Splash!;
        Assert.Equal(0f, splash.background!.Alpha);
        Assert.All(splash.images, picture => Assert.Equal(System.Numerics.Vector2.Zero, picture.Transform.LocalScale));
        Assert.All(splash.images, picture => Assert.NotNull(picture.GetComponent<Image>()!.Sprite));
        Assert.Null(Transition.Instance());
        Assert.Null(AdNetworks.Find(world.Engine));
        // The same reference is used again after the sign-in appears, which shows that this
        // controller, with no clip yet, later receives one.
        FirebaseController controller = FirebaseController.Instance()!;
        Assert.Null(controller.MenuMusic!.Clip);

        Assert.True(world.StepUntil(() => world.Scene == SignInScene.Index, 30f), "the sign-in screen never came");
        Assert.True(world.Elapsed >= Earliest, $"the sign-in came after {world.Elapsed:0.00} s");
        Assert.NotNull(Transition.Instance());
        Assert.NotNull(AdNetworks.Find(world.Engine));
        Assert.NotNull(controller.MenuMusic.Clip);
        Assert.True(controller.MenuMusic.IsPlaying, "the menu music did not start on the way to the sign-in");
    }

    [Fact]
    public async Task A_returning_device_reaches_the_menu_only_once_the_profile_is_read_and_the_splash_has_finished()
    {
        await using BootWorld world = await BootWorld.StartAsync();
        // Leaves an account, its records and the preferences behind, all before Start. The name
        // defaults to Dana, which is checked at the end.
        string uid = await world.SignedInBeforeAsync(coins: 5000);
        world.Start();

        Assert.True(world.StepUntil(() => world.Scene == MainMenuScene.Index, 30f), "the menu never came");
        Assert.True(world.Elapsed >= Earliest, $"the menu came after {world.Elapsed:0.00} s");
        Assert.Equal(uid, Globals.userid);
        Assert.Equal(5000, Globals.userInfo.coins);
        Assert.True(FirebaseController.Instance()!.IsProfileRead);
        Assert.Equal("Dana", Globals.username);
    }

    [Fact]
    public async Task Without_the_server_the_boot_says_so_writes_nothing_retries_and_goes_on_when_it_is_back()
    {
        await using BootWorld world = await BootWorld.StartAsync();
        string uid = await world.SignedInBeforeAsync(coins: 5000);
        // Taken while the server still answers; the comparison at the end shows that neither the
        // outage nor the recovery changed the record.
        string before = world.Stored("userInfo/" + uid)!.ToJsonString();
        // The network goes down only after the sign-in above, which needs it.
        world.Network.Down = true;
        world.Start();

        Assert.True(world.StepUntil(() => world.Splash?.IsShowingProblem == true, 30f), "no message was shown");
        // The extra second leaves room beyond the connection timeout, counted from when the
        // message was first seen.
        Assert.True(world.StepUntil(() => world.Splash!._timeout, BootScene.ConnectionTimeout + 1f));
        // It keeps trying and keeps saying so.
        Assert.False(world.StepUntil(() => world.Scene != BootScene.Index, 2 * BootScene.RetrySeconds));
        // Two retry periods have passed without leaving the boot scene, and the message must still
        // be up.
        Assert.True(world.Splash!.IsShowingProblem);

        world.Network.Down = false;
        // In the worst case the network returns just after an attempt, so the limit is one full
        // retry period plus 15 s for the loading.
        Assert.True(world.StepUntil(() => world.Scene == MainMenuScene.Index, BootScene.RetrySeconds + 15f), "the boot never went on");
        Assert.Equal(5000, Globals.userInfo.coins);
        Assert.Equal(before, world.Stored("userInfo/" + uid)!.ToJsonString());
    }

    [Fact]
    public async Task The_retry_button_tries_again_at_once()
    {
        await using BootWorld world = await BootWorld.StartAsync();
        world.Network.Down = true;
        world.Start();
        // Also waits for the splash to finish, so that its remaining time does not count against
        // the button's limit below.
        Assert.True(world.StepUntil(() => world.Splash?.IsShowingProblem == true && world.Splash.finished, 30f));

        world.Network.Down = false;
        world.Splash!.retryButton!.Press();
        // The limit is one second under the retry period, so a button that merely began a full
        // wait would fail.
        Assert.True(world.StepUntil(() => world.Scene == SignInScene.Index, BootScene.RetrySeconds - 1f), "the retry did not go on at once");
    }

    [Fact]
    public async Task A_damaged_remembered_sign_in_leads_to_the_sign_in_screen_and_is_kept_aside()
    {
        await using BootWorld world = await BootWorld.StartAsync();
        await world.SignedInBeforeAsync(coins: 10);
        // Drops the client that holds the sign-in in memory. Start then creates a new one, which
        // has to read the file damaged below; the order of these steps matters.
        world.NewProcess();
        string file = Path.Combine(world.DeviceDir, "client", "cloud-user.json");
        // The JSON breaks off in the middle of a value, as a half-written file would.
        await File.WriteAllTextAsync(file, "{\"localId\": tru");
        world.Start();

        Assert.True(world.StepUntil(() => world.Scene == SignInScene.Index, 30f));
        Assert.Null(world.Client.Auth.CurrentUser);
        // Exactly one renamed copy must remain, so the damaged data is neither deleted nor copied
        // repeatedly.
        Assert.Single(Directory.GetFiles(Path.Combine(world.DeviceDir, "client"), "cloud-user.json.damaged*"));
    }

    [Fact]
    public async Task A_start_straight_into_a_scene_signs_a_guest_in_first_on_a_fresh_device()
    {
        await using BootWorld world = await BootWorld.StartAsync();
        // Goes straight to the menu on a device with no account, so the boot has to create a guest
        // before the scene can have a profile.
        world.Start(new GameOptions { StartScene = MainMenuScene.Index, Seed = 5 });

        Assert.True(world.StepUntil(() => world.Scene == MainMenuScene.Index, 30f), "the scene never came");
        string uid = world.Client.Auth.CurrentUser!.UserId;
        Assert.Equal(uid, Globals.userid);
        Assert.True(FirebaseController.Instance()!.IsProfileRead);
        // Waits for the controller's outstanding work, since the name is read from the server's
        // store on the next line.
        await FirebaseController.Instance()!.WhenIdleAsync();
        Assert.StartsWith("Tester", world.Stored("users/" + uid)!.GetValue<string>(), StringComparison.Ordinal);
        // A plain start later still offers the sign-in: nobody chose to sign in on this device.
        Assert.Equal(0, world.Prefs().GetInt(Constants.FISRTTIME_KEY));
    }

    [Fact]
    public void A_start_scene_that_does_not_exist_is_refused_by_name()
    {
        var engine = new Platform.Core.Engine(1);
        string dir = Directory.CreateTempSubdirectory("dd-boot-scene-").FullName;
        try
        {
            // The refusal comes from Configure itself, before any frame is stepped, and carries
            // the index as well as a readable message.
            var error = Assert.Throws<UnknownSceneException>(() => GameSetup.Configure(engine, new GameOptions { StartScene = 8 }, dir));
            Assert.Equal(8, error.Index);
            Assert.Contains("there is no scene 8", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
