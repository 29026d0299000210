using System.Globalization;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.State;

/// <summary>
/// The power meter's recharge: one unit for every <see cref="rechargeTime"/> seconds since the timer
/// "MyTimer", checked at once when the component comes on and every <see cref="Constants.PWR_REFRESH_RATE"/>
/// seconds after. Put it on every scene that shows or spends power.
/// </summary>
/// <remarks>
/// The timer moves on only by the whole units a check gained, so the part of a unit already earned is
/// kept for the next check (a full meter restarts it). It is stored with its UTC offset, so a change of
/// the local clock (daylight saving) moves nothing, and a clock set back gains nothing and restarts it.
/// </remarks>
public sealed class PowerProducer : Component
{
    /// <summary>The preference that holds the recharge timer.</summary>
    public const string TimerKey = "MyTimer";

    /// <summary>The sentinel the boot reads the meter with: back means no value was ever stored.</summary>
    public const int NeverStored = 420;

    /// <summary>Seconds that earn one unit (a scene value).</summary>
    public int rechargeTime = 300;

    /// <summary>The device's preferences (a scene value).</summary>
    public IPreferenceStore? preferences;

    private bool _scheduled;

    /// <summary>Raised on the main thread after a check stored the meter (the menu's display follows it).</summary>
    public event Action<int>? Checked;

    /// <summary>Units held now, as stored (a run started without map selection can leave it below 0).</summary>
    public int Units => preferences?.GetInt(Constants.PWR_KEY) ?? 0;

    /// <summary>Seconds until the next unit comes, or null when the meter is full or the timer is not set.</summary>
    public int? SecondsToNextUnit
    {
        get
        {
            if (preferences is not { } prefs || Units >= Constants.MAX_PWR || rechargeTime <= 0 || ReadTimer(prefs) is not { } timer)
                return null;
            long elapsed = (long)(Engine.Clock.UtcNow - timer.UtcDateTime).TotalSeconds;
            return elapsed < 0 ? rechargeTime : (int)(rechargeTime - elapsed % rechargeTime);
        }
    }

    protected override void OnEnable()
    {
        if (_scheduled)
            return;
        _scheduled = true;
        InvokeRepeating(nameof(checkPower), 0f, Constants.PWR_REFRESH_RATE);
    }

    /// <summary>The recharge check: adds the units earned since the timer and moves the timer on by them.</summary>
    public void checkPower()
    {
        if (preferences is not { } prefs)
        {
            Log.Warning("PowerProducer has no preferences to keep the meter in");
            return;
        }
        DateTimeOffset now = LocalNow();
        DateTimeOffset? timer = ReadTimer(prefs);
        Log.Info("now its " + now.ToString(CultureInfo.CurrentCulture));
        (int gained, DateTimeOffset next) = Recharge(timer, now, rechargeTime);
        // No timer (a first check, or a text that does not read) refills the meter completely.
        int units = timer is null ? Constants.MAX_PWR : Math.Clamp(prefs.GetInt(Constants.PWR_KEY) + gained, 0, Constants.MAX_PWR);
        prefs.SetInt(Constants.PWR_KEY, units);
        // A full meter has nothing left to earn: the time starts again from now.
        WriteTimer(prefs, units >= Constants.MAX_PWR ? now : next);
        Checked?.Invoke(units);
    }

    /// <summary>Stores the current time under "MyTimer".</summary>
    public void startTimer()
    {
        if (preferences is { } prefs)
            WriteTimer(prefs, LocalNow());
    }

    /// <summary>
    /// Units earned between <paramref name="timer"/> and <paramref name="now"/>, and where the timer goes:
    /// no timer fills the meter; a timer in the future gains nothing and restarts; otherwise the timer moves
    /// by the whole units gained.
    /// </summary>
    public static (int Gained, DateTimeOffset Timer) Recharge(DateTimeOffset? timer, DateTimeOffset now, int rechargeTime)
    {
        if (timer is not { } since)
            return (Constants.MAX_PWR, now);
        long elapsed = (long)(now - since).TotalSeconds;
        if (elapsed < 0 || rechargeTime <= 0)
            return (0, now);
        // More than a meter's worth can only matter to a meter far below 0; the bound keeps the sum small.
        int gained = (int)Math.Min(elapsed / rechargeTime, 1000);
        return (gained, since.AddSeconds(gained * (double)rechargeTime));
    }

    /// <summary>The boot's first value: a device that never stored the meter starts full.</summary>
    public static void FillWhenNeverStored(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (prefs.GetInt(Constants.PWR_KEY, NeverStored) == NeverStored)
            prefs.SetInt(Constants.PWR_KEY, Constants.MAX_PWR);
    }

    /// <summary>A run's start: one unit less, with no lower bound (the next check brings it back to 0).</summary>
    public static void Spend(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(Constants.PWR_KEY, prefs.GetInt(Constants.PWR_KEY) - 1);
    }

    /// <summary>A power advert's reward: <paramref name="units"/> more, kept within 0 … 20.</summary>
    public static void Reward(IPreferenceStore prefs, int units)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(Constants.PWR_KEY, Math.Clamp(prefs.GetInt(Constants.PWR_KEY) + units, 0, Constants.MAX_PWR));
    }

    /// <summary>True when a run may start: at least one unit left.</summary>
    public static bool HasPower(IPreferenceStore prefs) => prefs.GetInt(Constants.PWR_KEY) > 0;

    /// <summary>The timer as stored, or null when absent or unreadable (a full refill follows).</summary>
    public static DateTimeOffset? ReadTimer(IPreferenceStore prefs)
    {
        string text = prefs.GetString(TimerKey, "");
        if (text.Length == 0)
            return null;
        if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset exact))
            return exact;
        // A plain local date and time, as an older build may have written it.
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out DateTimeOffset local)
            ? local
            : null;
    }

    /// <summary>Stores <paramref name="at"/> under "MyTimer" as round-trip text with its offset.</summary>
    public static void WriteTimer(IPreferenceStore prefs, DateTimeOffset at) =>
        prefs.SetString(TimerKey, at.ToString("o", CultureInfo.InvariantCulture));

    // Local time with its offset, so that the stored text says which instant it was.
    private DateTimeOffset LocalNow()
    {
        DateTime utc = DateTime.SpecifyKind(Engine.Clock.UtcNow, DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTime(new DateTimeOffset(utc), TimeZoneInfo.Local);
    }
}
