using System.Numerics;
using DisasterDash.Platform.Rendering;
using SkiaSharp;

namespace DisasterDash.Game.Art.Maps;

/// <summary>
/// Draws a map's three ground pieces from its periodic ground pattern. All pieces share one pattern
/// space, so begin → mid → mid → end join without a seam: the begin piece shows the second half of a
/// mid period, the end piece the first half.
/// </summary>
internal static class GroundPainter
{
    public const int Height = 300;
    public const int MidWidth = 256;
    public const int CapWidth = 128;

    /// <summary>The walk line, 0.4 units below the top; the fringe stands above it.</summary>
    public const float SurfaceY = 40f;

    private const float CapX = 9f;
    private const float CapRadius = 34f;
    private const float CapSlant = 26f;

    public enum Piece { Begin, Mid, End }

    public static Sprite Draw(MapPainter map, Piece piece)
    {
        int width = piece == Piece.Mid ? MidWidth : CapWidth;
        float patternOffset = piece == Piece.Begin ? CapWidth : 0f;
        string name = $"{map.Key}/ground_{piece.ToString().ToLowerInvariant()}";
        Texture texture = SkiaTextures.Draw(name, width, Height, canvas => DrawPiece(canvas, map, piece, width, patternOffset));
        return SkiaTextures.Sprite(texture, new Vector2(0.5f, 0.5f), ArtStyle.PixelsPerUnit, name);
    }

    private static void DrawPiece(SKCanvas canvas, MapPainter map, Piece piece, int width, float patternOffset)
    {
        using SKPath edge = EdgePath(piece, width);
        using SKPath body = new(edge);
        if (piece == Piece.Begin)
        {
            body.LineTo(width + 30, Height + 10);
        }
        else
        {
            body.LineTo(piece == Piece.End ? width - CapX - CapSlant : width + 30, Height + 10);
            body.LineTo(-30, Height + 10);
        }
        body.Close();

        canvas.Save();
        canvas.ClipPath(body, SKClipOperation.Intersect, true);
        canvas.Translate(-patternOffset, 0);
        LayerTools.Wrapped(canvas, MidWidth, () => map.DrawGroundBody(canvas, MidWidth, SurfaceY, Height));
        canvas.Restore();

        // Depth: the soil darkens towards the bottom, whatever the pattern.
        canvas.Save();
        canvas.ClipPath(body, SKClipOperation.Intersect, true);
        using SKPaint deep = ArtStyle.VerticalGradient(Height * 0.45f, Height, map.Palette.SoilDark.WithAlpha(0), map.Palette.SoilDark);
        canvas.DrawRect(-10, 0, width + 20, Height + 10, deep);
        canvas.Restore();

        ArtStyle.StrokeOutline(canvas, edge);

        // The fringe stops short of a cap, where the map finishes it with an end piece.
        float fringeEnd = map.FringeCapInset;
        canvas.Save();
        float left = piece == Piece.Begin ? fringeEnd : -10f;
        float right = piece == Piece.End ? width - fringeEnd : width + 10f;
        canvas.ClipRect(new SKRect(left, 0, right, Height));
        canvas.Translate(-patternOffset, 0);
        LayerTools.Wrapped(canvas, MidWidth, () => map.DrawGroundFringe(canvas, MidWidth, SurfaceY));
        canvas.Restore();
        if (piece == Piece.Begin)
            map.DrawFringeEnd(canvas, fringeEnd, SurfaceY, true);
        else if (piece == Piece.End)
            map.DrawFringeEnd(canvas, width - fringeEnd, SurfaceY, false);
    }

    /// <summary>The outlined edge: the walk line, and round the cap down the side where there is one.</summary>
    private static SKPath EdgePath(Piece piece, int width)
    {
        SKPath p = new();
        switch (piece)
        {
            case Piece.Begin:
                p.MoveTo(CapX + CapSlant, Height + 10);
                p.LineTo(CapX, SurfaceY + CapRadius);
                p.QuadTo(CapX, SurfaceY, CapX + CapRadius, SurfaceY);
                p.LineTo(width + 30, SurfaceY);
                break;
            case Piece.End:
                p.MoveTo(-30, SurfaceY);
                p.LineTo(width - CapX - CapRadius, SurfaceY);
                p.QuadTo(width - CapX, SurfaceY, width - CapX, SurfaceY + CapRadius);
                p.LineTo(width - CapX - CapSlant, Height + 10);
                break;
            default:
                p.MoveTo(-30, SurfaceY);
                p.LineTo(width + 30, SurfaceY);
                break;
        }
        return p;
    }
}
