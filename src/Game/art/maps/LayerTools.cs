using SkiaSharp;

namespace DisasterDash.Game.Art.Maps;

/// <summary>
/// Building blocks for scenery that tiles left-right: periodic ridges and drawing wrapped around the
/// strip's width, so that the last column continues into the first.
/// </summary>
internal static class LayerTools
{
    /// <summary>One sine component of a ridge: whole cycles over the strip's width keep it periodic.</summary>
    internal readonly record struct Wave(int Cycles, float Amplitude, float Phase);

    /// <summary>
    /// A closed shape from the bottom of the strip up to a periodic skyline y(x) = baseY − Σ waves; it
    /// overhangs both sides a little so anti-aliasing never leaves a soft first or last column.
    /// </summary>
    internal static SKPath Ridge(float width, float height, float baseY, params Wave[] waves)
    {
        SKPath path = new();
        const float overhang = 24f;
        path.MoveTo(-overhang, height + 4);
        for (float x = -overhang; x <= width + overhang; x += 6f)
            path.LineTo(x, RidgeY(x, width, baseY, waves));
        path.LineTo(width + overhang, height + 4);
        path.Close();
        return path;
    }

    /// <summary>The skyline height of a ridge at x.</summary>
    internal static float RidgeY(float x, float width, float baseY, Wave[] waves)
    {
        float y = baseY;
        foreach (Wave w in waves)
            y -= w.Amplitude * MathF.Sin(w.Cycles * MathF.Tau * x / width + w.Phase);
        return y;
    }

    /// <summary>Just the top edge of a ridge, for an outline that does not run round the bottom.</summary>
    internal static SKPath RidgeEdge(float width, float baseY, params Wave[] waves)
    {
        SKPath path = new();
        const float overhang = 24f;
        path.MoveTo(-overhang, RidgeY(-overhang, width, baseY, waves));
        for (float x = -overhang + 6f; x <= width + overhang; x += 6f)
            path.LineTo(x, RidgeY(x, width, baseY, waves));
        return path;
    }

    /// <summary>Runs a drawing three times, shifted by −width, 0 and +width, so shapes crossing a side reappear on the other.</summary>
    internal static void Wrapped(SKCanvas canvas, float width, Action draw)
    {
        for (int k = -1; k <= 1; k++)
        {
            canvas.Save();
            canvas.Translate(k * width, 0);
            draw();
            canvas.Restore();
        }
    }

    /// <summary>Evenly spread positions with jitter, in [0, width): stable for a seed.</summary>
    internal static float[] Spread(int count, float width, float jitter, int seed)
    {
        Random rng = new(seed);
        float step = width / count;
        float[] xs = new float[count];
        for (int i = 0; i < count; i++)
            xs[i] = (i + 0.5f) * step + (float)(rng.NextDouble() * 2 - 1) * jitter * step * 0.5f;
        return xs;
    }

    /// <summary>A uniform float in [a, b] from a seeded generator.</summary>
    internal static float Range(this Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>Unites the overlapping contours of a path into one outline (so strokes skip inner seams); takes ownership.</summary>
    internal static SKPath Merge(SKPath path)
    {
        SKPath? merged = path.Simplify();
        if (merged is null)
            return path;
        path.Dispose();
        return merged;
    }

    /// <summary>
    /// A ridge in the house style: flat base, a lighter band that follows the crest, a shade that
    /// deepens towards the bottom, and an optional outline along the crest only.
    /// </summary>
    internal static SKPath ShadedRidge(SKCanvas canvas, float width, float height, float baseY, Wave[] waves,
        SKColor color, float outline, float band = 14f)
    {
        SKPath ridge = Ridge(width, height, baseY, waves);
        Flat(canvas, ridge, color);
        using SKPath edge = RidgeEdge(width, baseY, waves);
        canvas.Save();
        canvas.ClipPath(ridge, SKClipOperation.Intersect, true);
        using SKPaint hi = ArtStyle.Stroke(ArtStyle.Highlight(color), band * 2);
        canvas.DrawPath(edge, hi);
        float amplitude = 0;
        foreach (Wave w in waves)
            amplitude += MathF.Abs(w.Amplitude);
        using SKPaint lo = ArtStyle.VerticalGradient(baseY + amplitude, height, ArtStyle.Shade(color).WithAlpha(0), ArtStyle.Shade(color));
        canvas.DrawRect(-30, 0, width + 60, height + 10, lo);
        canvas.Restore();
        if (outline > 0)
            ArtStyle.StrokeOutline(canvas, edge, outline);
        return ridge;
    }

    /// <summary>Fills a shape flat, without the highlight and shade bands (far scenery).</summary>
    internal static void Flat(SKCanvas canvas, SKPath path, SKColor color)
    {
        using SKPaint p = ArtStyle.Fill(color);
        canvas.DrawPath(path, p);
    }
}
