using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Build index 2, the sign-in: the logo, a card with the guest's name and "Guest login" and the two
/// providers, the language marks "ar" and "en", and over them the provider's window and the popups.
/// </summary>
public sealed class SignInScene(GameContext context) : ISceneBuilder
{
    public const int Index = 2;

    /// <summary>The longest guest name the text input takes.</summary>
    public const int NameLimit = 16;

    /// <summary>The web client id of the game's Google registration (the local provider's configured client).</summary>
    public const string GoogleWebClientId = "disaster-dash-desktop.apps.local";

    public int BuildIndex => Index;
    public string Name => "sign-in";

    public Task PrepareAsync(CancellationToken cancellationToken) => Task.Run(() => _ = context.Art.Ui, cancellationToken);

    public void Build(Engine engine)
    {
        TransitionSetup.Ensure(context);
        UiArt ui = context.Art.Ui;

        (GameObject canvas, _) = MenuScreen.Open(engine, ui);
        FocusScope screen = canvas.AddComponent<FocusScope>();
        Picture(canvas, "logo", ui.SplashLogo, Top, new Vector2(0f, -15f), new Vector2(700f, 350f));

        LoginController login = canvas.AddComponent<LoginController>(l =>
        {
            l.preferences = context.Prefs;
            l.opensInArabic = context.Options.Language != "en";
        });
        GameObject card = Card(canvas, ui, login);
        InputField name = GuestName(card, ui, login);
        screen.DefaultSelection = name;
        Button guest = WordButton(card, "guest login", ui.ButtonOrange, "", Top, new Vector2(0f, -420f), new Vector2(760f, 170f), login.guest);
        login._guestLogin = guest.GetComponentInChildren<Text>();
        Button google = ProviderButton(card, ui, "google", GoogleSignin.ProviderName, new Vector2(-330f, 60f));
        Button facebook = ProviderButton(card, ui, "facebook", FBLogin.ProviderName, new Vector2(330f, 60f));
        LanguageMarks(canvas, ui, login);

        ProviderWindow window = ProviderWindowLayout.Build(ui, canvas, context.Cloud is { } cloud ? new LocalProviderAccounts(cloud.IdentityProvider) : null);
        login.popup = PopupKit.Message(ui, canvas);
        login.okBoomer = login.popup.OkButton!.GetComponentInChildren<Text>();
        login.loadingPopup = PopupKit.Loading(ui, canvas);

        FBLogin fb = canvas.AddComponent<FBLogin>(f =>
        {
            f.loading = login.loadingPopup;
            f.window = window;
        });
        facebook.Click += fb.login;
        GoogleSignin gs = canvas.AddComponent<GoogleSignin>(g =>
        {
            g.webClientId = GoogleWebClientId;
            g.window = window;
            g.loading = login.loadingPopup;
            g.messages = login;
        });
        google.Click += gs.SignInWithGoogle;
    }

    private static GameObject Card(GameObject canvas, UiArt ui, LoginController login)
    {
        Image card = Picture(canvas, "card", ui.Popup, Centre, new Vector2(0f, -100f), new Vector2(1500f, 860f), sliced: true);
        card.RaycastTarget = true;
        login._signin = Label(card.GameObject, "sign in", "", Top, new Vector2(0f, 0f), new Vector2(1300f, 62f), 46f, Color.White);
        // Clear of the name box under it, whose focus ring goes round it.
        login._guest = Label(card.GameObject, "guest", "", Top, new Vector2(0f, -96f), new Vector2(1300f, 84f), 64f, Ink);
        return card.GameObject;
    }

    // The guest's name: what is typed shows joined and in reading order in "FixedText".
    private static InputField GuestName(GameObject card, UiArt ui, LoginController login)
    {
        Image box = Picture(card, "guest username", ui.Panel, Top, new Vector2(0f, -210f), new Vector2(1000f, 160f), sliced: true);
        box.RaycastTarget = true;
        GameObject field = box.GameObject;
        Text typed = Label(field, "Text", "", Centre, Vector2.Zero, new Vector2(920f, 120f), 66f, Color.Clear);
        Label(field, InputFieldArabicFixer.FixedTextName, "", Centre, Vector2.Zero, new Vector2(920f, 120f), 66f, Ink);
        Text hint = Label(field, "Placeholder", "", Centre, Vector2.Zero, new Vector2(920f, 120f), 60f, new Color(0.45f, 0.42f, 0.5f));
        login._enterText = hint;
        InputField input = field.AddComponent<InputField>(f =>
        {
            f.TextComponent = typed;
            f.Placeholder = hint;
            f.TargetGraphic = box;
            f.CharacterLimit = NameLimit;
            f.CaretColor = Ink;
        });
        field.AddComponent<InputFieldArabicFixer>();
        login.guestUsername = input;
        // Enter at the end of the name signs in as that guest, as the button under it does; leaving the box
        // any other way (Tab, a click elsewhere) only ends the typing.
        input.EndEdit += _ =>
        {
            if (field.Engine.Input.WasKeyPressed(Key.Enter))
                login.guest();
        };
        return input;
    }

    // A provider's button: a plain button with its name, the provider's own look stays in its window.
    private static Button ProviderButton(GameObject card, UiArt ui, string name, string providerName, Vector2 position) =>
        WordButton(card, name, ui.ButtonPurple, providerName, Bottom, position, new Vector2(600f, 160f), () => { });

    // "ar" and "en": the first child of each is the mark of the language chosen.
    private static void LanguageMarks(GameObject canvas, UiArt ui, LoginController login)
    {
        (string Name, string Word, float X, bool Arabic)[] marks = [("ar", Platform.Text.ArabicShaper.Fix("العربية"), 230f, true), ("en", "English", -230f, false)];
        foreach ((string markName, string word, float x, bool arabic) in marks)
        {
            Button button = Press(canvas, markName, ui.ButtonGreen, Bottom, new Vector2(x, 40f), new Vector2(400f, 130f),
                () => login.onLanguageChange(arabic));
            Image tick = Picture(button.GameObject, "mark", ui.Tick, new Vector2(0f, 0.5f), new Vector2(20f, 8f), new Vector2(90f, 90f));
            Label(button.GameObject, "label", word, Centre, new Vector2(40f, 8f), new Vector2(280f, 100f), 54f, Color.White);
        }
    }
}
