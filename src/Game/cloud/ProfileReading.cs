using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Cloud;

/// <summary>
/// A profile node read into a fresh <see cref="UserInfo"/>, and the entries the node lacked. Whole numbers
/// are taken as their low 32 bits; a value of another kind is not taken and is logged as a type error.
/// </summary>
internal sealed class ProfileReading
{
    private ProfileReading(UserInfo profile, List<string> missing, string? problem)
    {
        Profile = profile;
        Missing = missing;
        Problem = problem;
    }

    public UserInfo Profile { get; }

    /// <summary>Keys of <see cref="UserInfo.toChildUpdate"/> that the stored node does not hold.</summary>
    public IReadOnlyList<string> Missing { get; }

    /// <summary>Why the node could not be taken over as it stands (null when it is complete).</summary>
    public string? Problem { get; }

    /// <summary>The update that fills what the node lacks, with the values in memory; nothing stored is replaced.</summary>
    public Dictionary<string, object?> Repair()
    {
        Dictionary<string, object?> all = Profile.toChildUpdate();
        var repair = new Dictionary<string, object?>(Missing.Count, StringComparer.Ordinal);
        foreach (string key in Missing)
            repair[key] = all[key];
        return repair;
    }

    public static ProfileReading Read(CloudSnapshot node)
    {
        var profile = new UserInfo();
        var missing = new List<string>();
        if (!node.Exists || node.Value is not IReadOnlyDictionary<string, object?>)
        {
            missing.AddRange(profile.toChildUpdate().Keys);
            return new ProfileReading(profile, missing, node.Exists ? "the profile is not a record" : "the profile holds no data");
        }

        if (Take(node.Child("gems"), "/gems", missing) is int gems)
            profile.gems = gems;
        if (Take(node.Child("coins"), "/coins", missing) is int coins)
            profile.coins = coins;

        object? factory = node.Child("MapsProgress/Factory").Value;
        Log.Info(Text(factory) + "         " + TypeName(factory));

        // A copy of the keys: the loop writes into the map.
        foreach (string key in profile.MapsProgress.Keys.ToArray())
        {
            if (Take(node.Child("MapsProgress/" + key), "/MapsProgress/" + key, missing) is int best)
                profile.MapsProgress[key] = best;
        }
        return new ProfileReading(profile, missing, missing.Count > 0 ? "the profile lacks " + string.Join(", ", missing) : null);
    }

    private static int? Take(CloudSnapshot entry, string key, List<string> missing)
    {
        object? value = entry.Value;
        switch (value)
        {
            case null:
                missing.Add(key);
                return null;
            case long whole:
                return unchecked((int)whole);
            default:
                Log.Error("type error    " + TypeName(value));
                return null;
        }
    }

    private static string Text(object? value) =>
        value is null ? "null" : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    private static string TypeName(object? value) => value?.GetType().Name ?? "null";
}
