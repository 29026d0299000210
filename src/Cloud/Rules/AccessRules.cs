namespace DisasterDash.Cloud.Rules;

/// <summary>Who may read and write where: players own the nodes keyed by their user id.</summary>
public static class AccessRules
{
    /// <summary>User names and leaderboard rows are public to signed-in players; profiles and store records are private.</summary>
    public static bool CanRead(string uid, string path)
    {
        SplitTop(path, out var top, out var owner, out bool owned);
        return top switch
        {
            GameDataLayout.Users or GameDataLayout.Leaderboard => true,
            GameDataLayout.UserInfo or GameDataLayout.StoreInfo => owned && owner.SequenceEqual(uid),
            _ => false,
        };
    }

    /// <summary>A player writes only below its own user id, in one of the four top-level nodes.</summary>
    public static bool CanWrite(string uid, string path)
    {
        SplitTop(path, out var top, out var owner, out bool owned);
        return owned && owner.SequenceEqual(uid) && top is GameDataLayout.Users or GameDataLayout.UserInfo
            or GameDataLayout.StoreInfo or GameDataLayout.Leaderboard;
    }

    // The top-level key and the key below it (the owner), read in place: every request asks this.
    private static void SplitTop(string path, out ReadOnlySpan<char> top, out ReadOnlySpan<char> owner, out bool owned)
    {
        var rest = path.AsSpan();
        int slash = rest.IndexOf('/');
        owned = slash >= 0;
        top = owned ? rest[..slash] : rest;
        rest = owned ? rest[(slash + 1)..] : [];
        slash = rest.IndexOf('/');
        owner = slash >= 0 ? rest[..slash] : rest;
    }
}
