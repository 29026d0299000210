/*
 * Supplies the UI tests with an engine, trees of centred boxes, pointer gestures and two test
 * painters. A test calls NewEngine, adds a canvas with NewCanvas, nests boxes under it, then
 * renders into a painter or moves the pointer. Tap and Drag are made of Point calls, and each
 * Point runs one engine step, so a gesture spans several frames. RecordingPainter keeps the text
 * of each call for exact comparison; CountingPainter keeps just a number, so it adds no
 * allocations of its own.
 */
using System.Numerics;
using System.Text;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Platform.Tests.UI;

/// <summary>Builds UI trees on a headless 1280 × 720 window (a 2560 × 1440 canvas) and drives the pointer in canvas units.</summary>
internal static class UiTestKit
{
    /// <summary>
    /// The time passed to Step by each Point, so a tap, which is two points, advances the engine by
    /// 0.04.
    /// </summary>
    public const float Frame = 0.02f;

    public static Engine NewEngine(int width = 1280, int height = 720) =>
        new(1, new HeadlessHost(width, height)) { RethrowExceptions = true };

    public static Canvas NewCanvas(Engine engine, int sortingOrder = 0, string name = "canvas") =>
        new GameObject(engine, name).AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);

    /// <summary>A centre-anchored child rect with a plain image (a raycast target).</summary>
    public static RectTransform Box(Component parent, string name, Vector2 position, Vector2 size, bool image = true)
    {
        GameObject obj = parent.GameObject.CreateChild(name);
        // Anchors and pivot are all the middle, so position is the offset from the parent's centre
        // to this rect's centre, with y up, whatever the two sizes are.
        RectTransform rt = obj.AddComponent<RectTransform>(r => r.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size));
        // Pass false when the test adds its own image or label, or needs a rect that cannot itself
        // be hit.
        if (image)
            obj.AddComponent<Image>();
        return rt;
    }

    /// <summary>The canvas point of a rect's centre as seen from the canvas's centre-anchored children.</summary>
    public static Vector2 Centre(Engine engine, Vector2 anchoredFromCentre) => engine.Ui.CanvasSize / 2f + anchoredFromCentre;

    /// <summary>
    /// Position and button are set before the step, so that one step sees both. The point is in
    /// canvas units, as Centre returns them, and is converted because the input holds window units.
    /// </summary>
    public static void Point(Engine engine, Vector2 canvasPoint, bool held)
    {
        engine.Input.PointerPosition = engine.Ui.CanvasToScreen(canvasPoint);
        engine.Input.PointerHeld = held;
        engine.Step(Frame);
    }

    /// <summary>
    /// Press and release need a step each, since one step sees only one button state.
    /// </summary>
    public static void Tap(Engine engine, Vector2 canvasPoint)
    {
        Point(engine, canvasPoint, held: true);
        Point(engine, canvasPoint, held: false);
    }

    /// <summary>
    /// Runs frames + 2 steps: the press, the moves and the release. With 4 frames the pointer is
    /// held at 0, 25, 50, 75 and 100 percent of the way, then released at the end point. With 0 it
    /// jumps to the end as it lets go.
    /// </summary>
    public static void Drag(Engine engine, Vector2 from, Vector2 to, int frames)
    {
        Point(engine, from, held: true);
        // Starts at 1 because the press covered the start. The cast avoids whole-number division,
        // which would give 0 until the last move.
        for (int i = 1; i <= frames; i++)
            Point(engine, Vector2.Lerp(from, to, i / (float)frames), held: true);
        Point(engine, to, held: false);
    }
}

/// <summary>A painter that writes each call as a line, for checking what the UI walk draws.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Measuring is passed on and not recorded, so how often a layout measures text does not change
    /// the expected list.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => HeadlessTextMeasurer.Instance.MeasureText(text, fontSize);
    public float LineHeight(float fontSize) => HeadlessTextMeasurer.Instance.LineHeight(fontSize);
    public void Begin(float canvasWidth, float canvasHeight) => Calls.Add($"begin {canvasWidth}x{canvasHeight}");
    public void End() => Calls.Add("end");
    public void DrawSprite(Sprite sprite, RectF rect, Color color) => Calls.Add($"sprite {sprite.Name} {R(rect)} a={color.A:0.##}");
    /// <summary>
    /// Border, scale and colour are left out, so a test that reads this line cannot notice a change
    /// in them.
    /// </summary>
    public void DrawSliced(Sprite sprite, SpriteBorder border, float borderScale, RectF rect, Color color) => Calls.Add($"sliced {sprite.Name} {R(rect)}");
    /// <summary>
    /// Origin, direction and colour are left out here too.
    /// </summary>
    public void DrawFilled(Sprite sprite, RectF rect, FillMethod method, int origin, bool clockwise, float amount, Color color) =>
        Calls.Add($"filled {method} {amount:0.##} {R(rect)}");
    public void FillRect(RectF rect, Color color) => Calls.Add($"rect {R(rect)} a={color.A:0.##}");
    public void DrawText(string text, float fontSize, RectF rect, TextAnchor alignment, Color color, float lineSpacing, bool wrap) =>
        Calls.Add($"text '{text}' {fontSize:0.#} {R(rect)} spacing={lineSpacing}");
    public void DrawLine(StringBuilder line, float fontSize, RectF rect, TextAnchor alignment, Color color) =>
        Calls.Add($"line '{line}' {fontSize:0.#} {R(rect)}");
    public void PushClip(RectF rect) => Calls.Add($"clip {R(rect)}");
    public void PopClip() => Calls.Add("unclip");
    /// <summary>
    /// The pivot is not recorded, only the angle.
    /// </summary>
    public void SetRotation(float degrees, Vector2 pivot) => Calls.Add($"rotate {degrees:0.#}");

    /// <summary>
    /// One decimal at most and no trailing zeros: 1080 prints as 1080, and differences well below a
    /// tenth disappear.
    /// </summary>
    private static string R(RectF r) => $"({r.X:0.#},{r.Y:0.#},{r.Width:0.#},{r.Height:0.#})";
}

/// <summary>A painter that only counts, for the allocation check.</summary>
internal sealed class CountingPainter : IUiPainter
{
    /// <summary>
    /// Raised once by each drawing call. Begin, End, clips and rotation do not count, so a frame's
    /// total is the sum of what its elements draw.
    /// </summary>
    public int Draws;

    /// <summary>
    /// Plain arithmetic on value types, so measuring allocates nothing: five characters at size 20
    /// give 50 × 20.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
    public float LineHeight(float fontSize) => fontSize;
    public void Begin(float canvasWidth, float canvasHeight) { }
    public void End() { }
    public void DrawSprite(Sprite sprite, RectF rect, Color color) => Draws++;
    public void DrawSliced(Sprite sprite, SpriteBorder border, float borderScale, RectF rect, Color color) => Draws++;
    public void DrawFilled(Sprite sprite, RectF rect, FillMethod method, int origin, bool clockwise, float amount, Color color) => Draws++;
    public void FillRect(RectF rect, Color color) => Draws++;
    public void DrawText(string text, float fontSize, RectF rect, TextAnchor alignment, Color color, float lineSpacing, bool wrap) => Draws++;
    public void DrawLine(StringBuilder line, float fontSize, RectF rect, TextAnchor alignment, Color color) => Draws++;
    public void PushClip(RectF rect) { }
    public void PopClip() { }
    public void SetRotation(float degrees, Vector2 pivot) { }
}
