using SkiaSharp;

namespace DisasterDash.Game.Art;

/// <summary>
/// The game's one visual language: scale, outline, shading and the shared UI colours, plus the paint
/// helpers every drawing uses so that characters, items, maps and screens read as one game.
/// </summary>
/// <remarks>
/// Rules: flat vector shapes; each solid shape is a flat base colour with one lighter highlight band on
/// top and one darker shade band at the bottom (<see cref="FillShaded"/>), then a dark navy outline of
/// <see cref="Outline"/> pixels. Skies and far scenery are gradients without outline; the farther a
/// layer, the closer its colours sit to the sky's and the thinner (or absent) its outline.
/// </remarks>
public static class ArtStyle
{
    /// <summary>Pixels per world unit of every world sprite.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>Outline width in pixels for foreground shapes (characters, items, ground).</summary>
    public const float Outline = 5f;

    /// <summary>Outline width in pixels for the nearest scenery layer; farther layers draw none.</summary>
    public const float SceneryOutline = 3f;

    /// <summary>How much lighter the highlight band is than the base (0..1 towards white).</summary>
    public const float HighlightAmount = 0.28f;

    /// <summary>How much darker the shade band is than the base (0..1 towards black).</summary>
    public const float ShadeAmount = 0.24f;

    /// <summary>Fraction of a shape's height covered by the highlight band.</summary>
    public const float HighlightBand = 0.28f;

    /// <summary>Fraction of a shape's height covered by the shade band.</summary>
    public const float ShadeBand = 0.22f;

    // Shared colours (straight alpha). The outline navy also serves for text and dark UI.
    public static readonly SKColor Ink = new(0x1E, 0x1B, 0x3A);
    public static readonly SKColor White = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor Cream = new(0xFF, 0xF4, 0xE0);
    public static readonly SKColor Orange = new(0xFF, 0x8A, 0x1F);
    public static readonly SKColor OrangeDeep = new(0xE8, 0x5A, 0x12);
    public static readonly SKColor Purple = new(0x7A, 0x3F, 0xD1);
    public static readonly SKColor PurpleDeep = new(0x4B, 0x22, 0x8F);
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x2E);
    public static readonly SKColor GemBlue = new(0x36, 0xC8, 0xF0);
    public static readonly SKColor Good = new(0x3C, 0xC4, 0x5A);
    public static readonly SKColor Danger = new(0xE8, 0x32, 0x3C);
    public static readonly SKColor Warning = new(0xFF, 0xD2, 0x1F);
    public static readonly SKColor Steel = new(0xB8, 0xC4, 0xD6);
    public static readonly SKColor Disabled = new(0x9A, 0x9C, 0xAE);
    public static readonly SKColor Skin = new(0xF6, 0xC9, 0x9E);

    /// <summary>Moves a colour towards white by <paramref name="amount"/> (0..1), keeping alpha.</summary>
    public static SKColor Lighten(SKColor c, float amount) => Mix(c, new SKColor(255, 255, 255, c.Alpha), amount);

    /// <summary>Moves a colour towards a cool dark by <paramref name="amount"/>, keeping alpha.</summary>
    public static SKColor Darken(SKColor c, float amount) => Mix(c, new SKColor(0x14, 0x10, 0x30, c.Alpha), amount);

    /// <summary>Linear mix of two colours, alpha included.</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>The highlight colour for a base colour.</summary>
    public static SKColor Highlight(SKColor baseColor) => Lighten(baseColor, HighlightAmount);

    /// <summary>The shade colour for a base colour.</summary>
    public static SKColor Shade(SKColor baseColor) => Darken(baseColor, ShadeAmount);

    /// <summary>An anti-aliased fill paint.</summary>
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>An anti-aliased stroke paint with round joins and caps.</summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>The standard navy outline paint.</summary>
    public static SKPaint OutlinePaint(float width = Outline) => Stroke(Ink, width);

    /// <summary>A fill paint with a vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static SKPaint VerticalGradient(float y0, float y1, SKColor top, SKColor bottom) =>
        VerticalGradient(y0, y1, [top, bottom], null);

    /// <summary>A fill paint with a vertical multi-stop gradient.</summary>
    public static SKPaint VerticalGradient(float y0, float y1, SKColor[] colors, float[]? stops) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A fill paint with a radial gradient.</summary>
    public static SKPaint RadialGradient(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Fills a path in the house style: flat base, a lighter band over the top
    /// <see cref="HighlightBand"/> of its bounds and a darker band over the bottom <see cref="ShadeBand"/>.
    /// No outline; call <see cref="StrokeOutline"/> after (so outlines sit on top of all fills).
    /// </summary>
    public static void FillShaded(SKCanvas canvas, SKPath path, SKColor baseColor)
    {
        SKRect b = path.Bounds;
        using SKPaint fill = Fill(baseColor);
        canvas.DrawPath(path, fill);
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using SKPaint hi = Fill(Highlight(baseColor));
        canvas.DrawRect(new SKRect(b.Left - 1, b.Top - 1, b.Right + 1, b.Top + b.Height * HighlightBand), hi);
        using SKPaint lo = Fill(Shade(baseColor));
        canvas.DrawRect(new SKRect(b.Left - 1, b.Bottom - b.Height * ShadeBand, b.Right + 1, b.Bottom + 1), lo);
        canvas.Restore();
    }

    /// <summary>Strokes a path with the navy outline.</summary>
    public static void StrokeOutline(SKCanvas canvas, SKPath path, float width = Outline)
    {
        using SKPaint p = OutlinePaint(width);
        canvas.DrawPath(path, p);
    }

    /// <summary>Fills a path shaded and strokes its outline: the usual way to draw a solid shape.</summary>
    public static void DrawShape(SKCanvas canvas, SKPath path, SKColor baseColor, float outline = Outline)
    {
        FillShaded(canvas, path, baseColor);
        if (outline > 0)
            StrokeOutline(canvas, path, outline);
    }

    /// <summary>Draws a shaded, outlined rounded rectangle.</summary>
    public static void DrawRoundRect(SKCanvas canvas, SKRect rect, float radius, SKColor baseColor, float outline = Outline)
    {
        using SKPath path = new();
        path.AddRoundRect(rect, radius, radius);
        DrawShape(canvas, path, baseColor, outline);
    }

    /// <summary>Draws a shaded, outlined circle.</summary>
    public static void DrawCircle(SKCanvas canvas, float cx, float cy, float r, SKColor baseColor, float outline = Outline)
    {
        using SKPath path = new();
        path.AddCircle(cx, cy, r);
        DrawShape(canvas, path, baseColor, outline);
    }

    /// <summary>A small white gloss ellipse, used on round shiny things (coins, gems, eyes, bubbles).</summary>
    public static void Gloss(SKCanvas canvas, float cx, float cy, float rx, float ry, byte alpha = 200)
    {
        using SKPaint p = Fill(new SKColor(255, 255, 255, alpha));
        canvas.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), p);
    }

    /// <summary>Converts an art colour into the engine's colour type.</summary>
    public static DisasterDash.Platform.Rendering.Color ToColor(SKColor c) =>
        DisasterDash.Platform.Rendering.Color.FromBytes(c.Red, c.Green, c.Blue, c.Alpha);
}
