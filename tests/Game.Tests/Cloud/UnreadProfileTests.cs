/*
 * Guards the rule that the controller writes only for an account whose records it has read or has
 * just created. IsProfileRead reports that state, which depends on the current Globals.userid and
 * is lost at Logout. The first test makes the read fail, tries the writing calls, then reads
 * successfully and saves again; the others check when a read counts. Without the rule, the empty
 * values in memory after a failed start could replace a player's stored progress.
 */
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;
using static DisasterDash.Game.Tests.Cloud.NewAccountTests;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>No write ever carries the values of a profile that was not read.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class UnreadProfileTests
{
    /// <summary>
    /// Coins and the Farm best are far above the zeros that memory holds after a failed read, so a
    /// write from memory would be noticed.
    /// </summary>
    internal const string Stored5000 =
        """{"gems":40,"coins":5000,"MapsProgress":{"Factory":0,"Farm":900,"Happy_lands":0,"Pharadohs":0,"Rooftops":0,"Sunset_hills":0}}""";

    internal const string StoreRecord = """{"shield":3,"medkit":2,"doublecoin":0,"magnet":1,"Bob":1,"Happy_lands":1}""";

    [Fact]
    public async Task WithTheServerDownAtStartNothingIsWrittenUntilTheProfileIsRead()
    {
        await using var world = await CloudWorld.StartAsync();
        string uid = world.Uid;
        await world.SeedAsync("userInfo/" + uid, Stored5000);
        await world.SeedAsync("storeInfo/" + uid, StoreRecord);
        await world.SeedAsync("leaderboard/" + uid, """{"name":"Ann","score":900}""");
        await world.StopServiceAsync();
        using LogCapture log = Log.Capture();

        Assert.False(await world.ReadProfileAsync());
        Assert.False(world.Controller.IsProfileRead);
        // The service is back before the writes are tried, so a write that does not arrive was
        // refused by the controller and not lost on the way.
        await world.RestartServiceAsync();

        // What a run and the store would write from the empty profile in memory.
        Globals.CurrentEnvironment = background.Farm;
        world.Controller.saveScoreAndCoins(54, 13);
        storeInfo atStart = Globals.storeInfo.DeepCopy();
        Globals.storeInfo.shield = 0;
        world.Controller.updateStoreInfo(atStart);
        // Of the six calls made here, buyItem and BuyGemsFromCoins are the two that take a
        // callback; hence two failed answers but six error lines in the log.
        var outcomes = new List<CloudResult>();
        world.Controller.buyItem("magnet", 1, 0, true, outcomes.Add);
        world.Controller.BuyGemsFromCoins(-10, -1, outcomes.Add);
        world.Controller.addGems();
        world.Controller.addCoins();
        await world.SettleAsync();

        Assert.Equal(0, world.Network.WritesArrived);
        AssertJson(Stored5000, world.Stored("userInfo/" + uid));
        AssertJson(StoreRecord, world.Stored("storeInfo/" + uid));
        AssertJson("""{"name":"Ann","score":900}""", world.Stored("leaderboard/" + uid));
        Assert.Equal(2, outcomes.Count);
        Assert.All(outcomes, o => Assert.True(o.IsFailed));
        // An accepted exchange changes memory at once, so this shows that a refused one leaves the
        // balances alone.
        Assert.Equal((0, 0), (Globals.userInfo.coins, Globals.userInfo.gems));
        Assert.Equal(6, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("has not been read since sign-in", StringComparison.Ordinal)));
        // A refused write must not wait in the outbox either. The file may be missing or may
        // exist, as long as it does not mention this account.
        Assert.False(File.Exists(world.OutboxFile) && File.ReadAllText(world.OutboxFile).Contains(uid, StringComparison.Ordinal));

        // Once read, a run adds to what is stored.
        Assert.True(await world.ReadProfileAsync());
        Assert.True(world.Controller.IsProfileRead);
        // With the stored values in memory, the coins become 5000 + 13 = 5013, the run of 54 stays
        // below Farm's 900, and the score is 900 + 54 = 954.
        world.Controller.saveScoreAndCoins(54, 13);
        await world.SettleAsync();

        Assert.Equal(5013, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());
        Assert.Equal(900, world.Stored($"userInfo/{uid}/MapsProgress/Farm")!.GetValue<int>());
        Assert.Equal(954, world.Stored($"leaderboard/{uid}/score")!.GetValue<int>());
        Assert.Equal(3, world.Stored($"storeInfo/{uid}/shield")!.GetValue<int>());
    }

    [Fact]
    public async Task AProfileReadForAnotherAccountOrBeforeALogOutDoesNotCount()
    {
        await using var world = await CloudWorld.StartAsync();
        await world.SeedAsync("userInfo/" + world.Uid, Stored5000);
        Assert.True(await world.ReadProfileAsync());
        Assert.True(world.Controller.IsProfileRead);

        // The read belongs to the account it was made for: another id makes it not count, and
        // returning to the first id makes it count again without a new read.
        Globals.userid = "someone-else";
        Assert.False(world.Controller.IsProfileRead);
        Globals.userid = world.Uid;
        Assert.True(world.Controller.IsProfileRead);

        string uid = world.Uid;
        world.Controller.Logout();
        // The same id is put back, so the false below can only come from the log-out having
        // dropped the read.
        Globals.userid = uid;
        Assert.False(world.Controller.IsProfileRead);
    }

    [Fact]
    public async Task ANewAccountsFreshRecordsCountAsRead()
    {
        await using var world = await CloudWorld.StartAsync();
        string uid = world.Uid;
        world.Controller.initUserData(uid, "Ann");
        // Checked before settling: creating the records is enough, with no read and no wait for
        // the writes.
        Assert.True(world.Controller.IsProfileRead);
        // The fresh records are on their way; a run comes minutes later, never in the same millisecond.
        await world.SettleAsync();
        Globals.CurrentEnvironment = background.Factory;

        world.Controller.saveScoreAndCoins(120, 8);
        await world.SettleAsync();

        Assert.Equal(8, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());
        Assert.Equal(120, world.Stored($"userInfo/{uid}/MapsProgress/Factory")!.GetValue<int>());
    }
}
