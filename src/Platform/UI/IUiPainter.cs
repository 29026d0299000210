using System.Numerics;
using System.Text;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>
/// Draws the UI for <see cref="UiRenderer"/>. Every rectangle is in canvas reference units with the
/// origin at the top-left of the canvas and y growing downwards, so a host maps it to window pixels by
/// multiplying with <see cref="UiSystem.CanvasScale"/>. Colours are straight alpha, already multiplied
/// by every enclosing <see cref="CanvasGroup"/>.
/// </summary>
public interface IUiPainter : ITextMeasurer
{
    /// <summary>Starts a frame of UI drawing; clips and rotation are reset.</summary>
    void Begin(float canvasWidth, float canvasHeight);

    /// <summary>Ends the frame's UI drawing.</summary>
    void End();

    /// <summary>The whole sprite stretched over <paramref name="rect"/>.</summary>
    void DrawSprite(Sprite sprite, RectF rect, Color color);

    /// <summary>
    /// Nine-slice: <paramref name="border"/> is in the sprite's source pixels; each corner is drawn at
    /// <paramref name="borderScale"/> canvas units per source pixel, edges stretch along one axis and the
    /// centre along both. Borders shrink proportionally when the rect is smaller than the corners.
    /// </summary>
    void DrawSliced(Sprite sprite, SpriteBorder border, float borderScale, RectF rect, Color color);

    /// <summary>
    /// The part of the sprite that a fill of <paramref name="amount"/> (0–1) reveals. Origins: Horizontal
    /// 0 left, 1 right; Vertical 0 bottom, 1 top; Radial360 0 bottom, 1 right, 2 top, 3 left, sweeping
    /// clockwise when <paramref name="clockwise"/>.
    /// </summary>
    void DrawFilled(Sprite sprite, RectF rect, FillMethod method, int origin, bool clockwise, float amount, Color color);

    /// <summary>A solid rectangle.</summary>
    void FillRect(RectF rect, Color color);

    /// <summary>
    /// Text laid out inside <paramref name="rect"/>. With <paramref name="wrap"/> lines break at spaces to
    /// fit the width. <paramref name="lineSpacing"/> is a factor of the font's line height; a negative
    /// factor stacks the lines upwards, the first line at the bottom (flipped Arabic paragraphs).
    /// </summary>
    void DrawText(string text, float fontSize, RectF rect, TextAnchor alignment, Color color, float lineSpacing, bool wrap);

    /// <summary>
    /// One unwrapped line read from a buffer the caller keeps (a label's changing numbers), placed as
    /// <see cref="DrawText"/> places a line; drawing it must not copy it into a string.
    /// </summary>
    void DrawLine(StringBuilder line, float fontSize, RectF rect, TextAnchor alignment, Color color);

    /// <summary>Restricts the following draws to <paramref name="rect"/> intersected with the current clip.</summary>
    void PushClip(RectF rect);

    /// <summary>Restores the clip in force before the matching <see cref="PushClip"/>.</summary>
    void PopClip();

    /// <summary>
    /// Rotates the following draws by <paramref name="degrees"/> (counter-clockwise on screen) about
    /// <paramref name="pivot"/>; 0 turns rotation off. Rectangles stay the unrotated ones.
    /// </summary>
    void SetRotation(float degrees, Vector2 pivot);
}
