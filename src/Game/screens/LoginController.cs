using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Storage;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The sign-in screen's guest entry and language switch: checks that the typed name is free, signs the
/// guest in, and shows what went wrong in the message popup. The screen opens in Arabic.
/// </summary>
public sealed class LoginController : Component
{
    /// <summary>Seconds a name query or a sign-in may take before the screen gives up waiting and says so.</summary>
    public const float AnswerSeconds = 15f;

    // Scene values.
    public Text? _guest;
    public Text? _guestLogin;
    public Text? _enterText;
    public Text? _signin;
    public Text? okBoomer;
    public MessagePopup? popup;
    public LoadingPopup? loadingPopup;
    public InputField? guestUsername;
    public IPreferenceStore? preferences;

    /// <summary>The language the screen opens in: Arabic, unless the command line asked for English (a scene value).</summary>
    public bool opensInArabic = true;

    /// <summary>The language marks, found by name when the screen starts.</summary>
    private GameObject? _arabicMark;
    private GameObject? _englishMark;
    private FirebaseController? _controller;
    private int _query;

    protected override void Start()
    {
        _arabicMark = FirstChild("ar");
        _englishMark = FirstChild("en");
        _controller = FirebaseController.Instance();
        if (_controller is not null)
            _controller.SignInFailed += OnSignInFailed;
        onLanguageChange(opensInArabic);
    }

    protected override void OnDestroy()
    {
        if (_controller is not null)
            _controller.SignInFailed -= OnSignInFailed;
    }

    /// <summary>Switches the language, stores it, and relabels the screen.</summary>
    public void onLanguageChange(bool isArabic)
    {
        Globals.isArabic = isArabic;
        preferences?.SetInt(Constants.IS_ARABIC_KEY, isArabic ? 1 : 0);
        SetWord(_guest, "Guest");
        SetWord(_guestLogin, "Guest login");
        SetWord(_signin, "Sign in");
        SetWord(_enterText, "Enter text");
        SetWord(okBoomer, "ok");
        _arabicMark?.SetActive(isArabic);
        _englishMark?.SetActive(!isArabic);
        LanguageChanged?.Invoke();
    }

    /// <summary>Raised after the screen's words changed language (the rest of the screen follows).</summary>
    public event Action? LanguageChanged;

    /// <summary>Signs in as a guest with the typed name, once the cloud says nobody has it.</summary>
    public void guest()
    {
        if (loadingPopup is { IsOpen: true })
            return;
        string name = guestUsername?.Value ?? "";
        // A guest with no name would stand nameless on the menu and be left off the leaderboard.
        if (string.IsNullOrWhiteSpace(name))
        {
            SetWord(okBoomer, "ok");
            popup?.Show(ScreenWords.Get(ScreenWords.NameNeeded));
            return;
        }
        loadingPopup?.Show(strings.getWord("please wait"));
        int query = ++_query;
        StartWaiting();
        FirebaseController? controller = _controller ?? FirebaseController.Instance();
        if (controller is null)
        {
            showPopup("Something went wrong");
            return;
        }
        // The service answers signed-in players only: the guest's anonymous account comes first.
        controller.prepareGuest(ready =>
        {
            if (query != _query || IsDestroyed)
                return;
            if (!ready)
            {
                showPopup("Something went wrong");
                return;
            }
            controller.searchForUser(name, result =>
            {
                int matches = result.Value?.ChildrenCount ?? 0;
                Engine.Dispatcher.Enqueue(() => OnNameAnswer(query, name, matches));
            });
        });
    }

    /// <summary>Takes the busy indicator down and shows <paramref name="message"/> (a word-table key) with "ok".</summary>
    public void showPopup(string message)
    {
        CancelInvoke(nameof(AnswerTimedOut));
        if (loadingPopup is { IsOpen: true })
            loadingPopup.Hide();
        SetWord(okBoomer, "ok");
        popup?.Show(strings.getWord(message));
    }

    /// <summary>Starts the time-out of a call under way: no answer in time takes the indicator down with a message.</summary>
    public void StartWaiting()
    {
        CancelInvoke(nameof(AnswerTimedOut));
        Invoke(nameof(AnswerTimedOut), AnswerSeconds);
    }

    private void OnNameAnswer(int query, string name, int matches)
    {
        if (query != _query || IsDestroyed)
            return;
        if (matches > 0)
        {
            Log.Info("username not available");
            showPopup("Username already exist");
            return;
        }
        Log.Info("username available");
        StartWaiting();
        (_controller ?? FirebaseController.Instance())?.guest(name);
    }

    private void AnswerTimedOut()
    {
        // A late answer to the name query is dropped; the player may try again.
        _query++;
        Log.Warning("the cloud did not answer the sign-in in time");
        showPopup("Something went wrong");
    }

    private void OnSignInFailed(CloudResult result) => showPopup("Something went wrong");

    private static void SetWord(Text? label, string key)
    {
        if (label is not null)
            label.Value = strings.getWord(key);
    }

    private GameObject? FirstChild(string name)
    {
        GameObject? mark = Engine.Objects.Find(name);
        return mark is not null && mark.Transform.ChildCount > 0 ? mark.Transform.GetChild(0).GameObject : null;
    }
}
