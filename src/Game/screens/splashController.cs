using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Storage;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The boot screen: brings the preferences into <see cref="Globals"/>, gives the power meter its first
/// value, plays the splash (background fade, pictures popping in, two shine sweeps, a pulsing progress
/// bar), checks that the cloud answers, and goes on to the sign-in screen or, after reading the
/// profile, to the main menu. Without the cloud it says so and tries again until it can go on.
/// </summary>
public sealed partial class splashController : Component
{
    /// <summary>Seconds from the connectivity check until <see cref="finished"/> is set.</summary>
    public const float FinishDelay = 2.6f;

    /// <summary>Seconds after the fade before the shine sweeps start.</summary>
    public const float FirstShineDelay = 2f;
    public const float SecondShineDelay = 2.4f;
    public const float FadeSeconds = 1f;

    /// <summary>Where the two shines sweep to, either side (canvas units).</summary>
    public const float ShineReach = 1000f;
    public const float StayShineReach = 250f;

    // Scene values.
    public RectTransform[] images = [];
    public Image? background;
    public float scaleTime = 0.4f;
    public Ease ease = Ease.OutBack;
    public float delay = 1f;
    public float connectionTimeout = 5f;
    public bool _timeout;
    public RectTransform? shine;
    public RectTransform? stay_Shine;
    public int shineSpeed = 2;
    public Image? fillbar;
    public float fillbarspeed = 2f;
    public float fillamount;
    public bool finished;

    /// <summary>The device's preferences (a scene value).</summary>
    public IPreferenceStore? preferences;

    /// <summary>The cloud's health check; null when the game has no cloud at all (a scene value).</summary>
    public ICloudHealth? health;

    /// <summary>"en" or "ar" given on the command line, which wins over the stored language for this process.</summary>
    public string? forcedLanguage;

    /// <summary>Build index a returning player goes to (the main menu; another scene when started with --scene).</summary>
    public int menuScene = 1;

    /// <summary>
    /// A start with --scene: a device where nobody has signed in gets a guest account for the scene to
    /// open with, in place of the sign-in screen (a scene value).
    /// </summary>
    public bool guestForShortcut;

    /// <summary>
    /// What the screens after the splash need (the transition, the menu music, the adverts), made while
    /// the splash plays; the way on to the cloud waits for it (a scene value; null waits for nothing).
    /// </summary>
    public Task? setUp;

    /// <summary>Build index of the sign-in screen.</summary>
    public int signInScene = 2;

    /// <summary>Seconds between two tries while the cloud cannot be reached or the profile cannot be read.</summary>
    public float retrySeconds = 5f;

    /// <summary>Seconds a profile read may take before the boot says something is wrong (and keeps waiting).</summary>
    public float readTimeout = 8f;

    /// <summary>The message shown while the boot cannot go on, and its retry button (scene values).</summary>
    public GameObject? problemPanel;
    public Button? retryButton;

    /// <summary>The colours the progress bar pulses between.</summary>
    public Color barColorA = Color.White;
    public Color barColorB = new(0.3f, 0.85f, 0.35f);

    private Tween _shineTween;
    private Tween _stayShineTween;
    private float _shineTarget = ShineReach;
    private float _stayShineTarget = StayShineReach;

    /// <summary>
    /// Copies the sound switches, the language and the user name from the preferences into <see cref="Globals"/>,
    /// and fills a power meter that was never stored. <paramref name="language"/> ("en"/"ar") wins without being stored.
    /// </summary>
    public static void ReadPreferences(IPreferenceStore prefs, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        Globals.sounds = prefs.GetInt(Constants.SOUNDS_KEY, 1) != 0;
        Globals.music = prefs.GetInt(Constants.MUSIC_KEY, 1) != 0;
        Globals.isArabic = prefs.GetInt(Constants.IS_ARABIC_KEY, 0) == 1;
        Globals.username = prefs.GetString(Constants.USERNAME_KEY, "");
        Globals.reducedMotion = prefs.GetInt(Constants.REDUCED_MOTION_KEY, 0) == 1;
        PowerProducer.FillWhenNeverStored(prefs);
        if (language is not null)
            Globals.isArabic = language == "ar";
    }

    protected override void Start()
    {
        Engine.Host.NeverSleep = true;
        if (preferences is not null)
            ReadPreferences(preferences, forcedLanguage);
        if (problemPanel is not null)
            problemPanel.SetActive(false);
        if (retryButton is not null)
            retryButton.Click += retry;
        Invoke(nameof(callTimeout), connectionTimeout);
        StartCoroutine(Connectivity());
        Animate();
    }

    protected override void OnDestroy()
    {
        if (retryButton is not null)
            retryButton.Click -= retry;
        _shineTween.Kill();
        _stayShineTween.Kill();
    }

    protected override void Update()
    {
        if (fillbar is null)
            return;
        fillbar.FillAmount = GameMath.Lerp(fillbar.FillAmount, fillamount, Engine.Time.DeltaTime * fillbarspeed);
        // White to green and back every two seconds.
        float t = (float)(Engine.Time.Time % 2.0);
        fillbar.Color = Color.Lerp(barColorA, barColorB, t <= 1f ? t : 2f - t);
    }

    /// <summary>Sets <see cref="_timeout"/>: the cloud did not answer within <see cref="connectionTimeout"/>.</summary>
    public void callTimeout() => _timeout = true;

    /// <summary>Sets <see cref="finished"/>: the splash has shown long enough to leave.</summary>
    public void finish() => finished = true;

    private void Animate()
    {
        Invoke(nameof(FirstShine), FirstShineDelay);
        Invoke(nameof(SecondShine), SecondShineDelay);
        foreach (RectTransform picture in images)
            picture.Transform.LocalScale = System.Numerics.Vector2.Zero;
        if (background is null)
        {
            PopPictures();
            return;
        }
        background.Alpha = 0f;
        background.TweenAlpha(1f, FadeSeconds).OnComplete(PopPictures);
    }

    // The i-th picture starts (i + 2) × scaleTime − (i + 1) × 0.25 s after the fade.
    private void PopPictures()
    {
        for (int i = 0; i < images.Length; i++)
        {
            float start = (i + 2) * scaleTime - (i + 1) * 0.25f;
            images[i].Transform.TweenLocalScale(1f, scaleTime).SetEase(ease).SetDelay(start);
        }
    }

    private void FirstShine()
    {
        fillamount = Math.Max(fillamount, 0.3f);
        if (shine is not null)
            SweepShine();
    }

    private void SecondShine()
    {
        if (stay_Shine is not null)
            SweepStayShine();
    }

    private void SweepShine()
    {
        _shineTween = shine!.TweenAnchoredX(_shineTarget, shineSpeed).SetEase(Ease.Linear).OnComplete(() =>
        {
            _shineTarget = -_shineTarget;
            SweepShine();
        });
    }

    private void SweepStayShine()
    {
        _stayShineTween = stay_Shine!.TweenAnchoredX(_stayShineTarget, shineSpeed).SetEase(Ease.Linear).OnComplete(() =>
        {
            _stayShineTarget = -_stayShineTarget;
            SweepStayShine();
        });
    }

    private void StopShines()
    {
        _shineTween.Kill();
        _stayShineTween.Kill();
    }

    private FirebaseController? Controller => FirebaseController.Instance();
}
