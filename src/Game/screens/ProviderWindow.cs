using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The sign-in provider's own window over the game (Google's or Facebook's stand-in): the player signs in
/// to the provider with e-mail and password, or creates a provider account, and the window hands back the
/// provider's credential. Closing it (its cancel button, the back key) is the provider's cancelled outcome.
/// </summary>
public sealed class ProviderWindow : Component
{
    /// <summary>Seconds the provider may take to answer before the window says it did not.</summary>
    public const float AnswerSeconds = 15f;

    // Scene values.
    public IProviderAccounts? accounts;
    public MenuPanel? panel;
    public FocusScope? scope;
    public Text? title;
    public InputField? email;
    public InputField? password;
    public InputField? displayName;
    public GameObject? nameRow;
    public Text? status;
    public Button? submit;
    public Text? submitLabel;
    public Button? switchMode;
    public Text? switchLabel;
    public Button? cancel;
    public Text? cancelLabel;

    /// <summary>The captions over the fields and their words, set in the language of the moment when the window opens.</summary>
    public (Text Label, string Words)[] captions = [];

    private string _providerId = "";
    private string _providerName = "";
    private bool _creating;
    private int _attempt;
    private bool _busy;
    private Action<CloudResult<string>>? _done;

    /// <summary>Between <see cref="Open"/> and the window's outcome.</summary>
    public bool IsOpen => _done is not null;

    /// <summary>True while the provider is asked.</summary>
    public bool IsBusy => _busy;

    /// <summary>True while the window offers a new provider account rather than a sign-in.</summary>
    public bool IsCreating => _creating;

    protected override void Awake()
    {
        if (submit is not null)
            submit.Click += Submit;
        if (switchMode is not null)
            switchMode.Click += SwitchMode;
        if (cancel is not null)
            cancel.Click += Cancel;
        if (scope is not null)
            scope.BackPressed += Cancel;
        foreach (InputField? field in new[] { email, password, displayName })
        {
            if (field is not null)
                field.EndEdit += OnFieldDone;
        }
    }

    // Enter in a box goes on to the next box shown, and from the last one signs in (or creates the
    // account), as a form does; leaving a box with Tab or a click only ends the typing.
    private void OnFieldDone(string _)
    {
        if (!IsOpen || !Engine.Input.WasKeyPressed(Key.Enter))
            return;
        InputField?[] order = [email, password, displayName];
        int at = Array.FindIndex(order, f => f is not null && f.IsFocused);
        InputField? next = order.Skip(at + 1).FirstOrDefault(f => f is not null && f.GameObject.ActiveInHierarchy && f.IsInteractable());
        if (at >= 0 && next is not null)
            Engine.Ui.Navigation.Focus(next);
        else
            Submit();
    }

    protected override void OnDestroy()
    {
        if (submit is not null)
            submit.Click -= Submit;
        if (switchMode is not null)
            switchMode.Click -= SwitchMode;
        if (cancel is not null)
            cancel.Click -= Cancel;
        if (scope is not null)
            scope.BackPressed -= Cancel;
        foreach (InputField? field in new[] { email, password, displayName })
        {
            if (field is not null)
                field.EndEdit -= OnFieldDone;
        }
    }

    /// <summary>
    /// Opens the window of <paramref name="providerId"/> ("google.com", "facebook.com"); <paramref name="done"/>
    /// runs once on the main thread with the credential, or cancelled when the player closed the window.
    /// </summary>
    public void Open(string providerId, string providerName, Action<CloudResult<string>> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (IsOpen)
            return;
        _providerId = providerId;
        _providerName = providerName;
        _done = done;
        _creating = false;
        _busy = false;
        email?.SetValueWithoutNotify("");
        password?.SetValueWithoutNotify("");
        displayName?.SetValueWithoutNotify("");
        Relabel();
        Say("");
        Transform.SetAsLastSibling();
        panel?.Show();
    }

    /// <summary>Closes the window: the provider's cancelled outcome.</summary>
    public void Cancel()
    {
        if (!IsOpen)
            return;
        Log.Info("the " + _providerName + " window was closed");
        Finish(CloudResult<string>.Cancellation());
    }

    /// <summary>Signs in to the provider, or creates the provider account, with what was typed.</summary>
    public void Submit()
    {
        if (!IsOpen || _busy)
            return;
        if (accounts is null)
        {
            Say(ScreenWords.Get(ScreenWords.ProviderOff));
            return;
        }
        string mail = email?.Value.Trim() ?? "";
        string secret = password?.Value ?? "";
        string name = displayName?.Value.Trim() ?? "";
        _busy = true;
        int attempt = ++_attempt;
        Say(ScreenWords.Get(ScreenWords.Working));
        SetInteractable(false);
        var limit = new CancellationTokenSource(TimeSpan.FromSeconds(AnswerSeconds));
        Task<CloudResult<string>> call = _creating
            ? accounts.CreateAccountAsync(_providerId, mail, secret, name, limit.Token)
            : accounts.SignInAsync(_providerId, mail, secret, limit.Token);
        call.ContinueWith(task =>
        {
            limit.Dispose();
            CloudResult<string> answer = task.Status == TaskStatus.RanToCompletion
                ? task.Result
                : CloudResult<string>.Failure(new CloudError(null, task.Exception?.GetBaseException().Message ?? "no answer"));
            Engine.Dispatcher.Enqueue(() => OnAnswer(attempt, answer));
        }, TaskScheduler.Default);
    }

    private void OnAnswer(int attempt, CloudResult<string> answer)
    {
        if (IsDestroyed || !IsOpen || attempt != _attempt)
            return;
        _busy = false;
        SetInteractable(true);
        if (answer.IsSucceeded && !string.IsNullOrEmpty(answer.Value))
        {
            Finish(answer);
            return;
        }
        Log.Warning("the " + _providerName + " sign-in was refused: " + answer);
        Say(ScreenWords.Get(Refusal(answer)));
        password?.SetValueWithoutNotify("");
        // While the provider was asked nothing could hold the focus; the keyboard player goes on
        // in the password box, which is empty again.
        if (Engine.Ui.Navigation.Focused is null && password is not null)
            Engine.Ui.Navigation.Focus(password);
    }

    /// <summary>What the window says for a refusal of the provider.</summary>
    public static string Refusal(CloudResult answer) => answer.Error?.StatusCode switch
    {
        401 => ScreenWords.WrongPassword,
        429 => ScreenWords.TooManyAttempts,
        404 => ScreenWords.ProviderOff,
        409 => ScreenWords.EmailTaken,
        400 => ScreenWords.BadInput,
        _ => ScreenWords.NoAnswer,
    };

    private void SwitchMode()
    {
        if (_busy)
            return;
        _creating = !_creating;
        Relabel();
        Say("");
    }

    private void Finish(CloudResult<string> outcome)
    {
        Action<CloudResult<string>>? done = _done;
        _done = null;
        _busy = false;
        _attempt++;
        SetInteractable(true);
        password?.SetValueWithoutNotify("");
        panel?.Hide();
        done?.Invoke(outcome);
    }

    private void Relabel()
    {
        if (title is not null)
            title.Value = ScreenWords.Get(_creating ? ScreenWords.CreateWith : ScreenWords.SignInTo, _providerName);
        if (submitLabel is not null)
            submitLabel.Value = _creating ? ScreenWords.Get(ScreenWords.CreateAccount) : strings.getWord("Sign in");
        if (switchLabel is not null)
            switchLabel.Value = ScreenWords.Get(_creating ? ScreenWords.HaveAccount : ScreenWords.NewAccount);
        nameRow?.SetActive(_creating);
        if (cancelLabel is not null)
            cancelLabel.Value = ScreenWords.Get(ScreenWords.Cancel);
        // Captions stand where a reader of the language starts, and so does the sign-in button (the
        // language may have changed on the sign-in screen since the window was built).
        foreach ((Text label, string words) in captions)
        {
            label.Value = ScreenWords.Get(words);
            label.Alignment = Globals.isArabic ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        }
        if (submit?.GetComponent<RectTransform>() is { } first && cancel?.GetComponent<RectTransform>() is { } second)
        {
            float x = MathF.Abs(first.AnchoredPosition.X) * (Globals.isArabic ? 1f : -1f);
            first.AnchoredPosition = new Vector2(x, first.AnchoredPosition.Y);
            second.AnchoredPosition = new Vector2(-x, second.AnchoredPosition.Y);
        }
    }

    private void Say(string text)
    {
        if (status is not null)
            status.Value = text;
    }

    private void SetInteractable(bool on)
    {
        foreach (Selectable? s in new Selectable?[] { submit, switchMode, email, password, displayName })
        {
            if (s is not null)
                s.Interactable = on;
        }
    }
}
