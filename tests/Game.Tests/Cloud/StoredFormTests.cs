/*
 * Pins the text and order in which the records are written, and what reading gives for missing or
 * broken text. These tests use neither Globals nor a cloud world, so they need no shared
 * collection. The written forms are compared as whole strings or ordered lists, so a renamed,
 * added or moved field fails here even if it would still parse.
 */
using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>The JSON texts and update maps of the records, exactly as they are stored.</summary>
public sealed class StoredFormTests
{
    /// <summary>
    /// Happy_lands is the one field that starts at 1; the others start at 0.
    /// </summary>
    [Fact]
    public void ANewStoreRecordIsItsSeventeenFieldsInDeclarationOrder()
    {
        Assert.Equal(
            """{"shield":0,"medkit":0,"doublecoin":0,"magnet":0,"Bob":0,"Orei":0,"Max":0,"Akako":0,"Goro":0,"rocky":0,"Nero":0,"Factory":0,"Farm":0,"Happy_lands":1,"Pharadohs":0,"Rooftops":0,"Sunset_hills":0}""",
            JsonHelper.ToJson(new storeInfo()));
    }

    /// <summary>
    /// The rows cover escaped quotes and backslashes, a negative score, letters outside ASCII that
    /// must stay unescaped, and the largest int. Each text must also read back to the same values.
    /// </summary>
    [Theory]
    [InlineData("Ann", 0, """{"name":"Ann","score":0}""")]
    [InlineData("say \"hi\"\\", -7, """{"name":"say \"hi\"\\","score":-7}""")]
    [InlineData("سارة", 2147483647, """{"name":"سارة","score":2147483647}""")]
    public void ALeaderboardRowIsNameThenScore(string name, int score, string json)
    {
        Assert.Equal(json, new LeaderboardEntity(name, score).ToJson());
        LeaderboardEntity back = JsonHelper.ReadLeaderboardEntity(json);
        Assert.Equal((name, score), (back.name, back.score));
    }

    [Fact]
    public void TheProfileUpdateListsBalancesThenEveryMapInOrder()
    {
        var info = new UserInfo { gems = 3, coins = 40 };
        info.MapsProgress["Pharadohs"] = 120;
        // Paths begin with a slash, and maps without a best are listed with 0 rather than left
        // out.
        Assert.Equal(
            [
                new("/gems", 3), new("/coins", 40), new("/MapsProgress/Factory", 0), new("/MapsProgress/Farm", 0),
                new("/MapsProgress/Happy_lands", 0), new("/MapsProgress/Pharadohs", 120), new("/MapsProgress/Rooftops", 0),
                new("/MapsProgress/Sunset_hills", 0),
            ],
            info.toChildUpdate().ToList<KeyValuePair<string, object?>>());
    }

    /// <summary>
    /// Null, empty text, an array and a cut-off object must neither throw nor give an all-zero
    /// record: Happy_lands is still 1.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"shield\":")]
    public void StoreTextThatIsNoRecordReadsAsANewAccountsRecord(string? json)
    {
        Assert.Equal(JsonHelper.ToJson(new storeInfo()), JsonHelper.ToJson(JsonHelper.ReadStoreInfo(json)));
    }

    [Fact]
    public void ABareArrayOfRowsReadsThroughTheWrapper()
    {
        // The second row has no name, which must read as an empty string and not as null.
        LeaderboardEntity[] rows = JsonHelper.getJsonArray<LeaderboardEntity>("""[{"name":"A","score":5},{"score":9}]""");
        Assert.Equal([("A", 5), ("", 9)], rows.Select(r => (r.name, r.score)));
    }
}
