using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.State;
using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Ads;

/// <summary>
/// What one video spot shows, drawn off the main thread before it starts: the map it runs on, the
/// character running it, and the advertised item's name, prices and picture.
/// </summary>
public sealed record AdSpotLook(MapArt Map, CharacterArt Runner, string NameKey, int GemsPrice, int CoinsPrice, Sprite? Picture)
{
    /// <summary>A map the player lacks, run by the player's character; or a character the player lacks, running the player's map.</summary>
    public static AdSpotLook For(AdCreative creative, ArtLibrary art)
    {
        if (creative.Kind == "character")
        {
            players who = AdCreativeChoice.Character(creative.Seed);
            StoreItem item = Constants.storeCharacters[(int)who];
            CharacterArt runner = art.Character(who);
            return new AdSpotLook(art.Map(Globals.CurrentEnvironment), runner, item.name, item.gemsPrice, item.CoinsPrice, runner.Portrait);
        }
        background map = AdCreativeChoice.Map(creative.Seed);
        StoreItem level = Constants.lvls[(int)map];
        MapArt mapArt = art.Map(map);
        return new AdSpotLook(mapArt, art.Character(Globals.selectedPlayer), Catalogue.MapWordKey(map), level.gemsPrice, level.CoinsPrice,
            art.Preview(map));
    }
}
