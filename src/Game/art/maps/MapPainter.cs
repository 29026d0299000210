using SkiaSharp;

namespace DisasterDash.Game.Art.Maps;

/// <summary>
/// Draws one map: its sky, its scrolling scenery strips back to front and the pattern of its ground.
/// Every strip and ground pattern must repeat exactly over its width (see <see cref="LayerTools"/>).
/// </summary>
internal abstract class MapPainter
{
    /// <summary>Short name used for texture names ("happy_lands", "factory" ...).</summary>
    public abstract string Key { get; }

    public abstract MapPalette Palette { get; }

    /// <summary>Number of scrolling strips in front of the sky (3 to 5).</summary>
    public abstract int StripCount { get; }

    /// <summary>The still backdrop, covering the whole canvas.</summary>
    public virtual void DrawSky(SKCanvas canvas, int width, int height)
    {
        using SKPaint sky = ArtStyle.VerticalGradient(0, height, Palette.SkyTop, Palette.SkyBottom);
        canvas.DrawRect(0, 0, width, height, sky);
    }

    /// <summary>Strip <paramref name="index"/> (0 = farthest), transparent above its silhouette.</summary>
    public abstract void DrawStrip(int index, SKCanvas canvas, int width, int height);

    /// <summary>
    /// The ground's body below the walk line at <paramref name="surfaceY"/>, periodic over
    /// <paramref name="period"/> pixels; the canvas is already clipped to the piece.
    /// </summary>
    public abstract void DrawGroundBody(SKCanvas canvas, float period, float surfaceY, float height);

    /// <summary>
    /// The soft fringe standing on and above the walk line (grass, straw, rust, sand lip, coping),
    /// periodic over <paramref name="period"/>; drawn after the outline.
    /// </summary>
    public abstract void DrawGroundFringe(SKCanvas canvas, float period, float surfaceY);

    /// <summary>Pixels from a capped side where the fringe is cut and <see cref="DrawFringeEnd"/> takes over.</summary>
    public virtual float FringeCapInset => 27f;

    /// <summary>
    /// Finishes the fringe where it stops at a capped side, at <paramref name="x"/>; by default a lip of
    /// the surface colour that droops over the edge and hides the cut.
    /// </summary>
    public virtual void DrawFringeEnd(SKCanvas canvas, float x, float surfaceY, bool leftSide)
    {
        float d = leftSide ? 1 : -1;
        SKPoint innerTop = new(x + 14 * d, surfaceY - 14), innerBottom = new(x + 14 * d, surfaceY + 6);
        using SKPath edge = new();
        edge.MoveTo(innerTop);
        edge.QuadTo(x - 6 * d, surfaceY - 18, x - 10 * d, surfaceY - 2);
        edge.QuadTo(x - 13 * d, surfaceY + 8, x - 6 * d, surfaceY + 15);
        using SKPath lip = new(edge);
        lip.QuadTo(x - 1 * d, surfaceY + 12, x + 4 * d, surfaceY + 6);
        lip.LineTo(innerBottom);
        lip.Close();
        ArtStyle.FillShaded(canvas, lip, Palette.Surface);
        ArtStyle.StrokeOutline(canvas, edge);
    }
}
