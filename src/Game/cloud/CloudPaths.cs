namespace DisasterDash.Game.Cloud;

/// <summary>The paths of the cloud tree the game reads and writes: four nodes, each keyed by the user id.</summary>
internal static class CloudPaths
{
    public const string Users = "users";
    public const string UserInfo = "userInfo";
    public const string StoreInfo = "storeInfo";
    public const string Leaderboard = "leaderboard";

    /// <summary>A node of one player, relative to the root ("userInfo/uid").</summary>
    public static string Node(string top, string uid) => top + "/" + uid;

    // Paths of update maps at the root begin with "/".
    public static string Coins(string uid) => "/userInfo/" + uid + "/coins";
    public static string Gems(string uid) => "/userInfo/" + uid + "/gems";
    public static string Best(string uid, string mapKey) => "/userInfo/" + uid + "/MapsProgress/" + mapKey;
    public static string Score(string uid) => "/leaderboard/" + uid + "/score";
    public static string Owned(string uid, string shortCode) => "/storeInfo/" + uid + "/" + shortCode;

    /// <summary>
    /// The root-relative path "/part/part/..." written into <paramref name="buffer"/> (a stack buffer), so a write
    /// names its paths without making strings; a path too long for the buffer is made as a string.
    /// </summary>
    public static ReadOnlySpan<char> Join(Span<char> buffer, params ReadOnlySpan<string> parts)
    {
        int length = 0;
        foreach (string part in parts)
            length += 1 + part.Length;
        if (length > buffer.Length)
            return "/" + string.Join('/', parts);
        int at = 0;
        foreach (string part in parts)
        {
            buffer[at++] = '/';
            part.CopyTo(buffer[at..]);
            at += part.Length;
        }
        return buffer[..at];
    }
}
