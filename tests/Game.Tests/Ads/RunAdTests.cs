/*
 * Plays a run in the advert world, kills the runner on command and follows the video through the
 * shared spot to its reward. Started must come first, since it loads the gameplay scene and builds
 * the Run that holds its manager and runner. The manager's showAd takes no argument: which unit it
 * plays depends on what the run has already used. A reward comes after the video is closed, not
 * when its countdown ends, so tests close the spot, step until the state changes, and settle
 * before the final checks.
 */
using DisasterDash.Game.Ads;
using DisasterDash.Game.Run;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.Run;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Tests.Ads;

/// <summary>The run's adverts on the house network: revival first, double coins after a revival by advert, the second network, the time-out.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class RunAdTests
{
    /// <summary>
    /// The manager and runner are looked up by tag at construction, so the gameplay scene must
    /// already be loaded.
    /// </summary>
    private sealed class Run(AdsWorld world)
    {
        public GameplayManager Manager { get; } = world.Engine.Objects.FindWithTag("GameController")!.GetComponent<GameplayManager>()!;
        public Player Runner { get; } = world.Engine.Objects.FindWithTag("Player")!.GetComponent<Player>()!;
        public AdMobGameplayHandler Adverts => Manager.GetComponent<AdMobGameplayHandler>()!;
        public VideoAdsGameplay SecondNetwork => Manager.GetComponent<VideoAdsGameplay>()!;
    }

    private static Run Started(AdsWorld world)
    {
        world.Prefs.SetInt(Constants.PWR_KEY, 10);
        world.Engine.Scenes.Register(new GameplayScene(world.Context));
        world.Engine.Scenes.LoadScene(GameplayScene.Index);
        var run = new Run(world);
        world.Step(30);
        run.Manager.startGameplay();
        world.Step(90);
        // Lifted to a height of 30 and frozen on all axes, the runner stays put while frames pass,
        // so that the test chooses the moment of death.
        run.Runner.rb!.Position = new System.Numerics.Vector2(run.Runner.rb.Position.X, 30f);
        run.Runner.rb.Constraints = Platform.Physics.RigidbodyConstraints2D.FreezeAll;
        return run;
    }

    [Theory]
    [InlineData("character")]
    [InlineData("map")]
    public async Task A_video_at_a_death_draws_no_art_of_its_own(string kind)
    {
        await using var world = await AdsWorld.StartAsync(new() { ["VideoCreatives:0"] = kind });
        Run run = Started(world);
        // Read before the death, so that equality afterwards shows that dressing the video added
        // no set and dropped none.
        IReadOnlyList<DisasterDash.Game.Art.IArtSet> held = world.Context.Art.DrawnSets();

        run.Runner.die();
        run.Manager.showAd();
        world.StepUntil(() => world.Spot.Look is not null, "the video dressed");

        AdSpotLook look = world.Spot.Look!;
        Assert.Equal(held, world.Context.Art.DrawnSets());
        if (kind == "character")
        {
            // The advertised character on the run's own map, its strips scrolling by: running when it is
            // the run's own character, else standing.
            Assert.Same(world.Context.Art.MapInUse(Globals.CurrentEnvironment), look.Map);
            Assert.Null(look.Backdrop);
            // The creative's seed picks the character, so the same call here names the one the
            // video should show; its set is used only if the run already holds it.
            players who = AdCreativeChoice.Character(world.Spot.Creative!.Seed);
            if (world.Context.Art.CharacterInUse(who) is { } set)
            {
                Assert.Same(set.Run, look.Run);
            }
            else
            {
                Assert.Same(world.Context.Art.Still(who), Assert.Single(look.Run));
                Assert.Empty(look.Jump);
            }
        }
        else
        {
            // The player's runner on the advertised map's preview.
            Assert.Null(look.Map);
            Assert.Same(look.Picture, look.Backdrop);
            Assert.Same(world.Context.Art.Character(Globals.selectedPlayer).Run, look.Run);
            Assert.Same(world.Context.Art.Character(Globals.selectedPlayer).Jump, look.Jump);
        }
        world.Spot.Close();
    }

    [Fact]
    public async Task A_revival_video_revives_once_then_the_next_death_offers_double_coins_that_double_once()
    {
        await using var world = await AdsWorld.StartAsync();
        Run run = Started(world);
        Assert.Same(run.Adverts, run.Manager.inGameAds);

        run.Runner.die();
        run.Manager.showAd();
        world.WatchToTheEnd();
        Assert.Equal(AdUnits.RunRevive, world.Spot.Creative!.UnitId);
        // The countdown has ended but the run is still over: only closing the video brings the
        // revival.
        Assert.True(run.Manager.IsGameOver);
        world.Spot.closeButton!.Press();
        world.StepUntil(() => !run.Manager.IsGameOver, "the revival");
        await world.SettleAsync();
        Assert.True(run.Manager.revivedAdBefore);
        Assert.False(run.Manager.doubleCoinAdBefore);
        Assert.False(run.Adverts.loadingScreen!.IsOpen);

        world.Step(150);
        run.Manager.coins = 35;
        run.Runner.die();
        run.Manager.showAd();
        world.WatchToTheEnd();
        // The revival by advert is already used, so the same showAd call now plays the
        // double-coins unit.
        Assert.Equal(AdUnits.RunDoubleCoins, world.Spot.Creative!.UnitId);
        world.Spot.closeButton!.Press();
        world.StepUntil(() => run.Manager.doubleCoinAdBefore, "the double coins");
        await world.SettleAsync();

        // 35 doubled once is 70; a second doubling during the settling would have given 140.
        Assert.Equal(70, run.Manager.coins);
        Assert.True(run.Manager.IsGameOver);
        Assert.True(run.Manager.doublecoinPopup!.IsShown);
    }

    [Fact]
    public async Task A_revival_video_that_never_loads_gives_up_and_leaves_the_game_over_popup_usable()
    {
        await using var world = await AdsWorld.StartAsync(new() { ["Units:house-rewarded-run-revive:LoadDelayMilliseconds"] = "60000" });
        Run run = Started(world);
        Globals.storeInfo.medkit = 1;
        run.Manager._medkitCount = 1;

        run.Runner.die();
        run.Manager.showAd();
        Assert.True(run.Adverts.loadingScreen!.IsOpen);
        // The time-out counts game time: 10.2 s is about 612 frames, stepped without pauses, while
        // the video's load needs 60 s of real time.
        world.Step((int)(10.2f / AdsWorld.Frame));

        Assert.False(run.Adverts.loadingScreen.IsOpen);
        Assert.Equal(RewardedAdHandler.WentWrong, run.Adverts.messagePopup!.Message!.Value);
        Assert.True(run.Manager.gameoverPopup!.IsShown);
        Assert.False(run.Adverts.IsBusy);
        // The medkit stocked above is used here to show that the failed advert left the other way
        // to revive open.
        run.Manager.reviveMedkit();
        Assert.False(run.Manager.IsGameOver);
    }

    [Theory]
    [InlineData(true, ShowResult.Finished, true, false)]
    [InlineData(false, ShowResult.Finished, false, true)]
    [InlineData(true, ShowResult.Skipped, false, false)]
    [InlineData(false, ShowResult.Failed, false, false)]
    public async Task The_second_networks_video_revives_or_doubles_only_when_finished(bool isRevive, ShowResult result, bool revived, bool doubled)
    {
        await using var world = await AdsWorld.StartAsync();
        Run run = Started(world);
        run.Manager.coins = 10;
        run.Runner.die();

        run.SecondNetwork.showAd(isRevive);
        world.StepUntil(() => world.Spot.IsPlaying, "the second network's video");
        Assert.Equal(AdUnits.GemsVideo, world.Spot.Creative!.UnitId);
        // Only a finished video is left to run out. Skipped and Failed both close it early, and
        // Failed also reports that result by hand after settling, so neither may change the coins
        // or end the game over.
        if (result == ShowResult.Finished)
        {
            world.StepUntil(() => world.Spot.HasEnded, "its end");
            world.Spot.Close();
        }
        else
        {
            world.Spot.Close();
        }
        await world.SettleAsync();
        if (result == ShowResult.Failed)
            run.SecondNetwork.OnUnityAdsDidFinish(AdUnits.GemsVideo, ShowResult.Failed);

        Assert.Equal(revived, !run.Manager.IsGameOver);
        Assert.Equal(doubled ? 20 : 10, run.Manager.coins);
    }
}
