using DisasterDash.Game.State;
using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.Ads;

/// <summary>The main menu's power video: its reward adds power units, up to the meter's capacity.</summary>
public sealed class admobPWRrefill : RewardedAdHandler
{
    /// <summary>The power ad unit (set with the scene).</summary>
    public string adUnit = AdUnits.MenuPower;

    /// <summary>The preference store of the power units (set with the scene).</summary>
    public IPreferenceStore? preferences;

    private HandledAd? ad;

    /// <summary>Runs after a reward was stored (the menu refreshes its power meter).</summary>
    public event Action? onRewarded;

    protected override void Start() => ad = InitAd(adUnit);

    protected override void OnDestroy() => ad?.Dispose();

    /// <summary>The power video (the menu's button).</summary>
    public void showAd() => ShowWhenLoaded(ad, "is loaded", "isn't loaded");

    private HandledAd? InitAd(string id) => CreateAd(id, withLoaded: true);

    private protected override void OnRewarded(HandledAd video, string type, double amount)
    {
        if (preferences is not null)
        {
            long power = (long)preferences.GetInt(Constants.PWR_KEY, 0) + WholeAmount(amount);
            preferences.SetInt(Constants.PWR_KEY, (int)Math.Clamp(power, 0, Constants.MAX_PWR));
        }
        onRewarded?.Invoke();
    }

    private protected override void OnClosed(HandledAd video) => video.Ad.LoadAd(AdRequest.Default);
}
