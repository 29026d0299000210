namespace DisasterDash.Game.State;

/// <summary>
/// Turns characters and maps into their keys and back. The key is always the catalogue name at the
/// enumeration value's position, never the member's own name: <see cref="players.Rocky"/> is "rocky",
/// <see cref="background.Pharaohs"/> is "Pharadohs".
/// </summary>
public static class Catalogue
{
    /// <summary>The map's key: its <see cref="storeInfo"/> field, its MapsProgress entry, its purchase short code.</summary>
    public static string MapKey(background map) => At(Constants.lvls, (int)map, nameof(map)).name;

    /// <summary>The character's key: its <see cref="storeInfo"/> field, word-table key and purchase short code.</summary>
    public static string CharacterKey(players character) => At(Constants.storeCharacters, (int)character, nameof(character)).name;

    /// <summary>The word-table key of a map's display name: its key with blanks for underscores ("Happy lands").</summary>
    public static string MapWordKey(background map) => MapKey(map).Replace('_', ' ');

    public static bool TryGetMap(string key, out background map)
    {
        int index = IndexOf(Constants.lvls, key);
        map = (background)Math.Max(index, 0);
        return index >= 0;
    }

    public static bool TryGetCharacter(string key, out players character)
    {
        int index = IndexOf(Constants.storeCharacters, key);
        character = (players)Math.Max(index, 0);
        return index >= 0;
    }

    private static StoreItem At(IReadOnlyList<StoreItem> catalogue, int index, string what)
    {
        if ((uint)index >= (uint)catalogue.Count)
            throw new ArgumentOutOfRangeException(what, index, "no catalogue entry at this position");
        return catalogue[index];
    }

    // Keys match exactly, case included, as they do in the cloud profile.
    private static int IndexOf(IReadOnlyList<StoreItem> catalogue, string key)
    {
        for (int i = 0; i < catalogue.Count; i++)
        {
            if (string.Equals(catalogue[i].name, key, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }
}
