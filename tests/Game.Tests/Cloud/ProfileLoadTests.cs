/*
 * Seeds a profile and a store record as raw JSON, loads them through getUserInfo, and checks
 * Globals, the log and what the service holds afterwards. The cases cover missing keys, wrong
 * types, numbers too large for an int, failed reads and a change of account during the read. Most
 * tests go through LoadAsync, which waits for the load to settle and returns how often the
 * callback ran, so that a missing or repeated call is noticed.
 */
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;
using static DisasterDash.Game.Tests.Cloud.NewAccountTests;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>Reading the stored profile and store record into Globals, whatever shape they are in.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class ProfileLoadTests
{
    /// <summary>
    /// The first two rows save no character choice: one selects Bob, who is owned, the other falls
    /// to Orei with no character stored. The last row saves choice 5, which selects Goro although
    /// only Bob is stored, and it alone moves the map from Rooftops to Happy_lands.
    /// </summary>
    [Theory]
    [InlineData("""{"Bob":1,"shield":3,"stolenKey":7}""", 420, players.Bob, background.Rooftops)]
    [InlineData("""{"medkit":2,"Happy_lands":0}""", 420, players.Orei, background.Rooftops)]
    [InlineData("""{"Bob":1}""", 5, players.Goro, background.Happy_lands)]
    public async Task AStoreRecordWithSomeKeysReadsTheRestAsInitialValues(string stored, int selectedChar, players selected,
        background map)
    {
        await using var world = await CloudWorld.StartAsync();
        Globals.CurrentEnvironment = background.Rooftops;
        // Here 420 marks a row that leaves the preference unset.
        if (selectedChar != 420)
            world.Prefs.SetInt(Constants.SELECTED_CHAR_KEY, selectedChar);
        await world.SeedAsync("storeInfo/" + world.Uid, stored);
        await world.SeedAsync("userInfo/" + world.Uid, """{"gems":1,"coins":2,"MapsProgress":{"Factory":0,"Farm":0,"Happy_lands":0,"Pharadohs":0,"Rooftops":0,"Sunset_hills":0}}""");

        await LoadAsync(world);

        // The expectation starts from the initial values and takes over the stored keys that are
        // fields; stolenKey is none, so it must be ignored without failing the load.
        var expected = new storeInfo();
        foreach (var (key, value) in System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(stored)!)
        {
            if (storeInfo.HasField(key))
                expected.SetField(key, value);
        }
        Assert.Equal(expected.ListFields(), Globals.storeInfo.ListFields());
        Assert.Equal((selected, map), (Globals.selectedPlayer, Globals.CurrentEnvironment));
    }

    [Theory]
    [InlineData("12.5", "Double")]
    [InlineData("\"12\"", "String")]
    [InlineData("true", "Boolean")]
    public async Task ABestThatIsNoWholeNumberReadsAsZeroAndIsLogged(string farm, string typeName)
    {
        await using var world = await CloudWorld.StartAsync();
        // The value is spliced in as raw JSON, so each row stores a different type: a fraction, a
        // quoted string or a boolean.
        string stored = """{"gems":4,"coins":6,"extra":1,"MapsProgress":{"Factory":500,"Farm":""" + farm
            + ""","Happy_lands":3,"Pharadohs":4,"Rooftops":5,"Sunset_hills":6}}""";
        await world.SeedAsync("userInfo/" + world.Uid, stored);
        using LogCapture log = Log.Capture();

        await LoadAsync(world);

        Assert.Equal((4, 6), (Globals.userInfo.gems, Globals.userInfo.coins));
        // Values follow the order of the map keys, Factory first and Farm second; only the farm's
        // bad value turns to 0.
        Assert.Equal([500, 0, 3, 4, 5, 6], Globals.userInfo.MapsProgress.Values);
        Assert.Contains(("type error    " + typeName), log.Lines.Select(l => l.Message));
        Assert.Contains(log.Lines, l => l.Message == "500         Int64");
        // Nothing was missing, so nothing is written back.
        AssertJson(stored, world.Stored("userInfo/" + world.Uid));
    }

    /// <summary>
    /// The upper bits are dropped: 4294967301 is 2^32 + 5 and reads as 5, while -2^32 has only
    /// zeros in its low half. 2^31 sets just the sign bit, giving int.MinValue, and the largest
    /// long has 32 ones there, giving -1.
    /// </summary>
    [Theory]
    [InlineData(4294967301L, 5)]
    [InlineData(-4294967296L, 0)]
    [InlineData(2147483648L, int.MinValue)]
    [InlineData(9223372036854775807L, -1)]
    public async Task AWholeNumberOutside32BitsReadsAsItsLow32Bits(long stored, int read)
    {
        await using var world = await CloudWorld.StartAsync();
        // With three dollar signs only triple braces insert a value, so the single braces of the
        // JSON stay literal.
        await world.SeedAsync("userInfo/" + world.Uid, $$$"""{"gems":{{{stored}}},"coins":1,"MapsProgress":{"Factory":1,"Farm":{{{stored}}},"Happy_lands":1,"Pharadohs":1,"Rooftops":1,"Sunset_hills":1}}""");
        await world.SeedAsync("storeInfo/" + world.Uid, $$$"""{"shield":{{{stored}}}}""");

        await LoadAsync(world);

        Assert.Equal((read, read, read), (Globals.userInfo.gems, Globals.userInfo.MapsProgress["Farm"], Globals.storeInfo.shield));
    }

    [Fact]
    public async Task ThePharaohsMapIsReadFromPharadohs()
    {
        await using var world = await CloudWorld.StartAsync();
        // Both spellings are stored with different values, so the result shows which key was read.
        await world.SeedAsync("userInfo/" + world.Uid, """{"gems":0,"coins":0,"MapsProgress":{"Factory":0,"Farm":0,"Happy_lands":0,"Pharadohs":77,"Pharaohs":999,"Rooftops":0,"Sunset_hills":0}}""");

        await LoadAsync(world);

        Assert.Equal(77, Globals.userInfo.MapsProgress[Catalogue.MapKey(background.Pharaohs)]);
        Assert.DoesNotContain("Pharaohs", Globals.userInfo.MapsProgress.Keys);
    }

    [Fact]
    public async Task APartlyStoredProfileIsCompletedWithoutReplacingAnyStoredValue()
    {
        await using var world = await CloudWorld.StartAsync();
        // Gems and four maps are missing and get 0. Rooftops is present but a string, so it reads
        // as 0 in memory while the stored "12" must stay.
        await world.SeedAsync("userInfo/" + world.Uid, """{"coins":70,"MapsProgress":{"Farm":30,"Rooftops":"12"}}""");
        // What an earlier account left in memory must not reach this one's profile.
        Globals.userInfo.gems = 999;
        Globals.userInfo.MapsProgress["Factory"] = 888;
        using LogCapture log = Log.Capture();

        int called = await LoadAsync(world);

        Assert.Equal(1, called);
        // Gems are 0 and not the 999 left in memory: gaps are filled with initial values, never
        // from Globals.
        Assert.Equal((0, 70), (Globals.userInfo.gems, Globals.userInfo.coins));
        Assert.Equal([0, 30, 0, 0, 0, 0], Globals.userInfo.MapsProgress.Values);
        AssertJson("""{"gems":0,"coins":70,"MapsProgress":{"Factory":0,"Farm":30,"Happy_lands":0,"Pharadohs":0,"Rooftops":"12","Sunset_hills":0}}""",
            world.Stored("userInfo/" + world.Uid));
        Assert.True(log.Contains("the profile lacks", LogLevel.Error));
    }

    /// <summary>
    /// Nothing is seeded for the account. The load still succeeds and calls back once, after
    /// writing a zeroed profile, and the 500 coins in memory are not carried into it.
    /// </summary>
    [Fact]
    public async Task AnEmptyProfileIsRecreatedAsANewAccountsProfile()
    {
        await using var world = await CloudWorld.StartAsync();
        Globals.userInfo.coins = 500;

        int called = await LoadAsync(world);

        Assert.Equal(1, called);
        Assert.Equal(new UserInfo().toChildUpdate(), Globals.userInfo.toChildUpdate());
        AssertJson("""{"gems":0,"coins":0,"MapsProgress":{"Factory":0,"Farm":0,"Happy_lands":0,"Pharadohs":0,"Rooftops":0,"Sunset_hills":0}}""",
            world.Stored("userInfo/" + world.Uid));
        Assert.Equal(1, Globals.storeInfo.Happy_lands);
    }

    /// <summary>
    /// The values set beforehand must survive, so a failed read cannot pass for an empty profile
    /// and reset the player's progress in memory.
    /// </summary>
    [Fact]
    public async Task AFailedProfileReadIsLoggedLeavesMemoryAndDoesNotCallBack()
    {
        await using var world = await CloudWorld.StartAsync();
        Globals.userInfo.coins = 321;
        Globals.storeInfo.magnet = 4;
        await world.StopServiceAsync();
        using LogCapture log = Log.Capture();

        int called = await LoadAsync(world);

        Assert.Equal(0, called);
        Assert.Equal((321, 4), (Globals.userInfo.coins, Globals.storeInfo.magnet));
        Assert.True(log.Contains("the profile could not be read", LogLevel.Error));
    }

    [Fact]
    public async Task AProfileOfAnAccountNoLongerSignedInIsNotTakenOver()
    {
        await using var world = await CloudWorld.StartAsync();
        await world.SeedAsync("userInfo/" + world.Uid, """{"coins":70}""");
        await world.SeedAsync("storeInfo/" + world.Uid, """{"Goro":1}""");
        // The call only starts the reads; changing the user id before SettleAsync makes their
        // answers belong to an account that is no longer current.
        world.Controller.getUserInfo(_ => { });
        // Another account signs in before the answers arrive.
        Globals.userid = "another";

        await world.SettleAsync();

        Assert.Equal((0, 0), (Globals.userInfo.coins, Globals.storeInfo.Goro));
        // The record lacks gems and maps, which a normal load would fill in; it must stay as it
        // was seeded.
        AssertJson("""{"coins":70}""", world.Stored("userInfo/" + world.Uid));
    }

    [Fact]
    public void ReadingWithNobodySignedInThrowsToTheCaller()
    {
        Globals.ResetForTests();
        var controller = new Game.Cloud.FirebaseController();
        // The exception comes straight out of the call and not through the callback, so a caller
        // has to be ready for it there.
        Assert.Throws<InvalidOperationException>(() => controller.getUserInfo(_ => { }));
    }

    // Loads the profile and counts the calls of the callback.
    private static async Task<int> LoadAsync(CloudWorld world)
    {
        // Stays 0 when the read fails, because the callback is not run then; a result that is not
        // a success fails the assertion inside it.
        int called = 0;
        world.Controller.getUserInfo(result =>
        {
            Assert.True(result.IsSucceeded);
            called++;
        });
        await world.SettleAsync();
        return called;
    }
}
