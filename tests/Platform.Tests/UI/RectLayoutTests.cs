/*
 * Checks how RectTransforms turn anchors, pivot, offset and size into canvas rects, and how those
 * stay in step with the plain transform. Canvas rects are measured from the bottom left with y
 * pointing up, while a direct child's local position is measured from the canvas centre. Unless a
 * test sets the window size, the canvas is 2560 by 1440 with its centre at (1280, 720).
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;
using static DisasterDash.Platform.Tests.UI.UiTestKit;

namespace DisasterDash.Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The width is 1440 times the window's aspect, so 1280 by 720 gives 2560 and a square window
    /// gives 1440. The scale is window height over 1440, here 0.5 for 720.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2560f)]
    [InlineData(2960, 1440, 2960f)]
    [InlineData(1000, 1000, 1440f)]
    public void TheCanvasIs1440UnitsHighAndAsWideAsTheWindowAspect(int w, int h, float width)
    {
        Engine engine = NewEngine(w, h);
        Canvas canvas = NewCanvas(engine);
        Assert.Equal(new RectF(0f, 0f, width, 1440f), canvas.RectTransform.CanvasRect);
        Assert.Equal(h / 1440f, engine.Ui.CanvasScale);
    }

    /// <summary>
    /// The size is the span between the anchors plus the size delta, and the pivot is placed at the
    /// matching point of that span plus the offset. In the second row the width is 2560 - 100 =
    /// 2460 and x is 1280 - 1230 = 50. In the third, x is 2560 - 10 - 300 = 2250.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, anchored position, size delta → canvas rect (2560 × 1440 canvas, y-up)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 1180f, 670f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -40f, 50f, 20f, 2460f, 1400f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 300f, 80f, 2250f, 1340f, 300f, 80f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 30f, 40f, 10f, 10f, 30f, 40f, 10f, 10f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, 0f, -100f, 0f, 100f, 0f, 570f, 2560f, 100f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 229.2f, 0f, 100f, 50f, 1459.2f, 0f, 100f, 50f)]
    public void AnchorsPivotAndOffsetsPlaceTheRect(float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float width, float height)
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        RectTransform rt = canvas.GameObject.CreateChild("panel").AddComponent<RectTransform>(r =>
            r.Set(new(aMinX, aMinY), new(aMaxX, aMaxY), new(pivX, pivY), new(posX, posY), new(sizeX, sizeY)));
        RectF rect = rt.CanvasRect;
        Assert.Equal(x, rect.X, 3);
        Assert.Equal(y, rect.Y, 3);
        Assert.Equal(width, rect.Width, 3);
        Assert.Equal(height, rect.Height, 3);
    }

    [Fact]
    public void ChildrenFollowTheirParentsRectAndScale()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        RectTransform parent = Box(canvas, "parent", new Vector2(-280f, 0f), new Vector2(400f, 200f));
        RectTransform child = parent.GameObject.CreateChild("child").AddComponent<RectTransform>(r =>
            r.Set(new(1f, 1f), new(1f, 1f), new(1f, 1f), Vector2.Zero, new Vector2(50f, 20f)));
        // The parent's top right corner is at (1200, 820), and the child hangs from it by its own
        // top right corner.
        Assert.Equal(new RectF(1150f, 800f, 50f, 20f), child.CanvasRect);
        parent.Transform.LocalScale = new Vector2(2f, 2f); // scales about the parent's pivot (1000, 720)
        // The doubled parent reaches (1400, 920), and the child doubles to 100 by 40, which puts
        // it at (1300, 880).
        Assert.Equal(new RectF(1300f, 880f, 100f, 40f), child.CanvasRect);
        parent.SizeDelta = new Vector2(600f, 200f);
        // Half of the new width, doubled by the scale, is 600, so the right edge lies at 1000 +
        // 600.
        Assert.Equal(1600f, child.CanvasRect.XMax, 3);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPositionAndTheOtherWayRound()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        RectTransform shine = canvas.GameObject.CreateChild("shine").AddComponent<RectTransform>(r =>
            r.Set(new(0f, 0.5f), new(0f, 0.5f), new(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(10f, 10f)));
        // The anchor is on the left edge, so an offset of 100 is 100 - 1280 = -1180 from the
        // centre.
        Assert.Equal(new Vector2(-1180f, 0f), shine.Transform.LocalPosition); // relative to the canvas centre
        shine.Transform.TweenLocalPositionX(-280f, 0.2f).SetEase(Ease.Linear);
        // Ten frames of 0.02 seconds cover the tween's 0.2 seconds. Local -280 is then canvas x
        // 1000, which is also the offset from the left edge.
        for (int i = 0; i < 10; i++)
            engine.Step(Frame);
        Assert.Equal(new Vector2(1000f, 0f), shine.AnchoredPosition);
        shine.AnchoredPosition = new Vector2(5f, 6f);
        Assert.Equal(new Vector2(-1275f, 6f), shine.Transform.LocalPosition);
        Assert.Equal(new Vector2(5f, 726f), shine.Transform.Position);
    }

    [Fact]
    public void AnInstantiatedElementKeepsItsAnchoredPlaceUnderItsNewParent()
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        GameObject template = GameObject.CreateTemplate(engine, "row");
        // Stretched across the parent's width and hung 30 below its top edge.
        template.AddComponent<RectTransform>(r => r.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new Vector2(0f, -30f), new Vector2(0f, 100f)));
        RectTransform holder = Box(canvas, "holder", Vector2.Zero, new Vector2(1000f, 800f));
        RectTransform row = engine.Instantiate(template, holder.Transform).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0f, -30f), row.AnchoredPosition);
        // The holder spans x 780 to 1780 and has its top at 1120, so the row's top is at 1090 and
        // its bottom at 990.
        Assert.Equal(new RectF(780f, 990f, 1000f, 100f), row.CanvasRect);
    }
}
