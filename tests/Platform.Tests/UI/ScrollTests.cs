/*
 * Checks ScrollRect under dragging, coasting, the wheel and a linked Scrollbar, mainly through the
 * content's anchored position. Carousel builds the horizontal case and returns the engine, the
 * view and its content; the wheel test builds a vertical list of its own. Pointer helpers and
 * engine steps move time on, and several checks depend on how many frames have passed. Horizontal
 * progress runs from 0 at the start to 1 at the end, while vertical progress is 1 at the top.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.UI;
using static DisasterDash.Platform.Tests.UI.UiTestKit;

namespace DisasterDash.Platform.Tests.UI;

public class ScrollTests
{
    // A 1000-wide view on 3000-wide content, left ends aligned: content x runs from 1000 (start) to -1000 (end).
    private static (Engine, ScrollRect, RectTransform) Carousel(ScrollMovementType movement = ScrollMovementType.Elastic)
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        RectTransform view = Box(canvas, "view", Vector2.Zero, new Vector2(1000f, 400f));
        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>(s => (s.Vertical, s.MovementType) = (false, movement));
        RectTransform content = Box(view, "content", new Vector2(1000f, 0f), new Vector2(3000f, 400f));
        scroll.Content = content;
        return (engine, scroll, content);
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerAndReleasingLetsItCoastToRest()
    {
        var (engine, scroll, content) = Carousel();
        var reported = new List<float>();
        scroll.ValueChanged += p => reported.Add(p.X);
        Vector2 start = Centre(engine, Vector2.Zero);
        // Presses without moving first, so the ten moves of 30 that follow are measured from this
        // point and take the content from 1000 to 700.
        Point(engine, start, held: true);
        for (int i = 1; i <= 10; i++)
            Point(engine, start - new Vector2(30f * i, 0f), held: true);
        Assert.Equal(700f, content.AnchoredPosition.X, 3);
        Assert.True(scroll.IsDragging);
        Point(engine, start - new Vector2(300f, 0f), held: false);
        // The pointer moved 30 units per 0.02 second frame, about 1500 a second to the left, so
        // the bound of 500 is a loose one.
        Assert.True(scroll.Velocity.X < -500f);
        for (int i = 0; i < 250; i++)
            engine.Step(Frame);
        float rest = content.AnchoredPosition.X;
        Assert.InRange(rest, -1000f, 600f);
        // The velocity must reach exactly zero; a small remainder would still shift the content in
        // the extra frame that follows.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        engine.Step(Frame);
        Assert.Equal(rest, content.AnchoredPosition.X);
        // The content has 2000 units of travel from 1000 down to -1000, so progress is the
        // distance from 1000 over 2000.
        Assert.Equal((1000f - rest) / 2000f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(scroll.HorizontalNormalizedPosition, reported[^1], 4);
        Assert.True(reported.Count > 10);
    }

    [Fact]
    public void PullingPastAnEdgeStretchesLessThanThePointerAndSpringsBack()
    {
        var (engine, _, content) = Carousel();
        Vector2 start = Centre(engine, Vector2.Zero);
        Point(engine, start, held: true);
        for (int i = 1; i <= 10; i++)
            Point(engine, start + new Vector2(30f * i, 0f), held: true);
        // Without resistance the pull of 300 would put the content at 1300.
        Assert.InRange(content.AnchoredPosition.X, 1050f, 1250f);
        Point(engine, start + new Vector2(300f, 0f), held: false);
        // One second for the spring; the position is then compared to the nearest whole unit.
        for (int i = 0; i < 50; i++)
            engine.Step(Frame);
        Assert.Equal(1000f, content.AnchoredPosition.X, 0);
    }

    [Fact]
    public void ClampedContentStopsAtTheEdge()
    {
        var (engine, _, content) = Carousel(ScrollMovementType.Clamped);
        // The same pull to the right as in the elastic case, but here the content may not leave
        // its start.
        Drag(engine, Centre(engine, Vector2.Zero), Centre(engine, new Vector2(300f, 0f)), frames: 10);
        Assert.Equal(1000f, content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void TheWheelScrollsAVerticalListWithinItsBounds()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        RectTransform view = Box(canvas, "list", Vector2.Zero, new Vector2(800f, 400f));
        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>(s =>
            (s.Horizontal, s.MovementType) = (false, ScrollMovementType.Clamped));
        // Pinned to the view's top edge, so y is 0 at the top and grows as the list scrolls down.
        RectTransform content = view.GameObject.CreateChild("rows").AddComponent<RectTransform>(r =>
            r.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new Vector2(0f, 2000f)));
        scroll.Content = content;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        // Input takes screen positions, so the canvas point is converted; the pointer has to be
        // over the list when the wheel turns.
        engine.Input.PointerPosition = engine.Ui.CanvasToScreen(Centre(engine, Vector2.Zero));
        engine.Input.ScrollDelta = 1f; // away from the player: already at the top
        engine.Step(Frame);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        engine.Input.ScrollDelta = -2f;
        engine.Step(Frame);
        Assert.Equal(2f * ScrollRect.WheelStep, content.AnchoredPosition.Y, 3);
        // The travel is 2000 - 400 = 1600, and the two wheel steps together come to 120 units.
        Assert.Equal(1f - 120f / 1600f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void ALinkedScrollbarDrivesTheViewAndFollowsIt()
    {
        var (engine, scroll, content) = Carousel();
        RectTransform bar = Box(NewCanvas(engine), "bar", new Vector2(0f, -400f), new Vector2(1000f, 40f));
        RectTransform handle = bar.GameObject.CreateChild("handle").AddComponent<RectTransform>(r => r.Stretch());
        Scrollbar scrollbar = bar.GameObject.AddComponent<Scrollbar>(s => s.HandleRect = handle);
        scroll.HorizontalScrollbar = scrollbar;
        // Runs a frame so that the view can pass its proportions to the bar: 1000 visible of 3000
        // is a third.
        engine.Step(Frame);
        Assert.Equal(1f / 3f, scrollbar.Size, 4);
        // Setting the bar moves the content at once, to 1000 - 0.5 * 2000 = 0, and leaves no
        // velocity behind.
        scrollbar.Value = 0.5f;
        Assert.Equal(0f, content.AnchoredPosition.X, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The handle covers a third of the bar and moves within the other two thirds, so half way
        // is 0.5 * 2/3 = 1/3.
        Assert.Equal(1f / 3f, handle.AnchorMin.X, 4);
        content.AnchoredPosition = new Vector2(-1000f, 0f);
        // In the other direction the bar takes up the content's new position when a frame runs.
        engine.Step(Frame);
        Assert.Equal(1f, scrollbar.Value, 4);
    }
}
