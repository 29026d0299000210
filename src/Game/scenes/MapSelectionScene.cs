using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;
using static DisasterDash.Game.Scenes.MenuScreen;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Build index 3, map selection: the balances and the power along the top, the maps carousel with a
/// padlock on each locked map, the selected character beside it, the map's name and best distance under
/// it, and the coins and gems buttons above the advert banner's room; the three popups last.
/// </summary>
public sealed class MapSelectionScene(GameContext context) : ISceneBuilder
{
    public const int Index = 3;

    private static readonly Vector2 ViewSize = new(1120f, 630f);
    private const float ViewY = 210f;
    // The buttons' focus ring stays above the banner's strip and below the best distance.
    private const float ButtonsY = BannerRoom + 115f;
    private static readonly Vector2 ButtonSize = new(420f, 170f);

    public int BuildIndex => Index;
    public string Name => "map selection";

    // Every map's preview and every character standing, drawn while the transition covers the screen;
    // a map's and a character's whole sets wait for their run.
    public Task PrepareAsync(CancellationToken cancellationToken) => Task.WhenAll(
        context.Art.WarmUpAsync([], [], cancellationToken),
        Parallel.ForEachAsync(Enum.GetValues<background>(), cancellationToken, (map, _) =>
        {
            context.Art.Preview(map);
            return ValueTask.CompletedTask;
        }),
        Parallel.ForEachAsync(Enum.GetValues<players>(), cancellationToken, (who, _) =>
        {
            context.Art.Still(who);
            return ValueTask.CompletedTask;
        }));

    public void Build(Engine engine)
    {
        TransitionSetup.Ensure(context);
        UiArt ui = context.Art.Ui;
        GameObject canvas = Open(engine, ui).Canvas;
        canvas.Tag = GameplayScene.ControllerTag;
        LevelSelectionManager manager = canvas.AddComponent<LevelSelectionManager>(m =>
        {
            m.preferences = context.Prefs;
            m.players = Array.ConvertAll(Enum.GetValues<players>(), p => context.Art.Still(p));
            m.noPowerHint = strings.getWord("it recharges 1 unit every 5 minutes");
        });

        // The meter recharges here too: a unit earned while the player browses shows, and can be spent.
        PowerSetup.Add(context, canvas).Checked += _ => manager.refreshPower();

        BackButton(canvas, ui, manager.Back);
        TopBar(canvas, ui, manager);
        Selectable maps = Carousel(canvas, ui, manager);
        Character(canvas, manager);
        Details(canvas, manager);
        Buttons(canvas, ui, manager);

        manager.buyStat_popup = PopupKit.Message(ui, canvas, "result popup");
        manager.noPwr_popup = PopupKit.Message(ui, canvas, "no power popup");
        manager.loading_popup = PopupKit.Loading(ui, canvas);
        // The focus starts on the maps, so the arrow keys browse them; down reaches "play".
        Scope(canvas, maps, manager.Back);
    }

    /// <summary>Coins, gems and power on the trailing side of the top, and the store button.</summary>
    private static void TopBar(GameObject canvas, UiArt ui, LevelSelectionManager manager)
    {
        Vector2 corner = TrailingTop;
        // The coins run to six figures and more: their counter is the wider one.
        manager.coinsBalance = Counter(canvas, "coins", ui.CoinIcon, corner, Side(-1230f), 440f);
        manager.gemsBalance = Counter(canvas, "gems", ui.GemIcon, corner, Side(-880f), 320f);
        manager.powerLabel = Counter(canvas, "power", ui.PowerIcon, corner, Side(-530f), 320f);
        WordButton(canvas, "store", ui.ButtonPurple, strings.getWord("store"), corner, new Vector2(Side(-60f), -45f),
            new Vector2(400f, 150f), manager.onStore);
    }

    // The icon stands at the counter's left; the amount fills the rest and shrinks to fit it.
    private static Text Counter(GameObject canvas, string name, Sprite icon, Vector2 corner, float x, float width)
    {
        Image back = Picture(canvas, name, null, corner, new Vector2(x, -55f), new Vector2(width, 120f));
        back.Color = new Color(0.08f, 0.04f, 0.16f, 0.45f);
        Picture(back.GameObject, "icon", icon, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(100f, 100f));
        return ShrinkToFit(Label(back.GameObject, "amount", "", Centre, new Vector2(70f, 0f), new Vector2(width - 160f, 100f), 60f, Cream));
    }

    private Selectable Carousel(GameObject canvas, UiArt ui, LevelSelectionManager manager)
    {
        int count = Constants.lvls.Count;
        var parts = SnapCarouselUi.Build<ScrollSnapRectLevels>(canvas, ui, new Vector2(0f, ViewY), ViewSize, ViewSize.X, count);
        var locks = new Image[count];
        for (int k = 0; k < count; k++)
        {
            GameObject slot = parts.Slots[k];
            Image preview = Picture(slot, "preview", context.Art.Preview((background)k), Centre, Vector2.Zero, ViewSize - new Vector2(40f, 40f));
            preview.PreserveAspect = false;
            locks[k] = Picture(slot, "padlock", ui.Padlock, Centre, Vector2.Zero, new Vector2(260f, 260f));
        }
        manager.lockImages = locks;
        return parts.Focus;
    }

    private static void Character(GameObject canvas, LevelSelectionManager manager)
    {
        manager.selectedPlayer = Picture(canvas, "selected player", null, Centre, new Vector2(Side(-960f), ViewY - 60f), new Vector2(620f, 540f));
    }

    private static void Details(GameObject canvas, LevelSelectionManager manager)
    {
        manager.LevelName = Label(canvas, "map name", "", Bottom, new Vector2(0f, 480f), new Vector2(1100f, 100f), 84f, Cream);
        Label(canvas, "best label", strings.getWord("Max. Distance"), Bottom, new Vector2(Side(-320f), 385f), new Vector2(600f, 80f), 56f,
            Cream, Globals.isArabic ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
        manager.maxDistance = Label(canvas, "best", "0", Bottom, new Vector2(Side(320f), 385f), new Vector2(600f, 80f), 64f, Cream,
            Globals.isArabic ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);
    }

    /// <summary>The gems button, then the coins button over it (it says "play" on an owned map).</summary>
    private static void Buttons(GameObject canvas, UiArt ui, LevelSelectionManager manager)
    {
        Button gems = PriceButton(canvas, "gems button", ui.ButtonPurple, ui.GemIcon, manager.onGemPress);
        Button coins = PriceButton(canvas, "coins button", ui.ButtonOrange, ui.CoinIcon, manager.OnCoinPress);
        manager.gemsButton = gems;
        manager.coinsButton = coins;
        manager.coinIcon = coins.Transform.Find("icon")!.GameObject;
    }

    private static Button PriceButton(GameObject canvas, string name, ButtonArt art, Sprite icon, Action onClick)
    {
        Button button = Press(canvas, name, art, Bottom, new Vector2(0f, ButtonsY - ButtonSize.Y / 2f), ButtonSize, onClick);
        Picture(button.GameObject, "icon", icon, new Vector2(0f, 0.5f), new Vector2(40f, 6f), new Vector2(88f, 88f));
        Label(button.GameObject, "label", "", Centre, new Vector2(50f, 8f), new Vector2(300f, 120f), 62f, Color.White);
        return button;
    }
}
