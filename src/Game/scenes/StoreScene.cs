/*
 * Lays out the store and connects it to a StoreManager, which receives the buttons' clicks and the
 * objects it has to update. PrepareAsync readies the art and sounds, then Build makes the canvas
 * and the manager before anything else, because the helper methods write into the manager's fields
 * and bind its methods to buttons. Powerups, Exchanges and Characters each fill one panel on a
 * shared holder, and Header adds the tabs and balances. Popups and adverts come last. Horizontal
 * places that depend on the reading direction go through Side.
 */
using System.Numerics;
using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Run.Audio;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;
using static DisasterDash.Game.Scenes.MenuScreen;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Build index 4, the store: a header with the three panel tabs, the balances and the way back, and
/// the sliding holder with the power-ups, the coins-and-gems exchanges and the character carousel.
/// In Arabic the screen reads from the right: the back button, the first tab and the first panel are on
/// the right, the balances on the left, and the holder slides the other way.
/// </summary>
public sealed class StoreScene(GameContext context) : ISceneBuilder
{
    public const int Index = 4;

    /// <summary>Distance between neighbouring panels on the holder.</summary>
    public const float PanelSpacing = 3010f;

    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x2E);
    private static readonly Color GemBlue = Color.FromBytes(0x7F, 0xE6, 0xFF);
    /// <summary>
    /// The middle of a panel's content, lowered by 120 from the panel's own middle. Cards,
    /// carousel, name plate and prices are all placed from it, so a change here moves the content
    /// of all three panels.
    /// </summary>
    private static readonly Vector2 BodyCentre = new(0f, -120f);

    // Tabs stand 500 apart; the 60 between two leave room for a focused tab's ring.
    private static readonly Vector2 TabSize = new(440f, 124f);

    // The character in the middle stands at this size; its frames are wider than tall.
    private static readonly Vector2 ShowcaseSize = new(640f, 560f);

    public int BuildIndex => Index;
    public string Name => "store";

    /// <summary>
    /// The art is read for its effect and the results dropped; Build reads the same UI art and idle
    /// frames again. The token can only stop the work before it starts: once the loop runs, it goes
    /// through every character.
    /// </summary>
    public Task PrepareAsync(CancellationToken cancellationToken) =>
        Task.Run(() =>
        {
            _ = context.Art.Ui;
            // The store shows each character breathing, nothing more: their idle frames, not their sheets.
            foreach (players who in Enum.GetValues<players>())
                _ = context.Art.Idle(who);
            AudioSetup.PrepareStore(context.Sound);
        }, cancellationToken);

    /// <summary>
    /// The order matters: the manager must exist before the helpers fill it, store.screen before
    /// Header sets its default selection, and the video buttons before AdvertSetup runs.
    /// </summary>
    public void Build(Engine engine)
    {
        TransitionSetup.Ensure(context);
        UiArt ui = context.Art.Ui;

        (GameObject canvas, _) = MenuScreen.Open(engine, ui);

        // The controller's object carries the character voices.
        var controller = new GameObject(engine, "StoreManager") { Tag = "GameController" };
        AudioSetup.AddStoreVoices(controller, context.Sound);
        // Without a StorePanel option the opening panel is 0. readingSide is what Side makes of 1,
        // so the manager can follow the same reading direction as this layout.
        var store = controller.AddComponent<StoreManager>(s =>
        {
            s.preferences = context.Prefs;
            s.openingPanel = context.Options.StorePanel ?? 0;
            s.readingSide = Side(1f);
        });
        store.screen = canvas.AddComponent<FocusScope>();

        // All three panels are children of this holder, so moving it slides them together. It
        // starts at the manager's place for the power-ups.
        GameObject holder = Place(canvas, "panels", Centre, new Vector2(Side(StoreManager.PowerupsX), 0f), new Vector2(2560f, 1440f));
        store.PanelsHolder = holder.GetComponent<RectTransform>();
        store.powerupPlanel = Powerups(ui, holder, store);
        store.gemsPanel = Exchanges(ui, holder, store);
        store.charactersPanel = Characters(ui, holder, store);
        // The power-ups panel alone stays active, in keeping with the holder's starting place. The
        // other two are switched off only once they are built and their parts stored.
        store.gemsPanel.SetActive(false);
        store.charactersPanel.SetActive(false);

        Header(ui, canvas, store);
        store.loading_popup = PopupKit.Loading(ui, canvas);
        store.buyStat_popup = PopupKit.Message(ui, canvas, "result popup");
        AdvertSetup.Store(context, store);
    }

    private static void Header(UiArt ui, GameObject canvas, StoreManager store)
    {
        MainMenuScene.Lift(BackButton(canvas, ui, store.toMainMenu));

        // The outer tabs reach 500 + 220 = 720 from the bar's middle, and half the bar is 780, so
        // 60 remains at each end.
        Image bar = Picture(canvas, "tabs", ui.PanelDark, Top, new Vector2(Side(-120f), -36f), new Vector2(1560f, 150f), sliced: true);
        bar.Color = new Color(1f, 1f, 1f, 0.86f);
        // Has the first tab's size and place, so it starts exactly on "Power ups" in either
        // reading direction.
        Image indicator = Picture(bar.GameObject, "indicator", ui.ButtonOrange.Normal, Centre, new Vector2(Side(-500f), 0f), TabSize,
            sliced: true);
        store.hoveringButton = indicator.RectTransform;
        (string Word, float X, Action Click)[] tabs =
        [
            ("Power ups", -500f, store.toPwerups),
            ("Coins & gems", 0f, store.toGems),
            ("Characters", 500f, store.toCharacter),
        ];
        // Keeps the first tab of the list, "Power ups", as the screen's default selection,
        // whichever side it stands on.
        Button? first = null;
        foreach ((string word, float x, Action click) in tabs)
        {
            GameObject tab = Place(bar.GameObject, word, Centre, new Vector2(Side(x), 0f), TabSize);
            // Clear, so the indicator shows as the tab's background, yet still there as the
            // graphic that takes the press.
            Image face = tab.AddComponent<Image>(i => i.Color = new Color(1f, 1f, 1f, 0f));
            Button button = tab.AddComponent<Button>(b =>
            {
                b.TargetGraphic = face;
                b.Transition = SelectableTransition.None;
            });
            button.Click += click;
            MainMenuScene.Lift(button);
            Text title = ShrinkToFit(Label(tab, "title", strings.getWord(word), Centre, new Vector2(0f, 6f), TabSize - new Vector2(40f, 14f), 56f,
                Color.White));
            RectTransform header = tab.GetComponent<RectTransform>()!;
            // Tests the x from the list, not the one turned by Side. "Characters" has 500 and
            // reaches the default case even when it is drawn on the left; with the turned value,
            // the first and last tabs would swap their fields.
            switch (x)
            {
                case < 0f: (store.pwrupsHeader, store.pwrupTitle) = (header, title.RectTransform); break;
                case 0f: (store.gemsHeader, store.coinsTitle) = (header, title.RectTransform); break;
                default: (store.charHeader, store.charTitle) = (header, title.RectTransform); break;
            }
            first ??= button;
        }
        store.screen!.DefaultSelection = first;

        // The coins plate runs from 36 to 186 below the top edge and the gems plate starts at 200,
        // which leaves 14 between them.
        Image coins = Picture(canvas, "coins", ui.PanelDark, TrailingTop, new Vector2(Side(-40f), -36f), new Vector2(400f, 150f), sliced: true);
        coins.Color = new Color(1f, 1f, 1f, 0.86f);
        // Places inside a plate don't go through Side, so the icon stays left of the number in
        // both languages. It ends at 30 + 96 = 126 and the number starts at 140.
        Picture(coins.GameObject, "icon", ui.CoinIcon, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(96f, 96f));
        store.coins = ShrinkToFit(Label(coins.GameObject, "count", "0", new Vector2(0f, 0.5f), new Vector2(140f, 4f), new Vector2(240f, 120f), 72f, Gold,
            TextAnchor.MiddleLeft));

        Image gems = Picture(canvas, "gems", ui.PanelDark, TrailingTop, new Vector2(Side(-40f), -200f), new Vector2(400f, 130f), sliced: true);
        gems.Color = new Color(1f, 1f, 1f, 0.86f);
        Picture(gems.GameObject, "icon", ui.GemIcon, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(86f, 86f));
        store.Gems = ShrinkToFit(Label(gems.GameObject, "count", "0", new Vector2(0f, 0.5f), new Vector2(140f, 4f), new Vector2(240f, 110f), 68f, GemBlue,
            TextAnchor.MiddleLeft));
    }

    /// <summary>
    /// A panel is 2560 wide and its neighbour's middle is PanelSpacing, 3010, away, so 450 of empty
    /// space lies between two panels.
    /// </summary>
    private static GameObject Panel(GameObject holder, string name, float x) =>
        Place(holder, name, Centre, new Vector2(Side(x), 0f), new Vector2(2560f, 1440f));

    private static GameObject Powerups(UiArt ui, GameObject holder, StoreManager store)
    {
        GameObject panel = Panel(holder, "power-ups", -PanelSpacing);
        (string Code, Sprite Icon)[] items =
        [
            ("shield", ui.ShieldIcon), ("medkit", ui.MedkitIcon), ("doublecoin", ui.DoubleCoinIcon), ("magnet", ui.MagnetIcon),
        ];
        for (int i = 0; i < items.Length; i++)
        {
            (string code, Sprite icon) = items[i];
            // Four cards 520 wide at -870, -290, 290 and 870, with 60 between neighbours. Side
            // then sets the direction, so the shield comes first in reading order.
            float x = -870f + i * 580f;
            Image card = Picture(panel, code, ui.Panel, Centre, BodyCentre + new Vector2(Side(x), 40f), new Vector2(520f, 760f), sliced: true);
            Picture(card.GameObject, "icon", icon, Top, new Vector2(0f, -70f), new Vector2(260f, 260f));
            Text count = Label(card.GameObject, "count", "0", Centre, new Vector2(0f, -20f), new Vector2(400f, 120f), 90f, Ink);
            // Hands the count label to the manager's field for this power-up. The default case is
            // the magnet, so a fifth item needs a case of its own or its label would replace the
            // magnet's.
            switch (code)
            {
                case "shield": store.shield_count = count; break;
                case "medkit": store.medkit_count = count; break;
                case "doublecoin": store.doubleCoin_count = count; break;
                default: store.magnet_count = count; break;
            }
            // The price shown and the purchase both go by the same code. It is declared inside the
            // loop, so each button keeps its own.
            Button buy = PriceButton(ui, card.GameObject, "buy", ui.ButtonGreen, ui.GemIcon, StoreManager.PowerupPrice(code).ToString(),
                Bottom, new Vector2(0f, 50f), new Vector2(420f, 180f), () => store.upgradePowerup(code));
            MainMenuScene.Lift(buy);
        }
        return panel;
    }

    private static GameObject Exchanges(UiArt ui, GameObject holder, StoreManager store)
    {
        GameObject panel = Panel(holder, "coins and gems", 0f);
        for (int i = 0; i < StoreManager.ExchangePrices.Count; i++)
        {
            // The list holds the coins to pay; the gems received are worked out from them by the
            // manager.
            int coins = StoreManager.ExchangePrices[i], gems = StoreManager.GemsFor(coins);
            // Cards 500 wide and 560 apart: three stand at -840, -280 and 280, and the third ends
            // at 530. The videos begin at 930 - 220 = 710, so a fourth card, from 590 to 1090,
            // would run into them.
            float x = -840f + i * 560f;
            Image card = Picture(panel, $"exchange {coins}", ui.Panel, Centre, BodyCentre + new Vector2(Side(x), 40f), new Vector2(500f, 760f),
                sliced: true);
            Picture(card.GameObject, "gem", ui.GemIcon, Top, new Vector2(0f, -80f), new Vector2(220f, 220f));
            Label(card.GameObject, "gems", gems.ToString(), Centre, new Vector2(0f, 20f), new Vector2(440f, 130f), 100f, Ink);
            int price = coins;
            // buyCoins is passed the coin price shown on the button, not the gems shown on the
            // card.
            Button buy = PriceButton(ui, card.GameObject, "buy", ui.ButtonOrange, ui.CoinIcon, coins.ToString(),
                Bottom, new Vector2(0f, 50f), new Vector2(440f, 180f), () => store.buyCoins(price));
            MainMenuScene.Lift(buy);
        }

        // The rewarded videos: their handler comes with the adverts and attaches itself to these buttons.
        (string Name, Sprite Icon, float Y)[] videos = [("gems video", ui.GemIcon, 200f), ("coins video", ui.CoinIcon, -200f)];
        foreach ((string name, Sprite icon, float y) in videos)
        {
            // The two video cards are 360 high and their middles 400 apart, which leaves 40
            // between them.
            Image card = Picture(panel, name, ui.Panel, Centre, BodyCentre + new Vector2(Side(930f), y + 40f), new Vector2(440f, 360f), sliced: true);
            Picture(card.GameObject, "icon", icon, Top, new Vector2(0f, -30f), new Vector2(130f, 130f));
            Button watch = WordButton(card.GameObject, "watch", ui.ButtonGreen, strings.getWord("watch"), Bottom, new Vector2(0f, 30f),
                new Vector2(360f, 160f), static () => { });
            MainMenuScene.Lift(watch);
            // The start of the name decides which field gets the button, so renaming an entry in
            // the list can send it to the wrong one.
            if (name.StartsWith("gems", StringComparison.Ordinal))
                store.gemsVideoButton = watch;
            else
                store.coinsVideoButton = watch;
        }
        return panel;
    }

    private GameObject Characters(UiArt ui, GameObject holder, StoreManager store)
    {
        GameObject panel = Panel(holder, "characters", PanelSpacing);
        // The view stands clear of the balances above it and the name below, focus ring included.
        var carousel = SnapCarouselUi.Build<ScrollSnapRectCharacters>(panel, ui, BodyCentre + new Vector2(0f, 160f),
            new Vector2(1900f, 600f), 560f, Constants.storeCharacters.Count);
        foreach (players who in Enum.GetValues<players>())
        {
            IReadOnlyList<Sprite> idle = context.Art.Idle(who);
            // The character's enum value is the slot's index, while the number of slots comes from
            // Constants.storeCharacters. Each value must therefore lie between 0 and that count
            // less one, or the lookup throws.
            GameObject slot = carousel.Slots[(int)who];
            Image picture = Picture(slot, "picture", idle[0], Centre, Vector2.Zero, ShowcaseSize);
            picture.GameObject.AddComponent<UICharacter_showcase>(s =>
            {
                s.IdleAnimation = [.. idle];
                s.framerate = CharacterArt.FramesPerSecond(CharacterAnimation.Idle);
                s.startSize = ShowcaseSize;
                // Slots are 560 apart and a full-size picture is 640 wide, so two full-size
                // neighbours would overlap. One at 1 beside one at 0.55 needs 320 + 176 = 496,
                // which fits.
                s.maxSize = 1f;
                s.minSize = 0.55f;
                s.coffecent = 400f;
            });
        }

        // Measured from BodyCentre, the carousel's view ends at 160 - 300 = -140, the plate runs
        // from -190 to -310 and the prices start at -345.
        Image plate = Picture(panel, "name plate", ui.PanelDark, Centre, BodyCentre + new Vector2(0f, -250f), new Vector2(620f, 120f),
            sliced: true);
        plate.Color = new Color(1f, 1f, 1f, 0.86f);
        store.characterName = Label(plate.GameObject, "name", "", Centre, new Vector2(0f, 4f), new Vector2(580f, 110f), 76f, Cream);

        GameObject prices = Place(panel, "prices", Centre, BodyCentre + new Vector2(0f, -440f), new Vector2(900f, 190f));
        // Narrower than their distance apart, so the focused one's ring stays off the other.
        var priceSize = new Vector2(400f, 180f);
        // The flag tells the manager the currency: true pays with gems, false with coins. Both
        // amounts start empty, and their labels go to the manager below.
        Button gems = PriceButton(ui, prices, "gems price", ui.ButtonPurple, ui.GemIcon, "", Centre, new Vector2(-StoreManager.PriceButtonX, 0f),
            priceSize, () => store.onCharacterSelected(true));
        Button coins = PriceButton(ui, prices, "coins price", ui.ButtonOrange, ui.CoinIcon, "", Centre, new Vector2(StoreManager.PriceButtonX, 0f),
            priceSize, () => store.onCharacterSelected(false));
        MainMenuScene.Lift(gems);
        MainMenuScene.Lift(coins);
        // The manager gets the two buttons' rectangles as well as their labels, so it can move
        // them as well as set their amounts.
        store.gemsButton = gems.GetComponent<RectTransform>();
        store.CoinsButton = coins.GetComponent<RectTransform>();
        store.characterPrice_gems = gems.GameObject.GetComponentInChildren<Text>();
        store.characterPrice_coins = coins.GameObject.GetComponentInChildren<Text>();
        // The coin icon of the coins button is the element an owned character hides.
        store.coinIcon = coins.GameObject.Transform.GetChild(1).GameObject;

        Button info = Press(panel, "special power", ui.RoundButton, Centre, BodyCentre + new Vector2(640f, -440f), new Vector2(150f, 160f),
            store.SpecialPwrInfo);
        // Draws the round art whole rather than in slices. The lookup relies on Press putting an
        // Image on the button's own object.
        info.GetComponent<Image>()!.Type = ImageType.Simple;
        Label(info.GameObject, "mark", "?", Centre, new Vector2(0f, 10f), new Vector2(120f, 120f), 96f, Color.White);
        MainMenuScene.Lift(info);
        store.specialPowerButton = info.GameObject;
        return panel;
    }

    /// <summary>A button with a currency icon and an amount; the amount's label is its first child, the icon its second.</summary>
    private static Button PriceButton(UiArt ui, GameObject parent, string name, ButtonArt art, Sprite currency, string amount,
        Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        Button button = Press(parent, name, art, anchor, position, size, onClick);
        // The icon on the left, the amount in the room to its right; long amounts (100000) get a smaller size.
        float room = size.X - 170f;
        // Four tenths of the height, unless the amount is too long for that, counting 0.66 of the
        // font size per character. On a 440 by 180 button the room is 270: "1000" keeps 72, while
        // "100000" gets 270 / 3.96, about 68. An empty amount counts as 1 and gets 72.
        float fontSize = MathF.Min(size.Y * 0.4f, room / MathF.Max(1, amount.Length * 0.66f));
        // The label must be added before the icon, since Characters fetches the icon as child 1.
        // Shifted 55 to the right, the label starts 140 from the button's left edge and ends 30
        // before its right edge at any width; on a button 180 high the icon ends at 120.
        Label(button.GameObject, "amount", amount, Centre, new Vector2(55f, 8f), new Vector2(room, size.Y - 50f), fontSize, Color.White);
        Picture(button.GameObject, "icon", currency, new Vector2(0f, 0.5f), new Vector2(30f, 8f), new Vector2(size.Y * 0.5f, size.Y * 0.5f));
        return button;
    }
}
