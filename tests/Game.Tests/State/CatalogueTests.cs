/*
 * Pins the store catalogue to literal keys, prices and positions. An enumeration value serves as
 * an index into the Constants lists, and the key found there also links Catalogue, storeInfo, user
 * progress and the word table, so a change in one place must be matched in the others.
 */
using DisasterDash.Game.State;

namespace DisasterDash.Game.Tests.State;

public class CatalogueTests
{
    [Theory]
    [InlineData(background.Happy_lands, "Happy_lands", 0, 0)]
    [InlineData(background.Factory, "Factory", 2500, 50000)]
    [InlineData(background.Farm, "Farm", 1000, 20000)]
    [InlineData(background.Pharaohs, "Pharadohs", 250, 5000)]
    [InlineData(background.Rooftops, "Rooftops", 5000, 100000)]
    [InlineData(background.Sunset_hills, "Sunset_hills", 500, 10000)]
    public void MapsSitAtTheirEnumerationValue(background map, string key, int gems, int coins)
    {
        // The cast makes the enumeration value the list index, so reordering either the
        // enumeration or the list breaks this pairing.
        StoreItem item = Constants.lvls[(int)map];

        Assert.Equal(key, item.name);
        Assert.Equal(gems, item.gemsPrice);
        Assert.Equal(coins, item.CoinsPrice);
        Assert.Equal(key, Catalogue.MapKey(map));
        // Going from key back to member must return the starting value, so no two maps may share a
        // key.
        Assert.True(Catalogue.TryGetMap(key, out background back));
        Assert.Equal(map, back);
        Assert.True(storeInfo.HasField(key));
        // A newly created user already has a progress entry for the map.
        Assert.True(new UserInfo().MapsProgress.ContainsKey(key));
    }

    [Theory]
    [InlineData(players.Bob, "Bob", 50, 400)]
    [InlineData(players.Orei, "Orei", 50, 400)]
    [InlineData(players.Max, "Max", 80, 1000)]
    [InlineData(players.Rocky, "rocky", 750, 15000)]
    [InlineData(players.Nero, "Nero", 250, 5000)]
    [InlineData(players.Goro, "Goro", 500, 10000)]
    [InlineData(players.Akako, "Akako", 1000, 20000)]
    public void CharactersSitAtTheirEnumerationValue(players character, string key, int gems, int coins)
    {
        StoreItem item = Constants.storeCharacters[(int)character];

        Assert.Equal(key, item.name);
        Assert.Equal(gems, item.gemsPrice);
        Assert.Equal(coins, item.CoinsPrice);
        Assert.Equal(key, Catalogue.CharacterKey(character));
        Assert.True(Catalogue.TryGetCharacter(key, out players back));
        Assert.Equal(character, back);
        Assert.True(storeInfo.HasField(key));
        // The character's key is used unchanged to find its words, unlike map names, which go
        // through MapWordKey.
        Assert.True(strings.words.ContainsKey(key));
    }

    [Fact]
    public void TheTwoMembersWhoseNamesDifferMapToTheCatalogueSpelling()
    {
        // Position and spelling are pinned together, since neither can be derived from the
        // member's name.
        Assert.Equal(3, (int)background.Pharaohs);
        Assert.Equal("Pharadohs", Catalogue.MapKey(background.Pharaohs));
        Assert.Equal(3, (int)players.Rocky);
        Assert.Equal("rocky", Catalogue.CharacterKey(players.Rocky));
        // Lookup accepts only the catalogue's spelling, including its case; the member's own name
        // is no fallback.
        Assert.False(Catalogue.TryGetMap("Pharaohs", out _));
        Assert.False(Catalogue.TryGetCharacter("Rocky", out _));
    }

    [Theory]
    [InlineData(background.Happy_lands, "Happy lands")]
    [InlineData(background.Sunset_hills, "Sunset hills")]
    [InlineData(background.Pharaohs, "Pharadohs")]
    public void MapDisplayNamesAreLookedUpWithBlanks(background map, string wordKey)
    {
        // Underscores become blanks, so "Happy_lands" gives "Happy lands", while a key without one
        // stays as it is.
        Assert.Equal(wordKey, Catalogue.MapWordKey(map));
        Assert.True(strings.words.ContainsKey(wordKey));
    }

    [Fact]
    public void ValuesOutsideTheCatalogueAreRejected()
    {
        // 420 is what the preferences hold for "no character selected yet".
        Assert.Throws<ArgumentOutOfRangeException>(() => Catalogue.CharacterKey((players)420));
        // The values -1 and 6 lie just outside the six maps, numbered 0 to 5.
        Assert.Throws<ArgumentOutOfRangeException>(() => Catalogue.MapKey((background)(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Catalogue.MapKey((background)6));
    }

    [Fact]
    public void PreferenceKeysAndLimits()
    {
        // The two arrays are matched by position, so their order must agree. The literals matter
        // because a value stored under one key is not found under another.
        Assert.Equal(
            new[] { "firsttime", "username", "userid", "isArabic", "MUSIC_ENABLED", "SOUNDS_ENABLED", "NEW_USER", "SELECTED_CHAR", "SELECTED_MAP", "PWR_AMOUNT" },
            new[] { Constants.FISRTTIME_KEY, Constants.USERNAME_KEY, Constants.USERID_KEY, Constants.IS_ARABIC_KEY, Constants.MUSIC_KEY,
             Constants.SOUNDS_KEY, Constants.NEW_USER_KEY, Constants.SELECTED_CHAR_KEY, Constants.SELECTED_MAP_KEY, Constants.PWR_KEY });
        Assert.Equal(20, Constants.MAX_PWR);
        Assert.Equal(30, Constants.PWR_REFRESH_RATE);
        // These counts equal the rows of the two theories above, so adding an item fails here
        // until the tests are extended.
        Assert.Equal(6, Constants.lvls.Count);
        Assert.Equal(7, Constants.storeCharacters.Count);
    }
}
