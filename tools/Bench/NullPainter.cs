/*
 * Lets HeadlessBench walk the UI through engine.Ui.Render without a window: drawing calls only
 * raise a counter, while measuring calls return figures from the headless text measurer.
 */
using System.Numerics;
using System.Text;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Bench;

/// <summary>A UI painter that only counts calls, so the bench walks the UI as the window does without a GPU.</summary>
internal sealed class NullPainter : IUiPainter
{
    /// <summary>
    /// A running total that is never reset; Begin, End, clip and rotation calls count too, so it
    /// exceeds the number of things drawn.
    /// </summary>
    public long Calls { get; private set; }

    public void Begin(float canvasWidth, float canvasHeight) => Calls++;
    public void End() => Calls++;
    public void DrawSprite(Sprite sprite, RectF rect, Color color) => Calls++;
    public void DrawSliced(Sprite sprite, SpriteBorder border, float borderScale, RectF rect, Color color) => Calls++;
    public void DrawFilled(Sprite sprite, RectF rect, FillMethod method, int origin, bool clockwise, float amount, Color color) => Calls++;
    public void FillRect(RectF rect, Color color) => Calls++;
    public void DrawText(string text, float fontSize, RectF rect, TextAnchor alignment, Color color, float lineSpacing, bool wrap) => Calls++;
    public void DrawLine(StringBuilder line, float fontSize, RectF rect, TextAnchor alignment, Color color) => Calls++;
    public void PushClip(RectF rect) => Calls++;
    public void PopClip() => Calls++;
    public void SetRotation(float degrees, Vector2 pivot) => Calls++;
    /// <summary>
    /// Measuring has to return a size to its caller, so it goes to the shared headless measurer and
    /// leaves Calls unchanged.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => HeadlessTextMeasurer.Instance.MeasureText(text, fontSize);
    public float LineHeight(float fontSize) => HeadlessTextMeasurer.Instance.LineHeight(fontSize);
}
