using SkiaSharp;

namespace DisasterDash.Game.Art;

/// <summary>Lettering baked into art (the logo, "TNT", "x2"): a heavy face with the house outline.</summary>
public static class ArtText
{
    /// <summary>The heaviest sans face available, falling back to the default face.</summary>
    public static SKTypeface Heavy { get; } =
        SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyleWeight.Black, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright)
        ?? SKTypeface.Default;

    /// <summary>Draws centred text with an outline under the fill; y is the baseline.</summary>
    public static void Draw(SKCanvas canvas, string text, float x, float y, float size, SKColor fill, float outline = ArtStyle.Outline, SKColor? outlineColor = null)
    {
        using SKFont font = new(Heavy, size) { Edging = SKFontEdging.Antialias, Embolden = true };
        if (outline > 0)
        {
            using SKPaint stroke = ArtStyle.Stroke(outlineColor ?? ArtStyle.Ink, outline * 2);
            canvas.DrawText(text, x, y, SKTextAlign.Center, font, stroke);
        }
        using SKPaint paint = ArtStyle.Fill(fill);
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, paint);
    }

    /// <summary>The width of a text at a size, for fitting.</summary>
    public static float Measure(string text, float size)
    {
        using SKFont font = new(Heavy, size) { Embolden = true };
        return font.MeasureText(text);
    }
}
