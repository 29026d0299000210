namespace DisasterDash.Cloud.Ads;

/// <summary>What a house creative shows; the game draws it.</summary>
public static class AdCreativeKinds
{
    /// <summary>A character running a map, with the map's name and price.</summary>
    public const string Map = "map";

    /// <summary>A character of the store, with its name and price.</summary>
    public const string Character = "character";

    /// <summary>The global leaderboard.</summary>
    public const string Leaderboard = "leaderboard";
}
