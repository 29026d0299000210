/*
 * Assembles the main menu on one canvas and connects it to a MainmenuController, which fills in
 * the texts and reacts to the buttons. Build adds the controller first, since the helpers both
 * write widgets into its fields and bind clicks to its methods. The permanent controls come next,
 * then the panels that start hidden, then the popups and adverts. The first-time pick depends on a
 * stored preference, read both when the art is prepared and when the screen is built. Horizontal
 * positions pass through Side where the layout has to mirror for Arabic.
 */
using System.Numerics;
using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;
using static DisasterDash.Game.Scenes.MenuScreen;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Build index 1, the main menu: balances and power along the top, the play button and the four
/// screen buttons in the middle, a strip at the bottom kept free for the banner advert, and hidden
/// the first-time pick, the about panel and the popups. In Arabic the screen reads from the right: the
/// quit button and the name start on the right, the balances end on the left.
/// </summary>
public sealed class MainMenuScene(GameContext context) : ISceneBuilder
{
    public const int Index = 1;

    /// <summary>Canvas units at the bottom of the screen left free of controls for the banner advert.</summary>
    public const float BannerRoom = 150f;

    /// <summary>Canvas units above the banner strip for the offline notice.</summary>
    private const float NoticeRoom = 130f;

    // The about panel's lines that the word table has no true wording for: a run costs one unit.
    private static readonly (string English, string Arabic)[] PowerFacts =
    [
        ("Every run costs 1 power unit.", "كل جولة تكلفك وحدة طاقة واحدة."),
        ("Power comes back with time, up to 20 units.", "تعود الطاقة مع الوقت، حتى 20 وحدة."),
    ];

    /// <summary>
    /// Tints for the coin count, the gem count and the power bar's fill, in that order.
    /// </summary>
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x2E);
    private static readonly Color GemBlue = Color.FromBytes(0x7F, 0xE6, 0xFF);
    private static readonly Color PowerColour = Color.FromBytes(0xFF, 0xD8, 0x3A);

    public int BuildIndex => Index;
    public string Name => "main menu";

    public Task PrepareAsync(CancellationToken cancellationToken) =>
        Task.Run(() =>
        {
            _ = context.Art.Ui;
            if (IsNewPlayer)
            {
                // A preference of exactly 1 marks a new player. A missing key reads as 0, so these
                // frames are skipped and no pick is built.
                context.Art.Character(players.Bob).DrawMenuFrames();
                context.Art.Character(players.Orei).DrawMenuFrames();
            }
        }, cancellationToken);

    // Only a brand-new player sees the first-time pick, so only then are its two characters drawn.
    private bool IsNewPlayer => context.Prefs.GetInt(Constants.NEW_USER_KEY, 0) == 1;

    public void Build(Engine engine)
    {
        TransitionSetup.Ensure(context);
        UiArt ui = context.Art.Ui;

        (GameObject canvas, _) = MenuScreen.Open(engine, ui);

        // The controller is on the canvas, whose focus scope is the screen's.
        var menu = canvas.AddComponent<MainmenuController>(m => m.preferences = context.Prefs);
        // The scope is stored empty here and gets its default selection once the play button
        // exists.
        menu.screen = canvas.AddComponent<FocusScope>();

        TopBar(ui, canvas, menu);
        Button play = Buttons(ui, canvas, menu);
        // Gives keyboard or controller focus a place to start when the screen opens.
        menu.screen.DefaultSelection = play;
        menu.playButton = play;
        PowerProducer producer = PowerSetup.Add(context, canvas);
        // Each check by the producer refreshes the shown power, so the number and bar follow units
        // that come back while the menu is open.
        producer.Checked += _ => menu.refreshPWR();
        OfflineNoticeUi.Build(context, canvas, Bottom, new Vector2(0f, BannerRoom + 12f));
        menu.aboutPanel = About(ui, canvas, menu);
        // For other players menu.firstTime is left unset, so code that uses it has to allow for
        // null.
        if (IsNewPlayer)
            menu.firstTime = FirstTime(ui, canvas, menu);
        // The confirm and loading popups are created after the panels, which places them later
        // among the canvas's children and so above an open panel.
        menu.exit = PopupKit.Confirm(ui, canvas, "exit popup");
        menu.loading = PopupKit.Loading(ui, canvas);
        AdvertSetup.Menu(context, menu, canvas);
    }

    private static void TopBar(UiArt ui, GameObject canvas, MainmenuController menu)
    {
        // LeadingTop and Side turn together: the button sits 40 in from the left edge normally,
        // and 40 in from the right edge in Arabic. Changing just one of them would push it off the
        // screen.
        Button quit = Press(canvas, "quit", ui.RoundButton, LeadingTop, new Vector2(Side(40f), -30f), new Vector2(150f, 160f), menu.AskExit);
        // The round face must not be nine-sliced as Press sets it up.
        quit.GetComponent<Image>()!.Type = ImageType.Simple;
        Picture(quit.GameObject, "glyph", ui.Cross, Centre, new Vector2(0f, 8f), new Vector2(80f, 80f));
        Lift(quit);

        Image name = Pill(ui, canvas, "name", LeadingTop, new Vector2(Side(220f), -36f), new Vector2(640f, 150f));
        // Starts empty and takes the player's name later; a long one shrinks from 80 to stay
        // within 580.
        menu.username = ShrinkToFit(Label(name.GameObject, "text", "", Centre, new Vector2(0f, 4f), new Vector2(580f, 120f), 80f, Cream));

        // Positions inside this pill don't go through Side, so icon, bar and numbers keep their
        // left-to-right order in Arabic too.
        Image power = Pill(ui, canvas, "power", Top, new Vector2(Side(-40f), -36f), new Vector2(760f, 150f));
        Picture(power.GameObject, "icon", ui.PowerIcon, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(90f, 90f));
        // The anchor is also the pivot, so x is the left edge. The back covers 135 to 425 and the
        // fill 141 to 419, leaving a rim of 6 around it on all sides.
        Picture(power.GameObject, "back", ui.ProgressBack, new Vector2(0f, 0.5f), new Vector2(135f, 0f), new Vector2(290f, 60f), sliced: true);
        Image fill = Picture(power.GameObject, "fill", ui.ProgressFill, new Vector2(0f, 0.5f), new Vector2(141f, 0f), new Vector2(278f, 48f));
        // The filled type lets FillAmount cut the bar from 0 to 1. Picture turned on
        // PreserveAspect for a plain image, and it has to go off again or the fill would not cover
        // its box.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.PreserveAspect = false;
        fill.FillAmount = 0f;
        fill.Color = PowerColour;
        menu.PwrBar = fill;
        // The numbers end well short of the refill button, whose focus ring goes round it.
        menu.power = Label(power.GameObject, "value", "", new Vector2(0f, 0.5f), new Vector2(432f, 4f), new Vector2(72f, 90f), 56f, Cream,
            TextAnchor.MiddleRight);
        // Three boxes meet edge to edge: the value is right-aligned in 432 to 504, the slash takes
        // 504 to 524 and the maximum is left-aligned in 524 to 596. The refill button begins at
        // 760 - 14 - 112 = 634, which leaves 38 free.
        Label(power.GameObject, "of", "/", new Vector2(0f, 0.5f), new Vector2(504f, 4f), new Vector2(20f, 90f), 56f, Cream);
        menu.maxPower = Label(power.GameObject, "max", "", new Vector2(0f, 0.5f), new Vector2(524f, 4f), new Vector2(72f, 90f), 56f, Cream,
            TextAnchor.MiddleLeft);

        // The refill advert: its handler comes with the adverts and attaches itself to this button.
        Button refill = Press(power.GameObject, "power refill", ui.ButtonGreen, new Vector2(1f, 0.5f), new Vector2(-14f, 0f),
            new Vector2(112f, 118f), static () => { });
        Picture(refill.GameObject, "glyph", ui.Glyph(UiGlyph.Play), Centre, new Vector2(0f, 6f), new Vector2(64f, 64f));
        Lift(refill);
        // The button has an empty click action of its own, so what a press does comes from
        // handlers attached later.
        menu.powerRefillButton = refill;

        Image coins = Pill(ui, canvas, "coins", TrailingTop, new Vector2(Side(-40f), -36f), new Vector2(440f, 150f));
        Picture(coins.GameObject, "icon", ui.CoinIcon, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(100f, 100f));
        // The count box runs from 150 to 420 in a pill 440 wide; larger balances shrink instead of
        // running over the edge.
        menu.coins = ShrinkToFit(Label(coins.GameObject, "count", "0", new Vector2(0f, 0.5f), new Vector2(150f, 4f), new Vector2(270f, 120f), 76f, Gold,
            TextAnchor.MiddleLeft));

        // The coins pill takes up 40 to 480 from the trailing edge, so an offset of 500 leaves 20
        // between the two.
        Image gems = Pill(ui, canvas, "gems", TrailingTop, new Vector2(Side(-500f), -36f), new Vector2(400f, 150f));
        Picture(gems.GameObject, "icon", ui.GemIcon, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(96f, 96f));
        menu.gems = ShrinkToFit(Label(gems.GameObject, "count", "0", new Vector2(0f, 0.5f), new Vector2(150f, 4f), new Vector2(230f, 120f), 76f, GemBlue,
            TextAnchor.MiddleLeft));
    }

    private static Button Buttons(UiArt ui, GameObject canvas, MainmenuController menu)
    {
        Picture(canvas, "logo", ui.SplashLogo, Centre, new Vector2(0f, 300f), new Vector2(1100f, 550f));

        // The word is empty at this point and the controller gets the label to fill in. Whether
        // map selection is registered is asked on the click, not while building.
        Button play = WordButton(canvas, "play", ui.ButtonOrange, "", Centre, new Vector2(0f, -70f), new Vector2(720f, 240f),
            () => menu.loadScene(canvas.Engine.Scenes.IsRegistered(MainmenuController.MapSelectionScene)
                ? MainmenuController.MapSelectionScene
                // Until map selection is in the game, play goes straight into a run on the chosen map.
                : MainmenuController.RunScene));
        menu.play = play.GetComponentInChildren<Text>();
        Lift(play);

        // Four screens in a row above the banner strip, the store first.
        var size = new Vector2(520f, 190f);
        // Works out to -720 + 150 + 130 + 95 = -345, the centre of the row. The buttons then reach
        // from -440 to -250, below the play button, whose lower edge is at -190.
        float y = -720f + BannerRoom + NoticeRoom + size.Y / 2f;
        (string Name, float X, ButtonArt Art, Action Click)[] row =
        [
            ("store", -870f, ui.ButtonGreen, () => menu.loadScene(MainmenuController.StoreScene)),
            ("leaderboard", -290f, ui.ButtonPurple, () => menu.loadScene(MainmenuController.LeaderboardScene)),
            ("options", 290f, ui.ButtonPurple, () => menu.loadScene(MainmenuController.OptionsScene)),
            ("about", 870f, ui.ButtonPurple, menu.showAbout),
        ];
        // The centres are 580 apart and the buttons 520 wide, leaving gaps of 60. As the offsets
        // are symmetric about 0, Side reverses the order for Arabic without moving the row.
        foreach ((string name, float x, ButtonArt art, Action click) in row)
        {
            Button button = WordButton(canvas, name, art, "", Centre, new Vector2(Side(x), y), size, click);
            // The longest word (the leaderboard's, in Arabic) keeps a margin inside its button.
            Text label = button.GetComponentInChildren<Text>()!;
            // The size must be set before ShrinkToFit, which takes it as the upper limit. It
            // replaces the 79.8 that WordButton derives from the height.
            label.FontSize = 76f;
            // Narrows the label from 460 to 410, still 150 high, so that a long word shrinks
            // earlier.
            ShrinkToFit(label).RectTransform.SizeDelta = size - new Vector2(110f, 40f);
            // The object's name decides which field receives the label. The default case is the
            // about button, so a fifth entry in the row needs its own case or it would overwrite
            // menu.about.
            switch (name)
            {
                case "store": menu.store = label; break;
                case "leaderboard": menu.leaderboard = label; break;
                case "options": menu.options = label; break;
                default: menu.about = label; break;
            }
            Lift(button);
        }
        return play;
    }

    private static MenuPanel About(UiArt ui, GameObject canvas, MainmenuController menu)
    {
        (GameObject root, GameObject card) = Card(ui, canvas, "about panel", new Vector2(1700f, 1000f));
        Label(card, "title", strings.getWord("about"), Top, new Vector2(0f, -60f), new Vector2(1500f, 130f), 96f, Ink);
        // The power facts are plain text pairs, so the Arabic ones are shaped here before display,
        // while the other lines come from the word table.
        string[] lines =
        [
            .. PowerFacts.Select(f => Globals.isArabic ? ArabicShaper.Fix(f.Arabic) : f.English),
            strings.getWord("Voices and sounds by the Disaster Dash team"),
            strings.getWord("Disaster Dash. All rights reserved."),
        ];
        // Lines start 240 below the card's top and step by 120, so the fourth ends at 710. The ok
        // button begins at 780 on a card 1000 high, which leaves room for no further line.
        for (int i = 0; i < lines.Length; i++)
            Label(card, $"line {i}", lines[i], Top, new Vector2(0f, -240f - i * 120f), new Vector2(1540f, 110f), 62f, Ink);
        MenuPanel panel = root.AddComponent<MenuPanel>();
        Button ok = WordButton(card, "ok", ui.ButtonGreen, strings.getWord("ok"), Bottom, new Vector2(0f, 50f), new Vector2(400f, 170f),
            menu.hideAbout);
        Lift(ok);
        // The panel has a focus scope of its own, so the back key closes it through the same
        // method as the ok button.
        FocusScope scope = root.AddComponent<FocusScope>(s => s.DefaultSelection = ok);
        scope.BackPressed += menu.hideAbout;
        // Deactivated last, once the panel is fully built, so the menu opens without it.
        root.SetActive(false);
        return panel;
    }

    private MenuPanel FirstTime(UiArt ui, GameObject canvas, MainmenuController menu)
    {
        (GameObject root, GameObject card) = Card(ui, canvas, "first time panel", new Vector2(1900f, 1150f));
        Label(card, "title", strings.getWord("who would you start with ?"), Top, new Vector2(0f, -60f), new Vector2(1700f, 130f), 90f, Ink);
        // Becomes the first pick button made, Bob's, and serves as the default selection.
        Button? first = null;
        foreach (players who in new[] { players.Bob, players.Orei })
        {
            // The enum's number picks the side and the button colour, and is what selectPlayer
            // receives. It is declared inside the loop, so each click handler keeps its own value.
            int index = (int)who;
            float x = Side(index == 0 ? -430f : 430f);
            CharacterArt art = context.Art.Character(who);
            Image picture = Picture(card, who.ToString(), art.MenuIdle[0], Centre, new Vector2(x, 40f), new Vector2(620f, 540f));
            UI_AnimatorFirstTme animator = picture.GameObject.AddComponent<UI_AnimatorFirstTme>(a =>
            {
                // The spread makes new collections, so the animator doesn't share the art's own
                // lists. These are the frames PrepareAsync draws for a new player.
                a.sprites = [.. art.MenuIdle];
                a.go_anim = [.. art.MenuDeparture];
                a.speedOverride = 8f;
            });
            // The controller has one field for each of the two characters. Another name in the
            // loop would land in the second field and replace Orei's animator.
            if (who == players.Bob)
                menu.BobAnimator = animator;
            else
                menu.OreiAnimator = animator;
            Button pick = WordButton(card, "pick " + who, index == 0 ? ui.ButtonOrange : ui.ButtonGreen,
                strings.getWord(Catalogue.CharacterKey(who)), Bottom, new Vector2(x, 60f), new Vector2(520f, 190f),
                () => menu.selectPlayer(index));
            Lift(pick);
            first ??= pick;
        }
        MenuPanel panel = root.AddComponent<MenuPanel>();
        FocusScope scope = root.AddComponent<FocusScope>(s => s.DefaultSelection = first);
        // Back is tied to the exit question and not to hiding this panel, since a character has
        // yet to be chosen.
        scope.BackPressed += menu.ToggleExit;
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns both objects because they have different uses: the root carries the panel and focus
    /// components and is switched on and off, while the card is the parent for the contents.
    /// </summary>
    private static (GameObject Root, GameObject Card) Card(UiArt ui, GameObject canvas, string name, Vector2 size)
    {
        GameObject root = Dim(canvas, name, 0.6f);
        // Raised by 75, half the banner strip, which centres the card in the space above the
        // advert.
        Image card = Picture(root, "card", ui.Popup, Centre, new Vector2(0f, BannerRoom / 2f), size, sliced: true);
        // Picture makes images ignore taps; turned on, the card catches those that land between
        // its buttons.
        card.RaycastTarget = true;
        return (root, card.GameObject);
    }

    private static Image Pill(UiArt ui, GameObject canvas, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image pill = Picture(canvas, name, ui.PanelDark, anchor, position, size, sliced: true);
        // White leaves the panel's colours as they are, and the alpha of 0.86 lets some background
        // through.
        pill.Color = new Color(1f, 1f, 1f, 0.86f);
        return pill;
    }

    /// <summary>
    /// Adds the hover effect to a button; internal, so other screens in the assembly can give
    /// theirs the same one.
    /// </summary>
    internal static void Lift(Button button) => button.GameObject.AddComponent<HoverLift>();
}
