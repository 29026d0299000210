namespace DisasterDash.Game.State;

/// <summary>The player's currencies and best distance on each map, keyed by the map's catalogue name.</summary>
public partial class UserInfo
{
    public int gems;
    public int coins;
    public Dictionary<string, int> MapsProgress;

    public UserInfo()
    {
        // The maps in alphabetical order, which is also the order of the cloud profile's entries.
        MapsProgress = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["Factory"] = 0,
            ["Farm"] = 0,
            ["Happy_lands"] = 0,
            ["Pharadohs"] = 0,
            ["Rooftops"] = 0,
            ["Sunset_hills"] = 0,
        };
    }
}
