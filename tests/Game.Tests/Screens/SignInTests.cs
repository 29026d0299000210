/*
 * Runs the whole game from boot to the sign-in screen and signs in as a guest or through a
 * provider's window, checking the account, the stored preferences, the cloud data and the
 * messages. OpenAsync gives each screen test a started world and its login controller; Guest, or
 * OpenProvider with Fill or TypeThenEnter, then acts for the player. Nothing moves on until frames
 * are run, so every action is followed by StepUntil, which returns whether its condition came true
 * within the given seconds. The tests share static state with other classes and therefore run in
 * the globals collection.
 */
using DisasterDash.Game.Cloud;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>The sign-in screen against the real service: the guest's name, the providers' window, and every failure taken down.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class SignInTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose of it. The optional callback runs
    /// after the language is stored and before the game starts, the last moment to change what the
    /// boot will read.
    /// </summary>
    private static async Task<(BootWorld World, LoginController Login)> OpenAsync(Action<BootWorld>? before = null)
    {
        BootWorld world = await BootWorld.StartAsync();
        // Stores English on purpose: the screen still opens in Arabic, which the first test relies
        // on to show that the screen itself sets the language.
        world.Prefs().SetInt(Constants.IS_ARABIC_KEY, 0);
        before?.Invoke(world);
        world.Start(new GameOptions { StartScene = SignInScene.Index, Seed = 5 });
        Assert.True(world.StepUntil(() => world.Engine.Objects.FindObjectOfType<LoginController>() is not null, 10f));
        // A condition that is never true turns StepUntil into a plain wait, here 0.2 seconds for
        // the new screen to settle. The same form is used throughout the class.
        world.StepUntil(() => false, 0.2f);
        return (world, world.Engine.Objects.FindObjectOfType<LoginController>()!);
    }

    /// <summary>
    /// Calls the login handler directly instead of pressing its button. It only starts the attempt,
    /// so the caller must step the world to see the outcome.
    /// </summary>
    private static void Guest(BootWorld world, LoginController login, string name)
    {
        login.guestUsername!.Value = name;
        login.guest();
    }

    private static string Message(LoginController login) => login.popup!.Message!.Value;

    [Fact]
    public async Task The_screen_opens_in_arabic_and_stores_it()
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            Assert.True(Globals.isArabic);
            Assert.Equal(1, world.Prefs().GetInt(Constants.IS_ARABIC_KEY));
            Assert.Equal(strings.getWord("Guest login"), login._guestLogin!.Value);
            // The first child of each language button is the mark of the chosen one, so exactly
            // one of the two may be active.
            Assert.True(world.Engine.Objects.Find("ar")!.Transform.GetChild(0).GameObject.ActiveSelf);
            Assert.False(world.Engine.Objects.Find("en")!.Transform.GetChild(0).GameObject.ActiveSelf);

            login.onLanguageChange(false);
            Assert.Equal("Guest login", login._guestLogin.Value);
            Assert.Equal(0, world.Prefs().GetInt(Constants.IS_ARABIC_KEY));
            Assert.True(world.Engine.Objects.Find("en")!.Transform.GetChild(0).GameObject.ActiveSelf);
        }
    }

    [Fact]
    public async Task A_free_guest_name_makes_the_account_with_that_name_and_opens_the_menu()
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            Guest(world, login, "Zaid");
            Assert.True(world.StepUntil(() => world.Scene == MainMenuScene.Index, 20f), "the menu never came");
            string uid = world.Client.Auth.CurrentUser!.UserId;
            var prefs = world.Prefs();
            Assert.Equal((1, 1, "Zaid"), (prefs.GetInt(Constants.FISRTTIME_KEY), prefs.GetInt(Constants.NEW_USER_KEY), prefs.GetString(Constants.USERNAME_KEY)));
            // The menu can open while cloud writes are still on their way, so the stored names are
            // read only once the controller is idle.
            await FirebaseController.Instance()!.WhenIdleAsync();
            // The name is kept in two places, under the user and on the leaderboard, and both must
            // agree.
            Assert.Equal("Zaid", world.Stored("users/" + uid)!.GetValue<string>());
            Assert.Equal("Zaid", world.Stored("leaderboard/" + uid + "/name")!.GetValue<string>());
            Assert.Equal(uid, Globals.userid);
        }
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Tab, false)]
    public async Task Enter_after_typing_the_name_signs_in_as_that_guest_and_tab_only_moves_on(Key key, bool signsIn)
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            // The focus starts in the name box, so the keyboard player types at once.
            Assert.Same(login.guestUsername, world.Engine.Ui.Navigation.Focused);
            Assert.True(login.guestUsername!.IsEditing);
            // Text goes in through the engine's input, as from a keyboard, and needs frames to
            // reach the box before the next key is sent.
            world.Engine.Input.TypedText.Append("Rami");
            world.StepUntil(() => false, 0.1f);
            world.Engine.Input.SetKey(key, true);
            world.StepUntil(() => false, 0.05f);
            world.Engine.Input.SetKey(key, false);

            Assert.Equal("Rami", login.guestUsername.Value);
            Assert.False(login.guestUsername.IsEditing);
            // Enter gets up to 20 seconds to reach the menu. For Tab the wait must run out
            // instead: two seconds pass and the scene stays as it was.
            Assert.Equal(signsIn, world.StepUntil(() => world.Scene == MainMenuScene.Index, signsIn ? 20f : 2f));
            Assert.Equal(signsIn ? "Rami" : "", world.Prefs().GetString(Constants.USERNAME_KEY, ""));
        }
    }

    /// <summary>
    /// Blanks alone count as no name, just like an empty box.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public async Task A_guest_with_no_name_is_asked_for_one_and_no_account_is_made(string typed)
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            Guest(world, login, typed);
            world.StepUntil(() => false, 1f);
            Assert.True(login.popup!.IsOpen);
            Assert.Equal(ScreenWords.Get(ScreenWords.NameNeeded), Message(login));
            Assert.False(login.loadingPopup!.IsOpen);
            // No user at all, not even an anonymous one: the name is checked before anything is
            // asked of the service.
            Assert.Null(world.Client.Auth.CurrentUser);
            Assert.Equal(SignInScene.Index, world.Scene);
        }
    }

    /// <summary>
    /// Names are compared character by character. With "Dana" taken, "dana" differs in case and
    /// "Dana " by its trailing space, so both are accepted as free.
    /// </summary>
    [Theory]
    [InlineData("Dana", true)]
    [InlineData("dana", false)]
    [InlineData("Dana ", false)]
    public async Task A_name_taken_exactly_is_refused_and_letter_case_counts(string typed, bool refused)
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            // The seed is JSON, so the name carries its own quotation marks inside the string.
            await world.SeedAsync("users/someone", "\"Dana\"");
            Guest(world, login, typed);
            if (refused)
            {
                Assert.True(world.StepUntil(() => login.popup!.IsOpen, 20f));
                Assert.Equal(strings.getWord("Username already exist"), Message(login));
                Assert.False(login.loadingPopup!.IsOpen);
                // The name was looked up with a fresh anonymous account; nothing was written for it.
                Assert.Equal(0, world.Prefs().GetInt(Constants.FISRTTIME_KEY));
                Assert.Null(world.Stored("users/" + world.Client.Auth.CurrentUser!.UserId));
                Assert.Equal(SignInScene.Index, world.Scene);
            }
            else
            {
                Assert.True(world.StepUntil(() => world.Scene == MainMenuScene.Index, 20f));
            }
        }
    }

    [Fact]
    public async Task A_name_query_that_never_answers_times_out_with_a_message()
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            // Signed in for the query first; then the service stops answering.
            bool? ready = null;
            // Signing in ahead of time leaves the name query as the call that meets the delay;
            // otherwise the anonymous sign-in would be the one to hang.
            FirebaseController.Instance()!.prepareGuest(ok => ready = ok);
            Assert.True(world.StepUntil(() => ready == true, 10f));
            // An hour is far beyond the waits below, so only the screen's own time limit can end
            // the attempt.
            world.Network.Delay = () => TimeSpan.FromHours(1);
            Guest(world, login, "Zaid");
            Assert.True(login.loadingPopup!.IsOpen);
            // Brackets the time limit: no message until a second before AnswerSeconds, then one
            // within the next two seconds. A limit that is much shorter or longer fails one of the
            // two checks.
            Assert.False(world.StepUntil(() => login.popup!.IsOpen, LoginController.AnswerSeconds - 1f));
            Assert.True(world.StepUntil(() => login.popup!.IsOpen, 2f));
            Assert.Equal(strings.getWord("Something went wrong"), Message(login));
            Assert.False(login.loadingPopup.IsOpen);
        }
    }

    [Fact]
    public async Task Without_the_server_the_guest_login_says_so_at_once()
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            world.Network.Down = true;
            Guest(world, login, "Zaid");
            // The short limit separates this case from the timeout above: a refused connection
            // must be reported when it fails, not after the full wait for an answer.
            Assert.True(world.StepUntil(() => login.popup!.IsOpen, 3f));
            Assert.Equal(strings.getWord("Something went wrong"), Message(login));
            Assert.False(login.loadingPopup!.IsOpen);
        }
    }

    [Fact]
    public async Task A_failed_anonymous_sign_in_takes_the_indicator_down_and_says_so()
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            // The attempt below goes straight to the controller and skips the login handler that
            // would show the indicator, so it is shown by hand to prove that the failure hides it.
            login.loadingPopup!.Show();
            world.Network.Down = true;
            using LogCapture log = Log.Capture();
            FirebaseController.Instance()!.guest("Zaid");
            Assert.True(world.StepUntil(() => login.popup!.IsOpen, 10f));
            Assert.Equal(strings.getWord("Something went wrong"), Message(login));
            Assert.False(login.loadingPopup.IsOpen);
            // Part of the log text is matched, so rewording that message means changing it here as
            // well.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("anonymous sign-in failed", StringComparison.Ordinal));
        }
    }

    // The provider's window: sign in (or create the account) with e-mail and password, as a player would type them.
    private static ProviderWindow Window(BootWorld world) => world.Engine.Objects.FindObjectOfType<FBLogin>()!.window!;

    /// <summary>
    /// Google has its own component and any other provider goes to the Facebook one, yet both open
    /// the same window, the one Window finds through FBLogin.
    /// </summary>
    private static void OpenProvider(BootWorld world, string provider)
    {
        if (provider == CloudCredential.GoogleProvider)
            world.Engine.Objects.FindObjectOfType<GoogleSignin>()!.SignInWithGoogle();
        else
            world.Engine.Objects.FindObjectOfType<FBLogin>()!.login();
        world.StepUntil(() => false, 0.1f);
        Assert.True(Window(world).IsOpen);
    }

    private static void Fill(BootWorld world, string email, string password, string? name = null)
    {
        ProviderWindow window = Window(world);
        // A name means that an account is to be created, so the window is switched to that mode
        // unless it is there already. Without a name the mode stays as it is. Pressing submit only
        // starts the request; the caller steps until it is answered.
        if (name is not null && !window.IsCreating)
            window.switchMode!.Press();
        window.email!.Value = email;
        window.password!.Value = password;
        if (name is not null)
            window.displayName!.Value = name;
        window.submit!.Press();
    }

    [Theory]
    [InlineData(CloudCredential.GoogleProvider)]
    [InlineData(CloudCredential.FacebookProvider)]
    public async Task A_new_provider_account_is_made_and_later_comes_back_as_a_returning_one(string provider)
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            OpenProvider(world, provider);
            Fill(world, "rana@example.com", "correct horse 9", name: "Rana");
            Assert.True(world.StepUntil(() => world.Scene == MainMenuScene.Index, 20f), "the menu never came");
            string uid = world.Client.Auth.CurrentUser!.UserId;
            Assert.Equal(1, world.Prefs().GetInt(Constants.NEW_USER_KEY));
            // Waits for the first sign-in's writes before the name is read and the balance is
            // seeded, so a late write cannot overwrite the 777.
            await FirebaseController.Instance()!.WhenIdleAsync();
            Assert.Equal("Rana", world.Stored("users/" + uid)!.GetValue<string>());

            // Later, on a device that logged out: the same account, more than ten seconds on.
            await world.SeedAsync("userInfo/" + uid + "/coins", "777");
            FirebaseController.Instance()!.Logout();
            world.Context.Prefs.DeleteAll(); // the game's own store, as the options' log-out does
            // Moves the world's clock instead of running frames, so the account is half a minute
            // old at the next sign-in without a real wait.
            world.Clock.Advance(TimeSpan.FromSeconds(30));
            // The sign-in scene is asked for only when no transition is running, so the request
            // does not meet one that is still under way.
            Assert.True(world.StepUntil(() => !Transition.Instance()!.IsBusy, 10f));
            Transition.Instance()!.loadScene(SignInScene.Index);
            // Both parts are needed: the active index alone does not show that the new screen's
            // controller exists yet.
            Assert.True(world.StepUntil(() => world.Scene == SignInScene.Index && world.Engine.Objects.FindObjectOfType<LoginController>() is not null, 20f));
            world.StepUntil(() => false, 1.5f);
            OpenProvider(world, provider);
            // No name this time, so the window signs in to the existing account instead of
            // creating another.
            Fill(world, "rana@example.com", "correct horse 9");
            Assert.True(world.StepUntil(() => world.Scene == MainMenuScene.Index, 20f), "the menu never came back");
            Assert.Equal(uid, world.Client.Auth.CurrentUser!.UserId);
            Assert.Equal(0, world.Prefs().GetInt(Constants.NEW_USER_KEY));
            // The balance was only seeded in the cloud, so seeing 777 in memory proves that the
            // profile was read. It may arrive after the menu has opened, hence the wait.
            Assert.True(world.StepUntil(() => Globals.userInfo.coins == 777, 10f), "the returning account's profile was not read");
            Assert.Equal("Rana", world.Stored("users/" + uid)!.GetValue<string>());
        }
    }

    /// <summary>
    /// Types into whatever box has the focus. The text gets its own frames before Enter goes down,
    /// so the key acts on the finished text, and the release gets frames too, so the next call
    /// counts as a new press.
    /// </summary>
    private static void TypeThenEnter(BootWorld world, string text)
    {
        world.Engine.Input.TypedText.Append(text);
        world.StepUntil(() => false, 0.05f);
        world.Engine.Input.SetKey(Key.Enter, true);
        world.StepUntil(() => false, 0.05f);
        world.Engine.Input.SetKey(Key.Enter, false);
        world.StepUntil(() => false, 0.05f);
    }

    [Fact]
    public async Task After_a_refusal_typed_from_the_keyboard_the_focus_is_back_in_the_emptied_password_box()
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            OpenProvider(world, CloudCredential.GoogleProvider);
            ProviderWindow window = Window(world);
            // The first Enter only moves on to the password box; the second sends the form. No
            // account exists for this e-mail, and the refusal uses the same words as a wrong
            // password.
            TypeThenEnter(world, "nobody@example.com");
            TypeThenEnter(world, "not the password 1");
            // Checked first, since the wait for the end of the busy state would otherwise succeed
            // at once if nothing had been sent.
            Assert.True(window.IsBusy);
            Assert.True(world.StepUntil(() => !window.IsBusy, 10f));

            Assert.Equal(ScreenWords.Get(ScreenWords.WrongPassword), window.status!.Value);
            Assert.Same(window.password, world.Engine.Ui.Navigation.Focused);
            Assert.True(window.password!.IsEditing);
            Assert.Equal("", window.password.Value);
        }
    }

    [Fact]
    public async Task In_the_window_enter_goes_from_the_e_mail_to_the_password_and_from_there_signs_in()
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            // The account is made through the client, past the window, so that the window only has
            // to sign in to it.
            CloudResult<string> made = await world.Client.IdentityProvider.CreateAccountAsync(CloudCredential.GoogleProvider,
                "lea@example.com", "typed by keys 3", "Lea");
            Assert.True(made.IsSucceeded);
            OpenProvider(world, CloudCredential.GoogleProvider);
            ProviderWindow window = Window(world);

            // The window opens with the typing in the e-mail box.
            Assert.True(window.email!.IsEditing);
            TypeThenEnter(world, "lea@example.com");
            Assert.True(window.password!.IsEditing);
            Assert.Same(window.password, world.Engine.Ui.Navigation.Focused);
            // Enter in the e-mail box must not send the form while the password is still empty.
            Assert.False(window.IsBusy);

            TypeThenEnter(world, "typed by keys 3");
            Assert.True(world.StepUntil(() => world.Scene == MainMenuScene.Index, 20f), "the menu never came");
            Assert.NotNull(world.Client.Auth.CurrentUser);
            Assert.False(window.IsOpen);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_windows_sign_in_button_leads_the_reading_order_of_the_language_chosen_on_the_screen(bool arabic)
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            // The screen chooses the language after the window was built.
            login.onLanguageChange(arabic);
            OpenProvider(world, CloudCredential.FacebookProvider);
            ProviderWindow window = Window(world);
            // Compares the places on the canvas. The button read first is the rightmost in Arabic
            // and the leftmost in English, so "sign in" lies right of "cancel" only in Arabic.
            float submitX = window.submit!.GetComponent<RectTransform>()!.CanvasRect.Center.X;
            float cancelX = window.cancel!.GetComponent<RectTransform>()!.CanvasRect.Center.X;
            Assert.Equal(arabic, submitX > cancelX);
        }
    }

    [Fact]
    public async Task A_wrong_password_is_refused_in_the_window_and_signs_nobody_in()
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            // The e-mail has to exist beforehand, so that the password is the only thing wrong.
            CloudResult<string> made = await world.Client.IdentityProvider.CreateAccountAsync(CloudCredential.GoogleProvider,
                "omar@example.com", "the right one 1", "Omar");
            Assert.True(made.IsSucceeded, made.ToString());
            OpenProvider(world, CloudCredential.GoogleProvider);
            Fill(world, "omar@example.com", "not the right one");
            ProviderWindow window = Window(world);
            Assert.True(world.StepUntil(() => !window.IsBusy, 10f));
            // A refusal leaves the window open with its own status text and an emptied password
            // box, ready for another try.
            Assert.True(window.IsOpen);
            Assert.Equal(ScreenWords.Get(ScreenWords.WrongPassword), window.status!.Value);
            Assert.Equal("", window.password!.Value);
            Assert.Null(world.Client.Auth.CurrentUser);
            Assert.Equal(SignInScene.Index, world.Scene);
        }
    }

    [Fact]
    public async Task Closing_the_provider_window_just_closes_it()
    {
        var (world, login) = await OpenAsync();
        await using (world)
        {
            OpenProvider(world, CloudCredential.FacebookProvider);
            // The indicator is up behind the window from the start, so cancelling has to take down
            // both.
            Assert.True(login.loadingPopup!.IsOpen);
            Window(world).cancel!.Press();
            world.StepUntil(() => false, 0.5f);
            Assert.False(Window(world).IsOpen);
            Assert.False(login.loadingPopup.IsOpen);
            // Cancelling is the player's choice and not a failure, so no message may appear.
            Assert.False(login.popup!.IsOpen);
            Assert.Null(world.Client.Auth.CurrentUser);
        }
    }

    /// <summary>
    /// Maps the answer's status code to the words shown, for example 429 to the text about too many
    /// attempts. A null status stands for a request that got no answer. The mapping is static, so
    /// no world is started.
    /// </summary>
    [Theory]
    [InlineData(401, ScreenWords.WrongPassword)]
    [InlineData(429, ScreenWords.TooManyAttempts)]
    [InlineData(404, ScreenWords.ProviderOff)]
    [InlineData(409, ScreenWords.EmailTaken)]
    [InlineData(400, ScreenWords.BadInput)]
    [InlineData(null, ScreenWords.NoAnswer)]
    public void Each_refusal_of_the_provider_has_its_own_words(int? status, string words) =>
        Assert.Equal(words, ProviderWindow.Refusal(CloudResult.Failure(new CloudError(status, "refused"))));
}
