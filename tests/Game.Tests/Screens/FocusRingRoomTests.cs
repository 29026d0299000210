/*
 * Opens each screen, then hands its canvas or panel to Clashes, which focuses the widgets one by
 * one and compares the ring's rectangle with the screen edge, the banner's strip, the labels and
 * the other widgets. Clashes returns readable lines, so a failing Assert.Empty names the widgets
 * concerned. Screens must be given time to settle before the call, because the lists of widgets
 * and labels are gathered once at its start.
 */
using System.Numerics;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>
/// Every widget the keyboard can reach, focused in turn (lifted and ringed): its ring covers no words
/// and no other widget, stays on the screen and out of the banner's strip, in English and in Arabic.
/// </summary>
[Collection(GlobalsCollection.Name)]
public sealed class FocusRingRoomTests
{
    // The ring is drawn from 6 to 22 canvas units outside the focused widget.
    private const float RingGap = 6f;
    /// <summary>
    /// A widget spanning 0 to 100 has its ring's outer edge at -22 and 122, and the free hole
    /// inside the ring spans -6 to 106.
    /// </summary>
    private const float RingOuter = 22f;

    /// <summary>
    /// Moves the corner out by the amount and adds twice that to each side: x 10 and width 100
    /// grown by 22 give x -12 and width 144.
    /// </summary>
    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>
    /// Shared edges count as inside, so a ring that just touches the screen's edge passes.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>
    /// Walks up the parents starting at the object itself, so an object counts as under itself.
    /// </summary>
    private static bool IsUnder(GameObject obj, GameObject root)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, root))
                return true;
        }
        return false;
    }

    /// <summary>What the rings of the screen under <paramref name="canvas"/> run into, one line per clash.</summary>
    private static List<string> Clashes(Engine engine, GameObject canvas, Action step, bool bannerBelow)
    {
        // Gathers only widgets that can take focus now; hidden or disabled ones get no ring and
        // are no obstacle either.
        var widgets = new List<Selectable>();
        canvas.GetComponentsInChildren(widgets);
        widgets.RemoveAll(w => !w.IsNavigable || !w.IsInteractable() || !w.GameObject.ActiveInHierarchy);
        var labels = new List<Text>();
        canvas.GetComponentsInChildren(labels);
        // Empty, fully transparent and inactive labels show no words, so a ring may cross them.
        labels.RemoveAll(l => string.IsNullOrWhiteSpace(l.Value) || l.Color.A <= 0f || !l.GameObject.ActiveInHierarchy);
        // The object passed in sets the bounds, which may be a panel and not the whole canvas.
        RectF screen = canvas.GetComponent<RectTransform>()!.CanvasRect;

        var clashes = new List<string>();
        foreach (Selectable widget in widgets)
        {
            // Focusing lifts the widget, so frames are stepped before measuring; its rectangle at
            // rest would give a ring that is too small or misplaced.
            engine.Ui.Navigation.Focus(widget);
            step();
            RectF box = widget.GetComponent<RectTransform>()!.CanvasRect;
            RectF ring = Grow(box, RingOuter), hole = Grow(box, RingGap);
            string name = widget.GameObject.Name;
            if (!Inside(ring, screen))
                clashes.Add($"{name}: off the screen");
            // Y is smallest at the bottom, so the strip is the lowest BannerRoom units of the
            // screen.
            if (bannerBelow && ring.Y < screen.Y + MenuScreen.BannerRoom)
                clashes.Add($"{name}: in the banner's strip");
            foreach (Text label in labels)
            {
                // A widget's own caption moves with it, and a label that contains the widget
                // surrounds it by design; neither is a clash.
                if (IsUnder(label.GameObject, widget.GameObject) || IsUnder(widget.GameObject, label.GameObject))
                    continue;
                RectF words = label.RectTransform.CanvasRect;
                // Words wholly inside the hole are encircled but not covered. Words that reach
                // even partly into the ring's band are reported.
                if (ring.Overlaps(words) && !Inside(words, hole))
                    clashes.Add($"{name}: over the words \"{label.Value}\" ({label.GameObject.Name})");
            }
            foreach (Selectable other in widgets)
            {
                // Widgets nested in one another are skipped in both directions, as with the
                // labels.
                if (ReferenceEquals(other, widget) || IsUnder(other.GameObject, widget.GameObject) || IsUnder(widget.GameObject, other.GameObject))
                    continue;
                RectF them = other.GetComponent<RectTransform>()!.CanvasRect;
                if (ring.Overlaps(them) && !Inside(them, hole))
                    clashes.Add($"{name}: over {other.GameObject.Name}");
            }
        }
        return clashes;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_main_menus_rings_have_room(bool arabic)
    {
        // Seven-digit coins and five-digit gems make the counters long, which leaves less room
        // beside them.
        await using var world = await ScreenWorld.StartAsync(coins: 1234567, gems: 98765);
        Globals.isArabic = arabic;
        // Set before the menu is opened, so that the first-time pick appears on top of it.
        world.Cloud.Prefs.SetInt(Constants.NEW_USER_KEY, 1);
        MainmenuController menu = world.OpenMenu();
        // The first-time pick is on top; under it the menu itself, then the about panel.
        Assert.Empty(Clashes(world.Engine, menu.firstTime!.GameObject, () => world.Wait(0.2f), bannerBelow: false));
        // The pick has to go before the menu beneath it is measured; the half second lets the
        // screen settle.
        menu.firstTime.HideImmediate();
        world.Wait(0.5f);
        Assert.Empty(Clashes(world.Engine, menu.screen!.GameObject, () => world.Wait(0.2f), bannerBelow: true));
        menu.showAbout();
        world.Wait(0.5f);
        Assert.Empty(Clashes(world.Engine, menu.aboutPanel!.GameObject, () => world.Wait(0.2f), bannerBelow: false));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    public async Task The_stores_rings_have_room_on_every_panel(bool arabic, int panel)
    {
        await using var world = await ScreenWorld.StartAsync(coins: 1234567, gems: 98765);
        Globals.isArabic = arabic;
        // The panel is chosen as the store opens, so each case measures the widgets active for
        // that panel.
        GameObject canvas = world.OpenStore(panel).screen!.GameObject;
        world.Wait(0.5f);
        Assert.Empty(Clashes(world.Engine, canvas, () => world.Wait(0.2f), bannerBelow: false));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task The_providers_windows_rings_have_room(bool arabic, bool creating)
    {
        await using var world = await ScreenWorld.StartAsync();
        Globals.isArabic = arabic;
        // An otherwise bare canvas carries the window, and only the window's own object is
        // measured.
        GameObject canvas = MenuScreen.Open(world.Engine, world.Context.Art.Ui).Canvas;
        ProviderWindow window = ProviderWindowLayout.Build(world.Context.Art.Ui, canvas, accounts: null);
        window.Open("google.com", "Google", _ => { });
        // Pressing the switch moves the window into its account-creating form, which is measured
        // as a separate case.
        if (creating)
            window.switchMode!.Press();
        world.Wait(0.5f);
        // The status line gets a message because Clashes drops empty labels; without it, a ring
        // over that line would go unnoticed.
        window.status!.Value = ScreenWords.Get(ScreenWords.BadInput);
        Assert.Empty(Clashes(world.Engine, window.GameObject, () => world.Wait(0.2f), bannerBelow: false));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_sign_in_screens_rings_have_room(bool arabic)
    {
        await using var world = await ScreenWorld.StartAsync(signIn: false);
        // The language is put in both the preferences and Globals before the scene is built, so
        // the two agree whichever is read.
        world.Context.Prefs.SetInt(Constants.IS_ARABIC_KEY, arabic ? 1 : 0);
        Globals.isArabic = arabic;
        new SignInScene(world.Context).Build(world.Engine);
        world.Wait(0.5f);
        // The scene is built directly and hands back no canvas here, so it is taken from the
        // navigation's top scope.
        GameObject canvas = world.Engine.Ui.Navigation.TopScope!.GameObject;
        Assert.Empty(Clashes(world.Engine, canvas, () => world.Wait(0.2f), bannerBelow: false));
    }

    /// <summary>
    /// Each screen appears once per language; a screen added here also needs its own arm in the
    /// switch below, or the options scene is built in its place.
    /// </summary>
    public static TheoryData<int, bool> OtherScreens => new()
    {
        { MapSelectionScene.Index, false }, { MapSelectionScene.Index, true },
        { LeaderboardScene.Index, false }, { LeaderboardScene.Index, true },
        { OptionsScene.Index, false }, { OptionsScene.Index, true },
    };

    [Theory]
    [MemberData(nameof(OtherScreens))]
    public async Task The_other_screens_rings_have_room(int index, bool arabic)
    {
        Func<GameContext, ISceneBuilder> screen = index switch
        {
            MapSelectionScene.Index => c => new MapSelectionScene(c),
            LeaderboardScene.Index => c => new LeaderboardScene(c),
            _ => c => new OptionsScene(c),
        };
        // The callback sets the language before the screen is opened, since the layout depends on
        // it.
        await using OneScreenWorld world = await OneScreenWorld.OpenAsync(screen, beforeOpening: _ => Globals.isArabic = arabic);
        // Lets the cloud work finish first, so that content depending on it is in place when the
        // widgets are gathered.
        await world.Cloud.SettleAsync();
        world.Wait(0.5f);
        GameObject canvas = world.Engine.Ui.Navigation.TopScope!.GameObject;
        // The options screen has no banner; map selection and the leaderboard keep its strip free.
        Assert.Empty(Clashes(world.Engine, canvas, () => world.Wait(0.2f), bannerBelow: index != OptionsScene.Index));
    }
}
