namespace DisasterDash.Cloud.Rules;

/// <summary>Who may read and write where: players own the nodes keyed by their user id.</summary>
public static class AccessRules
{
    /// <summary>User names and leaderboard rows are public to signed-in players; profiles and store records are private.</summary>
    public static bool CanRead(string uid, string path)
    {
        SplitTop(path, out string top, out string? owner);
        return top switch
        {
            GameDataLayout.Users or GameDataLayout.Leaderboard => true,
            GameDataLayout.UserInfo or GameDataLayout.StoreInfo => owner == uid,
            _ => false,
        };
    }

    /// <summary>A player writes only below its own user id, in one of the four top-level nodes.</summary>
    public static bool CanWrite(string uid, string path)
    {
        SplitTop(path, out string top, out string? owner);
        return owner == uid && top is GameDataLayout.Users or GameDataLayout.UserInfo
            or GameDataLayout.StoreInfo or GameDataLayout.Leaderboard;
    }

    private static void SplitTop(string path, out string top, out string? owner)
    {
        string[] keys = path.Split('/', 3);
        top = keys[0];
        owner = keys.Length > 1 ? keys[1] : null;
    }
}
