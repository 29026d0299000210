namespace DisasterDash.Cloud.Rules;

/// <summary>
/// The game's tree, key for key: user names, profiles, store records and leaderboard rows, each keyed by user id.
/// Only the fields below exist, so one account's data stays a few hundred bytes.
/// </summary>
public static class GameDataLayout
{
    public const string Users = "users";
    public const string UserInfo = "userInfo";
    public const string StoreInfo = "storeInfo";
    public const string Leaderboard = "leaderboard";

    /// <summary>The six maps, by catalogue name: the keys of MapsProgress and the last six store fields.</summary>
    public static readonly IReadOnlyList<string> MapKeys = ["Factory", "Farm", "Happy_lands", "Pharadohs", "Rooftops", "Sunset_hills"];

    /// <summary>The 17 fields of a store record: four power-up counts, seven characters, six maps.</summary>
    public static readonly IReadOnlyList<string> StoreFields =
        ["shield", "medkit", "doublecoin", "magnet", "Bob", "Orei", "Max", "Akako", "Goro", "rocky", "Nero", .. MapKeys];

    /// <summary>Builds the layout root; only the four top-level nodes exist below it.</summary>
    public static SchemaNode Build()
    {
        var progress = SchemaNode.Object("userInfo/<uid>/MapsProgress");
        foreach (string map in MapKeys)
        {
            progress.With(map, SchemaNode.Int32($"userInfo/<uid>/MapsProgress/{map}"));
        }

        var store = SchemaNode.Object("storeInfo/<uid>");
        foreach (string field in StoreFields)
        {
            store.With(field, SchemaNode.Int32($"storeInfo/<uid>/{field}"));
        }

        return SchemaNode.Object("the root")
            .With(Users, SchemaNode.Object(Users)
                .WithAny(SchemaNode.String("users/<uid>", writeOnce: true)))
            .With(UserInfo, SchemaNode.Object(UserInfo)
                .WithAny(SchemaNode.Object("userInfo/<uid>")
                    .With("gems", SchemaNode.Int32("userInfo/<uid>/gems"))
                    .With("coins", SchemaNode.Int32("userInfo/<uid>/coins"))
                    .With("MapsProgress", progress)))
            .With(StoreInfo, SchemaNode.Object(StoreInfo).WithAny(store))
            .With(Leaderboard, SchemaNode.Object(Leaderboard)
                .WithAny(SchemaNode.Object("leaderboard/<uid>")
                    .With("name", SchemaNode.String("leaderboard/<uid>/name", writeOnce: true))
                    .With("score", SchemaNode.Int32("leaderboard/<uid>/score"))));
    }
}
