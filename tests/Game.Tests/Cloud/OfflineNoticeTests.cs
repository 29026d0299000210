/*
 * Checks that the offline notice matches the state of the outbox, both when that state changes
 * under an existing notice and when the notice is built later. Each test makes saves fail by
 * stopping the service or taking the network down, settles, and then reads IsShown and the label.
 * BuildNotice supplies the canvas the notice needs, without loading a whole scene.
 */
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Tests.Cloud.OfflineRunTests;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>The offline notice follows the runs waiting on the device, in both languages.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class OfflineNoticeTests
{
    [Fact]
    public async Task TheNoticeShowsWhileARunWaitsAndGoesWhenTheCloudHasIt()
    {
        await using var world = await BootAsync();
        // The language is global state, so it is set before the notice is built rather than taken
        // from an earlier test.
        Globals.isArabic = false;
        OfflineNotice notice = BuildNotice(world);
        Assert.False(notice.IsShown);

        // A save that reaches the cloud never shows it.
        Save(world, background.Farm, 10, 1);
        await world.SettleAsync();
        Assert.False(notice.IsShown);

        await world.StopServiceAsync();
        Save(world, background.Farm, 20, 2);
        await world.SettleAsync();
        Assert.True(notice.IsShown);
        Assert.Equal(OfflineNotice.Word, notice.label!.Value);

        await world.RestartServiceAsync();
        // One second beyond the retry period, so that the waiting run is sent again within the
        // time played.
        await world.PlayForAsync(Game.Cloud.FirebaseController.OutboxRetrySeconds + 1f);
        Assert.False(notice.IsShown);
    }

    [Fact]
    public async Task ANoticeBuiltWhileARunWaitsShowsAtOnceAndInArabic()
    {
        await using var world = await BootAsync();
        world.Network.Down = true;
        Save(world, background.Farm, 20, 2);
        await world.SettleAsync();
        // Restarting leaves only the file to tell the new controller that a run waits; no change
        // event from the save can reach the notice.
        world.KillGame();
        world.StartDevice();
        Globals.isArabic = true;

        OfflineNotice notice = BuildNotice(world);

        Assert.True(notice.IsShown);
        Assert.Equal(strings.getWord(OfflineNotice.Word), notice.label!.Value);
        // Rules out a missing translation, where the word would come back unchanged and the line
        // above would still pass.
        Assert.NotEqual(OfflineNotice.Word, notice.label.Value);
    }

    private static OfflineNotice BuildNotice(CloudWorld world)
    {
        var ctx = new GameContext(world.Engine, new GameOptions(), world.DeviceFolder);
        var canvas = new GameObject(world.Engine, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        OfflineNotice notice = OfflineNoticeUi.Build(ctx, canvas, GameplayUi.Bottom, OfflineNoticeUi.HudPosition);
        // One frame runs before the tests look, so they see the notice after the engine has
        // stepped it.
        world.Engine.Step(1f / 60f);
        return notice;
    }
}
