using DisasterDash.Game.State;

namespace DisasterDash.Game.Ads;

/// <summary>What a house creative advertises: a map or a character the player does not own yet (any, once all are owned; never a free one, nor the map or character in play), picked by the creative's seed.</summary>
public static class AdCreativeChoice
{
    public static background Map(int seed)
    {
        int count = Constants.lvls.Count;
        return (background)Pick(seed, count, i => Globals.storeInfo.GetField(Catalogue.MapKey((background)i)) != 0 || IsFree(Constants.lvls[i])
            || i == (int)Globals.CurrentEnvironment);
    }

    public static players Character(int seed)
    {
        int count = Constants.storeCharacters.Count;
        return (players)Pick(seed, count, i => Globals.storeInfo.GetField(Catalogue.CharacterKey((players)i)) != 0 || IsFree(Constants.storeCharacters[i])
            || i == (int)Globals.selectedPlayer);
    }

    // The first map costs nothing: every player has it.
    private static bool IsFree(StoreItem item) => item.gemsPrice == 0 && item.CoinsPrice == 0;

    private static int Pick(int seed, int count, Func<int, bool> owned)
    {
        Span<int> free = stackalloc int[count];
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (!owned(i))
                free[n++] = i;
        }
        // Turns among what is still to buy; once everything is owned, among all.
        int turn = (int)((uint)seed % (uint)(n > 0 ? n : count));
        return n > 0 ? free[turn] : turn;
    }
}
