/*
 * Builds the advert objects in code and links them to the screens. Create makes one holder per
 * process, with the networks, a display and a main menu handler; later calls find it again through
 * AdNetworks.Find. Run, Store and Menu each add handlers to one screen's controller and point them
 * at that holder's network, so Create has to come first: without it Run adds nothing, while Store
 * and Menu add handlers whose network is null. The private builders draw the video and the banner,
 * store the pieces in the fields of AdVideoSpot and AdBannerStrip, and leave both roots inactive.
 */
using System.Numerics;
using DisasterDash.Game.Ads;
using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Ads;
using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Run;
using DisasterDash.Game.Screens;
using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// The adverts' objects: the one that lives for the whole process (the networks, the banner handler and
/// the display with its video spot and banner strip), and the handlers each screen carries.
/// </summary>
public static class AdvertSetup
{
    /// <summary>Above every screen and its popups, under the scene transition.</summary>
    public const int CanvasOrder = 9_000;

    /// <summary>Height of the banner strip; screens that carry the banner keep their controls above it.</summary>
    public const float BannerHeight = 150f;

    /// <summary>
    /// The video's stage in canvas units. With Unit at 112 it is 2240 / 112 = 20 units wide and
    /// 1120 / 112 = 10 units high, so changing one of the two alters how much of the scene fits.
    /// </summary>
    private static readonly Vector2 StageSize = new(2240f, 1120f);
    private const float Unit = 112f;

    /// <summary>The process's advert object, created on first call with the house networks; later calls return it.</summary>
    public static AdNetworks Create(GameContext context, HouseAds ads)
    {
        // Checked before the lookup, so a null argument throws even when the advert object already
        // exists.
        ArgumentNullException.ThrowIfNull(ads);
        Engine engine = context.Engine;
        // A second call hands back the live object and ignores the networks passed to it; nothing
        // is rebuilt or replaced.
        if (AdNetworks.Find(engine) is { } live)
            return live;
        return engine.Build(() =>
        {
            var holder = new GameObject(engine, "Adverts");
            holder.AddComponent<RectTransform>();
            holder.AddComponent<Canvas>(c => c.SortingOrder = CanvasOrder);
            AdNetworks networks = holder.AddComponent<AdNetworks>(n =>
            {
                n.network = ads.Network;
                n.videos = ads.Videos;
            });
            // Both views are made as children of the holder inside the initializer, so the display
            // has its banner and video from the start and they live as long as the holder does.
            AdvertDisplay display = holder.AddComponent<AdvertDisplay>(d =>
            {
                d.banner = Banner(context.Art, holder);
                d.video = Video(context.Art, holder);
            });
            holder.AddComponent<AdMobMainMenuHandler>(h => h.network = ads.Network);
            // Keeps the holder across scene changes, which is what lets later screens reach it
            // through AdNetworks.Find.
            SceneManager.DontDestroyOnLoad(holder);
            // Comes last because the house networks are given the display, whose banner and video
            // must be in place by then.
            ads.Attach(display, engine.Dispatcher);
            return networks;
        });
    }

    /// <summary>The run's advert handlers on the run manager's object; none when the process has no advert network.</summary>
    public static void Run(GameContext context, GameObject controller, GameObject canvas)
    {
        // Tested before Popups runs, so a process without adverts gets no unused popups on the
        // run's canvas.
        if (AdNetworks.Find(context.Engine) is not { } networks)
            return;
        (LoadingPopup loading, MessagePopup message) = Popups(context, canvas);
        // This handler and the gameplay videos below share one loading popup; the message popup
        // goes to this handler only.
        controller.AddComponent<AdMobGameplayHandler>(h => Attach(h, networks, loading, message));
        controller.AddComponent<VideoAdsGameplay>(v =>
        {
            v.videos = networks.videos;
            v.loading = loading;
        });
    }

    /// <summary>The store's gems and coins videos on the store controller's object, behind the store's two video buttons and in its popups.</summary>
    public static AdMobHandler Store(GameContext context, StoreManager store)
    {
        AdMobHandler handler = store.GameObject.AddComponent<AdMobHandler>(h =>
        {
            // Find may return null here. The handler is still added and the buttons are still
            // wired, but its network stays null. The popups are the store's own, so none are
            // created.
            Attach(h, AdNetworks.Find(context.Engine), store.loading_popup, store.buyStat_popup);
            h.StoreManager = store;
        });
        // Each button is optional: a store without one skips that subscription, and the handler is
        // returned either way.
        if (store.gemsVideoButton is { } gems)
            gems.Click += handler.showAd;
        if (store.coinsVideoButton is { } coins)
            coins.Click += handler.showCoinAd;
        return handler;
    }

    /// <summary>The main menu's power video on the menu controller's object, behind its refill button; the meter refreshes after a reward.</summary>
    public static admobPWRrefill Menu(GameContext context, MainmenuController menu, GameObject canvas)
    {
        // Only the message popup is new; the loading popup is the menu's own, passed to Attach
        // below.
        MessagePopup message = PopupKit.Message(context.Art.Ui, canvas, "advert message popup");
        admobPWRrefill refill = menu.GameObject.AddComponent<admobPWRrefill>(h =>
        {
            Attach(h, AdNetworks.Find(context.Engine), menu.loading, message);
            h.preferences = context.Prefs;
        });
        refill.onRewarded += menu.refreshPWR;
        // The click goes through the menu, which receives showAd as a callback, instead of
        // starting the video directly as the store's buttons do.
        if (menu.powerRefillButton is { } button)
            button.Click += () => menu.RefillPower(refill.showAd);
        return refill;
    }

    /// <summary>
    /// Shared wiring for the rewarded handlers of all three screens. A null networks object becomes
    /// a null network on the handler, not an exception.
    /// </summary>
    private static void Attach(RewardedAdHandler handler, AdNetworks? networks, LoadingPopup? loading, MessagePopup? message)
    {
        handler.network = networks?.network;
        handler.loadingScreen = loading;
        handler.messagePopup = message;
    }

    private static (LoadingPopup, MessagePopup) Popups(GameContext context, GameObject canvas) =>
        (PopupKit.Loading(context.Art.Ui, canvas, "advert loading popup"), PopupKit.Message(context.Art.Ui, canvas, "advert message popup"));

    private static AdVideoSpot Video(ArtLibrary art, GameObject holder)
    {
        UiArt ui = art.Ui;
        GameObject root = holder.CreateChild("advert video");
        root.AddComponent<RectTransform>(r => r.Stretch());
        root.AddComponent<Image>(i => i.Color = new Color(0.08f, 0.04f, 0.16f, 1f));
        AudioSource music = root.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Loop = true;
            s.IgnoreDucking = true;
            s.Volume = 0.9f;
        });
        // Added before the parts are drawn, because Stage, Caption, Countdown and EndCard each
        // write their pieces into this component.
        AdVideoSpot spot = root.AddComponent<AdVideoSpot>(s =>
        {
            s.art = art;
            s.music = music;
            s.stageSize = StageSize;
            s.unit = Unit;
        });
        Stage(art, root, spot);
        Caption(ui, root, spot);
        Picture(root, "badge", AdArt.Shared.Badge, TopLeft, new Vector2(130f, -60f), new Vector2(160f, 96f));
        Countdown(ui, root, spot);
        EndCard(ui, root, spot);
        // Must follow Countdown, which sets closeButton; earlier, the default selection would be
        // null. Back then does the same as the close button.
        FocusScope scope = root.AddComponent<FocusScope>(f => f.DefaultSelection = spot.closeButton);
        scope.BackPressed += spot.Close;
        // Switched off only once the whole tree is built, so the video starts hidden.
        root.SetActive(false);
        return spot;
    }

    private static void Stage(ArtLibrary art, GameObject root, AdVideoSpot spot)
    {
        GameObject stage = Place(root, "stage", Centre, new Vector2(0f, -50f), StageSize);
        // Cuts off whatever reaches past the stage, since the tile rows below are wider than it.
        stage.AddComponent<RectMask>();
        spot.sky = Picture(stage, "sky", null, Centre, Vector2.Zero, StageSize);
        spot.sky.PreserveAspect = false;
        var tiles = new Image[10];
        // Ten tiles make five layers of two: index 7 gives 1 + 7 / 2 = 4 and 7 % 2 = 1, so "layer
        // 4.1". Each tile is 1120 * 2 = 2240 wide, exactly the stage's width, so a pair side by
        // side covers it while shifted by up to one tile. All start at x = 0.
        for (int i = 0; i < tiles.Length; i++)
            tiles[i] = Tile(stage, $"layer {1 + i / 2}.{i % 2}", new Vector2(StageSize.Y * 2f, StageSize.Y), 0f);
        spot.layerTiles = tiles;
        float walk = StageSize.Y * 0.22f;
        // Places the tile's bottom so that its top, 3 units higher, ends FringeHeight units above
        // the walk line. The walk line is 1120 * 0.22 = 246.4, so the bottom is 246.4 - 336 =
        // -89.6 plus the fringe.
        float groundBottom = walk + MapArt.FringeHeight * Unit - 3f * Unit;
        var ground = new Image[11];
        // Each tile is 2.56 * 112 = 286.72 wide, so the stage needs just under eight; eleven span
        // about 3154 and leave over three tiles for scrolling.
        for (int i = 0; i < ground.Length; i++)
            ground[i] = Tile(stage, $"ground {i}", new Vector2(2.56f * Unit, 3f * Unit), groundBottom);
        spot.groundTiles = ground;
        var coins = new Image[6];
        for (int i = 0; i < coins.Length; i++)
        {
            coins[i] = Picture(stage, $"coin {i}", art.Items.CoinSpin[0], BottomLeft, Vector2.Zero, new Vector2(0.8f * Unit, 0.8f * Unit));
            // Moves the pivot to the middle, so a coin's position means its centre, not its
            // corner.
            coins[i].RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        }
        spot.coins = coins;
        // Frame pixels divided by pixels per unit give world units, Unit turns those into canvas
        // units, and 1.4 enlarges the runner beyond the scale of the ground.
        Vector2 runnerSize = new Vector2(CharacterArt.FrameWidth, CharacterArt.FrameHeight) / ArtStyle.PixelsPerUnit * Unit * 1.4f;
        spot.runner = Picture(stage, "runner", null, BottomLeft, new Vector2(StageSize.X * 0.3f, walk), runnerSize);
        // Puts the character's own pivot point at x = 2240 * 0.3 = 672 on the walk line.
        spot.runner.RectTransform.Pivot = CharacterArt.Pivot;
    }

    private static Image Tile(GameObject stage, string name, Vector2 size, float y)
    {
        Image tile = Picture(stage, name, null, BottomLeft, new Vector2(0f, y), size);
        // Lets the picture fill its box exactly; keeping its proportions could leave gaps between
        // neighbouring tiles.
        tile.PreserveAspect = false;
        return tile;
    }

    private static void Caption(UiArt ui, GameObject root, AdVideoSpot spot)
    {
        Image card = Picture(root, "caption", ui.PanelDark, Top, new Vector2(0f, -120f), new Vector2(1240f, 250f), sliced: true);
        spot.picture = Picture(card.GameObject, "picture", null, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(320f, 190f));
        spot.title = Label(card.GameObject, "name", "", Centre, new Vector2(180f, 45f), new Vector2(760f, 110f), 88f, Cream);
        // Gives the label the translated word for each name key in advance, as its text is empty
        // until a spot is chosen.
        spot.title.PreparedTexts = [.. AdSpotLook.NameKeys().Select(State.strings.getWord)];
        Picture(card.GameObject, "gem", ui.GemIcon, Centre, new Vector2(0f, -62f), new Vector2(76f, 76f));
        // Left-aligned so the number starts beside its icon whatever its length: the box runs from
        // 50 to 250, and the gem ends at 38. The coin's box likewise starts at 360, just after its
        // icon's edge at 358.
        spot.gemsPrice = Label(card.GameObject, "gems", "", Centre, new Vector2(150f, -62f), new Vector2(200f, 80f), 60f, Cream, TextAnchor.MiddleLeft);
        spot.gemsPrice.NumberFormat = NumberText.Alone;
        Picture(card.GameObject, "coin", ui.CoinIcon, Centre, new Vector2(320f, -62f), new Vector2(76f, 76f));
        spot.coinsPrice = Label(card.GameObject, "coins", "", Centre, new Vector2(480f, -62f), new Vector2(240f, 80f), 60f, Cream, TextAnchor.MiddleLeft);
        spot.coinsPrice.NumberFormat = NumberText.Alone;
    }

    private static void Countdown(UiArt ui, GameObject root, AdVideoSpot spot)
    {
        Picture(root, "countdown disc", AdArt.Shared.Disc, TopRight, new Vector2(-360f, -120f), new Vector2(180f, 180f));
        Image ring = Picture(root, "countdown ring", AdArt.Shared.Ring, TopRight, new Vector2(-360f, -120f), new Vector2(180f, 180f));
        // A radial fill lets the ring show a fraction of its circle; it starts whole at 1.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        spot.countdownRing = ring;
        // The digits share the ring's box, so they stand in its middle.
        spot.countdown = Label(root, "countdown", "", TopRight, new Vector2(-360f, -120f), new Vector2(180f, 180f), 76f, Color.White);
        spot.countdown.NumberFormat = NumberText.Alone;
        Button close = Press(root, "close", ui.RoundButton, TopRight, new Vector2(-140f, -120f), new Vector2(170f, 182f), spot.Close);
        // Draws the round button as one plain picture instead of a sliced one. The image must
        // exist on the button's object, or this line throws.
        close.GetComponent<Image>()!.Type = ImageType.Simple;
        Picture(close.GameObject, "cross", ui.Cross, Centre, new Vector2(0f, 8f), new Vector2(100f, 100f));
        spot.closeButton = close;
    }

    private static void EndCard(UiArt ui, GameObject root, AdVideoSpot spot)
    {
        Image card = Picture(root, "end card", ui.Popup, Centre, new Vector2(0f, -60f), new Vector2(900f, 560f), sliced: true);
        Picture(card.GameObject, "tick", ui.Tick, Top, new Vector2(0f, 40f), new Vector2(150f, 150f));
        Label(card.GameObject, "won", State.strings.getWord("You won"), Centre, new Vector2(0f, 60f), new Vector2(800f, 110f), 80f, Ink);
        // The coin is only the starting picture; the spot keeps the image and can swap it for the
        // reward at hand.
        spot.rewardIcon = Picture(card.GameObject, "reward", ui.CoinIcon, Centre, new Vector2(-110f, -110f), new Vector2(170f, 170f));
        spot.rewardText = Label(card.GameObject, "amount", "", Centre, new Vector2(110f, -110f), new Vector2(260f, 140f), 100f, Ink);
        // Shows a reward of 50 as "+50".
        spot.rewardText.NumberFormat = "+{0}";
        spot.endCard = card.GameObject;
        // Hidden separately from the root, so showing the video does not bring up the end card;
        // the spot holds it in endCard.
        card.GameObject.SetActive(false);
    }

    private static AdBannerStrip Banner(ArtLibrary art, GameObject holder)
    {
        UiArt ui = art.Ui;
        GameObject root = holder.CreateChild("advert banner");
        // Anchored from the left to the right end of the bottom edge, so the zero width means no
        // extra beyond the parent's width, and the strip rises BannerHeight from the bottom.
        root.AddComponent<RectTransform>(r => r.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BannerHeight)));
        root.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.12f, 0.07f, 0.24f, 0.96f);
            // The strip's background takes no pointer input, so it does not catch presses itself.
            i.RaycastTarget = false;
        });
        AdBannerStrip strip = root.AddComponent<AdBannerStrip>(s => s.art = art);
        Picture(root, "badge", AdArt.Shared.Badge, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(120f, 72f));
        strip.picture = Picture(root, "picture", null, Centre, new Vector2(-620f, 0f), new Vector2(220f, 124f));
        strip.title = Label(root, "name", "", Centre, new Vector2(-150f, 0f), new Vector2(620f, 110f), 70f, Cream);
        // Groups icons and amounts under one object, so the strip can show or hide the prices
        // together through its prices field.
        GameObject prices = Place(root, "prices", Centre, new Vector2(440f, 0f), new Vector2(600f, 120f));
        Picture(prices, "gem", ui.GemIcon, Centre, new Vector2(-240f, 0f), new Vector2(80f, 80f));
        strip.gemsPrice = Label(prices, "gems", "", Centre, new Vector2(-95f, 0f), new Vector2(170f, 90f), 60f, Cream, TextAnchor.MiddleLeft);
        Picture(prices, "coin", ui.CoinIcon, Centre, new Vector2(60f, 0f), new Vector2(80f, 80f));
        strip.coinsPrice = Label(prices, "coins", "", Centre, new Vector2(235f, 0f), new Vector2(220f, 90f), 60f, Cream, TextAnchor.MiddleLeft);
        strip.prices = prices;
        root.SetActive(false);
        return strip;
    }
}
