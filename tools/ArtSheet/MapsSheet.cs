/*
 * Renders a preview of each map and lays them out in two columns on one PNG, each under its label.
 * The size follows from the number of maps, so a new enum value gets a cell without changes here.
 */
using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;
using SkiaSharp;

namespace DisasterDash.ArtSheet;

/// <summary>Each map's layers composed with a strip of ground, as a player sees it, in a labelled grid.</summary>
internal static class MapsSheet
{
    private const int ViewWidth = 768;
    private const int ViewHeight = 432;
    private const int Gap = 16;
    private const int LabelHeight = 34;

    public static void Write(string path)
    {
        ArtLibrary library = new();
        background[] maps = Enum.GetValues<background>();
        // The empty second list leaves the characters out, as only maps are used.
        library.WarmUpAsync(maps, []).GetAwaiter().GetResult();
        const int cols = 2;
        // Rounds up, so an odd count gets a half-filled last row: five maps need three rows.
        int rows = (maps.Length + cols - 1) / cols;
        int width = cols * ViewWidth + (cols + 1) * Gap;
        int height = rows * (ViewHeight + LabelHeight) + (rows + 1) * Gap;
        using SKSurface surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgb888x, SKAlphaType.Opaque));
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x1F, 0x1E, 0x33));
        for (int i = 0; i < maps.Length; i++)
        {
            // Evaluated from left to right: map 3 is in column 1, row 1, at x = 16 + 784 = 800 and
            // y = 16 + 482 = 498.
            float x = Gap + i % cols * (ViewWidth + Gap);
            float y = Gap + i / cols * (ViewHeight + LabelHeight + Gap);
            SheetCanvas.Label(canvas, Catalogue.MapWordKey(maps[i]), x, y + 24, 24, ArtStyle.Orange);
            // Each view is used once, so its image is released at the end of the pass rather than
            // cached.
            Texture view = MapPreview.Render(library.Map(maps[i]), ViewWidth, ViewHeight);
            using SKImage image = SkiaTextures.ToImage(view);
            canvas.DrawImage(image, x, y + LabelHeight);
        }
        SheetCanvas.SavePng(surface, path);
    }
}
