/*
 * Drives a snapping carousel of characters or maps frame by frame in an engine on a headless host,
 * and checks which item it rests on and what its owner is told. World puts an owner object, a
 * canvas and the carousel together and runs one frame, so that a test begins with a started
 * carousel. A test then moves the scroll value directly or through pointer, wheel and keys, and
 * steps long enough for the slide to end before it looks at the index, the value and the lists in
 * Owner.
 */
using System.Numerics;
using DisasterDash.Game.Art;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>The carousels come to rest on the item of the bin they were released in, and tell their screen.</summary>
public sealed class SnapCarouselTests
{
    /// <summary>
    /// At this step a slide of 0.2 s takes about 12 frames, which is why the tests wait 20 or 30
    /// before they look at the resting place.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Stands in for the store or map selection: notes every report.</summary>
    private sealed class Owner : Component, ICharacterCarouselOwner, IMapCarouselOwner
    {
        /// <summary>
        /// Lists keep order and repeats, so a test can check how often a report came as well as its
        /// index.
        /// </summary>
        public List<int> Players { get; } = [];
        public List<int> Levels { get; } = [];
        public void changeSelectedPlayer(int index) => Players.Add(index);
        public void changeSelectedLevel(int currentIndex) => Levels.Add(currentIndex);
    }

    /// <summary>
    /// The type parameter picks the carousel, while the owner listens for both kinds, so a report
    /// of the wrong kind shows up in the other list.
    /// </summary>
    private sealed class World<T> where T : ScrollSnapRect, new()
    {
        public World(int count)
        {
            Engine = new Engine(1, new HeadlessHost(1280, 720)) { RethrowExceptions = true };
            // The owner stands in the scene with its tag before the carousel is built, because
            // Build is not handed it as an argument.
            Owner = new GameObject(Engine, "controller") { Tag = "GameController" }.AddComponent<Owner>();
            var canvas = new GameObject(Engine, "Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            Parts = SnapCarouselUi.Build<T>(canvas, ArtLibrary.Shared.Ui, Vector2.Zero, new Vector2(1200f, 600f), 600f, count);
            Step();
        }

        public Engine Engine { get; }
        public Owner Owner { get; }
        public SnapCarouselUi.Parts<T> Parts { get; }
        public T Carousel => Parts.Carousel;
        /// <summary>
        /// Runs from 0 at the first item to 1 at the last, so with n items they lie 1/(n-1) apart.
        /// </summary>
        public float Value => Carousel.scroll!.Value;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
                Engine.Step(Frame);
        }

        /// <summary>The player lets go of the view at <paramref name="value"/>, standing still.</summary>
        public void ReleaseAt(float value)
        {
            // The press has to come first: a value that merely changes does not make the carousel
            // snap. The slide itself runs in the frames the caller steps afterwards.
            Carousel.onPress();
            Carousel.scroll!.Value = value;
            Step();
            Carousel.onRelease();
        }

        public void Point(Vector2 canvasPoint, bool held)
        {
            // Input takes screen coordinates, hence the conversion. One frame passes per call, so
            // a click needs two calls, held and then not held.
            Engine.Input.PointerPosition = Engine.Ui.CanvasToScreen(canvasPoint);
            Engine.Input.PointerHeld = held;
            Step();
        }

        public Vector2 CanvasCentre => Engine.Ui.CanvasSize / 2f;
    }

    /// <summary>
    /// The rows fit seven bins of equal width, not the nearest resting place: 0.26 × 7 = 1.82 lies
    /// in bin 1, although item 2 at 0.333 is nearer than item 1 at 0.167. The end value 1.0 belongs
    /// to the last bin.
    /// </summary>
    [Theory]
    [InlineData(0.26f, 1, 1f / 6f)]
    [InlineData(0.5f, 3, 0.5f)]
    [InlineData(1.0f, 6, 1.0f)]
    [InlineData(0.0f, 0, 0.0f)]
    [InlineData(0.9f, 6, 1.0f)]
    public void Seven_characters_settle_on_the_item_of_their_bin(float released, int index, float rest)
    {
        var world = new World<ScrollSnapRectCharacters>(7);
        // This report comes from the start, before any touch, and is the leading 0 in the list
        // expected further down.
        Assert.Equal([0], world.Owner.Players);
        world.ReleaseAt(released);
        world.Step(30);
        Assert.Equal(index, world.Carousel.currentIndex);
        Assert.Equal(rest, world.Value, 5);
        Assert.True(world.Carousel.snapped);
        Assert.False(world.Carousel.dragging);
        // Told when the index was chosen and again when the slide ended.
        Assert.Equal([0, index, index], world.Owner.Players);
        Assert.Empty(world.Owner.Levels);
    }

    [Fact]
    public void The_snap_positions_run_evenly_from_exactly_0_to_exactly_1()
    {
        var world = new World<ScrollSnapRectCharacters>(7);
        // The two ends are compared exactly and the positions between them to six decimals, since
        // k/6 has no exact float for most k.
        Assert.Equal(0f, world.Carousel.diffrences[0]);
        Assert.Equal(1f, world.Carousel.diffrences[6]);
        for (int k = 0; k < 7; k++)
            Assert.Equal(k / 6f, world.Carousel.diffrences[k], 6);
    }

    [Fact]
    public void Six_maps_report_once_when_the_slide_ends()
    {
        var world = new World<ScrollSnapRectLevels>(6);
        world.ReleaseAt(0.26f);
        // Six frames are half the slide. Unlike the characters, the maps have reported nothing by
        // then, neither the start index nor the chosen one.
        world.Step(6);
        Assert.Empty(world.Owner.Levels);
        world.Step(20);
        Assert.Equal(1, world.Carousel.currentIndex);
        // Six items lie 1/5 apart, and 0.26 × 6 = 1.56 lies in bin 1, hence 0.2.
        Assert.Equal(0.2f, world.Value, 5);
        Assert.Equal([1], world.Owner.Levels);
        Assert.Empty(world.Owner.Players);
    }

    [Fact]
    public void The_slide_is_linear_over_a_fifth_of_a_second()
    {
        var world = new World<ScrollSnapRectCharacters>(7);
        // 0.45 × 7 = 3.15 lies in bin 3, whose item rests at 0.5.
        world.ReleaseAt(0.45f);
        world.Step();
        float start = world.Value;
        world.Step(5);
        // A sixth of the way per frame: after 5 more frames (0.1 s in all, counting the first) halfway.
        Assert.Equal((start + 0.5f) / 2f, world.Value, 2);
        Assert.True(world.Carousel.IsSnapping);
        // With these, 1 + 5 + 7 = 13 frames or about 0.217 s have passed since the release, just
        // over the length of the slide.
        world.Step(7);
        Assert.False(world.Carousel.IsSnapping);
        Assert.Equal(0.5f, world.Value, 5);
    }

    [Fact]
    public void A_carousel_never_touched_does_not_snap_by_itself()
    {
        var world = new World<ScrollSnapRectCharacters>(7);
        // 0.3 lies in bin 2, so a snap would show as a move to 0.333.
        world.Carousel.scroll!.Value = 0.3f;
        world.Step(30);
        Assert.Equal(0.3f, world.Value, 5);
        Assert.Equal(0, world.Carousel.currentIndex);
    }

    [Fact]
    public void A_press_during_the_slide_stops_it_and_the_next_release_snaps_from_there()
    {
        var world = new World<ScrollSnapRectCharacters>(7);
        world.ReleaseAt(0.6f);
        // Four frames are about 0.07 s, so the press falls in the middle of the slide.
        world.Step(4);
        world.Carousel.onPress();
        float held = world.Value;
        // Twenty frames would be enough to finish the old slide or a new one, so an unchanged
        // value shows that neither runs under the press.
        world.Step(20);
        Assert.Equal(held, world.Value, 5);
        Assert.True(world.Carousel.dragging);
        world.Carousel.scroll!.Value = 0.1f;
        world.Carousel.onRelease();
        world.Step(30);
        Assert.Equal(0, world.Carousel.currentIndex);
        Assert.Equal(0f, world.Value, 5);
    }

    [Fact]
    public void The_arrows_stop_at_the_ends()
    {
        var world = new World<ScrollSnapRectCharacters>(7);
        world.Carousel.SnapLeft();
        world.Step(20);
        Assert.Equal(0, world.Carousel.currentIndex);
        Assert.Equal([0], world.Owner.Players);
        // Six of the eight steps reach the last item and two push against the end. The 20 frames
        // let one slide finish before the next step.
        for (int i = 0; i < 8; i++)
        {
            world.Carousel.SnapRight();
            world.Step(20);
        }
        Assert.Equal(6, world.Carousel.currentIndex);
        Assert.Equal(1f, world.Value, 5);
        int reports = world.Owner.Players.Count;
        world.Carousel.SnapRight();
        world.Step(20);
        Assert.Equal(reports, world.Owner.Players.Count);
    }

    [Fact]
    public void Dragging_with_the_mouse_comes_to_rest_centred_on_an_item()
    {
        var world = new World<ScrollSnapRectCharacters>(7);
        Vector2 start = world.CanvasCentre;
        world.Point(start, held: true);
        // The pointer moves 70 units to the left per frame, 840 in all, and is let go at the point
        // where it was last held.
        for (int i = 1; i <= 12; i++)
            world.Point(start - new Vector2(70f * i, 0f), held: true);
        Assert.True(world.Carousel.dragging);
        world.Point(start - new Vector2(840f, 0f), held: false);
        world.Step(240);
        int k = world.Carousel.currentIndex;
        // The exact item is left open because it depends on how far the view runs on. What must
        // hold is that value, index and last report agree.
        Assert.InRange(k, 1, 6);
        Assert.Equal(k / 6f, world.Value, 4);
        Assert.True(world.Carousel.snapped);
        Assert.Equal(k, world.Owner.Players[^1]);
    }

    [Fact]
    public void The_wheel_and_the_arrow_buttons_step_one_item()
    {
        var world = new World<ScrollSnapRectCharacters>(7);
        world.Engine.Input.PointerPosition = world.Engine.Ui.CanvasToScreen(world.CanvasCentre);
        // The delta is set once, with the pointer over the carousel, and must move it by one item
        // in 20 frames.
        world.Engine.Input.ScrollDelta = 1f;
        world.Step(20);
        Assert.Equal(1, world.Carousel.currentIndex);
        Assert.Equal(1f / 6f, world.Value, 5);

        Vector2 right = world.Parts.Right.GetComponent<RectTransform>()!.CanvasRect.Center;
        world.Point(right, held: true);
        world.Point(right, held: false);
        world.Step(20);
        Assert.Equal(2, world.Carousel.currentIndex);
        Assert.Equal(2f / 6f, world.Value, 5);
    }

    private static void Press(World<ScrollSnapRectCharacters> world, Key key)
    {
        // The key is down for one frame, and the slide gets 20 more to finish, so consecutive
        // presses count one by one.
        world.Engine.Input.SetKey(key, true);
        world.Step();
        world.Engine.Input.SetKey(key, false);
        world.Step(20);
    }

    [Fact]
    public void The_arrow_keys_turn_the_focused_carousel_and_leave_it_at_an_end()
    {
        var world = new World<ScrollSnapRectCharacters>(7);
        world.Engine.Ui.Navigation.Focus(world.Parts.Focus);
        Press(world, Key.Right);
        Press(world, Key.GamepadRight);
        Assert.Equal(2, world.Carousel.currentIndex);
        Assert.Equal(2f / 6f, world.Value, 5);
        Assert.Same(world.Parts.Focus, world.Engine.Ui.Navigation.Focused);
        Press(world, Key.Left);
        Press(world, Key.Left);
        Assert.Equal(0, world.Carousel.currentIndex);
        // At the first item the move is not the carousel's: the focus goes on to the left arrow.
        Press(world, Key.Left);
        Assert.Equal(0, world.Carousel.currentIndex);
        Assert.Same(world.Parts.Left, world.Engine.Ui.Navigation.Focused);
    }

    [Fact]
    public void The_shoulder_buttons_turn_the_carousel_wherever_the_focus_is()
    {
        var world = new World<ScrollSnapRectCharacters>(7);
        // No focus is set here, in contrast to the arrow keys. Two steps right and one left end on
        // item 1.
        Press(world, Key.GamepadRightShoulder);
        Press(world, Key.GamepadRightShoulder);
        Press(world, Key.GamepadLeftShoulder);
        Assert.Equal(1, world.Carousel.currentIndex);
        Assert.Equal(1f / 6f, world.Value, 5);
    }
}
