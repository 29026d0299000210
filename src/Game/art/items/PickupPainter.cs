using SkiaSharp;

namespace DisasterDash.Game.Art.Items;

/// <summary>The ground pickups: the propeller jetpack and the trampoline with its bounce.</summary>
internal static class PickupPainter
{
    private static readonly SKColor PackOrange = new(0xFF, 0x8A, 0x1F);
    private static readonly SKColor TrampolineBlue = new(0x3A, 0x8D, 0xF2);

    /// <summary>The jetpack in a 128 × 160 box: propeller on top (frame picks the blade phase), twin tanks, nozzles.</summary>
    public static void Jetpack(SKCanvas canvas, int frame, bool flame)
    {
        // Propeller mast and blades; blades shorten as they turn edge-on.
        using SKPaint mast = ArtStyle.Stroke(ArtStyle.Ink, 6);
        canvas.DrawLine(64, 40, 64, 22, mast);
        float[] spans = [54, 30, 8, 30];
        float span = spans[frame % 4];
        using SKPath blade = new();
        blade.AddRoundRect(new SKRect(64 - span, 12, 64 + span, 24), 6, 6);
        ArtStyle.DrawShape(canvas, blade, ArtStyle.Steel, 4);
        if (frame % 2 == 1)
        {
            using SKPaint blur = ArtStyle.Stroke(ArtStyle.White.WithAlpha(110), 4);
            canvas.DrawOval(new SKRect(10, 10, 118, 26), blur);
        }
        ArtStyle.DrawCircle(canvas, 64, 18, 7, ArtStyle.Danger, 3.5f);

        if (flame)
        {
            float[] len = [30, 38, 26, 36];
            float l = len[frame % 4];
            foreach (float nx in new[] { 40f, 88f })
            {
                using SKPath f = new();
                f.MoveTo(nx - 10, 124);
                f.QuadTo(nx - 8, 124 + l * 0.6f, nx, 124 + l);
                f.QuadTo(nx + 8, 124 + l * 0.6f, nx + 10, 124);
                f.Close();
                ArtStyle.DrawShape(canvas, f, new SKColor(0xFF, 0xA0, 0x2A), 3);
                using SKPaint core = ArtStyle.Fill(new SKColor(0xFF, 0xF0, 0x9A));
                canvas.DrawOval(new SKRect(nx - 4, 126, nx + 4, 126 + l * 0.55f), core);
            }
        }
        // Nozzles, tanks and the pack between them.
        foreach (float nx in new[] { 40f, 88f })
        {
            using SKPath nozzle = new();
            nozzle.MoveTo(nx - 10, 108);
            nozzle.LineTo(nx + 10, 108);
            nozzle.LineTo(nx + 13, 126);
            nozzle.LineTo(nx - 13, 126);
            nozzle.Close();
            ArtStyle.DrawShape(canvas, nozzle, new SKColor(0x5A, 0x5E, 0x78), 4);
            ArtStyle.DrawRoundRect(canvas, new SKRect(nx - 20, 40, nx + 20, 112), 18, PackOrange);
            ArtStyle.Gloss(canvas, nx - 8, 58, 4, 10, 200);
        }
        ArtStyle.DrawRoundRect(canvas, new SKRect(52, 50, 76, 104), 6, ArtStyle.Steel, 4);
        using SKPaint dial = ArtStyle.Fill(ArtStyle.Good);
        canvas.DrawCircle(64, 64, 5, dial);
    }

    /// <summary>The trampoline in a 160 × 120 box, feet on the bottom; <paramref name="matY"/> is the mat's centre height.</summary>
    public static void Trampoline(SKCanvas canvas, float matY)
    {
        const float left = 14, right = 146, frameY = 72;
        using SKPaint leg = ArtStyle.Stroke(ArtStyle.Ink, 7);
        canvas.DrawLine(28, frameY, 18, 116, leg);
        canvas.DrawLine(132, frameY, 142, 116, leg);
        canvas.DrawLine(60, frameY, 56, 116, leg);
        canvas.DrawLine(100, frameY, 104, 116, leg);
        // Springs from the frame's ends up to the mat's edge.
        using SKPaint spring = ArtStyle.Stroke(ArtStyle.Steel, 3.5f);
        for (int k = 0; k < 2; k++)
        {
            float x = k == 0 ? left + 8 : right - 8;
            using SKPath zig = new();
            zig.MoveTo(x, frameY);
            int turns = 5;
            for (int i = 1; i <= turns; i++)
                zig.LineTo(x + (i % 2 == 0 ? -6 : 6), frameY + (matY - frameY) * i / turns);
            canvas.DrawPath(zig, spring);
        }
        // The mat: a taut band that bows with the bounce.
        using SKPath mat = new();
        mat.MoveTo(left + 6, matY - 5);
        mat.QuadTo(80, matY - 5 + (matY - 60) * 1.6f, right - 6, matY - 5);
        mat.LineTo(right - 6, matY + 5);
        mat.QuadTo(80, matY + 5 + (matY - 60) * 1.6f, left + 6, matY + 5);
        mat.Close();
        ArtStyle.DrawShape(canvas, mat, new SKColor(0x3A, 0x35, 0x5C), 4);
        ArtStyle.DrawRoundRect(canvas, new SKRect(left, frameY - 6, right, frameY + 8), 7, TrampolineBlue);
        Maps.IndustryShapes.HazardStripes(canvas, new SKRect(left + 30, frameY - 3, right - 30, frameY + 5), 8, ArtStyle.Warning, TrampolineBlue);
    }
}
