/*
 * Moves the advert world from screen to screen and compares the handler's banner view with what
 * the banner strip displays. One test loads empty registered scenes, so the engine reports the
 * changes; the others call OnActiveSceneChanged directly with the index left and the index
 * entered. Banners load outside the frame loop, so a test first steps until the load and then
 * settles before it trusts that a banner stayed hidden.
 */
using DisasterDash.Game.Ads;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Game.Tests.Ads;

/// <summary>The banner follows the screens: a new one at each change of screen but from the boot, shown on 1, 3 and 5 only.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class BannerTests
{
    private sealed class Empty(int index) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => "screen " + index;

        public Task PrepareAsync(CancellationToken ct) => Task.CompletedTask;

        public void Build(Engine engine) => _ = new GameObject(engine, Name);
    }

    [Fact]
    public async Task From_the_boot_no_banner_is_asked_for_and_from_the_menu_to_the_store_a_new_one_is_hidden_at_once()
    {
        await using var world = await AdsWorld.StartAsync();
        AdMobMainMenuHandler handler = world.Networks.GetComponent<AdMobMainMenuHandler>()!;
        foreach (int index in new[] { 0, 1, 4 })
            world.Engine.Scenes.Register(new Empty(index));

        // Neither the load of 0 nor the change from 0 to 1 may ask for a banner; the change from 1
        // to 4 is the first that does.
        world.Engine.Scenes.LoadScene(0);
        world.Engine.Scenes.LoadScene(1);
        await world.SettleAsync();
        Assert.Equal(0, handler.BannersRequested);
        Assert.Null(world.Banner.Shown);

        world.Engine.Scenes.LoadScene(4);
        Assert.Equal(1, handler.BannersRequested);
        var inStore = handler.bannerView!;
        // A view that has not loaded could be invisible for that reason alone, so the load must
        // finish before its hidden state proves anything.
        world.StepUntil(() => inStore.IsLoaded, "the store's banner loads");
        await world.SettleAsync();
        Assert.False(inStore.IsVisible);
        Assert.Null(world.Banner.Shown);

        world.Engine.Scenes.LoadScene(1);
        Assert.Equal(2, handler.BannersRequested);
        Assert.NotSame(inStore, handler.bannerView);
        world.StepUntil(() => world.Banner.Shown is not null, "the menu's banner shows");
        Assert.Same(handler.bannerView, world.Banner.Shown);
        Assert.True(world.Banner.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    public async Task Each_screen_shows_or_hides_the_banner(int next, bool shown)
    {
        await using var world = await AdsWorld.StartAsync();
        AdMobMainMenuHandler handler = world.Networks.GetComponent<AdMobMainMenuHandler>()!;
        // Leaving 3 is not leaving the boot screen, so a banner is requested each time and only
        // the entered index decides its visibility.
        handler.OnActiveSceneChanged(3, next);
        world.StepUntil(() => handler.bannerView!.IsLoaded, "the banner loads");
        await world.SettleAsync();

        Assert.Equal(shown, handler.bannerView!.IsVisible);
        Assert.Equal(shown, world.Banner.Shown is not null);
    }

    [Fact]
    public async Task The_boot_screen_and_unknown_screens_leave_the_banner_as_it_is()
    {
        await using var world = await AdsWorld.StartAsync();
        AdMobMainMenuHandler handler = world.Networks.GetComponent<AdMobMainMenuHandler>()!;
        handler.OnActiveSceneChanged(5, 1);
        world.StepUntil(() => world.Banner.Shown is not null, "the banner shows");
        // Entering 0 and then leaving it for 8 must neither request a second banner nor hide the
        // one shown on 1.
        handler.OnActiveSceneChanged(-1, 0);
        handler.OnActiveSceneChanged(0, 8);
        await world.SettleAsync();

        Assert.Equal(1, handler.BannersRequested);
        Assert.True(handler.bannerView!.IsVisible);
    }
}
