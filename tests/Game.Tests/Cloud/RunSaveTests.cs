/*
 * Follows a finished run from saveScoreAndCoins and updateStoreInfo into the store and back into
 * Globals. The map comes from Globals.CurrentEnvironment and the earlier bests from
 * Globals.userInfo, so both must be set before the save. Several tests seed the store with values
 * that differ from memory's, which makes an unwanted write visible. SettleAsync has to finish
 * before the stored values are read.
 */
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Diagnostics;
using static DisasterDash.Game.Tests.Cloud.NewAccountTests;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>What the end of a run writes: coins, the map's best, the leaderboard score and the power-ups spent.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class RunSaveTests
{
    [Fact]
    public async Task TheLeaderboardScoreIsTheRunPlusTheBestsBeforeIt()
    {
        await using var world = await CloudWorld.StartAsync();
        string uid = world.Uid;
        world.Controller.initUserData(uid, "Ann");
        await world.SettleAsync();
        Globals.userInfo.MapsProgress["Factory"] = 500;
        Globals.CurrentEnvironment = background.Farm;

        // Factory's 500 and Farm's 0 are the bests before this run, so the score is 100 + 500 =
        // 600; Farm's best then becomes 100.
        world.Controller.saveScoreAndCoins(100, 7);
        await world.SettleAsync();
        Assert.Equal(600, world.Stored($"leaderboard/{uid}/score")!.GetValue<int>());
        Assert.Equal(100, world.Stored($"userInfo/{uid}/MapsProgress/Farm")!.GetValue<int>());
        Assert.Equal(7, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());

        // The bests now add up to 600, so the score is 50 + 600 = 650. A run of 50 does not beat
        // 100, so Farm stays, and the coins add up to 7 + 3 = 10.
        world.Controller.saveScoreAndCoins(50, 3);
        await world.SettleAsync();
        Assert.Equal(650, world.Stored($"leaderboard/{uid}/score")!.GetValue<int>());
        Assert.Equal(100, world.Stored($"userInfo/{uid}/MapsProgress/Farm")!.GetValue<int>());
        Assert.Equal(10, world.Stored($"userInfo/{uid}/coins")!.GetValue<int>());
        Assert.Equal((10, 100), (Globals.userInfo.coins, Globals.userInfo.MapsProgress["Farm"]));
        // The name written by initUserData must survive both saves, so a save may not replace the
        // whole row with a bare score.
        Assert.Equal("Ann", world.Stored($"leaderboard/{uid}/name")!.GetValue<string>());
    }

    [Fact]
    public async Task AScoreEqualToTheBestLeavesTheStoredBestAlone()
    {
        await using var world = await CloudWorld.StartAsync();
        string uid = world.Uid;
        // The stored best differs from memory's, so a write of it would show.
        await world.SeedAsync($"userInfo/{uid}/MapsProgress/Farm", "41");
        Globals.userInfo.MapsProgress["Farm"] = 40;
        Globals.CurrentEnvironment = background.Farm;
        world.AsIfRead();

        // A tie is no new best, so the stored 41 must survive. The score uses the best in memory,
        // 40 + 40 = 80, not the stored one.
        world.Controller.saveScoreAndCoins(40, 1);
        await world.SettleAsync();

        Assert.Equal(41, world.Stored($"userInfo/{uid}/MapsProgress/Farm")!.GetValue<int>());
        Assert.Equal(80, world.Stored($"leaderboard/{uid}/score")!.GetValue<int>());
    }

    [Fact]
    public async Task PlayingThePharaohsMapWritesPharadohs()
    {
        await using var world = await CloudWorld.StartAsync();
        string uid = world.Uid;
        Globals.CurrentEnvironment = background.Pharaohs;
        world.AsIfRead();

        world.Controller.saveScoreAndCoins(120, 0);
        await world.SettleAsync();

        // The enum member is spelled Pharaohs, but the key in the store and in memory is
        // Pharadohs; saving under the enum's own name would split the best over two keys. Coins
        // are written even when the run earned 0.
        AssertJson("""{"coins":0,"MapsProgress":{"Pharadohs":120}}""", world.Stored("userInfo/" + uid));
        Assert.Equal(120, Globals.userInfo.MapsProgress["Pharadohs"]);
        Assert.DoesNotContain("Pharaohs", Globals.userInfo.MapsProgress.Keys);
    }

    [Fact]
    public async Task AFailedSaveTakesTheCoinsOffAgainAndKeepsTheBest()
    {
        await using var world = await CloudWorld.StartAsync();
        Globals.userInfo.coins = 50;
        Globals.CurrentEnvironment = background.Rooftops;
        world.AsIfRead();
        await world.StopServiceAsync();

        world.Controller.saveScoreAndCoins(300, 20);
        // The coins are added before the write is answered, 50 + 20 = 70, and come off again when
        // it fails, whereas the best of 300 stays in memory.
        Assert.Equal(70, Globals.userInfo.coins);
        await world.SettleAsync();

        Assert.Equal((50, 300), (Globals.userInfo.coins, Globals.userInfo.MapsProgress["Rooftops"]));
    }

    /// <summary>
    /// In the first row shield goes from 3 to 2 and medkit from 1 to 0, so these two replace the
    /// stored 7s while magnet and doublecoin keep their 9 and 8. The second row changes nothing and
    /// must leave the record as seeded.
    /// </summary>
    [Theory]
    // shield, medkit, magnet, doublecoin at the start of the run and at its end.
    [InlineData(3, 1, 4, 2, 2, 0, 4, 2, """{"shield":2,"medkit":0,"magnet":9,"doublecoin":8,"Bob":1}""")]
    [InlineData(3, 1, 4, 2, 3, 1, 4, 2, """{"shield":7,"medkit":7,"magnet":9,"doublecoin":8,"Bob":1}""")]
    [InlineData(3, 1, 4, 2, 3, 1, 3, 1, """{"shield":7,"medkit":7,"magnet":3,"doublecoin":1,"Bob":1}""")]
    public async Task OnlyThePowerUpCountsThatChangedAreWritten(int shield, int medkit, int magnet, int doublecoin, int shieldAfter,
        int medkitAfter, int magnetAfter, int doublecoinAfter, string expected)
    {
        await using var world = await CloudWorld.StartAsync();
        // The stored counts differ from memory's, so an unchanged count that was written would show.
        await world.SeedAsync("storeInfo/" + world.Uid, """{"shield":7,"medkit":7,"magnet":9,"doublecoin":8,"Bob":1}""");
        world.AsIfRead();
        // Bob is 5 here but 1 in the store, so writing the whole record instead of the power-ups
        // would show too.
        Globals.storeInfo = new storeInfo { shield = shield, medkit = medkit, magnet = magnet, doublecoin = doublecoin, Bob = 5 };
        // Copied before the counts change; a plain reference would change along with them, and
        // updateStoreInfo would find no difference.
        storeInfo atStart = Globals.storeInfo.DeepCopy();
        (Globals.storeInfo.shield, Globals.storeInfo.medkit, Globals.storeInfo.magnet, Globals.storeInfo.doublecoin) =
            (shieldAfter, medkitAfter, magnetAfter, doublecoinAfter);
        using LogCapture log = Log.Capture();

        world.Controller.updateStoreInfo(atStart);
        await world.SettleAsync();

        AssertJson(expected, world.Stored("storeInfo/" + world.Uid));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
