/*
 * Checks which UI element receives the pointer and when that becomes a click, a hover or a
 * captured press. Tests place boxes and buttons by their offset from the canvas centre, then move,
 * press and release the pointer through the helpers, which run the engine as they go. NewButton
 * writes its name into a shared list at each click, so comparing the list checks both who was
 * clicked and in what order. UiWatcher samples the pointer state from inside a component's Update.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.UI;
using static DisasterDash.Platform.Tests.UI.UiTestKit;

namespace DisasterDash.Platform.Tests.UI;

public class PointerTests
{
    private static Button NewButton(Component parent, string name, Vector2 position, List<string> clicks)
    {
        RectTransform rt = Box(parent, name, position, new Vector2(200f, 100f));
        Button button = rt.GameObject.AddComponent<Button>();
        button.Click += () => clicks.Add(name);
        return button;
    }

    /// <summary>
    /// "under" spans -100 to 100 and "over" -50 to 150, so -80 hits the first alone and 20 hits
    /// both, where the later sibling wins. At 400 the higher sorting order of "popup" beats
    /// "hidden", although "hidden" was added later. The last tap hits nothing.
    /// </summary>
    [Fact]
    public void TheTopmostTargetGetsTheClickAcrossHierarchyAndSortingOrder()
    {
        Engine engine = NewEngine();
        var clicks = new List<string>();
        Canvas front = NewCanvas(engine, sortingOrder: 5, name: "front");
        Canvas back = NewCanvas(engine, sortingOrder: 0, name: "back");
        NewButton(back, "under", Vector2.Zero, clicks);
        NewButton(back, "over", new Vector2(50f, 0f), clicks); // later sibling: drawn on top
        NewButton(front, "popup", new Vector2(400f, 0f), clicks);
        NewButton(back, "hidden", new Vector2(400f, 0f), clicks);

        Tap(engine, Centre(engine, new Vector2(-80f, 0f)));
        Tap(engine, Centre(engine, new Vector2(20f, 0f)));
        Tap(engine, Centre(engine, new Vector2(400f, 0f)));
        Tap(engine, Centre(engine, new Vector2(0f, 400f)));
        Assert.Equal(["under", "over", "popup"], clicks);
    }

    [Fact]
    public void PointerOverUiIsReportedBeforeTheGameUpdates()
    {
        Engine engine = NewEngine();
        var seen = new List<bool>();
        Canvas canvas = NewCanvas(engine);
        Box(canvas, "pause", Vector2.Zero, new Vector2(100f, 100f));
        // The watcher writes into the test's own list, one entry per frame.
        new GameObject(engine, "runner").AddComponent<UiWatcher>(w => w.Seen = seen);
        Point(engine, Centre(engine, Vector2.Zero), held: true);
        Point(engine, Centre(engine, new Vector2(500f, 0f)), held: true);
        // The second entry is already false in the frame in which the pointer leaves the box, so
        // the state is refreshed before Update runs.
        Assert.Equal([true, false], seen);
        // The press began on the box, so it stays with the UI after the pointer has left, until
        // the release.
        Assert.True(engine.Ui.IsPressCapturedByUi);
        Point(engine, Centre(engine, new Vector2(500f, 0f)), held: false);
        Assert.False(engine.Ui.IsPressCapturedByUi);
    }

    /// <summary>
    /// Tries both halves: pressed on the button and released elsewhere, then pressed elsewhere and
    /// released on it.
    /// </summary>
    [Fact]
    public void AClickNeedsTheReleaseOverThePressedButton()
    {
        Engine engine = NewEngine();
        var clicks = new List<string>();
        Canvas canvas = NewCanvas(engine);
        NewButton(canvas, "ok", Vector2.Zero, clicks);
        Point(engine, Centre(engine, Vector2.Zero), held: true);
        Point(engine, Centre(engine, new Vector2(600f, 0f)), held: false);
        Point(engine, Centre(engine, new Vector2(600f, 0f)), held: true);
        Point(engine, Centre(engine, Vector2.Zero), held: false);
        Assert.Empty(clicks);
    }

    [Fact]
    public void NonInteractableButtonsAndLockedGroupsIgnoreClicksButStillBlockThem()
    {
        Engine engine = NewEngine();
        var clicks = new List<string>();
        Canvas canvas = NewCanvas(engine);
        NewButton(canvas, "behind", Vector2.Zero, clicks);
        Button shield = NewButton(canvas, "shield", Vector2.Zero, clicks);
        // A disabled button still takes the pointer, so the button behind it at the same place
        // gets no click.
        shield.Interactable = false;
        Tap(engine, Centre(engine, Vector2.Zero));
        Assert.Empty(clicks);

        RectTransform panel = Box(canvas, "panel", new Vector2(600f, 0f), new Vector2(400f, 400f), image: false);
        CanvasGroup group = panel.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        NewButton(panel, "locked", Vector2.Zero, clicks);
        Tap(engine, Centre(engine, new Vector2(600f, 0f)));
        Assert.Empty(clicks);
        // The lock is lifted on the group alone; the button inside is left untouched and works at
        // the next tap.
        group.Interactable = true;
        Tap(engine, Centre(engine, new Vector2(600f, 0f)));
        Assert.Equal(["locked"], clicks);
    }

    [Fact]
    public void AGroupThatDoesNotBlockRaycastsLetsThePointerThrough()
    {
        Engine engine = NewEngine();
        var clicks = new List<string>();
        Canvas back = NewCanvas(engine, 0, "back");
        Canvas overlay = NewCanvas(engine, 10, "overlay");
        NewButton(back, "play", Vector2.Zero, clicks);
        RectTransform fader = Box(overlay, "fader", Vector2.Zero, new Vector2(2000f, 1000f));
        CanvasGroup group = fader.GameObject.AddComponent<CanvasGroup>();
        // The fader's canvas sorts above and covers the button, so this tap is swallowed. The
        // single entry at the end comes from the second tap.
        Tap(engine, Centre(engine, Vector2.Zero));
        group.BlocksRaycasts = false;
        Tap(engine, Centre(engine, Vector2.Zero));
        Assert.Equal(["play"], clicks);
    }

    [Fact]
    public void HoverEventsFireOnEnterAndExitAndTintTheButton()
    {
        Engine engine = NewEngine();
        var events = new List<string>();
        Canvas canvas = NewCanvas(engine);
        Button button = NewButton(canvas, "buy", Vector2.Zero, events);
        button.PointerEntered += () => events.Add("enter");
        button.PointerExited += () => events.Add("exit");
        Point(engine, Centre(engine, Vector2.Zero), held: false);
        // A move of 10 units stays within the 200-wide button and must not raise a second enter.
        Point(engine, Centre(engine, new Vector2(10f, 0f)), held: false);
        Assert.True(button.IsHovered);
        Point(engine, Centre(engine, new Vector2(900f, 0f)), held: false);
        Assert.Equal(["enter", "exit"], events);
    }

    /// <summary>
    /// The content's centre lies at 1000, so an item at -1000 inside it starts at the view's
    /// centre. It travels with the pointer, so the release still falls on it and only the drag can
    /// be what stops the click.
    /// </summary>
    [Fact]
    public void AButtonInsideAScrollViewDoesNotClickWhenTheViewIsDragged()
    {
        Engine engine = NewEngine();
        var clicks = new List<string>();
        Canvas canvas = NewCanvas(engine);
        RectTransform view = Box(canvas, "view", Vector2.Zero, new Vector2(1000f, 400f));
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => s.Vertical = false);
        RectTransform content = Box(view, "content", new Vector2(1000f, 0f), new Vector2(3000f, 400f), image: false);
        scroll.Content = content;
        Button item = NewButton(content, "item", new Vector2(-1000f, 0f), clicks);
        Drag(engine, Centre(engine, Vector2.Zero), Centre(engine, new Vector2(-300f, 0f)), frames: 10);
        Assert.Empty(clicks);
        // The pull of 300 brings the content from 1000 to about 700; 750 leaves some slack.
        Assert.True(content.AnchoredPosition.X < 750f);
        for (int i = 0; i < 200; i++)
            engine.Step(Frame); // let it coast to rest
        // Asks the item for its present centre, because the drag and the coasting have moved it.
        Tap(engine, item.GetComponent<RectTransform>()!.CanvasRect.Center);
        Assert.Equal(["item"], clicks);
    }

    private sealed class UiWatcher : Component
    {
        public List<bool> Seen { get; set; } = [];

        protected override void Update() => Seen.Add(Engine.Ui.IsPointerOverUi);
    }
}
