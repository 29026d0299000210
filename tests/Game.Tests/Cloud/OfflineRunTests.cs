using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Diagnostics;
using static DisasterDash.Game.Tests.Cloud.UnreadProfileTests;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>Runs that cannot reach the cloud wait on the device and count exactly once when it answers again.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class OfflineRunTests
{
    [Fact]
    public async Task RunsPlayedOfflineCountOnceWhenTheCloudAnswersAgain()
    {
        await using var world = await BootAsync();
        string uid = world.Uid;
        int changes = 0;
        world.Controller.OfflineProgressChanged += () => changes++;
        await world.StopServiceAsync();

        Save(world, background.Farm, 1000, 40);
        await world.SettleAsync();
        Assert.True(world.Controller.OfflineProgressPending);
        Assert.Equal(1, changes);
        // The coins are taken off again in memory; the best stays.
        Assert.Equal((5000, 1000), (Globals.userInfo.coins, Globals.userInfo.MapsProgress["Farm"]));
        Save(world, background.Farm, 950, 10);
        Save(world, background.Factory, 300, 5);
        await world.PlayForAsync(12f);
        Assert.Equal(3, new RunOutbox(world.DeviceFolder).Entries.Count);

        await world.RestartServiceAsync();
        await world.PlayForAsync(FirebaseController.OutboxRetrySeconds + 1f);

        Assert.Equal(5055, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());
        Assert.Equal(1000, world.Stored($"userInfo/{uid}/MapsProgress/Farm")!.GetValue<int>());
        Assert.Equal(300, world.Stored($"userInfo/{uid}/MapsProgress/Factory")!.GetValue<int>());
        // The last run's distance plus the bests before it.
        Assert.Equal(1300, world.Stored($"leaderboard/{uid}/score")!.GetValue<int>());
        Assert.Equal(40, world.Stored($"userInfo/{uid}/gems")!.GetValue<int>());
        Assert.Equal(5055, Globals.userInfo.coins);
        Assert.False(world.Controller.OfflineProgressPending);
        Assert.Equal(2, changes);
        Assert.Empty(new RunOutbox(world.DeviceFolder).Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AServerKilledDuringASaveCountsTheRunOnce(bool diesAfterTakingIt)
    {
        await using var world = await BootAsync();
        string uid = world.Uid;
        if (diesAfterTakingIt)
        {
            world.Network.Writes = () => WriteFault.LoseAnswer;
            world.Network.WhenAnswerLost = world.StopServiceAsync;
        }
        else
        {
            await world.StopServiceAsync();
        }

        Save(world, background.Farm, 1200, 25);
        await world.SettleAsync();
        Assert.NotNull(new RunOutbox(world.DeviceFolder).Attempt);

        world.Network.Writes = () => WriteFault.None;
        await world.RestartServiceAsync();
        Assert.Equal(diesAfterTakingIt ? 5025 : 5000, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());
        await world.PlayForAsync(FirebaseController.OutboxRetrySeconds + 1f);

        Assert.Equal(5025, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());
        Assert.Equal(1200, world.Stored($"userInfo/{uid}/MapsProgress/Farm")!.GetValue<int>());
        Assert.Equal(2100, world.Stored($"leaderboard/{uid}/score")!.GetValue<int>());
        Assert.Empty(new RunOutbox(world.DeviceFolder).Entries);
        Assert.Null(new RunOutbox(world.DeviceFolder).Attempt);
    }

    [Theory]
    // What a kill leaves between the steps of one save: the run kept but not sent; the write recorded but
    // not sent; the write recorded and taken by the service, its answer never read. The random kills of
    // KilledSaveTests reach these states by timing; here each is made exactly.
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task AGameStartedFromWhatAKillLeftCountsTheRunOnce(bool writeRecorded, bool serviceHasIt)
    {
        await using var world = await BootAsync();
        string uid = world.Uid;
        world.KillGame();
        var left = new RunOutbox(world.DeviceFolder);
        left.Add(new OutboxEntry("run-1", uid, "Farm", 1200, 25));
        if (writeRecorded)
            left.BeginAttempt(new OutboxAttempt(uid, ["run-1"], 5000, 5025, [new OutboxBest("Farm", 900, 1200)]));
        // A kill in the middle of a later replacement of the file leaves its half-written copy beside it.
        File.WriteAllText(world.OutboxFile + ".tmp", "{\"entries\":[{\"id\":\"run-1\",\"ui");
        if (serviceHasIt)
        {
            await world.SeedAsync($"userInfo/{uid}/coins", "5025");
            await world.SeedAsync($"userInfo/{uid}/MapsProgress/Farm", "1200");
        }

        world.StartDevice();
        Assert.True(world.Controller.OfflineProgressPending);
        Assert.True(await world.ReadProfileAsync());

        Assert.Equal(5025, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());
        Assert.Equal(1200, world.Stored($"userInfo/{uid}/MapsProgress/Farm")!.GetValue<int>());
        Assert.Equal((5025, 1200), (Globals.userInfo.coins, Globals.userInfo.MapsProgress["Farm"]));
        Assert.Empty(new RunOutbox(world.DeviceFolder).Entries);
        Assert.False(world.Controller.OfflineProgressPending);
    }

    [Fact]
    public async Task RunsOfTwoDevicesOfOneAccountAllCount()
    {
        await using var world = await BootAsync();
        string uid = world.Uid;
        string first = world.DeviceFolder;

        // The first device plays offline and closes with its run waiting.
        world.Network.Down = true;
        Save(world, background.Farm, 1200, 30);
        await world.SettleAsync();
        world.KillGame();

        // The second device, signed in to the same account, plays online, then offline.
        world.StartDevice("second", copyFrom: first);
        Assert.True(await world.ReadProfileAsync());
        Save(world, background.Factory, 400, 20);
        await world.SettleAsync();
        Assert.Equal(5020, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());
        world.Network.Down = true;
        Save(world, background.Rooftops, 80, 7);
        await world.SettleAsync();
        world.KillGame();

        // Each applies its own run on top of what the other stored.
        world.StartDevice("device", copyFrom: world.DeviceFolder);
        Assert.True(await world.ReadProfileAsync());
        Assert.Equal(5050, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());
        Assert.Equal(2500, world.Stored($"leaderboard/{uid}/score")!.GetValue<int>());
        world.KillGame();
        world.StartDevice("second", copyFrom: world.DeviceFolder);
        Assert.True(await world.ReadProfileAsync());

        Assert.Equal(5057, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());
        Assert.Equal([400, 1200, 0, 0, 80, 0], Globals.userInfo.MapsProgress.Values);
        Assert.Equal(1680, world.Stored($"leaderboard/{uid}/score")!.GetValue<int>());
        Assert.Empty(new RunOutbox(first).Entries);
        Assert.Empty(new RunOutbox(world.DeviceFolder).Entries);
    }

    [Theory]
    [InlineData("{\"entries\":[{\"id\":\"a\",\"uid\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"entries\":[{\"id\":\"\",\"uid\":\"u\",\"map\":\"Farm\",\"score\":1,\"coins\":1}]}")]
    [InlineData("\u0000\u00ff garbage")]
    public async Task ADamagedOutboxIsSetAsideAndTheGameGoesOn(string damaged)
    {
        await using var world = await BootAsync();
        string uid = world.Uid;
        world.KillGame();
        File.WriteAllText(world.OutboxFile, damaged);
        using LogCapture log = Log.Capture();

        world.StartDevice();

        Assert.True(log.Contains("are damaged", LogLevel.Error));
        string setAside = Assert.Single(Directory.GetFiles(world.DeviceFolder, RunOutbox.FileName + ".broken-*"));
        Assert.Equal(damaged, File.ReadAllText(setAside));
        Assert.False(world.Controller.OfflineProgressPending);
        Assert.True(await world.ReadProfileAsync());
        Save(world, background.Farm, 10, 3);
        await world.SettleAsync();
        Assert.Equal(5003, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());
    }

    [Fact]
    public async Task PurchasesAreNotQueuedAndWaitForAnUnconfirmedSave()
    {
        await using var world = await BootAsync();
        string uid = world.Uid;
        world.Network.Writes = () => WriteFault.LoseAnswer;
        Save(world, background.Farm, 100, 50);
        await world.SettleAsync();
        world.Network.Writes = () => WriteFault.None;

        // The service has the run, but the device does not know it yet: a balance written now would hide it.
        Platform.Cloud.CloudResult? bought = null;
        world.Controller.buyItem("shield", 4, 10, true, r => bought = r);
        await world.SettleAsync();
        Assert.True(bought?.IsFailed);
        Assert.Equal(5050, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());

        // Asking set off a fresh read, which settled the save.
        await world.SettleAsync();
        Assert.Null(new RunOutbox(world.DeviceFolder).Attempt);
        world.Controller.buyItem("shield", 4, 10, true, r => bought = r);
        await world.SettleAsync();
        Assert.True(bought?.IsSucceeded);
        Assert.Equal((5050, 30), (world.Stored($"userInfo/{uid}/coins")!.GetValue<int>(), world.Stored($"userInfo/{uid}/gems")!.GetValue<int>()));
    }

    /// <summary>A signed-in device whose profile (5000 coins, 40 gems, a best of 900 on the farm) has been read.</summary>
    internal static async Task<CloudWorld> BootAsync()
    {
        CloudWorld world = await CloudWorld.StartAsync();
        await world.SeedAsync("userInfo/" + world.Uid, Stored5000);
        await world.SeedAsync("storeInfo/" + world.Uid, StoreRecord);
        await world.SeedAsync("leaderboard/" + world.Uid, """{"name":"Ann","score":0}""");
        Assert.True(await world.ReadProfileAsync());
        return world;
    }

    internal static void Save(CloudWorld world, background map, int score, int coins)
    {
        Globals.CurrentEnvironment = map;
        world.Controller.saveScoreAndCoins(score, coins);
    }
}
