/*
 * Checks which map or character a house advert picks for a seed, given what the player owns in
 * Globals. Each test sets up that state, asks for seeds 0 to 63 and collects the picks in a set.
 */
using DisasterDash.Game.Ads;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;

namespace DisasterDash.Game.Tests.Ads;

/// <summary>What a house creative advertises: only what the player could still buy, each of those in turn as the seeds go.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class AdCreativeChoiceTests : IDisposable
{
    /// <summary>
    /// Globals is static, so it is reset before each test and again in Dispose, lest ownership leak
    /// into another test.
    /// </summary>
    public AdCreativeChoiceTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Theory]
    [InlineData("")]
    [InlineData("Factory Farm Pharaohs")]
    [InlineData("Factory Farm Pharaohs Rooftops")]
    public void A_map_advert_names_every_map_still_to_buy_and_nothing_else(string ownedMaps)
    {
        string[] owned = ownedMaps.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (string map in owned)
            Globals.storeInfo.SetField(Catalogue.MapKey(Enum.Parse<background>(map)), 1);
        Globals.CurrentEnvironment = background.Farm;
        // The current map, Farm, is left out even in the row that owns nothing, and so is
        // Happy_lands.
        var toBuy = Enum.GetValues<background>()
            .Where(m => m != background.Happy_lands && m != Globals.CurrentEnvironment && !owned.Contains(m.ToString()))
            .ToHashSet();

        var picked = Enumerable.Range(0, 64).Select(AdCreativeChoice.Map).ToHashSet();

        Assert.Equal(toBuy.OrderBy(m => m), picked.OrderBy(m => m));
    }

    [Fact]
    public void A_character_advert_never_names_one_the_player_has()
    {
        // Bob counts as owned by being selected, Goro by his store entry.
        Globals.selectedPlayer = players.Bob;
        Globals.storeInfo.SetField(Catalogue.CharacterKey(players.Goro), 1);

        var picked = Enumerable.Range(0, 64).Select(AdCreativeChoice.Character).ToHashSet();

        Assert.DoesNotContain(players.Bob, picked);
        Assert.DoesNotContain(players.Goro, picked);
        // The sum is zero only for a character without a price in either currency.
        Assert.All(picked, p => Assert.NotEqual(0, Constants.storeCharacters[(int)p].gemsPrice + Constants.storeCharacters[(int)p].CoinsPrice));
    }
}
