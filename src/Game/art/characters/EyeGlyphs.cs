/*
 * Builds a small stroked path for each eye of a given expression and draws it with the paint it is
 * handed. Draw passes both eyes' centres and half-sizes to One, which picks the shape. HeadPainter
 * comes here only for faces other than open, while the visor in HeadgearPainter comes for any
 * face, so an open-eye shape is needed as well.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Characters;

/// <summary>Line-drawn eyes for the expressions that are not plain open eyes (also shown on Nero's visor).</summary>
internal static class EyeGlyphs
{
    /// <summary>Draws the pair with <paramref name="line"/> (which it disposes).</summary>
    public static void Draw(SKCanvas canvas, Face face, SKPoint near, SKPoint far, float r, SKPaint line)
    {
        using (line)
        {
            // The far eye is smaller because the head is turned: at r = 20 the half-sizes are 2.6
            // and 2.2.
            One(canvas, face, near, 0.13f * r, line, true);
            One(canvas, face, far, 0.11f * r, line, false);
        }
    }

    private static void One(SKCanvas canvas, Face face, SKPoint e, float size, SKPaint line, bool isNear)
    {
        using SKPath path = new();
        switch (face)
        {
            case Face.Open:
                path.MoveTo(e.X, e.Y - size);
                path.LineTo(e.X, e.Y + size);
                break;
            case Face.Blink:
                path.MoveTo(e.X - size, e.Y);
                // A quadratic curve reaches only halfway to its control point, so the lid sags by
                // 0.45 of size.
                path.QuadTo(e.X, e.Y + size * 0.9f, e.X + size, e.Y);
                break;
            case Face.Happy:
                path.MoveTo(e.X - size, e.Y + size * 0.4f);
                path.QuadTo(e.X, e.Y - size * 1.1f, e.X + size, e.Y + size * 0.4f);
                break;
            case Face.Squint:
                // "> <": each eye points at the other, squeezed shut.
                float dir = isNear ? 1 : -1;
                path.MoveTo(e.X - dir * size, e.Y - size);
                path.LineTo(e.X + dir * size * 0.7f, e.Y);
                path.LineTo(e.X - dir * size, e.Y + size);
                break;
            // Any remaining face gets a cross; the second MoveTo keeps its strokes apart.
            default:
                path.MoveTo(e.X - size, e.Y - size);
                path.LineTo(e.X + size, e.Y + size);
                path.MoveTo(e.X + size, e.Y - size);
                path.LineTo(e.X - size, e.Y + size);
                break;
        }
        canvas.DrawPath(path, line);
    }
}
