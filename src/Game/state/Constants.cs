namespace DisasterDash.Game.State;

/// <summary>The fixed game data: the map and character catalogues and the preference key names.</summary>
public static class Constants
{
    /// <summary>The maps, at the position of their <see cref="background"/> value.</summary>
    public static readonly IReadOnlyList<StoreItem> lvls = Array.AsReadOnly(new[]
    {
        new StoreItem("Happy_lands", 0, 0),
        new StoreItem("Factory", 2500, 50000),
        new StoreItem("Farm", 1000, 20000),
        new StoreItem("Pharadohs", 250, 5000),
        new StoreItem("Rooftops", 5000, 100000),
        new StoreItem("Sunset_hills", 500, 10000),
    });

    /// <summary>The characters, at the position of their <see cref="players"/> value.</summary>
    public static readonly IReadOnlyList<StoreItem> storeCharacters = Array.AsReadOnly(new[]
    {
        new StoreItem("Bob", 50, 400),
        new StoreItem("Orei", 50, 400),
        new StoreItem("Max", 80, 1000),
        new StoreItem("rocky", 750, 15000),
        new StoreItem("Nero", 250, 5000),
        new StoreItem("Goro", 500, 10000),
        new StoreItem("Akako", 1000, 20000),
    });

    /// <summary>int: 1 once a sign-in has completed on this device.</summary>
    public const string FISRTTIME_KEY = "firsttime";

    /// <summary>string: the player's display name.</summary>
    public const string USERNAME_KEY = "username";

    /// <summary>string: the cloud user id.</summary>
    public const string USERID_KEY = "userid";

    /// <summary>int: 1 means Arabic, anything else English.</summary>
    public const string IS_ARABIC_KEY = "isArabic";

    /// <summary>int: 1 music on (the default), 0 off.</summary>
    public const string MUSIC_KEY = "MUSIC_ENABLED";

    /// <summary>int: 1 sound effects on (the default), 0 off.</summary>
    public const string SOUNDS_KEY = "SOUNDS_ENABLED";

    /// <summary>int: 1 while a new profile has not chosen its first character.</summary>
    public const string NEW_USER_KEY = "NEW_USER";

    /// <summary>int: the <see cref="players"/> value last selected; 420 stands for absent.</summary>
    public const string SELECTED_CHAR_KEY = "SELECTED_CHAR";

    /// <summary>int: the <see cref="background"/> value of the last map started.</summary>
    public const string SELECTED_MAP_KEY = "SELECTED_MAP";

    /// <summary>int: the power units the player holds.</summary>
    public const string PWR_KEY = "PWR_AMOUNT";

    /// <summary>int: 1 when the window fills the screen (a desktop setting).</summary>
    public const string FULL_SCREEN_KEY = "FULL_SCREEN";

    /// <summary>int: 1 when the run's camera keeps still (no shake, no sway).</summary>
    public const string REDUCED_MOTION_KEY = "REDUCED_MOTION";

    /// <summary>The most power units a player can hold.</summary>
    public const int MAX_PWR = 20;

    /// <summary>Seconds between two power recharge checks, and between two refreshes of the power display.</summary>
    public const int PWR_REFRESH_RATE = 30;
}
