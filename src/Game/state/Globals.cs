using System.Diagnostics.CodeAnalysis;
using DisasterDash.Platform.Text;

namespace DisasterDash.Game.State;

/// <summary>Everything that outlives a scene: the signed-in player, the profile, the settings and the world speed.</summary>
public static class Globals
{
    public static string? userid;
    public static Diffeculty Diffeculty;
    public static UserInfo userInfo;
    public static bool isArabic;
    public static bool sounds;
    public static bool music;
    public static bool googleLinked;
    public static bool facebookLinked;
    public static storeInfo storeInfo;
    public static string? _username;
    public static players selectedPlayer;
    public static background CurrentEnvironment;
    public static float gameplaySpeed;

    /// <summary>The run keeps its camera still: no earthquake shake, no sway (a desktop setting for motion-sick players).</summary>
    public static bool reducedMotion;

    // The last name shown and its shaped form, swapped as one object so a read from another thread
    // never pairs a name with another name's shape.
    private static Tuple<string, string>? _shapedName;

    static Globals() => SetInitialValues();

    /// <summary>The player's name ready to draw (shaped when it is Arabic); set it as typed or received.</summary>
    public static string username
    {
        get
        {
            string raw = _username ?? "";
            Tuple<string, string>? cached = _shapedName;
            if (cached is not null && ReferenceEquals(cached.Item1, raw))
                return cached.Item2;
            string shaped = ArabicShaper.Fix(raw);
            _shapedName = Tuple.Create(raw, shaped);
            return shaped;
        }
        set => _username = value;
    }

    /// <summary>The sum of the best distances of all maps: the leaderboard score.</summary>
    public static int totalScore()
    {
        long total = 0;
        foreach (int best in userInfo.MapsProgress.Values)
            total += best;
        return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
    }

    /// <summary>Puts every field back to its value at process start.</summary>
    internal static void ResetForTests() => SetInitialValues();

    [MemberNotNull(nameof(userInfo), nameof(storeInfo))]
    private static void SetInitialValues()
    {
        userid = null;
        Diffeculty = Diffeculty.lvl1;
        userInfo = new UserInfo();
        isArabic = true;
        sounds = false;
        music = false;
        googleLinked = false;
        facebookLinked = false;
        storeInfo = new storeInfo();
        _username = null;
        selectedPlayer = players.Bob;
        CurrentEnvironment = background.Happy_lands;
        gameplaySpeed = 1f;
        reducedMotion = false;
        _shapedName = null;
    }
}
