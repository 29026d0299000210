/*
 * Checks how focus moves between widgets by keyboard, gamepad and pointer, and how focus scopes
 * confine it, restore it and handle the back key. A test builds widgets on a canvas, steps the
 * engine once, then feeds input through Press, Point or Tap and looks at the focused widget and
 * the recorded clicks. Grid supplies four buttons that log their clicks, and BackWatcher counts
 * the back presses that are left for game components. Input takes effect only in an engine step,
 * so each press is followed by one.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.UI;
using static DisasterDash.Platform.Tests.UI.UiTestKit;

namespace DisasterDash.Platform.Tests.UI;

public class FocusNavigationTests
{
    // A 2 × 2 grid of buttons (tree order a, b, c, d) and the clicks they got.
    private sealed class Grid
    {
        /// <summary>
        /// The order of the Add calls is the tree order that Tab follows, and the positions are
        /// what the arrows go by. Up is positive Y: a and b form the top row.
        /// </summary>
        public Grid(Engine engine, Component parent)
        {
            Engine = engine;
            A = Add(parent, "a", new Vector2(-300f, 200f));
            B = Add(parent, "b", new Vector2(300f, 200f));
            C = Add(parent, "c", new Vector2(-300f, -200f));
            D = Add(parent, "d", new Vector2(300f, -200f));
        }

        public Engine Engine { get; }
        public Button A { get; }
        public Button B { get; }
        public Button C { get; }
        public Button D { get; }
        /// <summary>
        /// Names are added in the order of the clicks, so tests can check both order and count.
        /// </summary>
        public List<string> Clicks { get; } = [];

        public Selectable? Focused => Engine.Ui.Navigation.Focused;

        private Button Add(Component parent, string name, Vector2 at)
        {
            Button button = Box(parent, name, at, new Vector2(300f, 150f)).GameObject.AddComponent<Button>();
            button.Click += () => Clicks.Add(name);
            return button;
        }
    }

    // What the game's own components see of the back key in their update, after the UI has run.
    private sealed class BackWatcher : Component
    {
        public int Seen;

        protected override void Update()
        {
            // The flag is still set here only if no focus scope has taken the key earlier in the
            // frame.
            if (Engine.Input.BackPressed)
                Seen++;
        }
    }

    /// <summary>
    /// One frame runs before the grid is handed out, so tests start with widgets the engine has
    /// already processed.
    /// </summary>
    private static Grid NewGrid()
    {
        Engine engine = NewEngine();
        var grid = new Grid(engine, NewCanvas(engine));
        engine.Step(Frame);
        return grid;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the released frame, a
    /// second Press of the same key would look like one long hold. Shift is set first so that both
    /// keys are seen in the same frame.
    /// </summary>
    private static void Press(Engine engine, Key key, bool shift = false)
    {
        engine.Input.SetKey(Key.Shift, shift);
        engine.Input.SetKey(key, true);
        engine.Step(Frame);
        engine.Input.SetKey(key, false);
        engine.Input.SetKey(Key.Shift, false);
        engine.Step(Frame);
    }

    [Fact]
    public void TabWalksTreeOrderAndWrapsSkippingWhatCannotBeUsed()
    {
        Grid grid = NewGrid();
        // Two separate reasons to be passed over: B is kept out of navigation, C is disabled. Tab
        // therefore goes from A straight to D.
        grid.B.IsNavigable = false;
        grid.C.Interactable = false;
        Assert.Null(grid.Focused);

        Press(grid.Engine, Key.Tab);
        Assert.Same(grid.A, grid.Focused);
        Press(grid.Engine, Key.Tab);
        Assert.Same(grid.D, grid.Focused);
        Press(grid.Engine, Key.Tab);
        Assert.Same(grid.A, grid.Focused);
        // Going backwards from the first widget wraps to the last usable one.
        Press(grid.Engine, Key.Tab, shift: true);
        Assert.Same(grid.D, grid.Focused);
        Assert.True(grid.D.IsFocused);
        Assert.False(grid.A.IsFocused);
    }

    /// <summary>
    /// The last two rows have no widget in that direction: the focus stays put, without the
    /// wrapping that Tab does.
    /// </summary>
    [Theory]
    [InlineData("a", Key.Right, "b")]
    [InlineData("a", Key.Down, "c")]
    [InlineData("d", Key.Up, "b")]
    [InlineData("d", Key.GamepadLeft, "c")]
    [InlineData("a", Key.Left, "a")]
    [InlineData("c", Key.GamepadDown, "c")]
    public void ArrowsAndThePadMoveToTheNearestWidgetThatWay(string from, Key key, string to)
    {
        Grid grid = NewGrid();
        Button[] all = [grid.A, grid.B, grid.C, grid.D];
        grid.Engine.Ui.Navigation.Focus(all.Single(b => b.GameObject.Name == from));
        Press(grid.Engine, key);
        Assert.Equal(to, grid.Focused?.GameObject.Name);
    }

    [Fact]
    public void EnterSpaceAndPadAPressTheFocusedButtonOnlyOncePerPress()
    {
        Grid grid = NewGrid();
        // With nothing focused, Enter has no button to press.
        Press(grid.Engine, Key.Enter);
        Assert.Empty(grid.Clicks);

        grid.Engine.Ui.Navigation.Focus(grid.B);
        Press(grid.Engine, Key.Enter);
        Press(grid.Engine, Key.Space);
        // The key stays down for ten frames and must count as one press, which makes three clicks
        // with Enter and Space.
        grid.Engine.Input.SetKey(Key.GamepadA, true);
        for (int i = 0; i < 10; i++)
            grid.Engine.Step(Frame);
        Assert.Equal(["b", "b", "b"], grid.Clicks);
    }

    [Fact]
    public void AHeldDirectionRepeatsAfterADelay()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        var row = new List<Button>();
        // Six buttons in one row, 400 apart, so each move to the right goes on by exactly one.
        for (int i = 0; i < 6; i++)
            row.Add(Box(canvas, $"b{i}", new Vector2(-1000f + 400f * i, 0f), new Vector2(200f, 100f)).GameObject.AddComponent<Button>());
        engine.Step(Frame);
        engine.Ui.Navigation.Focus(row[0]);
        // The key is set directly because Press would let go of it. The first move comes in the
        // same frame, without waiting for the delay.
        engine.Input.SetKey(Key.Right, true);
        engine.Step(Frame);
        Assert.Same(row[1], engine.Ui.Navigation.Focused);
        for (int i = 0; i < 20; i++) // 0.4 s: still inside the delay
            engine.Step(Frame);
        Assert.Same(row[1], engine.Ui.Navigation.Focused);
        // Ten frames are 0.2 s: time for a first repeat and another 0.12 s later, but not for a
        // third, so the focus gets from row[1] to row[3].
        for (int i = 0; i < 10; i++) // past the delay, one step every 0.12 s
            engine.Step(Frame);
        Assert.Same(row[3], engine.Ui.Navigation.Focused);
    }

    [Fact]
    public void APopupScopeHoldsTheFocusTakesBackAndGivesTheFocusBackWhenItCloses()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        var grid = new Grid(engine, canvas);
        int screenBacks = 0, popupBacks = 0;
        BackWatcher game = new GameObject(engine, "game").AddComponent<BackWatcher>();
        // The screen's scope sits on the canvas and the popup's on a card inside it, so the two
        // are nested and only the top one should act.
        canvas.GameObject.AddComponent<FocusScope>().BackPressed += () => screenBacks++;
        RectTransform card = Box(canvas, "popup", Vector2.Zero, new Vector2(800f, 600f));
        Button ok = Box(card, "ok", new Vector2(0f, -100f), new Vector2(200f, 100f)).GameObject.AddComponent<Button>();
        FocusScope popup = card.GameObject.AddComponent<FocusScope>(s => s.DefaultSelection = ok);
        popup.BackPressed += () => popupBacks++;
        // The popup starts hidden, so that the focus can first be placed on the screen behind it.
        card.GameObject.SetActive(false);
        engine.Step(Frame);

        engine.Ui.Navigation.Focus(grid.D);
        card.GameObject.SetActive(true);
        engine.Step(Frame);
        Assert.Same(popup, engine.Ui.Navigation.TopScope);
        Assert.Same(ok, engine.Ui.Navigation.Focused);
        // OK is the only widget in the popup, so both moves must leave the focus there although
        // the grid's buttons are still active.
        Press(engine, Key.Tab);
        Press(engine, Key.Left);
        Assert.Same(ok, engine.Ui.Navigation.Focused);

        Press(engine, Key.Escape);
        // The popup's handler uses up the key: neither the screen's scope nor the game component
        // sees it.
        Assert.Equal((1, 0, 0), (popupBacks, screenBacks, game.Seen));

        card.GameObject.SetActive(false);
        engine.Step(Frame);
        // Closing the popup gives the focus back to D, which had it before the popup opened.
        Assert.Same(grid.D, engine.Ui.Navigation.Focused);
        // The pad's B button is a back key too. The counts run on from before, so only the
        // screen's goes up.
        Press(engine, Key.GamepadB);
        Assert.Equal((1, 1, 0), (popupBacks, screenBacks, game.Seen));
    }

    [Fact]
    public void APressWithThePointerMovesTheFocusToTheWidgetPressed()
    {
        Grid grid = NewGrid();
        Engine engine = grid.Engine;
        // C can still be clicked but not reached by keys; B can be neither clicked nor reached.
        grid.C.IsNavigable = false;
        grid.B.Interactable = false;
        engine.Ui.Navigation.Focus(grid.A);

        // A press alone moves the focus; the release clicks as before, and the arrows go on from there.
        Point(engine, Centre(engine, new Vector2(300f, -200f)), held: true);
        Assert.Same(grid.D, grid.Focused);
        Point(engine, Centre(engine, new Vector2(300f, -200f)), held: false);
        Assert.Equal(["d"], grid.Clicks);
        // With B and C out, A is the only other widget the arrows can land on, so the two moves
        // end there.
        Press(engine, Key.Left);
        Press(engine, Key.Up);
        Assert.Same(grid.A, grid.Focused);

        // What the keyboard cannot reach leaves the focus where it is.
        Tap(engine, Centre(engine, new Vector2(-300f, -200f)));
        Tap(engine, Centre(engine, new Vector2(300f, 200f)));
        Assert.Same(grid.A, grid.Focused);
        // C got its click without taking the focus, while the tap on the disabled B left no trace.
        Assert.Equal(["d", "c"], grid.Clicks);
    }

    [Fact]
    public void APressBehindAPopupsScopeDoesNotTakeTheFocusOutOfIt()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        var grid = new Grid(engine, canvas);
        // The card lies above the grid without covering it, so the tap below lands on button a and
        // not on the popup.
        RectTransform card = Box(canvas, "popup", new Vector2(0f, 500f), new Vector2(300f, 100f));
        Button ok = Box(card, "ok", Vector2.Zero, new Vector2(200f, 80f)).GameObject.AddComponent<Button>();
        card.GameObject.AddComponent<FocusScope>(s => s.DefaultSelection = ok);
        engine.Step(Frame);
        Assert.Same(ok, engine.Ui.Navigation.Focused);

        Tap(engine, Centre(engine, new Vector2(-300f, 200f)));
        Assert.Same(ok, engine.Ui.Navigation.Focused);
    }

    [Fact]
    public void WithoutAHandlerTheBackKeyStaysForTheGame()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        // The scope has no BackPressed subscriber, and the key must then not be used up.
        canvas.GameObject.AddComponent<FocusScope>();
        BackWatcher game = new GameObject(engine, "game").AddComponent<BackWatcher>();
        engine.Step(Frame);
        Press(engine, Key.Escape);
        // Press runs two frames, yet the game sees the key only in the one where it goes down.
        Assert.Equal(1, game.Seen);
    }

    [Fact]
    public void AWidgetThatWentOffBehindAPopupGivesWayToTheScreensFirstWidget()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        var grid = new Grid(engine, canvas);
        canvas.GameObject.AddComponent<FocusScope>(s => s.DefaultSelection = grid.A);
        RectTransform card = Box(canvas, "popup", Vector2.Zero, new Vector2(800f, 600f));
        Button ok = Box(card, "ok", new Vector2(0f, -100f), new Vector2(200f, 100f)).GameObject.AddComponent<Button>();
        card.GameObject.AddComponent<FocusScope>(s => s.DefaultSelection = ok);
        card.GameObject.SetActive(false);
        engine.Step(Frame);

        // A purchase: the pressed button hides while its popup is up, and the popup closes.
        engine.Ui.Navigation.Focus(grid.D);
        card.GameObject.SetActive(true);
        engine.Step(Frame);
        // D is the widget the popup would hand the focus back to. Once it is disabled, the screen
        // scope's DefaultSelection, A, takes its place.
        grid.D.Interactable = false;
        card.GameObject.SetActive(false);
        engine.Step(Frame);
        Assert.Same(grid.A, engine.Ui.Navigation.Focused);

        // The focused widget itself going off does the same.
        engine.Ui.Navigation.Focus(grid.B);
        grid.B.GameObject.SetActive(false);
        engine.Step(Frame);
        Assert.Same(grid.A, engine.Ui.Navigation.Focused);
        // The click shows that A really receives input and is not merely reported as focused.
        Press(engine, Key.Enter);
        Assert.Equal(["a"], grid.Clicks);
    }

    /// <summary>
    /// No scope with a default selection is set up here, so the focus ends up on nothing instead of
    /// moving to another widget.
    /// </summary>
    [Fact]
    public void AFocusedWidgetThatHidesLosesTheFocus()
    {
        Grid grid = NewGrid();
        grid.Engine.Ui.Navigation.Focus(grid.C);
        grid.C.GameObject.SetActive(false);
        grid.Engine.Step(Frame);
        Assert.Null(grid.Focused);
        Press(grid.Engine, Key.Enter);
        Assert.Empty(grid.Clicks);
    }

    /// <summary>
    /// Uses left and right for itself, as a slider would. Returning true keeps the focus here;
    /// returning false lets navigation move it on.
    /// </summary>
    private sealed class Dial : Selectable
    {
        /// <summary>
        /// Net count: right adds one and left takes one away, so right, right, left gives 1.
        /// </summary>
        public int Turns;

        protected internal override bool OnNavigate(NavigationDirection direction)
        {
            if (direction is not (NavigationDirection.Left or NavigationDirection.Right))
                return false;
            Turns += direction == NavigationDirection.Right ? 1 : -1;
            return true;
        }
    }

    [Fact]
    public void AWidgetMayTakeMovesItselfAndLetTheRestThrough()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        Dial dial = Box(canvas, "dial", new Vector2(0f, 200f), new Vector2(600f, 200f)).GameObject.AddComponent<Dial>();
        Button below = Box(canvas, "below", new Vector2(0f, -200f), new Vector2(300f, 100f)).GameObject.AddComponent<Button>();
        engine.Step(Frame);
        engine.Ui.Navigation.Focus(dial);
        Press(engine, Key.Right);
        Press(engine, Key.Right);
        Press(engine, Key.Left);
        Assert.Equal(1, dial.Turns);
        Assert.Same(dial, engine.Ui.Navigation.Focused);
        Press(engine, Key.Down);
        Assert.Same(below, engine.Ui.Navigation.Focused);
    }

    [Fact]
    public void TabbingIntoAFieldTypesIntoItAndSpaceTypesInsteadOfPressing()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        RectTransform box = Box(canvas, "name", new Vector2(0f, 200f), new Vector2(800f, 120f));
        var shown = box.GameObject.CreateChild("Text").AddComponent<DisasterDash.Platform.UI.Text>();
        InputField field = box.GameObject.AddComponent<InputField>(f => f.TextComponent = shown);
        int clicks = 0;
        Button go = Box(canvas, "go", new Vector2(0f, -200f), new Vector2(300f, 100f)).GameObject.AddComponent<Button>();
        go.Click += () => clicks++;
        engine.Step(Frame);

        Press(engine, Key.Tab);
        Assert.True(field.IsEditing);
        // The text goes into the input buffer and is picked up by the next step, the one in which
        // the Space key is down. The space in the value comes from this text.
        engine.Input.TypedText.Append("Al i");
        Press(engine, Key.Space);
        // Enter ends the editing but leaves the focus on the field, so the next Tab goes on from
        // there to the button.
        Press(engine, Key.Enter);
        Assert.False(field.IsEditing);
        Assert.Same(field, engine.Ui.Navigation.Focused);
        Press(engine, Key.Tab);
        Press(engine, Key.Enter);
        // A single click proves that the earlier Space and Enter, pressed while editing, did not
        // reach the button.
        Assert.Equal(("Al i", 1), (field.Value, clicks));
    }

    [Fact]
    public void TheFocusedWidgetIsDrawnWithARing()
    {
        Grid grid = NewGrid();
        var painter = new RecordingPainter();
        // The first render has no focus and gives the baseline count of rectangles.
        grid.Engine.Ui.Render(painter);
        int plain = painter.Calls.Count(c => c.StartsWith("rect", StringComparison.Ordinal));
        grid.Engine.Ui.Navigation.Focus(grid.A);
        // The list is emptied so that the second count holds only the second render; the ring must
        // add exactly eight rectangles to it.
        painter.Calls.Clear();
        grid.Engine.Ui.Render(painter);
        Assert.Equal(plain + 8, painter.Calls.Count(c => c.StartsWith("rect", StringComparison.Ordinal)));
    }
}
