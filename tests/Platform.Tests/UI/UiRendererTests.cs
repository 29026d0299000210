/*
 * Checks what the UI walk sends to a painter, what a raycast hits, which size best-fit text picks,
 * and that drawing and pointer handling stay off the heap. The drawing tests build a tree with
 * UiTestKit, render it into a RecordingPainter and compare its whole list of lines, so a missing,
 * extra or reordered call fails. Expected rectangles are worked out on a 2560 × 1440 canvas
 * centred at (1280, 720); anchored positions grow upwards, drawn ones downwards. The allocation
 * test uses CountingPainter instead, because recording builds strings.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;
using static DisasterDash.Platform.Tests.UI.UiTestKit;
using Label = DisasterDash.Platform.UI.Text;

namespace DisasterDash.Platform.Tests.UI;

public class UiRendererTests
{
    /// <summary>
    /// 64 bytes are 4 × 4 pixels at four bytes each; their content does not matter, as the recorder
    /// prints only the fill's method, amount and rectangle.
    /// </summary>
    private static readonly Sprite Bar = new(new Texture("bar", 4, 4, new byte[64]), 100f);

    [Fact]
    public void CanvasesDrawBySortingOrderAndElementsInHierarchyOrderWithYDownRects()
    {
        Engine engine = NewEngine();
        // The canvas with the higher order is created first, so creation order alone would put the
        // title in the wrong place.
        Canvas top = NewCanvas(engine, 1, "top");
        Canvas bottom = NewCanvas(engine, 0, "bottom");
        RectTransform panel = Box(bottom, "panel", Vector2.Zero, new Vector2(400f, 200f));
        // The y flip in numbers: the centre lies 50 above 720, at 670, and half the height of 50
        // puts the top at 645.
        Box(panel, "inner", new Vector2(0f, 50f), new Vector2(100f, 50f));
        RectTransform fill = Box(bottom, "power", new Vector2(0f, -500f), new Vector2(300f, 40f), image: false);
        fill.GameObject.AddComponent<Image>(i => (i.Sprite, i.Type, i.FillAmount) = (Bar, ImageType.Filled, 0.25f));
        RectTransform title = Box(top, "title", new Vector2(0f, 600f), new Vector2(500f, 100f), image: false);
        title.GameObject.AddComponent<Label>(l => (l.Value, l.FontSize, l.LineSpacing) = ("Rooftops", 60f, -1f));
        // Inactive, so the expected list has no line for it.
        Box(top, "off", Vector2.Zero, new Vector2(10f, 10f)).GameObject.SetActive(false);

        var painter = new RecordingPainter();
        engine.Ui.Render(painter);
        Assert.Equal(
        [
            "begin 2560x1440",
            "rect (1080,620,400,200) a=1",
            "rect (1230,645,100,50) a=1",
            "filled Horizontal 0.25 (1130,1200,300,40)",
            "text 'Rooftops' 60 (1030,70,500,100) spacing=-1",
            "end",
        ], painter.Calls);
    }

    [Fact]
    public void MasksClipTheirChildrenAndGroupsFadeThem()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        RectTransform view = Box(canvas, "view", Vector2.Zero, new Vector2(1000f, 400f), image: false);
        view.GameObject.AddComponent<RectMask>();
        view.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        // The item's own 0.5 times the group's 0.5 gives the a=0.25 expected below.
        Box(view, "item", Vector2.Zero, new Vector2(100f, 100f)).GameObject.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.5f);
        RectTransform gone = Box(canvas, "gone", Vector2.Zero, new Vector2(10f, 10f));
        // A group at zero alpha must drop the draw call itself, not send one with a=0.
        gone.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);

        var painter = new RecordingPainter();
        engine.Ui.Render(painter);
        Assert.Equal(["begin 2560x1440", "clip (780,520,1000,400)", "rect (1230,670,100,100) a=0.25", "unclip", "end"], painter.Calls);

        // Hit tests obey the mask too: outside the view the item cannot be hit.
        Box(view, "wide", Vector2.Zero, new Vector2(2400f, 100f));
        // The view reaches 500 from the centre and the wide box 1200, so 450 is inside both and
        // 700 only inside the wide one. The view has no image, so the hit has to come from a
        // child.
        Assert.NotNull(engine.Ui.Raycast(Centre(engine, new Vector2(450f, 0f))));
        Assert.Null(engine.Ui.Raycast(Centre(engine, new Vector2(700f, 0f))));
    }

    [Theory]
    [InlineData(30f, "rotate 30")]
    // A half turn (a left arrow turned to point right) is a rotation too, not a plain box.
    [InlineData(180f, "rotate 180")]
    [InlineData(-90f, "rotate -90")]
    public void RotatedElementsAreDrawnUnrotatedWithTheirRotationSet(float degrees, string rotate)
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        RectTransform shine = Box(canvas, "shine", Vector2.Zero, new Vector2(100f, 40f));
        shine.Transform.LocalRotation = degrees;
        var painter = new RecordingPainter();
        engine.Ui.Render(painter);
        // The rectangle is the same for each angle because the turn is sent separately; the
        // closing rotate 0 keeps it from carrying over to whatever is drawn next.
        Assert.Equal(["begin 2560x1440", rotate, "rect (1230,700,100,40) a=1", "rotate 0", "end"], painter.Calls);
        // The two probe points below are worked out for 30 degrees only.
        if (degrees != 30f)
            return;
        // Turned back by 30 degrees, (40, 25) becomes about (47, 2), within the half size of 50 ×
        // 20, while (45, -18) becomes about (30, -38), outside it.
        Assert.NotNull(engine.Ui.Raycast(Centre(engine, new Vector2(40f, 25f)))); // inside once rotated
        Assert.Null(engine.Ui.Raycast(Centre(engine, new Vector2(45f, -18f)))); // inside the unrotated box only
    }

    [Theory]
    [InlineData("Rooftops", 83f)] // capped by the height: 1.2 × 83 ≤ 100
    [InlineData("Choose your power up", 50f)] // one line exactly fills the width; two lines would not fit
    public void BestFitPicksTheLargestSizeThatFits(string text, float expected)
    {
        Engine engine = NewEngine();
        RectTransform box = Box(NewCanvas(engine), "label", Vector2.Zero, new Vector2(500f, 100f), image: false);
        Label label = box.GameObject.AddComponent<Label>(l => (l.Value, l.BestFit, l.MaxFontSize) = (text, true, 200));
        Assert.Equal(expected, label.ResolveFontSize(new Vector2(500f, 100f)));
    }

    [Fact]
    public void DrawingAndPointerRoutingAllocateNothingPerFrame()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        for (int i = 0; i < 10; i++)
        {
            RectTransform row = Box(canvas, "row", new Vector2(0f, i * 120f - 600f), new Vector2(800f, 100f));
            row.GameObject.AddComponent<Button>();
            Box(row, "label", Vector2.Zero, new Vector2(700f, 80f), image: false).GameObject.AddComponent<Label>(l => l.Value = "score");
        }
        var painter = new CountingPainter();
        // One frame runs unmeasured, so that one-off allocations fall outside the count; its draws
        // are why the total below uses 101 frames.
        engine.Ui.Render(painter);
        engine.Ui.ProcessInput();
        // A press focuses the button it lands on; from then on its ring (eight fills) is drawn too.
        int ringed = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            engine.Input.PointerPosition = new Vector2(640f, i * 7f);
            engine.Input.PointerHeld = i % 10 < 5;
            engine.Ui.ProcessInput();
            engine.Input.EndFrame();
            // Counted before Render, because focus gained in this frame's ProcessInput already
            // shows in this frame's drawing.
            if (engine.Ui.Navigation.Focused is not null)
                ringed++;
            engine.Ui.Render(painter);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first press is at the window's edge, clear of the rows, so at least one frame has no
        // ring; the lower bound proves that the ring was drawn at all.
        Assert.InRange(ringed, 1, 99);
        // Ten row images and ten labels make 20 draws a frame.
        Assert.Equal(20 * 101 + 8 * ringed, painter.Draws);
    }
}
