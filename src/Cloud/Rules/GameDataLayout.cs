namespace DisasterDash.Cloud.Rules;

/// <summary>The game's tree: user names, profiles, store records and leaderboard rows, each keyed by user id.</summary>
public static class GameDataLayout
{
    public const string Users = "users";
    public const string UserInfo = "userInfo";
    public const string StoreInfo = "storeInfo";
    public const string Leaderboard = "leaderboard";

    /// <summary>Builds the layout root; only the four top-level nodes exist below it.</summary>
    public static SchemaNode Build() =>
        SchemaNode.Object("the root")
            .With(Users, SchemaNode.Object(Users)
                .WithAny(SchemaNode.String("users/<uid>", writeOnce: true)))
            .With(UserInfo, SchemaNode.Object(UserInfo)
                .WithAny(SchemaNode.Object("userInfo/<uid>")
                    .With("gems", SchemaNode.Int32("userInfo/<uid>/gems"))
                    .With("coins", SchemaNode.Int32("userInfo/<uid>/coins"))
                    .With("MapsProgress", SchemaNode.Object("userInfo/<uid>/MapsProgress")
                        .WithAny(SchemaNode.Int32("userInfo/<uid>/MapsProgress/<map>")))))
            .With(StoreInfo, SchemaNode.Object(StoreInfo)
                .WithAny(SchemaNode.Object("storeInfo/<uid>")
                    .WithAny(SchemaNode.Int32("storeInfo/<uid>/<field>"))))
            .With(Leaderboard, SchemaNode.Object(Leaderboard)
                .WithAny(SchemaNode.Object("leaderboard/<uid>")
                    .With("name", SchemaNode.String("leaderboard/<uid>/name"))
                    .With("score", SchemaNode.Int32("leaderboard/<uid>/score"))));
}
