using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.State;
using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Ads;

/// <summary>
/// What one video spot shows: the map it runs on, the character running it, and the advertised item's
/// name, prices and picture. A spot draws nothing of its own: the map is the scene's own set when the
/// scene runs on it (its strips scroll by), else the map's preview as a backdrop; the runner is the
/// character's set when the scene uses it, else the character standing. The small pictures are drawn
/// ahead by <see cref="Prepare"/>, so a spot that comes up in the middle of a run costs no drawing.
/// </summary>
public sealed record AdSpotLook(MapArt? Map, Sprite? Backdrop, IReadOnlyList<Sprite> Run, IReadOnlyList<Sprite> Jump,
    string NameKey, int GemsPrice, int CoinsPrice, Sprite? Picture)
{
    /// <summary>A map the player lacks, run by the player's character; or a character the player lacks, running the player's map.</summary>
    public static AdSpotLook For(AdCreative creative, ArtLibrary art)
    {
        if (creative.Kind == "character")
        {
            players who = AdCreativeChoice.Character(creative.Seed);
            StoreItem item = Constants.storeCharacters[(int)who];
            return On(art, Globals.CurrentEnvironment, who, item.name, item.gemsPrice, item.CoinsPrice, art.Portrait(who));
        }
        background map = AdCreativeChoice.Map(creative.Seed);
        StoreItem level = Constants.lvls[(int)map];
        return On(art, map, Globals.selectedPlayer, Catalogue.MapWordKey(map), level.gemsPrice, level.CoinsPrice, art.Preview(map));
    }

    /// <summary>
    /// Draws what a spot may show beyond the scene's own sets: the previews of the maps and the stills and
    /// portraits of the characters a creative may advertise (the ones the player lacks). Call it while a
    /// scene loads; what is drawn stays (it is small).
    /// </summary>
    public static void Prepare(ArtLibrary art)
    {
        // A creative's seed picks by its remainder, so these seeds reach every pick there is. One at a
        // time: a preview draws its map's strips to compose it, and drops them after.
        foreach (background map in Enumerable.Range(0, Constants.lvls.Count).Select(AdCreativeChoice.Map).Distinct())
            _ = art.Preview(map);
        foreach (players who in Enumerable.Range(0, Constants.storeCharacters.Count).Select(AdCreativeChoice.Character).Distinct())
        {
            _ = art.Still(who);
            _ = art.Portrait(who);
        }
    }

    /// <summary>The word keys of every name a spot may show: the maps and the characters a creative may advertise.</summary>
    public static IEnumerable<string> NameKeys() =>
        Enumerable.Range(0, Constants.lvls.Count).Select(AdCreativeChoice.Map).Distinct().Select(Catalogue.MapWordKey)
            .Concat(Enumerable.Range(0, Constants.storeCharacters.Count).Select(AdCreativeChoice.Character).Distinct()
                .Select(who => Constants.storeCharacters[(int)who].name));

    private static AdSpotLook On(ArtLibrary art, background map, players who, string nameKey, int gems, int coins, Sprite picture)
    {
        MapArt? mapArt = art.MapInUse(map);
        IReadOnlyList<Sprite> run = art.CharacterInUse(who) is { } runner ? runner.Run : [art.Still(who)];
        IReadOnlyList<Sprite> jump = art.CharacterInUse(who)?.Jump ?? [];
        return new AdSpotLook(mapArt, mapArt is null ? art.Preview(map) : null, run, jump, nameKey, gems, coins, picture);
    }
}
