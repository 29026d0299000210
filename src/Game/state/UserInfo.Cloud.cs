namespace DisasterDash.Game.State;

// The profile's form in the cloud.
public partial class UserInfo
{
    /// <summary>
    /// The profile as an update of its cloud node: "/gems", "/coins", then "/MapsProgress/" and each map's
    /// key in the order of <see cref="MapsProgress"/>, each with its value.
    /// </summary>
    public Dictionary<string, object?> toChildUpdate()
    {
        var update = new Dictionary<string, object?>(2 + MapsProgress.Count, StringComparer.Ordinal)
        {
            ["/gems"] = gems,
            ["/coins"] = coins,
        };
        foreach (KeyValuePair<string, int> best in MapsProgress)
            update["/MapsProgress/" + best.Key] = best.Value;
        return update;
    }
}
