/*
 * Checks what the two forms of initUserData write to the service and to Globals. Each test starts
 * its own world, puts old values in memory or in the database, calls the controller, and waits for
 * SettleAsync before comparing, since the call itself is not awaited. Stored records are compared
 * as whole JSON trees, so an extra or missing key fails as well as a wrong value.
 */
using System.Text.Json.Nodes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>The records a new account gets, in the cloud and in memory.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class NewAccountTests
{
    [Fact]
    public async Task ANewAccountGetsExactlyItsFourRecords()
    {
        await using var world = await CloudWorld.StartAsync();
        // What an account signed in earlier in this run left in memory.
        Globals.userInfo.coins = 900;
        Globals.userInfo.MapsProgress["Farm"] = 77;
        Globals.storeInfo.Goro = 1;

        // The form with an id and a name creates all the records; the values left above must reach
        // neither the database nor the new account's memory.
        world.Controller.initUserData(world.Uid, "Ann");
        await world.SettleAsync();

        string uid = world.Uid;
        Assert.Equal("Ann", world.Stored("users/" + uid)!.GetValue<string>());
        AssertJson("""{"gems":0,"coins":0,"MapsProgress":{"Factory":0,"Farm":0,"Happy_lands":0,"Pharadohs":0,"Rooftops":0,"Sunset_hills":0}}""",
            world.Stored("userInfo/" + uid));
        // Happy_lands is the one entry that starts at 1.
        AssertJson("""{"shield":0,"medkit":0,"doublecoin":0,"magnet":0,"Bob":0,"Orei":0,"Max":0,"Akako":0,"Goro":0,"rocky":0,"Nero":0,"Factory":0,"Farm":0,"Happy_lands":1,"Pharadohs":0,"Rooftops":0,"Sunset_hills":0}""",
            world.Stored("storeInfo/" + uid));
        AssertJson("""{"name":"Ann","score":0}""", world.Stored("leaderboard/" + uid));

        Assert.Equal(("Ann", uid), (world.Prefs.GetString(Constants.USERNAME_KEY), world.Prefs.GetString(Constants.USERID_KEY)));
        Assert.Equal((0, 0, 0), (Globals.userInfo.coins, Globals.userInfo.MapsProgress["Farm"], Globals.storeInfo.Goro));
        Assert.Equal(1, Globals.storeInfo.Happy_lands);
    }

    [Fact]
    public async Task ResettingTheProfileZeroesBalancesAndBestsButNothingElse()
    {
        await using var world = await CloudWorld.StartAsync();
        string uid = world.Uid;
        await world.SeedAsync("userInfo/" + uid, """{"gems":5,"coins":9,"MapsProgress":{"Farm":30}}""");
        // A value other than the initial one, so that rewriting the store record would show.
        await world.SeedAsync("storeInfo/" + uid, """{"shield":2}""");

        // Without arguments only the profile is reset: the partial MapsProgress comes back with
        // all six maps at 0.
        world.Controller.initUserData();
        await world.SettleAsync();

        AssertJson("""{"gems":0,"coins":0,"MapsProgress":{"Factory":0,"Farm":0,"Happy_lands":0,"Pharadohs":0,"Rooftops":0,"Sunset_hills":0}}""",
            world.Stored("userInfo/" + uid));
        AssertJson("""{"shield":2}""", world.Stored("storeInfo/" + uid));
    }

    /// <summary>
    /// DeepEquals ignores the order of keys in an object but not their presence. A record that was
    /// not stored arrives as null and fails with an empty stored part in the message.
    /// </summary>
    internal static void AssertJson(string expected, JsonNode? actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), actual), $"expected {expected}\nstored   {actual?.ToJsonString()}");
}
