/*
 * Checks what the cloud controller's money calls do to three places: the answer given to the
 * callback, the JSON stored for the world's user id, and the balances in the static Globals. A
 * test starts a CloudWorld, sets the balances in memory, and calls AsIfRead, since the controller
 * refuses to write for a profile that was not read. It then makes the call and awaits SettleAsync
 * before looking at the results. Failure cases stop the service after AsIfRead.
 */
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Cloud;
using static DisasterDash.Game.Tests.Cloud.NewAccountTests;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>Purchases, the coin-for-gem exchange and the advert rewards, with their in-memory effects.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class PurchaseTests
{
    /// <summary>
    /// The gems flag picks the balance that pays: 4 shields for 25 gems leave 30 - 25 = 5, and 500
    /// coins leave 900 - 500 = 400 with the gems untouched. The Bob row costs 0, so the field must
    /// be written although neither balance moves.
    /// </summary>
    [Theory]
    [InlineData("Bob", 1, 0, true, """{"gems":30,"coins":900}""")]
    [InlineData("shield", 4, 25, true, """{"gems":5,"coins":900}""")]
    [InlineData("Pharadohs", 1, 500, false, """{"gems":30,"coins":400}""")]
    public async Task APurchaseWritesTheFieldAndTheBalanceAfterThePrice(string shortCode, int value, int price, bool gems, string balances)
    {
        await using var world = await CloudWorld.StartAsync();
        await world.SeedAsync("userInfo/" + world.Uid, """{"gems":30,"coins":900}""");
        (Globals.userInfo.gems, Globals.userInfo.coins) = (30, 900);
        world.AsIfRead();
        // A deep copy, because a second reference to the same record would compare equal whatever
        // buyItem changed.
        storeInfo owned = Globals.storeInfo.DeepCopy();
        CloudResult? outcome = null;

        world.Controller.buyItem(shortCode, value, price, gems, result => outcome = result);
        await world.SettleAsync();

        Assert.True(outcome?.IsSucceeded, outcome?.ToString());
        Assert.Equal(value, world.Stored($"storeInfo/{world.Uid}/{shortCode}")!.GetValue<int>());
        AssertJson(balances, world.Stored("userInfo/" + world.Uid));
        var expected = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(balances)!;
        Assert.Equal((expected["gems"], expected["coins"]), (Globals.userInfo.gems, Globals.userInfo.coins));
        // The caller adds what was bought.
        Assert.Equal(owned.ListFields(), Globals.storeInfo.ListFields());
    }

    [Fact]
    public async Task AFailedPurchaseChangesNothingAndStillAnswers()
    {
        await using var world = await CloudWorld.StartAsync();
        Globals.userInfo.gems = 30;
        world.AsIfRead();
        await world.StopServiceAsync();
        CloudResult? outcome = null;

        world.Controller.buyItem("magnet", 1, 20, true, result => outcome = result);
        await world.SettleAsync();

        Assert.True(outcome?.IsFailed);
        Assert.Equal(30, Globals.userInfo.gems);
    }

    [Theory]
    [InlineData(true, 500, 60)]
    [InlineData(false, 1500, 10)]
    public async Task CoinsForGemsChangeBothBalancesAndAFailedWriteIsUndoneAfterTheCallback(bool reachable, int coins, int gems)
    {
        await using var world = await CloudWorld.StartAsync();
        await world.SeedAsync("userInfo/" + world.Uid, """{"gems":10,"coins":1500}""");
        (Globals.userInfo.coins, Globals.userInfo.gems) = (1500, 10);
        world.AsIfRead();
        if (!reachable)
            await world.StopServiceAsync();
        (int Coins, int Gems)? seenByCallback = null;
        CloudResult? outcome = null;

        // Both amounts are negative: the first is added to the coins, 1500 + (-1000) = 500, and
        // the second is subtracted from the gems, 10 - (-50) = 60.
        world.Controller.BuyGemsFromCoins(-1000, -50, result =>
        {
            outcome = result;
            seenByCallback = (Globals.userInfo.coins, Globals.userInfo.gems);
        });
        // Checked before settling: the new balances must show at once, without waiting for the
        // write.
        Assert.Equal((500, 60), (Globals.userInfo.coins, Globals.userInfo.gems));
        await world.SettleAsync();

        Assert.Equal(reachable, outcome?.IsSucceeded);
        // The callback sees 500 and 60 even when the write failed; the balances return to 1500 and
        // 10 after it has run.
        Assert.Equal((500, 60), seenByCallback);
        Assert.Equal((coins, gems), (Globals.userInfo.coins, Globals.userInfo.gems));
        if (reachable)
            AssertJson("""{"gems":60,"coins":500}""", world.Stored("userInfo/" + world.Uid));
    }

    [Fact]
    public async Task RewardsWriteTheBalanceAndLeaveEveryBestInPlace()
    {
        await using var world = await CloudWorld.StartAsync();
        // Memory is ahead of the store, 26 gems against 1 and 102 coins against 2, so the result
        // shows that the totals in memory are written as they stand.
        await world.SeedAsync("userInfo/" + world.Uid, """{"gems":1,"coins":2,"MapsProgress":{"Farm":30,"Factory":9}}""");
        (Globals.userInfo.gems, Globals.userInfo.coins) = (26, 102);
        world.AsIfRead();

        world.Controller.addGems();
        world.Controller.addCoins();
        await world.SettleAsync();

        AssertJson("""{"gems":26,"coins":102,"MapsProgress":{"Farm":30,"Factory":9}}""", world.Stored("userInfo/" + world.Uid));
    }
}
