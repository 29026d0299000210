using System.Collections;
using System.Globalization;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Storage;
using DisasterDash.Platform.Timing;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The hub: the player's name, coins, gems and power, the buttons to the other screens, the exit
/// question on the back key, and for a brand-new player the first-time pick of a starter character
/// that goes straight into a run.
/// </summary>
public sealed class MainmenuController : Component
{
    public const int MapSelectionScene = 3;
    public const int StoreScene = 4;
    public const int LeaderboardScene = 5;
    public const int OptionsScene = 6;
    public const int RunScene = 7;

    /// <summary>Seconds between the starter's departure and the run.</summary>
    public const float DepartureSeconds = 0.8f;

    public MenuPanel? firstTime;
    public LoadingPopup? loading;
    public ConfirmPopup? exit;
    public UI_AnimatorFirstTme? BobAnimator;
    public UI_AnimatorFirstTme? OreiAnimator;
    public Text? options;
    public Text? store;
    public Text? about;
    public Text? leaderboard;
    public Text? play;
    public Text? gems;
    public Text? coins;
    public Text? username;
    public Text? maxPower;
    public Text? power;
    public Image? PwrBar;

    /// <summary>The device's preference store.</summary>
    public IPreferenceStore? preferences;

    /// <summary>The about panel, opened by the about button.</summary>
    public MenuPanel? aboutPanel;

    /// <summary>The screen's own focus scope; its back key asks about leaving the game.</summary>
    public FocusScope? screen;

    /// <summary>The power-refill advert button; the advert handler attaches itself to it.</summary>
    public Button? powerRefillButton;

    /// <summary>The play button: it waits for the profile, so no run is played on a profile the game has not read.</summary>
    public Button? playButton;

    /// <summary>Seconds between reads of a profile that has not come yet.</summary>
    public const float ProfileRetrySeconds = 5f;

    private float _nextProfileRead;

    // One pick only: a second press while the first is being recorded is ignored.
    private bool _picking;
    private int _shownCoins;
    private int _shownGems;
    private string? _shownName;

    private IPreferenceStore Prefs => preferences ??= new MemoryPreferenceStore();

    /// <summary>The first-time panel is up (set at start-up for a new player).</summary>
    public bool IsFirstTime => firstTime is { IsShown: true } && firstTime.GameObject.ActiveSelf;

    protected override void Start()
    {
        initUserInfo();
        configUI();
        InvokeRepeating(nameof(refreshPWR), Constants.PWR_REFRESH_RATE, Constants.PWR_REFRESH_RATE);
        if (screen is not null)
            screen.BackPressed += ToggleExit;
    }

    // The profile may arrive after the menu is up (a slow answer at start-up): the labels follow it.
    protected override void Update()
    {
        UserInfo info = Globals.userInfo;
        if (info.coins != _shownCoins || info.gems != _shownGems || !ReferenceEquals(Globals._username, _shownName))
            ShowBalances();
        WaitForProfile();
    }

    // After a sign-in the menu can come up before the profile: play stays off and the read is asked
    // again every few seconds until it arrives.
    private void WaitForProfile()
    {
        FirebaseController? cloud = FirebaseController.TryInstance();
        bool unread = cloud is { IsProfileRead: false };
        if (playButton is not null)
            playButton.Interactable = !unread;
        if (!unread || Engine.Time.UnscaledTime < _nextProfileRead)
            return;
        if (_nextProfileRead > 0f)
            cloud!.retrieveData();
        _nextProfileRead = (float)Engine.Time.UnscaledTime + ProfileRetrySeconds;
    }

    private void ShowBalances()
    {
        (_shownCoins, _shownGems, _shownName) = (Globals.userInfo.coins, Globals.userInfo.gems, Globals._username);
        SetText(coins, Globals.userInfo.coins.ToString(CultureInfo.InvariantCulture));
        SetText(gems, Globals.userInfo.gems.ToString(CultureInfo.InvariantCulture));
        SetText(username, Globals.username);
    }

    private void initUserInfo()
    {
        Globals.username = Prefs.GetString(Constants.USERNAME_KEY, Globals._username ?? "");
        ShowBalances();
    }

    private void configUI()
    {
        SetText(maxPower, Constants.MAX_PWR.ToString(CultureInfo.InvariantCulture));
        refreshPWR();
        SetText(play, strings.getWord("play"));
        SetText(options, strings.getWord("options"));
        SetText(store, strings.getWord("store"));
        SetText(about, strings.getWord("about"));
        SetText(leaderboard, strings.getWord("Leaderboard"));
        if (Prefs.GetInt(Constants.NEW_USER_KEY, 0) == 1)
            firstTime?.ShowImmediate();
    }

    /// <summary>Shows the stored power: the label at once, the bar with a short slide.</summary>
    public void refreshPWR()
    {
        int p = Prefs.GetInt(Constants.PWR_KEY, 0);
        if (PwrBar is not null)
        {
            Engine.Tweens.KillAll(PwrBar);
            PwrBar.TweenFillAmount(p / (float)Constants.MAX_PWR, 0.5f);
        }
        SetText(power, p.ToString(CultureInfo.InvariantCulture));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "my power is {0} total power is {1}", p, Constants.MAX_PWR));
    }

    public void loadScene(int i) => Transition.Instance()?.loadScene(i);

    /// <summary>The first-time pick of starter <paramref name="i"/> (Bob 0, Orei 1): recorded as owned, then straight into a run.</summary>
    public void selectPlayer(int i)
    {
        if (_picking)
            return;
        _picking = true;
        loading?.Show(strings.getWord("please wait"));
        string shortCode = Constants.storeCharacters[i].name;
        void Next(CloudResult result) => Engine.Dispatcher.Enqueue(() => StartCoroutine(AfterPick(i, result.IsSucceeded)));
        if (FirebaseController.Instance() is { } cloud)
        {
            try
            {
                cloud.buyItem(shortCode, 1, 0, true, Next);
            }
            catch (Exception ex)
            {
                Log.Error("selectPlayer: " + ex.Message);
                Next(CloudResult.Failure(new CloudError(null, ex.Message)));
            }
        }
        else
        {
            Next(CloudResult.Failure(new CloudError(null, "offline")));
        }
    }

    private IEnumerator AfterPick(int i, bool recorded)
    {
        Globals.selectedPlayer = (players)i;
        // The store shows the starter as owned without waiting for the next profile read.
        if (recorded)
            Globals.storeInfo.SetField(Constants.storeCharacters[i].name, 1);
        Prefs.SetInt(Constants.NEW_USER_KEY, 0);
        // Kept on the device, so the next start runs with the same starter.
        Prefs.SetInt(Constants.SELECTED_CHAR_KEY, i);
        loading?.Hide();
        (i == 1 ? OreiAnimator : BobAnimator)?.Go();
        yield return new WaitForSeconds(DepartureSeconds);
        loadScene(RunScene);
    }

    public void ExitGame()
    {
        Log.Info("the player left the game");
        Engine.Host.Quit();
    }

    /// <summary>The back key: asks whether to leave, or takes the question away again.</summary>
    public void ToggleExit()
    {
        if (exit is { IsOpen: true })
            exit.Answer(false);
        else
            AskExit();
    }

    /// <summary>The quit button: the game ends only when the player says yes to the question.</summary>
    public void AskExit()
    {
        if (exit is null || exit.IsOpen)
            return;
        exit.Show(strings.getWord("Are you sure you want to exit?"), ExitGame);
    }

    public void showAbout() => aboutPanel?.Show();

    public void hideAbout() => aboutPanel?.Hide();

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
            label.Value = value;
    }
}
