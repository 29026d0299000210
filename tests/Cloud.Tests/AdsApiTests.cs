/*
 * Drives the advert endpoints over plain HTTP: a test starts its own cloud from a settings
 * dictionary, posts to a load or initialize address, and checks the status and JSON of the answer.
 * With a cloud per test, the turn through the creatives begins at the first one and a setting
 * reaches only the test that gave it. Fast supplies settings with no load delay, and the client
 * tests build on it too. Refusals go through TestCloud.AssertProblem, while an unfilled load is
 * judged by its 204 status alone.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace DisasterDash.Cloud.Tests;

/// <summary>The house advert network's endpoints: creatives with their rewards, no fill, errors, delays and the second network.</summary>
public sealed class AdsApiTests
{
    [Fact]
    public async Task ARewardedLoadServesACreativeWithTheUnitsRewardAndTurnsThroughTheCreatives()
    {
        // The rotation is checked by position, so no other load may come before these two.
        await using var cloud = await TestCloud.StartAsync(Fast());
        var first = await cloud.SendAsync(HttpMethod.Post, "ads/v1/rewarded/house-rewarded-store-gems/load");
        var second = await cloud.SendAsync(HttpMethod.Post, "ads/v1/rewarded/house-rewarded-store-gems/load");

        Assert.Equal(HttpStatusCode.OK, first.Status);
        JsonElement ad = first.Json.RootElement;
        Assert.Equal("house-rewarded-store-gems", ad.GetProperty("unitId").GetString());
        Assert.Equal("rewarded", ad.GetProperty("format").GetString());
        Assert.Equal(20, ad.GetProperty("seconds").GetInt32());
        Assert.Equal("Gems", ad.GetProperty("reward").GetProperty("type").GetString());
        Assert.Equal(10, ad.GetProperty("reward").GetProperty("amount").GetDouble());
        // Two loads of the same unit give map and then character, so the creative moves on with
        // each load and is not fixed to the unit.
        Assert.Equal(new[] { "map", "character" }, new[] { ad.GetProperty("creative").GetString(), second.Json.RootElement.GetProperty("creative").GetString() });
        // Creatives come round again, so the advert's id is what tells one load from another.
        Assert.NotEqual(ad.GetProperty("adId").GetString(), second.Json.RootElement.GetProperty("adId").GetString());
    }

    /// <summary>
    /// The type is compared with its case: these four are lower case, whereas the store's gems unit
    /// answers Gems. Revive and doublecoin grant a single item, so their amount is 1.
    /// </summary>
    [Theory]
    [InlineData("house-rewarded-store-coins", "coins", 250)]
    [InlineData("house-rewarded-run-revive", "revive", 1)]
    [InlineData("house-rewarded-run-double-coins", "doublecoin", 1)]
    [InlineData("house-rewarded-menu-power", "power", 5)]
    public async Task EveryRewardedUnitOfTheGameHasItsReward(string unit, string type, double amount)
    {
        await using var cloud = await TestCloud.StartAsync(Fast());
        var answer = await cloud.SendAsync(HttpMethod.Post, $"ads/v1/rewarded/{unit}/load");
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(type, answer.Json.RootElement.GetProperty("reward").GetProperty("type").GetString());
        Assert.Equal(amount, answer.Json.RootElement.GetProperty("reward").GetProperty("amount").GetDouble());
    }

    [Fact]
    public async Task SettingsChangeAUnitAndAddOneWhileTheOthersKeepTheirDefaults()
    {
        // A key names the unit and then one property of it. The gems unit gets only a new amount,
        // extra-unit exists only through these keys, and VideoSeconds applies to the whole
        // network.
        await using var cloud = await TestCloud.StartAsync(Fast(new()
        {
            ["Cloud:Ads:Units:house-rewarded-store-gems:RewardAmount"] = "5.9",
            ["Cloud:Ads:Units:extra-unit:RewardType"] = "coins",
            ["Cloud:Ads:Units:extra-unit:RewardAmount"] = "3",
            ["Cloud:Ads:VideoSeconds"] = "15",
        }));
        var gems = await cloud.SendAsync(HttpMethod.Post, "ads/v1/rewarded/house-rewarded-store-gems/load");
        var extra = await cloud.SendAsync(HttpMethod.Post, "ads/v1/rewarded/extra-unit/load");
        var power = await cloud.SendAsync(HttpMethod.Post, "ads/v1/rewarded/house-rewarded-menu-power/load");

        // A fraction shows that the amount is neither rounded nor cut to a whole number on its way
        // from the settings to the JSON.
        Assert.Equal(5.9, gems.Json.RootElement.GetProperty("reward").GetProperty("amount").GetDouble());
        // The type was not set above, so Gems here proves that a setting changes one property and
        // leaves the rest of the unit's defaults.
        Assert.Equal("Gems", gems.Json.RootElement.GetProperty("reward").GetProperty("type").GetString());
        Assert.Equal(15, gems.Json.RootElement.GetProperty("seconds").GetInt32());
        Assert.Equal("coins", extra.Json.RootElement.GetProperty("reward").GetProperty("type").GetString());
        // Adding a unit must not replace the built-in table, so a unit that no setting mentions
        // still pays its 5.
        Assert.Equal(5, power.Json.RootElement.GetProperty("reward").GetProperty("amount").GetDouble());
    }

    [Fact]
    public async Task ABannerLoadServesTheMapTheCharacterAndTheLeaderboardWithoutAReward()
    {
        await using var cloud = await TestCloud.StartAsync(Fast());
        var kinds = new List<string?>();
        // Three creatives take turns, so a fourth load is needed to see the turn start over at
        // map.
        for (int i = 0; i < 4; i++)
        {
            var answer = await cloud.SendAsync(HttpMethod.Post, "ads/v1/banner/house-banner-menu/load");
            Assert.Equal(HttpStatusCode.OK, answer.Status);
            // GetProperty throws when a property is missing, so the reward has to be present as a
            // JSON null and not left out.
            Assert.Equal(JsonValueKind.Null, answer.Json.RootElement.GetProperty("reward").ValueKind);
            kinds.Add(answer.Json.RootElement.GetProperty("creative").GetString());
        }

        Assert.Equal(new string?[] { "map", "character", "leaderboard", "map" }, kinds);
    }

    /// <summary>
    /// Rates at the ends of their range leave nothing to chance: a fill rate of 0 never fills and
    /// an error rate of 1 fails each load. The second row sets the rate on the requested unit
    /// alone, which must be enough to leave it unfilled.
    /// </summary>
    [Theory]
    [InlineData("Cloud:Ads:FillRate", "0", HttpStatusCode.NoContent)]
    [InlineData("Cloud:Ads:Units:house-rewarded-store-coins:FillRate", "0", HttpStatusCode.NoContent)]
    [InlineData("Cloud:Ads:ErrorRate", "1", HttpStatusCode.ServiceUnavailable)]
    [InlineData("Cloud:Ads:Enabled", "false", HttpStatusCode.ServiceUnavailable)]
    public async Task SettingsMakeALoadGoUnfilledOrFail(string setting, string value, HttpStatusCode expected)
    {
        await using var cloud = await TestCloud.StartAsync(Fast(new() { [setting] = value }));
        var answer = await cloud.SendAsync(HttpMethod.Post, "ads/v1/rewarded/house-rewarded-store-coins/load");
        // No fill is a normal answer and not an error, so it carries no problem document for
        // AssertProblem to read.
        if (expected == HttpStatusCode.NoContent)
            Assert.Equal(expected, answer.Status);
        else
            TestCloud.AssertProblem(expected, answer);
    }

    /// <summary>
    /// An unknown unit, game or placement is 404, while a unit that exists but is asked for under
    /// the other format is 400. The last row names a known game, so only its placement can be the
    /// cause.
    /// </summary>
    [Theory]
    [InlineData("ads/v1/rewarded/no-such-unit/load", HttpStatusCode.NotFound)]
    [InlineData("ads/v1/rewarded/house-banner-menu/load", HttpStatusCode.BadRequest)]
    [InlineData("ads/v1/banner/house-rewarded-store-gems/load", HttpStatusCode.BadRequest)]
    [InlineData("ads/v1/games/another-game/initialize", HttpStatusCode.NotFound)]
    [InlineData("ads/v1/games/house-video-game/placements/Coins_video/load", HttpStatusCode.NotFound)]
    public async Task UnknownUnitsGamesAndPlacementsAndWrongFormatsAreRefused(string url, HttpStatusCode expected)
    {
        await using var cloud = await TestCloud.StartAsync(Fast());
        TestCloud.AssertProblem(expected, await cloud.SendAsync(HttpMethod.Post, url));
    }

    [Fact]
    public async Task ALoadTakesTheConfiguredDelay()
    {
        // Fast is left out here, so the unit's own 700 ms is the only delay the test sets.
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, string?>
        {
            ["Cloud:Ads:Units:house-rewarded-run-revive:LoadDelayMilliseconds"] = "700",
        });
        // The watch starts once the cloud is up, so the time taken to start cannot pass for the
        // load's delay.
        var watch = Stopwatch.StartNew();
        var answer = await cloud.SendAsync(HttpMethod.Post, "ads/v1/rewarded/house-rewarded-run-revive/load");
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // The bound lies 10 ms under the configured 700 to allow for coarse timers. There is no
        // upper bound, so a slow machine does not fail the test.
        Assert.True(watch.ElapsedMilliseconds >= 690, $"answered after {watch.ElapsedMilliseconds} ms");
    }

    [Fact]
    public async Task TheSecondNetworkKnowsItsGameAndServesGemsVideo()
    {
        await using var cloud = await TestCloud.StartAsync(Fast());
        var init = await cloud.SendAsync(HttpMethod.Post, "ads/v1/games/house-video-game/initialize");
        Assert.Equal(HttpStatusCode.OK, init.Status);
        // Only the first placement is read, so adding more after Gems_video keeps this passing,
        // but putting one before it does not.
        Assert.Equal("Gems_video", init.Json.RootElement.GetProperty("placements")[0].GetString());

        var load = await cloud.SendAsync(HttpMethod.Post, "ads/v1/games/house-video-game/placements/Gems_video/load");
        Assert.Equal(HttpStatusCode.OK, load.Status);
        // A placement's load answers in the same form as a rewarded unit's, with the placement's
        // name as the unitId.
        Assert.Equal("Gems_video", load.Json.RootElement.GetProperty("unitId").GetString());
        Assert.Equal(20, load.Json.RootElement.GetProperty("seconds").GetInt32());
    }

    /// <summary>
    /// Settings are checked during the start, so a bad value surfaces there and not at the first
    /// load. The rows cover a network-wide length, a rate above 1 and a negative delay on a single
    /// unit.
    /// </summary>
    [Theory]
    [InlineData("Cloud:Ads:VideoSeconds", "40")]
    [InlineData("Cloud:Ads:FillRate", "1.5")]
    [InlineData("Cloud:Ads:Units:house-banner-menu:LoadDelayMilliseconds", "-1")]
    public async Task AnImpossibleSettingStopsTheStart(string setting, string value)
    {
        // ThrowsAsync wants exactly this exception type; a derived one would fail the test.
        await Assert.ThrowsAsync<InvalidOperationException>(() => TestCloud.StartAsync(new Dictionary<string, string?> { [setting] = value }));
    }

    /// <summary>Loads answer at once unless a test asks otherwise.</summary>
    internal static Dictionary<string, string?> Fast(Dictionary<string, string?>? more = null)
    {
        // The zero delay goes in first so that a caller can still replace it by passing the same
        // key in more.
        var settings = new Dictionary<string, string?> { ["Cloud:Ads:LoadDelayMilliseconds"] = "0" };
        // A null argument counts as no extra settings. The entries are copied into a new
        // dictionary, so the caller's own is left unchanged.
        foreach (var (key, value) in more ?? [])
            settings[key] = value;
        return settings;
    }
}
